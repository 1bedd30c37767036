using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Screens;

/// <summary>Screens whose hooks write to one shared log, each made from a template with two panels.</summary>
public abstract class RecordingScreen : UI_BasicMonitor
{
    public static readonly List<string> log = new();

    [NonSerialized] public int wakes, starts, backs, cameraChanges;

    string Tag => GetType().Name.Replace("Screen", "");

    public override void Awake()
    {
        base.Awake();
        wakes++;
    }

    public override void Start()
    {
        base.Start();
        starts++;
    }

    public override void OnFocusLost() => log.Add(Tag + ".lost");
    public override void OnFocusRegained() => log.Add(Tag + ".regained");
    public override void OnClosed() => log.Add(Tag + ".closed");

    public override void OnBack()
    {
        base.OnBack();
        backs++;
        log.Add(Tag + ".back");
    }

    public override void OnChangeCamera() => cameraChanges++;
}

public sealed class ScreenA : RecordingScreen { }
public sealed class ScreenB : RecordingScreen { }
public sealed class ScreenC : RecordingScreen { }

/// <summary>A screen shown inside another one.</summary>
public sealed class ScreenEmbedded : RecordingScreen { }

/// <summary>A toast-like screen that takes the focus for a moment.</summary>
public sealed class ScreenToast : RecordingScreen { }

/// <summary>A focus-taking overlay that is not a monitor: the back key goes nowhere while it is up.</summary>
public sealed class ScreenPlain : UI { }

/// <summary>Never given a template.</summary>
public sealed class ScreenWithoutTemplate : RecordingScreen { }

public static class ScreenFixtures
{
    static bool s_registered;

    public static void Register()
    {
        GameSetup.Register();
        if (s_registered) return;
        s_registered = true;
        Add<ScreenA>();
        Add<ScreenB>();
        Add<ScreenC>();
        Add<ScreenEmbedded>();
        Add<ScreenToast>();
        Add<ScreenPlain>();
    }

    static void Add<T>() where T : UI, new()
        => Templates.Register(UI.ASSET_PATH + typeof(T).Name, () =>
        {
            var screen = UIScreenBuilder.NewScreen<T>();
            var back = UIScreenBuilder.Panel(screen, "Back");
            UIScreenBuilder.StretchedSprite(back, "Fill", GameAtlas.Atlas, "White", Color.black);
            var front = UIScreenBuilder.Panel(screen, "Front");
            UIScreenBuilder.Label(front, "Name", typeof(T).Name, 40, Color.white);
            return UIScreenBuilder.Finish(screen);
        });

    /// <summary>A fresh world with the fixture templates and an empty scene.</summary>
    public static HeadlessHost Host()
    {
        Register();
        RecordingScreen.log.Clear();
        InputState.Current.Reset();
        var host = new HeadlessHost();
        host.LoadScene(GameSetup.EmptyScene);
        return host;
    }

    public static int[] Depths(UI screen) => screen.uiPanels.Select(p => p.depth).ToArray();

    public static void Press(HeadlessHost host, KeyCode key)
    {
        InputState.Current.SetKey(key, true);
        host.Step();
        InputState.Current.SetKey(key, false);
        host.Step();
    }

    /// <summary>Presses a button of the first pad (connecting it) for one frame.</summary>
    public static void PressPad(HeadlessHost host, GamepadButton button)
    {
        var pad = InputState.Current.pads[0];
        pad.connected = true;
        pad.buttons[(int)button] = true;
        host.Step();
        pad.buttons[(int)button] = false;
        host.Step();
    }
}
