namespace Velmora.Game;

/// <summary>
/// The loading screen's tips: how many there are, the localisation key of tip n and the text a key
/// shows. The lobby owns the keys and the localisation the texts; they set <see cref="keyOf"/> and
/// <see cref="localize"/> when they exist. Until then the keys are "Explain" + n and the English
/// texts below are shown (any other key verbatim).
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
        "Sign in to compare your lap times with other riders.",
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
        if (key.StartsWith(KEY_PREFIX, StringComparison.Ordinal)
            && int.TryParse(key.AsSpan(KEY_PREFIX.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            && n < English.Length)
            return English[n];
        return key;
    }
}
