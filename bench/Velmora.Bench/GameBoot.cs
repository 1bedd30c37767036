using System.Diagnostics;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// The game as a player starts it: boot from the first scene to the interactive lobby (profile
/// loaded, the bike on its stand), then the race button's race, in a data folder of its own.
/// Windowed runs draw through the desktop backend at 1280x720 (run under xvfb-run).
/// </summary>
internal sealed class GameBoot : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RaylibBackend? Window;
    readonly string _dataDir;

    /// <summary>Real seconds to the end of the game's registration and fonts, and (windowed) to when both it and the window's opening are done.</summary>
    public double SetupSeconds { get; private set; }
    public double WindowSeconds { get; }

    /// <summary>Real seconds from the first scene to the interactive lobby.</summary>
    public double BootSeconds { get; private set; }

    /// <summary>Frames and the longest frame (real seconds) on the way to the lobby.</summary>
    public int BootFrames { get; private set; }
    public double LongestBootFrame { get; private set; }

    public GameBoot(bool windowed)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "velmora-bench-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..6]);
        Directory.CreateDirectory(_dataDir);
        Environment.SetEnvironmentVariable("VELMORA_DATA_DIR", _dataDir);
        var clock = Stopwatch.StartNew();
        // As the executable starts: the registration beside the window's opening, or alone headless.
        void Setup()
        {
            GameSetup.Register();
            SystemFonts.Install();
            SetupSeconds = clock.Elapsed.TotalSeconds;
        }
        if (windowed)
        {
            if (!RaylibWindow.TryOpenBeside(Setup, 1280, 720, "Velmora bench", hidden: false, out var error)) throw new InvalidOperationException(error);
            WindowSeconds = clock.Elapsed.TotalSeconds;
            Window = new RaylibBackend(paceFrames: false, hotkeys: false);
        }
        else Setup();
        Host = new HeadlessHost(dataPath: _dataDir, backend: Window);
    }

    /// <summary>Boots to the lobby the way the executable does and times it.</summary>
    static readonly bool s_trace = Environment.GetEnvironmentVariable("VELMORA_PROBE_BOOT") == "1";

    public void ToLobby()
    {
        var clock = Stopwatch.StartNew();
        Host.LoadScene(GameSetup.FirstScene);
        if (s_trace) Console.WriteLine($"  first scene loaded in {clock.Elapsed.TotalMilliseconds:F0} ms");
        // Game time follows the real clock, as in the executable's loop.
        double previous = 0;
        while (clock.Elapsed.TotalSeconds < 60 && !LobbyReady())
        {
            double now = clock.Elapsed.TotalSeconds;
            Host.FrameTime = (float)Math.Clamp(now - previous, 1e-6, 0.25);
            previous = now;
            Host.Step();
            if (s_trace && clock.Elapsed.TotalSeconds - now > 0.015) Console.WriteLine($"  boot frame {BootFrames} at {now * 1000:F0} ms: {(clock.Elapsed.TotalSeconds - now) * 1000:F0} ms, scene {SceneManager.GetActiveScene().name}, game time {Time.time:F2}");
            LongestBootFrame = Math.Max(LongestBootFrame, clock.Elapsed.TotalSeconds - now);
            BootFrames++;
        }
        BootSeconds = clock.Elapsed.TotalSeconds;
        Host.FrameTime = 1f / 60f;
        if (!LobbyReady())
            throw new InvalidOperationException($"the lobby did not open: scene {SceneManager.GetActiveScene().name} after {BootFrames} frames, game time {Time.time:F2} s, lobby screen {EngineObject.FindObjectOfType<UI_Lobby>() != null}, bike {GameData.instance.selectMotorbike != null}");
    }

    /// <summary>The lobby answers the player: its screen has started and the selected bike stands on the stand.</summary>
    public static bool LobbyReady()
        => SceneManager.GetActiveScene().name == GameSetup.LobbyScene
           && EngineObject.FindObjectOfType<UI_Lobby>() != null
           && GameData.instance.selectMotorbike is { } bike && bike && bike.gameObject.activeInHierarchy;

    /// <summary>The graphics level a player picks in the settings.</summary>
    public static void Graphics(GameSetting.GraphicsLevel level)
    {
        GameSetting.instance.graphics = level;
        GameSetting.instance.ApplyGraphics();
    }

    /// <summary>The race button's race (the next campaign race) with <paramref name="racers"/> racers, every one on the AI driver, run past the countdown.</summary>
    public InGameManager Race(int racers)
    {
        var data = GameData.instance;
        data.isTutBrakeDone = data.isTutBrakeDone2 = data.isTutAcclerateDone = true;
        GameSetting.instance.administratorUserAI = true;
        // The lobby's race button opens the race menu; its first campaign race starts.
        var lobby = EngineObject.FindObjectOfType<UI_Lobby>() ?? throw new InvalidOperationException("no lobby");
        lobby.UI_OnRaceClick(false);
        Host.RunFrames(30);
        var first = ZuroManager.Instance?.listRaceDatas is { Count: > 0 } races ? races[0] : throw new InvalidOperationException("no campaign race");
        if (!UI_Race.RequestStartRace(RaceType.Campaign, first, null, false)) throw new InvalidOperationException("the race menu refused the race");
        var race = GamePlaying.instance.raceData;
        race.playerCount = racers;
        race.lapCount = 50;
        if (!Host.RunUntil(() => InGameManager.instance is { initProcessFinished: true }, 60f))
            throw new InvalidOperationException("the race was not set up");
        if (!Host.RunUntil(() => UI_InGame_Main.Instance is { raceStarted: true }, 30f))
            throw new InvalidOperationException("the countdown did not end");
        return InGameManager.instance!;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (Window is not null) RaylibWindow.Close();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
