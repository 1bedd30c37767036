using Velmora.Engine;
using Velmora.Game.Analytics;

namespace Velmora.Game;

/// <summary>
/// What the garage, upgrade and rider panels buy with coins: a bike, a suit, a helmet or an upgrade
/// step. Each goes through <see cref="ItemPurchase"/>, so the coins and the item are saved together;
/// the bike's level lock is checked here, whichever control asked.
/// </summary>
public static class GaragePurchases
{
    public const string BIKE_SOUND = "efx_ui_model_change_01", SUIT_SOUND = "efx_ui_suit_change_01", HELMET_SOUND = "efx_ui_helmet_change_01";
    public const string UPGRADE_SOUND = "efx_ui_up_05";

    /// <summary>The four stats an upgrade raises, in the panels' order.</summary>
    public enum Stat { Speed = 0, Torque = 1, Curve = 2, Brake = 3 }

    static readonly PurchaseResult Refused = new(false, 0, 0);

    /// <summary>
    /// A bike of group g ≥ 1 stays locked until some bike listed before it, of group g − 1, is owned
    /// and fully upgraded; bikes of group 0 or below are always open.
    /// </summary>
    public static bool IsLevelLocked(int id)
    {
        var data = GameData.instance;
        var bikes = data.motorbikeDatas;
        if (id < 0 || id >= bikes.Length || bikes[id] is not { } bike) return true;
        if (bike.buyType != MotorbikeData.BuyType.CASH) return false;
        int group = bike.GID;
        if (group <= 0) return false;
        for (int i = 0; i < id && i < bikes.Length; i++)
        {
            var below = bikes[i];
            if (below is null || below.GID != group - 1) continue;
            var owned = data.GetPurchaseMotorbike(below.ID);
            if (owned is not null && PerformanceRating.IsFullyUpgraded(owned)) return false;
        }
        return true;
    }

    /// <summary>
    /// Buys the catalog bike, makes it the selected bike and saves both; refused when owned, locked or
    /// not sold for coins. The shop, which locks by the player's level instead, passes false for
    /// <paramref name="groupLock"/> after its own check.
    /// </summary>
    public static PurchaseResult BuyMotorbike(int id, bool groupLock = true)
    {
        var data = GameData.instance;
        var record = data.GetMotorbikeData(id);
        if (record is null || data.HasMotorbike(id) || record.buyType != MotorbikeData.BuyType.CASH || (groupLock && IsLevelLocked(id)))
        {
            Debug.LogWarning($"[Garage] bike {id} cannot be bought now (owned, locked or not for sale)");
            return Refused;
        }
        var result = ItemPurchase.Buy(data.coin, record.coin, () =>
        {
            int index = data.AddMotorbike(id, record.defaultEngineOilID, record.defaultTireID);
            data.SavePurchaseMotorbikes();
            // Through -1 so the new bike's model is always made, even at the same position.
            data.selectPurchaseMotorbikeIndex = -1;
            data.selectPurchaseMotorbikeIndex = index;
            if (data.selectMotorbike is { } shown) shown.gameObject.SetActive(false);
            data.SaveSelectedMotorbike();
        });
        if (!result.bought) return result;
        PlaySound(BIKE_SOUND);
        AnalyticsLogger.LogShopItem(ShopItemType.moto, id, ItemUnlockType.cash, record.coin);
        AnalyticsLogger.LogCash(Feature_CASH.TYPE._out, record.coin, "buy_moto");
        return result;
    }

    /// <summary>Suits and helmets that only the daily rewards give: never sold for coins.</summary>
    public static bool IsDailyRewardOnly(ShopItemType type, int id) => type switch
    {
        ShopItemType.suit => id is Constant.DAILY_REWARD_SUIT_ID_1 or Constant.DAILY_REWARD_SUIT_ID_2,
        ShopItemType.helmet => id is Constant.DAILY_REWARD_HELMET_ID_1 or Constant.DAILY_REWARD_HELMET_ID_2,
        _ => id is Constant.DAILY_REWARD_MOTO_ID_1 or Constant.DAILY_REWARD_MOTO_ID_2,
    };

