using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// The screen framework and the audio controller: a steady frame of the lobby (its screen
/// and top bar, the bike on its stand, the orbiting camera, the lobby music and the idle pool of players), the start screen's frame (progress line
/// and pulsing hint), showing and closing a screen, and a pooled sound played and stopped. The
/// frame goals: no allocation.
/// </summary>
[MemoryDiagnoser]
public class ScreensBench
{
    HeadlessHost _host = null!;
    AudioController _audio = null!;

    [GlobalSetup(Target = nameof(LobbyFrame))]
    public void SetupLobby() => Boot(GameSetup.LobbyScene);

    [GlobalSetup(Target = nameof(StartScreenFrame))]
    public void SetupStart()
    {
        Boot("Initialize");
        // Stay on the start screen however long the run.
        EngineObject.FindObjectOfType<UI_Initialize>()!.nextLoadLevelName = "";
    }

    [GlobalSetup(Targets = new[] { nameof(ShowAndCloseScreen), nameof(PlayAndStopSound) })]
    public void SetupEmpty() => Boot(GameSetup.EmptyScene);

    void Boot(string scene)
    {
        GameSetup.Register();
        _host = new HeadlessHost();
        _host.LoadScene(scene);
        _audio = AudioController.instance;
        _host.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void LobbyFrame() => _host.Step();

    [Benchmark]
    public void StartScreenFrame() => _host.Step();

    [Benchmark]
    public void ShowAndCloseScreen()
    {
        var s = UI.Show<UI_Curtain>()!;
        s.Close();
        ObjectHelper.RemoveImmediate(s.gameObject);
    }

    [Benchmark]
    public bool PlayAndStopSound()
    {
        var p = _audio.Play("efx_ui_click_01", null);
        bool playing = p.isPlaying;
        p.Stop();
        return playing;
    }
}
