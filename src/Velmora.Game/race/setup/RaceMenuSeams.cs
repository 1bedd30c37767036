using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// What starting a race asks of the race menu's popups: the world-record popup when no day try is
/// left, and the "Helmet is low." popup that leads to the helmet shop. The menu screens set these;
/// until then the refusal is only logged.
/// </summary>
public static class RaceMenuSeams
{
    sealed class Hooks
    {
        public Action? worldRecordPopup;
        public Action? helmetLow;
    }

    static readonly RunLocal<Hooks> s_hooks = new(() => new Hooks());

    public static Action? worldRecordPopup { get => s_hooks.Value.worldRecordPopup; set => s_hooks.Value.worldRecordPopup = value; }

    public static Action? helmetLow { get => s_hooks.Value.helmetLow; set => s_hooks.Value.helmetLow = value; }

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
