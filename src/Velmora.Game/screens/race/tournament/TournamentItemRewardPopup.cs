using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The item a won tournament round offers: its suit or helmet, or the next colour of the group not
/// owned yet. Claimed by watching a rewarded advert; the item is then owned and worn.
/// </summary>
public static class TournamentItemRewardPopup
{
    public const string SUIT_NAME = "Outfit", HELMET_NAME = "Helmet";
    public const string CLAIM = "CLAIM (AD)", LOSE = "NO THANKS";
    public const string SUIT_PLACEMENT = "tournament_claim_suit", HELMET_PLACEMENT = "tournament_claim_helmet";

    sealed class Offer
    {
        public RewardItemType type;
        public int id = -1;
    }

    static readonly RunLocal<Offer> s_offer = new(() => new Offer());

    /// <summary>Prepares the offer of a won round; true when there is an item the player does not own.</summary>
    public static bool CanShow(TournamentRoundData round)
    {
        var offer = s_offer.Value;
        var reward = round.extraReward;
        var data = GameData.instance;
        switch (reward.type)
        {
            case RewardItemType.Suit:
                offer.type = RewardItemType.Suit;
                offer.id = FirstNotOwned(reward.GID, reward.CID, data.FindSuitId, data.HasSuit);
                break;
            case RewardItemType.Helmet:
                offer.type = RewardItemType.Helmet;
                offer.id = FirstNotOwned(reward.GID, reward.CID, data.GetHelmetID, data.HasHelmet);
                break;
        }
        return offer.id >= 0;
    }

    // The item itself, else the next colours of its group in turn; an owned first item (id 0) ends the search.
    static int FirstNotOwned(int gid, int cid, Func<int, int, int> find, Func<int, bool> owned)
    {
        for (int c = cid; ; c++)
        {
            int id = find(gid, c);
            if (id < 0) return -1;
            if (!owned(id)) return id;
            if (c > cid && id <= 0) return -1;
        }
    }

    /// <summary>Shows the prepared offer; nothing when none was prepared. <paramref name="onDone"/> runs when it goes.</summary>
    public static UI_Popup? Show(Action? onDone = null)
    {
        var offer = s_offer.Value;
        if (offer.id < 0)
        {
            onDone?.Invoke();
            return null;
        }
        int id = offer.id;
        var type = offer.type;
        offer.id = -1;
        var data = GameData.instance;
        string name = type == RewardItemType.Suit ? SUIT_NAME : HELMET_NAME;
        var record = type == RewardItemType.Suit ? (GameObjectData?)data.GetSuitData(id) : data.GetHelmetData(id);
        string text = record is null ? name : name + ": " + record.companyName + " " + record.modelName + " " + record.colorName;
        return UI_Popup.Show(UI_Popup.DEFAULT_TITLE, text, [CLAIM, LOSE],
            [UI_Popup.DEFAULT_BUTTON_HIGHLIGHT1_COLOR, UI_Popup.DEFAULT_BUTTON_COLOR],
            [UI_Popup.DEFAULT_BUTTON_LABLE_WHITE_COLOR, UI_Popup.DEFAULT_BUTTON_LABLE_WHITE_COLOR],
            (p, answer) =>
            {
                if (answer == UI_Popup.BUTTON_1)
                {
                    if (type == RewardItemType.Suit) ClaimSuit(id);
                    else ClaimHelmet(id);
                }
                else if (answer != UI_Popup.BUTTON_2 && answer != UI_Popup.CLOSE) return;
                p.Close();
                onDone?.Invoke();
            }, true, 0f);
    }

    public static void ClaimSuit(int id) => AdManager.Instance.ShowRewardedAd(() => GrantSuit(id), SUIT_PLACEMENT);

    public static void ClaimHelmet(int id) => AdManager.Instance.ShowRewardedAd(() => GrantHelmet(id), HELMET_PLACEMENT);

    // Owned and worn in one save: a quit right after the advert keeps the prize.
    public static void GrantSuit(int id)
    {
        var data = GameData.instance;
        ItemPurchase.Grant(static () => { }, () =>
        {
            int at = data.AddSuit(id);
            data.selectPurchaseSuitIndex = -1;
            data.selectPurchaseSuitIndex = at;
            data.SavePurchaseSuits();
            data.SaveSelectedSuit();
        });
    }

    public static void GrantHelmet(int id)
    {
        var data = GameData.instance;
        ItemPurchase.Grant(static () => { }, () =>
        {
            int at = data.AddHelmet(id);
            data.selectPurchaseHelmetIndex = -1;
            data.selectPurchaseHelmetIndex = at;
            data.SavePurchaseHelmets();
            data.SaveSelectedHelmet();
        });
    }
}
