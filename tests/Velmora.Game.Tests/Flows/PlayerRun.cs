using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Lobby;

namespace Velmora.Game.Tests.Flows;

/// <summary>
/// The whole game as a player runs it: booted to the lobby, into a race with the keys, crashing,
/// pausing, restarting and going back, on a profile on a disk in memory.
/// </summary>
internal sealed class PlayerRun : IDisposable
{
    public readonly LobbyWorld World;

    /// <param name="atTitle">Called once while the start screen is up, before the lobby.</param>
    public PlayerRun(IBackend? backend = null, Action? beforeBoot = null, Action<HeadlessHost>? atTitle = null)
    {
        World = new LobbyWorld(backend);
        beforeBoot?.Invoke();
        Host.LoadScene(GameSetup.FirstScene);
        if (atTitle is not null)
        {
            Assert.True(Host.RunUntil(() => UI.stack.OfType<UI_Initialize>().Any(), 5f), "no start screen");
            Host.RunFrames(20);
            atTitle(Host);
        }
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 15f), "the game did not reach the lobby");
        Host.RunFrames(60);
    }

    public HeadlessHost Host => World.Host;

    public InGameManager? Race => InGameManager.instance;

    public MotorbikeController Bike => Race!.userLink!.motorbike!;

    public UI_InGame_Main Hud => UI_InGame_Main.Instance!;

    public static InputState Keys => InputState.Current;

    /// <summary>A key pressed and released over two frames.</summary>
    public void Press(KeyCode key)
    {
        Keys.SetKey(key, true);
        Host.Step();
        Keys.SetKey(key, false);
        Host.Step();
    }

    public void Hold(KeyCode key, bool down) => Keys.SetKey(key, down);

    /// <summary>
    /// Return in the lobby opens the race menu; the first track's card by the keys; then the race's
    /// countdown. <paramref name="whileSetUp"/> runs once the race is set up, before its countdown ends.
    /// </summary>
    public void RaceFromLobby(Action? whileSetUp = null)
    {
        Press(KeyCode.Return);
        Assert.True(UI.focus is UI_Race, "the race button opened " + UI.focus);
        Press(KeyCode.DownArrow);
        Press(KeyCode.DownArrow);
        Press(KeyCode.Return);
        if (whileSetUp is not null)
        {
            Assert.True(Host.RunUntil(() => Race is { initProcessFinished: true }, 30f), "the race was not set up");
            whileSetUp();
        }
        WaitForGo();
    }

    public void WaitForGo()
    {
        Assert.True(Host.RunUntil(() => Race is { initProcessFinished: true } && UI_InGame_Main.Instance is { raceStarted: true }, 30f), "the race did not start");
    }

    /// <summary>Full throttle until the player's bike crashes (the brake lesson dismissed on the way).</summary>
    public void RideIntoACrash(float maxSeconds = 40f)
    {
        Hold(KeyCode.UpArrow, true);
        bool crashed = Host.RunUntil(() =>
        {
            if (Time.timeScale < 0.5f || (CTime.instance != null && CTime.instance.timeScale < 0.5f)) DismissLesson();
            return Bike.model!.canCrash == false;
        }, maxSeconds);
        Hold(KeyCode.UpArrow, false);
        Assert.True(crashed, "the bike never crashed");
    }

    void DismissLesson()
    {
        Keys.SetKey(KeyCode.Space, false);
        Keys.SetKey(KeyCode.Return, true);
        Host.Step();
        Keys.SetKey(KeyCode.Return, false);
    }

    /// <summary>Escape, then the pause menu's RESTART, then the new race's start.</summary>
    public void PauseAndRestart()
    {
        Press(KeyCode.Escape);
        var pause = UI.stack.OfType<UI_InGame_Pause>().FirstOrDefault(p => !p.isClose) ?? throw new Xunit.Sdk.XunitException("no pause screen");
        pause.UI_OnButtonClick(pause.buttonRestart!);
        Assert.True(Host.RunUntil(() => Race == null || !Race.initProcessFinished, 10f));
        WaitForGo();
    }

    public void Dispose() => World.Dispose();
}
