namespace Velmora.Game;

// The lobby's advert breaks: a full advert, and a skippable one every few calls.
public sealed partial class UI_Lobby
{
    public const string PLAY_ADVERTISE_PLACEMENT = "rewardedVideo2";
    public const string PLAY_SKIPPABLE_ADVERTISE_PLACEMENT = "video";

    sealed class AdvertBreaks
    {
        public int order;
        public bool skippableReset;
        public int skippableCount;
    }

    static readonly RunLocal<AdvertBreaks> s_breaks = new(() => new AdvertBreaks());

    /// <summary>Which of the two networks plays next (0 or 1).</summary>
    public static int playAdvertiseOrder { get => s_breaks.Value.order; set => s_breaks.Value.order = value; }

    /// <summary>When set, the next skippable call only restarts the count.</summary>
    public static bool playSkippableAdvertiseReset { get => s_breaks.Value.skippableReset; set => s_breaks.Value.skippableReset = value; }

    /// <summary>Skippable calls counted since the last skippable advert.</summary>
    public static int playSkippableAdvertiseCount { get => s_breaks.Value.skippableCount; set => s_breaks.Value.skippableCount = value; }

    /// <summary>An advert that must be watched, through the advert screen; the networks take turns.</summary>
    public static void PlayAdvertise(Action<AdResult>? onResult)
    {
        var (network, placement) = NextNetwork(PLAY_ADVERTISE_PLACEMENT);
        UI_Advertise.Show(network, placement, false, onResult);
    }

    /// <summary>
    /// Every <see cref="PLAY_SKIPPABLE_ADVERTISE_COUNT"/>-th call shows a skippable advert; the other
    /// calls, and every call once adverts are removed, answer <see cref="AdResult.Complete"/> at once.
    /// </summary>
    public static void PlaySkippableAdvertise(Action<AdResult>? onResult)
    {
        if (GameData.instance.removeAdvertise)
        {
            onResult?.Invoke(AdResult.Complete);
            return;
        }
        var b = s_breaks.Value;
        if (b.skippableReset)
        {
            b.skippableReset = false;
            b.skippableCount = 0;
            onResult?.Invoke(AdResult.Complete);
            return;
        }
        b.skippableCount++;
        if (b.skippableCount < PLAY_SKIPPABLE_ADVERTISE_COUNT)
        {
            onResult?.Invoke(AdResult.Complete);
            return;
        }
        b.skippableCount = 0;
        var (network, placement) = NextNetwork(PLAY_SKIPPABLE_ADVERTISE_PLACEMENT);
        UI_Advertise.Show(network, placement, false, onResult);
    }

    // Order 0: the platform's network with the placement, then order 1: the other, without one.
    static (AdNetwork network, string placement) NextNetwork(string placement)
    {
        var b = s_breaks.Value;
        if (b.order == 0)
        {
            b.order = 1;
            return (AdNetwork.PlatformAds, placement);
        }
        b.order = 0;
        return (AdNetwork.Vungle, "");
    }
}
