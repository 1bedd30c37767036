using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The one component of the bootstrap scene: keeps the screen awake, waits one frame, hands the
/// scene's audio controller and profile asset to their accessors and loads "Initialize".
/// </summary>
public sealed class PreInitialize : Behaviour
{
    /// <summary>The scene loaded after the bootstrap.</summary>
    public const string NEXT_LOAD_LEVEL_NAME = "Initialize";

    /// <summary>The audio controller placed in the bootstrap scene.</summary>
    public AudioController? audioController;

    /// <summary>The profile-and-catalog asset the bootstrap scene refers to.</summary>
    public GameData? gameData;

    [NonSerialized] readonly Dictionary<string, string> _permissionNotices = PreInitializeNotices.BuildPermissionNotices();
    [NonSerialized] readonly Dictionary<string, string> _reinstallAdvice = PreInitializeNotices.BuildReinstallAdvice();

    public override void Awake() => Screen.sleepTimeout = SleepTimeout.NeverSleep;

    public override void Start() => StartCoroutine(StartUp());

    IEnumerator StartUp()
    {
        // The hand-over happens on the next frame.
        yield return Yielder.WaitSeconds(0f);

        if (audioController != null)
        {
            audioController.AllocInstance();
        }
        else
        {
            // Without sound the game can still start; a bootstrap that stopped here would hang on a blank screen.
            Debug.LogError("[PreInitialize] the bootstrap scene has no audio controller; starting without it");
        }

        if (gameData != null) GameData.Install(gameData);

        SceneManager.LoadScene(NEXT_LOAD_LEVEL_NAME, LoadSceneMode.Single);
    }

    /// <summary>The permission notice in a language (English when there is none for it).</summary>
    public string PermissionNotice(string language) => Lookup(_permissionNotices, language);

    /// <summary>The advice to reinstall from the official store, in a language (English when there is none for it).</summary>
    public string ReinstallAdvice(string language) => Lookup(_reinstallAdvice, language);

    static string Lookup(Dictionary<string, string> table, string language) => PreInitializeNotices.Pick(table, language);
}
