/*
 * Handles buying, leaving and keyboard or gamepad control in the shop. A purchase checks that the
 * shown item may be sold, then the coins, then lets GaragePurchases do the buying, and only on
 * success refreshes the buy button and the locks. Both ways out, home and race, go through Leave,
 * which sets _leaving so that a second request or further key presses are ignored. Key presses
 * call the same methods as the matching actions, so the sale checks apply to them too.
 */
using Velmora.Engine;

namespace Velmora.Game;

public sealed partial class UI_Shop
{
    /// <summary>Buys the item on the stand from the list on show.</summary>
    public void OnClickBuyItem()
    {
        // The active list decides what is bought; with neither the bike nor the suit list active,
        // it is the helmet.
        if (scrollMotorbike != null && scrollMotorbike.gameObject.activeSelf) OnClickBuyMotorbike();
        else if (scrollSuit != null && scrollSuit.gameObject.activeSelf) OnClickBuySuit();
        else OnClickBuyHelmet();
    }

    public void OnClickBuyMotorbike()
    {
        var data = GameData.instance;
        int id = shownMotorbikeId;
        // What the stand shows must be for sale: not owned, not a daily reward, within the player's level.
        if (data.GetMotorbikeData(id) is not { } record || data.HasMotorbike(id) || IsDailyRewardBike(id) || data.numLevelUnlock < record.level) return;
        // Comes after the sale checks because CanPay can open the cash offer, which should not
        // appear for an item that cannot be bought anyway.
        if (!CanPay(record.coin)) return;
        if (!GaragePurchases.BuyMotorbike(id, groupLock: false).bought) return;
        SetActive(buttonBuy, false);
        foreach (var tile in listItemMotorbike)
        {
            // catalogIndex is used both as the bike's id and as its position in motorbikeDatas, so
            // the two must match. An unowned level 5 bike shows both locks at unlock level 3, and
            // only the first at level 5.
            bool owned = data.HasMotorbike(tile.catalogIndex);
            ItemController.Set(tile.goLock, !owned);
            var bike = data.motorbikeDatas[tile.catalogIndex];
            ItemController.Set(tile.goLock2, !owned && data.numLevelUnlock < bike.level);
        }
        OnClickSelectMotorbike(shownMotorbikeId, true);
    }

    public void OnClickBuySuit()
    {
        var data = GameData.instance;
        int id = shownSuitId;
        if (data.GetSuitData(id) is not { } record || data.HasSuit(id) || IsDailyRewardSuit(id)) return;
        // The order matters: with too few coins CanPay returns false and the purchase is never
        // attempted.
        if (!CanPay(record.coin) || !GaragePurchases.BuySuit(id).bought) return;
        SetActive(buttonBuy, false);
        foreach (var tile in listItemSuit) ItemController.Set(tile.goLock, !data.HasSuit(tile.catalogIndex));
    }

    public void OnClickBuyHelmet()
    {
        var data = GameData.instance;
        int id = shownHelmetId;
        if (data.GetHelmetData(id) is not { } record || data.HasHelmet(id) || IsDailyRewardHelmet(id)) return;
        if (!CanPay(record.coin) || !GaragePurchases.BuyHelmet(id).bought) return;
        SetActive(buttonBuy, false);
        foreach (var tile in listItemHelmet) ItemController.Set(tile.goLock, !data.HasHelmet(tile.catalogIndex));
    }

    // Too few coins: the cash offer, and nothing else happens.
    static bool CanPay(int price)
    {
        if (ItemPurchase.CanPay(GameData.instance.coin, price)) return true;
        if (LobbyScreens.offerCash is { } offer) offer(OFFER_TEXT);
        return false;
    }

    public void OnClickDailyReward() => Toast(Localization.Get(DAILY_REWARD_TOAST));

    public void OnClickLevelLock() => Toast(Localization.Get(LEVEL_LOCK_TOAST) + " " + (textLockLevel != null ? textLockLevel.text : ""));

    static void Toast(string text)
    {
        var zuro = ZuroManager.Instance;
        if (zuro != null) zuro.ShowText(text);
        else Debug.Log("[UI_Shop] " + text);
    }

    // ---- leaving ----

    /// <summary>Home: the fade, the "shop_back_home" interstitial, then the lobby.</summary>
    public void OnQuit() => Leave(BACK_HOME_PLACEMENT, null);

    /// <summary>Straight to the race menu with the items on the stand selected (those owned).</summary>
    public void OnClickRace() => Leave(TO_RACE_PLACEMENT, () =>
    {
        // Runs from Leave just before the lobby loads, so it takes whatever is on the stand at
        // that moment.
        var data = GameData.instance;
        data.SelectMotorbike(shownMotorbikeId);
        data.SelectHelmet(shownHelmetId);
        data.SelectPurchaseSuit(shownSuitId);
        var monitor = LobbyMonitor.instance;
        if (monitor != null) monitor.shopRace = true;
    });

    void Leave(string placement, Action? before)
    {
        if (_leaving) return;
        _leaving = true;
        // The steps are chained by callbacks: fade, interstitial, the before action, then the
        // level load. Without a fade the chain starts at the interstitial.
        void Go() => Hooks.showInterstitial(() =>
        {
            before?.Invoke();
            UI_Lobby.LoadLevel(GameSetup.LobbyScene, shopMusic);
        }, placement);
        var zuro = ZuroManager.Instance;
        if (zuro != null && zuro.fade != null) zuro.fade.FadeOut(Go);
        else Go();
    }

    /// <summary>Back: an open tab closes first; with none open the shop goes home.</summary>
    public override void OnBack()
    {
        base.OnBack();
        // An insideIndex of -1 means no tab is open.
        if (insideIndex == -1)
        {
            OnQuit();
            return;
        }
        ShowInside(-1);
    }

    // ---- keyboard and gamepad ----

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        if (_leaving) return;
        if (Down(KeyCode.LeftArrow, GamepadButton.DpadLeft)) StepTile(-1);
        else if (Down(KeyCode.RightArrow, GamepadButton.DpadRight)) StepTile(1);
        else if (Down(KeyCode.UpArrow, GamepadButton.LeftShoulder) || Input.GetKeyDown(KeyCode.PageUp)) StepTab(-1);
        else if (Down(KeyCode.DownArrow, GamepadButton.RightShoulder) || Input.GetKeyDown(KeyCode.PageDown)) StepTab(1);
        else if (Down(KeyCode.Return, GamepadButton.A) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            // The button's visibility guards the key, so Enter does nothing while buying is not on
            // offer.
            if (buttonBuy != null && buttonBuy.activeInHierarchy) OnClickBuyItem();
        }
        else if (Down(KeyCode.R, GamepadButton.Y)) OnClickRace();
    }

    void StepTab(int step)
    {
        // Wraps both ways; the second modulo is needed because % keeps the sign in C#. From tab 2,
        // +1 gives 3 and so 0; from tab 0, -1 gives -1, then 2. With no tab open, either direction
        // opens tab 0.
        int tab = ((insideIndex < 0 ? 0 : insideIndex + step) % INSIDE_SIZE + INSIDE_SIZE) % INSIDE_SIZE;
        switch (tab)
        {
            case 0: UI_OnMotorbikeClick(); break;
            case 1: UI_OnSuitClick(); break;
            default: UI_OnHelmetClick(); break;
        }
    }

    static bool Down(KeyCode key, GamepadButton pad) => Input.GetKeyDown(key) || Input.AnyGamepadButtonDown(pad);
}
