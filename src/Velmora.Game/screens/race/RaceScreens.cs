using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The race scene's screens: their templates, and the hooks of the race scene they answer.</summary>
public static class RaceScreens
{
    public static void Register()
    {
        Templates.Register(UI_InGame_Main.ASSET, UI_InGame_Main.BuildTemplate);
        Templates.Register(UI_InGame_Intro.ASSET, UI_InGame_Intro.BuildTemplate);
        Templates.Register(UI_InGame_Pause.ASSET, UI_InGame_Pause.BuildTemplate);
        Templates.Register(UI_InGame_Result.ASSET, UI_InGame_Result.BuildTemplate);
    }

    /// <summary>Called as a race scene is built: the race shows the intro, and the bike's brake lesson and the knockout's end reach the HUD.</summary>
    public static void InstallSeams()
    {
        RaceScreenSeams.showIntro = ShowIntro;
        RaceScreenSeams.showTutBrake = ShowTutBrake;
        RaceScreenSeams.disableHudTouches = DisableHudTouches;
        InGameScreenHooks.localize = Localization.Get;
        InGameScreenHooks.showToast = static key => UI_Toast.Show(null, key);
        InGameScreenHooks.toastShowing = static t => t is UI_Toast toast && toast != null && toast.gameObject.activeInHierarchy;
        InGameScreenHooks.showLeaderboard = static () => Standings()?.Show();
        InGameScreenHooks.collapseLeaderboard = static () => Standings()?.Collaspe();
        InGameScreenHooks.startLeaderboard = static () => Standings()?.StartProcessing();
        InGameScreenHooks.curtainFadeIn = CurtainFadeIn;
    }

    // The intro opens on the game's curtain: black at the bottom of the stack, fading to clear.
    static void CurtainFadeIn(float time, Action done)
    {
        var curtain = UI_Curtain.Show_1(null);
        if (curtain == null)
        {
            done();
            return;
        }
        curtain.stackIndex = 0;
        curtain.Fade_10(time, 0f, (c, _, completed) =>
        {
            if (!completed) return;
            c.Close();
            done();
        });
    }

    static LeaderboardController? Standings()
    {
        var s = InGameManager.instance?.leaderboardController;
        return s == null ? null : s;
    }

    static void DisableHudTouches()
    {
        var hud = UI_InGame_Main.Instance;
        if (hud != null) hud.DisableTouches();
    }

    static void ShowIntro() => UI.Show<UI_InGame_Intro>();

    static void ShowTutBrake()
    {
        var hud = UI_InGame_Main.Instance;
        if (hud != null) hud.ShowTutBrake();
    }
}
