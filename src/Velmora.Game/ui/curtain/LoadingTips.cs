namespace Velmora.Game;

/// <summary>
/// The loading screen's tips: how many there are, the localisation key of tip n and the text a key
/// shows. The keys are "Explain" + n unless the lobby gives its own (<see cref="keyOf"/>); a key the
/// localisation table holds shows its text, else the English tips below stand in (any other key
/// shows as it stands).
/// </summary>
public static class LoadingTips
{
    /// <summary>Tips 0 … 9.</summary>
    public const int EXPLAIN_COUNT = 10;

    public const string KEY_PREFIX = "Explain";

    /// <summary>The English texts of the tip keys "Explain0" … "Explain9".</summary>
    public static readonly string[] English =
    [
        "Upgrade speed, torque, curve and brake in the garage to keep up with faster riders.",
        "Brake before a corner, not in it: you leave the bend faster.",
        "In a knockout round the last rider is out every 15 seconds. Stay out of last place!",
        "Worn tyres and old engine oil slow your bike down. Change them in the garage.",
        "Finish on the podium to earn stars. Stars open the next leagues.",
        "Come back every day for your daily reward: the seventh day pays the most.",
        "Stop the bar of fortune at the right moment to multiply your reward.",
        "Every race costs helmets. Helmets recharge over time.",
        "Press Space (or Y on a gamepad) to let your bike ride itself, and again to take over.",
        "Change the camera during a race with the camera button or the C key.",
    ];

    sealed class Hooks
    {
        public Func<int, string>? keyOf;
        public Func<string, string>? localize;
    }

    static readonly RunLocal<Hooks> s_hooks = new(() => new Hooks());

    /// <summary>The key of tip n (the lobby's tip keys); none: "Explain" + n.</summary>
    public static Func<int, string>? keyOf { get => s_hooks.Value.keyOf; set => s_hooks.Value.keyOf = value; }

    /// <summary>The text of a key (the localisation look-up); none: the English tips, other keys verbatim.</summary>
    public static Func<string, string>? localize { get => s_hooks.Value.localize; set => s_hooks.Value.localize = value; }

    public static string KeyOf(int n) => keyOf is { } f ? f(n) : KEY_PREFIX + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Localize(string key)
    {
        if (localize is { } f) return f(key);
        // Translated tips come from the table; the built-in English ones stand in for the rest.
        if (Localization.Exists(key)) return Localization.Get(key);
        if (key.StartsWith(KEY_PREFIX, StringComparison.Ordinal)
            && int.TryParse(key.AsSpan(KEY_PREFIX.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            && n < English.Length)
            return English[n];
        return key;
    }
}
