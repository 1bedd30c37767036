using System.Text.RegularExpressions;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>What an advertising network tells about one ad: where it came from and what it paid.</summary>
public sealed record AdInfo(
    string adUnitIdentifier,
    string adFormat,
    string networkName,
    string networkPlacement,
    string placement,
    double revenue);

/// <summary>Why an ad did not load or show.</summary>
public sealed record AdError(string message, string? mediatedNetworkErrorMessage = null);

/// <summary>
/// An advertising mediation network. It reports through the manager's On... callbacks, on the
/// game thread, once <see cref="RegisterInterstitialCallbacks"/> and
/// <see cref="RegisterRewardedCallbacks"/> have named the manager.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network with the SDK key; it calls back once it can load ads (or never).</summary>
    void Initialize(string sdkKey, Action onInitialized);

    bool IsInitialized();

    void SetHasUserConsent(bool granted);

    void RegisterInterstitialCallbacks(AdManager manager);

    void RegisterRewardedCallbacks(AdManager manager);

    bool IsInterstitialReady(string adUnitId);

    bool IsRewardedReady(string adUnitId);

    void LoadInterstitial(string adUnitId);

    void LoadRewarded(string adUnitId);

    /// <summary>Puts the ad on screen; the network then reports through the manager's callbacks.</summary>
    void ShowInterstitial(string adUnitId);

    void ShowRewarded(string adUnitId);
}

/// <summary>One ad-revenue report for the attribution service.</summary>
public sealed record AdRevenueRecord(string source, double revenue, string currency, string networkName, string adUnitIdentifier, string placement);

/// <summary>
/// The advertising account of a build: the mediation SDK key and the two ad-unit identifiers.
/// They are settings, not code: the shipped asset leaves them empty (the desktop's own network
/// needs none), a build with a mediation network fills them in. They are never written to the log.
/// </summary>
public sealed class AdSettings : EasyDataAsset<AdSettings>
{
    public const string ASSET_PATH = "Prefab/Manager/AdSettings";

    static readonly Regex s_sdkKey = new("^[A-Za-z0-9_-]{86}$", RegexOptions.CultureInvariant);
    static readonly Regex s_unitId = new("^[0-9A-Fa-f]{16}$", RegexOptions.CultureInvariant);

    static readonly RunLocal<AdSettings?> s_instance = new();

    /// <summary>The settings: the installed ones, else the asset, else empty ones.</summary>
    public static AdSettings instance
    {
        get
        {
            var i = s_instance.Value;
            if (i == null)
            {
                i = LoadAsset(ASSET_PATH) ?? CreateInstance<AdSettings>();
                i.Validate();
                s_instance.Value = i;
            }
            return i;
        }
    }

    /// <summary>Makes <paramref name="settings"/> the ones the accessor returns (checked first).</summary>
    public static void Install(AdSettings settings)
    {
        settings.Validate();
        s_instance.Value = settings;
    }

    public string sdkKey = "";
    public string interstitialAdUnitId = "";
    public string rewardedAdUnitId = "";

    /// <summary>Whether an SDK key is set.</summary>
    public bool hasSdkKey => sdkKey.Length > 0;

    // A malformed value is dropped with a line that names the field, never the value.
    void Validate()
    {
        sdkKey = Check(sdkKey, s_sdkKey, nameof(sdkKey), "86 letters, digits, '-' or '_'");
        interstitialAdUnitId = Check(interstitialAdUnitId, s_unitId, nameof(interstitialAdUnitId), "16 hexadecimal characters");
        rewardedAdUnitId = Check(rewardedAdUnitId, s_unitId, nameof(rewardedAdUnitId), "16 hexadecimal characters");
    }

    static string Check(string? value, Regex format, string field, string expected)
    {
        if (string.IsNullOrEmpty(value)) return "";
        if (format.IsMatch(value)) return value;
        Debug.LogWarning($"[AdSettings] {field} is not {expected}; advertising runs without it");
        return "";
    }
}
