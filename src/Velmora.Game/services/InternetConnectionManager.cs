using System.Net.NetworkInformation;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The gate screens consult before an action that needs the network, and the popup they show when
/// it is closed. Early players (fewer than 4 unlocked campaign levels) always pass.
/// </summary>
public sealed class InternetConnectionManager : Behaviour
{
    /// <summary>Below this many unlocked campaign levels no connection is needed.</summary>
    public const int FREE_LEVELS = 4;

    /// <summary>Tests and tools may fix what the device reports.</summary>
    internal static bool? overrideReachable;

    /// <summary>The retry button's object.</summary>
    public GameObject? retryGO;

    /// <summary>Run after a retry that finds a connection; cleared either way.</summary>
    [NonSerialized] public Action? onRetry;

    /// <summary>The message the popup shows.</summary>
    [NonSerialized] public string contentText = "";

    [NonSerialized] public bool isShowing;
    [NonSerialized] public bool retryAllowed = true;
    [NonSerialized] public bool closable;

    /// <summary>Whether the device reports any network.</summary>
    public static bool IsNetworkReachable()
    {
        if (overrideReachable is { } fixedAnswer) return fixedAnswer;
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    public bool HasInternetConnection() => GameData.instance.numLevelUnlock < FREE_LEVELS || IsNetworkReachable();

    /// <summary>Shows the popup with the message, with or without the retry button.</summary>
    public void Show(bool showRetry, string text)
    {
        contentText = text ?? "";
        if (retryGO != null) retryGO.SetActive(showRetry);
        isShowing = true;
        closable = true;
        retryAllowed = true;
        Debug.Log("[InternetConnectionManager] " + contentText);
    }

    /// <summary>The retry button: closes with a connection check, once per showing.</summary>
    public void Retry()
    {
        if (!retryAllowed || !closable) return;
        closable = false;
        isShowing = false;
        CheckInternetConnection();
        retryAllowed = false;
    }

    public void OnClickClose()
    {
        isShowing = false;
        closable = false;
        AnalyticsLogger.LogButtonClick("internet_popup", "close");
    }

    public void CheckInternetConnection()
    {
        AnalyticsLogger.LogButtonClick("internet_popup", "retry");
        var retry = onRetry;
        onRetry = null;
        if (HasInternetConnection()) retry?.Invoke();
        isShowing = false;
    }
}
