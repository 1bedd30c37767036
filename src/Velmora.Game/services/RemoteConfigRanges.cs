using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

// Remote values come from outside the game: one out of the range the game can use is brought into
// it (a number that is not finite falls back to its built-in default), each with a line naming it.
public sealed partial class RemoteConfigControl
{
    /// <summary>The longest wait between interstitials a remote value may ask for, in seconds.</summary>
    public const int MAX_INTERSTITIAL_INTERVAL = 24 * 60 * 60;

    /// <summary>The longest respawn immunity a remote value may ask for, in seconds.</summary>
    public const float MAX_RESPAWN_IMMUNITY = 60f;

    static void ClampToRanges()
    {
        interstitialAds_Interval = Clamp("interstitialAds_Interval", interstitialAds_Interval, 0, MAX_INTERSTITIAL_INTERVAL);
        interstitialAds_MinLevel = Clamp("interstitialAds_MinLevel", interstitialAds_MinLevel, 0, int.MaxValue);
        taichi_Threshold = Clamp("taichi_Threshold", taichi_Threshold, 0f, 1000f, 0.01f);
        respawn_immunitytime = Clamp("respawn_immunitytime", respawn_immunitytime, 0f, MAX_RESPAWN_IMMUNITY, 5f);
        // 0 switches the crash interstitial off, -1 means no cap.
        inter_per_crash = Clamp("inter_per_crash", inter_per_crash, 0, int.MaxValue);
        inter_crash_max = Clamp("inter_crash_max", inter_crash_max, -1, int.MaxValue);
    }

    static int Clamp(string key, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        int read = Math.Clamp(value, min, max);
        Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"[RemoteConfig] {key} {value} is outside {min} to {max}; using {read}"));
        return read;
    }

    static float Clamp(string key, float value, float min, float max, float fallback)
    {
        if (value >= min && value <= max) return value;
        float read = float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
        Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"[RemoteConfig] {key} {value} is outside {min} to {max}; using {read}"));
        return read;
    }
}
