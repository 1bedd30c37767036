using Velmora.Engine;
using Velmora.Game.Tests.AI;

namespace Velmora.Game.Tests.Race;

/// <summary>
/// A race scene whose race screens are on, as the central manager installs them in the game: the
/// set-up shows the intro, the intro the HUD, and the HUD runs the start.
/// </summary>
internal sealed class HudWorld : IDisposable
{
    public const int Fps = 60;
    public readonly RaceWorld Race;

    public HudWorld(int racers = 3, RaceMode mode = RaceMode.CLASSIC, int laps = 2, RaceType type = RaceType.Campaign, int level = 1, bool userAI = false,
        GameSetting.ControllerType controller = GameSetting.ControllerType.Button, Action? before = null, IBackend? backend = null)
    {
        Race = new RaceWorld(racers, mode, laps, type: type, level: level, userAI: userAI, backend: backend);
        GameSetting.instance.controller = controller;
        RaceScreens.InstallSeams();
        before?.Invoke();
        Race.Load();
    }

    public HeadlessHost Host => Race.Host;
    public InGameManager Manager => Race.Manager;
    public MotorbikeController Player => Manager.userLink!.motorbike!;
    public UI_InGame_Main? Hud => UI_InGame_Main.Instance;

    /// <summary>Runs until the HUD is up and its countdown has reached the race music.</summary>
    public UI_InGame_Main Started()
    {
        Assert.True(Host.RunUntil(() => Hud is { raceStarted: true }, 20f), "the countdown did not end");
        return Hud!;
    }

    /// <summary>A key press over one frame.</summary>
    public void Press(KeyCode key)
    {
        InputState.Current.SetKey(key, true);
        Host.Step();
        InputState.Current.SetKey(key, false);
        Host.Step();
    }

    public void Dispose() => Race.Dispose();
}
