using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// What the race screens ask of screens and systems that are not theirs: the toast, the curtain,
/// the result screen and the in-race standings. Each defaults to a small stand-in that logs once
/// what it stood in for (the result screen to the real one), so a race runs from the intro to
/// the finish without them.
/// </summary>
public static class InGameScreenHooks
{
    sealed class Hooks
    {
        public Func<string, object?>? showToast;
        public Func<object?, bool>? toastShowing;
        public Action<float, Action>? curtainFadeIn;
        public Action<AudioObject?>? showResult;
        public Action? showLeaderboard, collapseLeaderboard, startLeaderboard;
        public Func<string, string>? localize;
        public readonly HashSet<string> logged = new(StringComparer.Ordinal);
    }

    static readonly RunLocal<Hooks> s_hooks = new(() => new Hooks());

    /// <summary>Shows a toast with a localisation key; returns the toast (a handle for <see cref="toastShowing"/>).</summary>
    public static Func<string, object?>? showToast { get => s_hooks.Value.showToast; set => s_hooks.Value.showToast = value; }

    /// <summary>Whether a toast returned by <see cref="showToast"/> is still on screen.</summary>
    public static Func<object?, bool>? toastShowing { get => s_hooks.Value.toastShowing; set => s_hooks.Value.toastShowing = value; }

    /// <summary>Shows the curtain on top and fades it from covered to clear over the seconds given, then calls back.</summary>
    public static Action<float, Action>? curtainFadeIn { get => s_hooks.Value.curtainFadeIn; set => s_hooks.Value.curtainFadeIn = value; }

    /// <summary>Shows the race result screen with the race music (none when the race had none).</summary>
    public static Action<AudioObject?>? showResult { get => s_hooks.Value.showResult; set => s_hooks.Value.showResult = value; }

    /// <summary>The in-race standings: fade in, collapse, start following the race.</summary>
    public static Action? showLeaderboard { get => s_hooks.Value.showLeaderboard; set => s_hooks.Value.showLeaderboard = value; }
    public static Action? collapseLeaderboard { get => s_hooks.Value.collapseLeaderboard; set => s_hooks.Value.collapseLeaderboard = value; }
    public static Action? startLeaderboard { get => s_hooks.Value.startLeaderboard; set => s_hooks.Value.startLeaderboard = value; }

    /// <summary>The text of a localisation key; English keys read as themselves without one.</summary>
    public static Func<string, string>? localize { get => s_hooks.Value.localize; set => s_hooks.Value.localize = value; }

    internal static string Localize(string key) => localize is { } l ? l(key) : key;

    /// <summary>The toast, or the manager's plain toast while the popups are missing.</summary>
    internal static object? ShowToast(string key)
    {
        if (showToast is { } show) return show(key);
        LogOnce("toast", "[InGame] no toast screen: the manager's plain toast stands in");
        var text = Localize(key);
        var zuro = ZuroManager.Instance;
        if (zuro != null && zuro.toast != null)
        {
            zuro.toast.Show(text);
            return zuro.toast;
        }
        Debug.Log("[InGame] toast: " + text);
        return null;
    }

    internal static bool ToastShowing(object? toast)
    {
        if (toastShowing is { } showing) return showing(toast);
        return toast is ToastMessage t && t != null && t.gameObject.activeInHierarchy;
    }

    internal static void ShowResult(AudioObject? music)
    {
        if (showResult is { } show)
        {
            show(music);
            return;
        }
        UI_InGame_Result.Show(music);
    }

    internal static void Leaderboard(Action? call, string what)
    {
        if (call is not null) call();
        else LogOnce("standings", "[InGame] no in-race standings: " + what + " and the rest do nothing");
    }

    internal static void LogOnce(string key, string message)
    {
        if (s_hooks.Value.logged.Add(key)) Debug.Log(message);
    }
}
