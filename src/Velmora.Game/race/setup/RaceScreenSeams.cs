using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// What the race set-up and the race scene ask of the race screens: the popups that refuse a
/// start, the intro screen, the in-race standings and the brake lesson. The screens set these when
/// they exist; until then a refusal is only logged and the rest does nothing.
/// </summary>
public static class RaceScreenSeams
{
    sealed class Hooks
    {
        public Action? worldRecordPopup;
        public Action? helmetLow;
        public Action? showIntro;
        public Func<MotorbikeController, RacerLink[], IEnumerator>? createLeaderboard;
        public Action? hideLeaderboard;
        public Action? showTutBrake;
        public Action? disableHudTouches;
    }

    static readonly RunLocal<Hooks> s_hooks = new(() => new Hooks());

    /// <summary>The world-record popup, shown when no day try is left.</summary>
    public static Action? worldRecordPopup { get => s_hooks.Value.worldRecordPopup; set => s_hooks.Value.worldRecordPopup = value; }

    /// <summary>The "Helmet is low." popup that leads to the helmet shop.</summary>
    public static Action? helmetLow { get => s_hooks.Value.helmetLow; set => s_hooks.Value.helmetLow = value; }

    /// <summary>The race's intro screen, which hands over to the race HUD and its countdown.</summary>
    public static Action? showIntro { get => s_hooks.Value.showIntro; set => s_hooks.Value.showIntro = value; }

    /// <summary>Builds the standings rows for the player's bike and the AI racers.</summary>
    public static Func<MotorbikeController, RacerLink[], IEnumerator>? createLeaderboard { get => s_hooks.Value.createLeaderboard; set => s_hooks.Value.createLeaderboard = value; }

    public static Action? hideLeaderboard { get => s_hooks.Value.hideLeaderboard; set => s_hooks.Value.hideLeaderboard = value; }

    /// <summary>The race screen's brake lesson: slows the game down and shows how to brake.</summary>
    public static Action? showTutBrake { get => s_hooks.Value.showTutBrake; set => s_hooks.Value.showTutBrake = value; }

    /// <summary>Stops the race HUD taking touches (its canvas raycaster off) once a knockout is over.</summary>
    public static Action? disableHudTouches { get => s_hooks.Value.disableHudTouches; set => s_hooks.Value.disableHudTouches = value; }

    public static void ShowWorldRecordPopup()
    {
        if (worldRecordPopup is { } show) show();
        else Debug.Log("[GamePlaying] no world-record try left today");
    }

    public static void ShowHelmetLow()
    {
        if (helmetLow is { } show) show();
        else Debug.Log("[GamePlaying] " + GamePlaying.HELMET_LOW_KEY);
    }
}
