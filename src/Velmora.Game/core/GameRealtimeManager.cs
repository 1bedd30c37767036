using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Ties the game to the application's lifecycle: saves the settings and the profile in one save
/// transaction whenever the application pauses (on the desktop: focus lost or minimised) and when
/// it quits, mutes the sound while in the background outside a race, and quits in order on request.
/// </summary>
public sealed class GameRealtimeManager : SceneSingleton<GameRealtimeManager>
{
    /// <summary>Scenes whose name contains this are races: their pause leaves the sound alone.</summary>
    public const string RACE_SCENE_MARK = "InGame";

    static readonly RunLocal<GameRealtimeManager?> s_instance = new();

    [NonSerialized] Thread? gameThread;

    /// <summary>The last pause state received.</summary>
    [NonSerialized] public bool applicationPause;

    /// <summary>An orderly quit has been started.</summary>
    [NonSerialized] public bool applicationQuit;

    /// <summary>Shows the waiting screen before an orderly quit; the screens install it.</summary>
    public static Action? showWaiting;

    /// <summary>The manager, made on first use and kept across scene loads; null while quitting.</summary>
    public static GameRealtimeManager? instance => Kept(s_instance);

    /// <summary>Whether the calling thread is the game thread; false when that cannot be told.</summary>
    public bool currentThreadIsGameThread
    {
        get
        {
            try
            {
                return gameThread is not null && ReferenceEquals(Thread.CurrentThread, gameThread);
            }
            catch
            {
                return false;
            }
        }
    }

    public override void Awake()
    {
        try
        {
            gameThread = Thread.CurrentThread;
        }
        catch
        {
            // Not knowing the thread only makes currentThreadIsGameThread answer false.
        }
        // The queue of other threads' work lives as long as this manager does.
        if (RunOnGameThread.instance is { } queue) queue.Alive();
    }

    public override void OnApplicationPause(bool paused)
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        if (paused == applicationPause) return;
        applicationPause = paused;
        if (!SceneManager.GetActiveScene().name.Contains(RACE_SCENE_MARK, StringComparison.Ordinal))
        {
            var audio = AudioController.instance;
            if (audio != null) audio.allVolume = paused ? 0f : 1f;
        }
        if (!paused) return;
        SaveAll();
    }

    public override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        SaveAll();
    }

    /// <summary>Starts an orderly quit once: the waiting screen, one frame, then the application quits.</summary>
    public void ApplicationQuit()
    {
        if (applicationQuit) return;
        applicationQuit = true;
        StartCoroutine(QuitRoutine());
    }

    IEnumerator QuitRoutine()
    {
        try
        {
            showWaiting?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
        yield return null;
        Application.Quit();
    }

    static void SaveAll() => SecurePrefs.RunAndSave(SaveSettingsAndProfile);

    /// <summary>The body of the pause and quit save: settings first, then the profile.</summary>
    public static bool SaveSettingsAndProfile()
    {
        GameSetting.instance.SaveSettings();
        GameData.instance.SaveProfile();
        return true;
    }
}