    /// <summary>Buys the suit and puts it on the rider; the owned list, the choice and the coins are saved together.</summary>
    public static PurchaseResult BuySuit(int id)
    {
        var data = GameData.instance;
        var record = data.GetSuitData(id);
        if (record is null || data.HasSuit(id) || IsDailyRewardOnly(ShopItemType.suit, id)) return Refused;
        var result = ItemPurchase.Buy(data.coin, record.coin, () =>
        {
            int index = data.AddSuit(id);
            data.SavePurchaseSuits();
            data.selectPurchaseSuitIndex = -1;
            data.selectPurchaseSuitIndex = index;
            data.SaveSelectedSuit();
        });
        if (!result.bought) return result;
        PlaySound(SUIT_SOUND);
        AnalyticsLogger.LogShopItem(ShopItemType.suit, id, ItemUnlockType.cash, record.coin);
        AnalyticsLogger.LogCash(Feature_CASH.TYPE._out, record.coin, "buy_suit");
        return result;
    }

    public static PurchaseResult BuyHelmet(int id)
    {
        var data = GameData.instance;
        var record = data.GetHelmetData(id);
        if (record is null || data.HasHelmet(id) || IsDailyRewardOnly(ShopItemType.helmet, id)) return Refused;
        var result = ItemPurchase.Buy(data.coin, record.coin, () =>
        {
            int index = data.AddHelmet(id);
            data.SavePurchaseHelmets();
            data.selectPurchaseHelmetIndex = -1;
            data.selectPurchaseHelmetIndex = index;
            data.SaveSelectedHelmet();
        });
        if (!result.bought) return result;
        PlaySound(HELMET_SOUND);
        AnalyticsLogger.LogShopItem(ShopItemType.helmet, id, ItemUnlockType.cash, record.coin);
        AnalyticsLogger.LogCash(Feature_CASH.TYPE._out, record.coin, "buy_helmet");
        return result;
    }

    /// <summary>The selected bike's level of a stat.</summary>
    public static int LevelOf(PurchaseMotorbike bike, Stat stat) => stat switch
    {
        Stat.Speed => bike.upgradeSpeedLevel,
        Stat.Torque => bike.upgradeTorqueLevel,
        Stat.Curve => bike.upgradeCurveLevel,
        _ => bike.upgradeBrakeLevel,
    };

    /// <summary>Coins for the next level of a stat; -1 when the stat is maxed.</summary>
    public static int UpgradeCost(PurchaseMotorbike bike, Stat stat)
    {
        var steps = bike.data?.upgradeRequireds;
        int level = LevelOf(bike, stat);
        if (steps is null || level < 0 || level >= steps.Length || level >= PerformanceRating.FULL_UPGRADE_LEVEL) return -1;
        return steps[level]?.coin ?? -1;
    }

    /// <summary>Raises a stat of the selected bike one level for its coins; refused at the top level.</summary>
    public static PurchaseResult Upgrade(Stat stat)
    {
        var data = GameData.instance;
        var bike = data.selectPurchaseMotorbike;
        if (bike is null) return Refused;
        int cost = UpgradeCost(bike, stat);
        if (cost < 0) return Refused;
        var result = ItemPurchase.Buy(data.coin, cost, () =>
        {
            switch (stat)
            {
                case Stat.Speed: data.AddSpeedUpgrade(1); break;
                case Stat.Torque: data.AddTorqueUpgrade(1); break;
                case Stat.Curve: data.AddCurveUpgrade(1); break;
                default: data.AddBrakeUpgrade(1); break;
            }
        });
        if (!result.bought) return result;
        PlaySound(UPGRADE_SOUND);
        AnalyticsLogger.LogCash(Feature_CASH.TYPE._out, cost, "upgrade_moto");
        return result;
    }

    static void PlaySound(string id)
    {
        if (AudioController.exists) AudioController.instance.Play(id, null);
    }
}
