using Velmora.Engine;
using Velmora.Game.Tests.Lobby;
using Velmora.Game.Tests.Screens;

namespace Velmora.Game.Tests.RaceMenu;

/// <summary>The lobby of a loaded profile (tutorial seen) and the race menu its race button opens.</summary>
internal sealed class RaceMenuWorld : IDisposable
{
    public readonly LobbyWorld Lobby = new();
    readonly List<string> _loaded = new();
    readonly Action<Scene, LoadSceneMode> _onLoaded;

    public RaceMenuWorld()
    {
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        // What the bootstrap installs: the refusal popups of a race start.
        PopupSeams.Install();
        AdvertScreens.Install();
        _onLoaded = (s, _) => _loaded.Add(s.name);
        SceneManager.sceneLoaded += _onLoaded;
    }

    public HeadlessHost Host => Lobby.Host;

    public GameData Data => Lobby.Data;

    /// <summary>Every scene loaded since the world was made, in order.</summary>
    public IReadOnlyList<string> Loaded => _loaded;

    public static string ActiveScene => SceneManager.GetActiveScene().name;

    /// <summary>The lobby, then its race button by the Enter key: the menu on top, past its first frame.</summary>
    public UI_Race OpenMenu(Action<GameData>? before = null)
    {
        Data.Load();
        before?.Invoke(Data);
        // The lobby as LobbyWorld opens it, without loading the profile again over the changes.
        Host.LoadScene(GameSetup.LobbyScene);
        Host.Step();
        Host.Step();
        Press(KeyCode.Return);
        return UI.focus as UI_Race ?? throw new Xunit.Sdk.XunitException("the race button opened " + UI.focus + ": " + string.Join(" | ", Host.Log.Select(e => e.Message)));
    }

    public void Press(KeyCode key) => Lobby.Press(key);

    public void Click(GameObject control) => PopupDriver.Click(Host, control);

    /// <summary>The floating text the manager showed last.</summary>
    public static string ShownText => ZuroManager.Instance!.tempText!.GetComponent<Text>()!.text;

    /// <summary>Runs until a scene of that name is the active one.</summary>
    public bool RunUntilScene(string name, float seconds = 20f) => Host.RunUntil(() => ActiveScene == name, seconds);

    public void Dispose()
    {
        SceneManager.sceneLoaded -= _onLoaded;
        Lobby.Dispose();
    }
}
