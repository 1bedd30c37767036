using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The desktop's stand-in for the system clipboard service that the game borrows by name.</summary>
public sealed class ClipboardService
{
    public string text
    {
        get => Clipboard.text;
        set => Clipboard.text = value ?? "";
    }

    /// <summary>Puts a labelled plain text on the clipboard (the label is the phone's; the desktop keeps only the text).</summary>
    public void SetPrimaryClip(string label, string text) => Clipboard.text = text ?? "";
}

/// <summary>
/// The calls the game makes of the operating system. The desktop has no Android activity: work for
/// the system's interface thread runs on the game thread at the next frame, the clipboard service
/// is the desktop clipboard, a saved picture needs no media scan, sharing only says where the
/// picture is, and a restart starts the game again from "Initialize" in-process.
/// </summary>
public static class AndroidNativeBridge
{
    public const string CLIPBOARD_SERVICE = "CLIPBOARD_SERVICE";

    /// <summary>The current activity; the desktop has none.</summary>
    public static object? GetCurrentActivity() => null;

    /// <summary>Runs the action on the system's interface thread: on the desktop, the game thread's next frame.</summary>
    public static void RunOnUiThread(Action action)
    {
        if (action is null) return;
        // Called on the game thread: the queue's object is made here if the start-up scene did not.
        RunOnGameThread.instance?.Alive();
        RunOnGameThread.Run(action);
    }

    /// <summary>
    /// Lends the named system service to the callback on the interface thread. The callback must
    /// touch only the service; a failure of the callback is logged and goes no further, as it
    /// runs after the caller has moved on.
    /// </summary>
    public static void UseSystemService(string name, Action<object> callback)
    {
        if (callback is null) return;
        RunOnUiThread(() =>
        {
            object? service = name switch
            {
                CLIPBOARD_SERVICE => new ClipboardService(),
                _ => null,
            };
            if (service is null)
            {
                Debug.LogWarning("[AndroidNativeBridge] no system service \"" + name + "\" on this platform");
                return;
            }
            callback(service);
        });
    }

    /// <summary>Makes the gallery index a saved picture; a desktop folder needs nothing. Never fails.</summary>
    public static void ScanMediaFile(string path)
    {
        try
        {
            if (!File.Exists(path)) Debug.Log("[AndroidNativeBridge] nothing to scan at " + path);
        }
        catch (Exception)
        {
            // Like the system bridge: a scan that cannot run is not reported.
        }
    }

    /// <summary>
    /// The system share sheet for a picture. The desktop has none: it shows the folder that holds
    /// the picture in the file manager, for the player to send on as they like. Never fails.
    /// </summary>
    public static void ShareImage(string subject, string text, string path, string mimeType)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is null || !Application.OpenFolder(folder))
                Debug.Log("[AndroidNativeBridge] the picture is at " + path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            // Sharing is best effort.
            Debug.LogWarning("[AndroidNativeBridge] cannot show the picture's folder: " + e.Message);
        }
    }

    /// <summary>Starts the game again from the scene "Initialize".</summary>
    public static void RestartApplication()
    {
        Debug.Log("[AndroidNativeBridge] restart: loading " + PreInitialize.NEXT_LOAD_LEVEL_NAME);
        SceneManager.LoadScene(PreInitialize.NEXT_LOAD_LEVEL_NAME, LoadSceneMode.Single);
    }
}
