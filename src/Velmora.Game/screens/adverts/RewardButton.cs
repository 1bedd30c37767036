using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>A free-cash button in a scene: a rewarded advert, then its coins with the coin burst.</summary>
public sealed class RewardButton : Behaviour
{
    public const int DEFAULT_CASH = 2000;

    /// <summary>Where the button sits; names the placement.</summary>
    public string position = "";

    /// <summary>Names the burst's source in the cash event.</summary>
    public string cashFxPosition = "";

    public Button? button;
    public int cash = DEFAULT_CASH;

    public override void Awake()
    {
        button ??= gameObject.GetComponent<Button>();
        if (button != null) button.onClick.AddListener(GetReward);
    }

    public void GetReward()
    {
        AnalyticsLogger.LogButtonClick(position, "free_cash");
        AdManager.Instance.ShowRewardedAd(OnRewarded, "get_cash_offer_" + position);
    }

    void OnRewarded()
    {
        var target = CashTargets.CoinTarget();
        var from = this != null ? transform.position : Vector3.Zero;
        CashTargets.Pay(target, from, "get_free_cash_" + cashFxPosition + "_ads", cash);
    }
}
