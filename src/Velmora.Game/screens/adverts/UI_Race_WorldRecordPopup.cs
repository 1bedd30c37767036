using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The popup of a world-record start with no try left today: one extra try for a watched advert.
/// Added to the generic popup, it keeps the advert button's label and state current: the tries of
/// the advert offer, or its recharge countdown while the button waits.
/// </summary>
public sealed class UI_Race_WorldRecordPopup : Behaviour
{
    public const string MESSAGE = "It exceeds the number of available world-record day.\nAfter viewing the ad, you can earn a one-time passes.";
    public const string NEXT_DAY = "You can use the next day.";
    public const string ADVERTISE = "ADVERTISE";
    public const string ADVERTISE_COUNT = "ADVERTISE ({0})";
    public const string PLACEMENT = "world_record";
    public const float REFRESH_TIME = 0.5f;

    [NonSerialized] public UIButton? advertiseButton;
    [NonSerialized] public UILabel? advertiseLabel;
    [NonSerialized] public TimeItemData? advertiseItem;
    [NonSerialized] public int shownDayTry = -1;
    [NonSerialized] public string advertiseText = Localization.Get(ADVERTISE);
    [NonSerialized] public string? chargeTimeText;
    [NonSerialized] public TimeCount refreshTimer = new(REFRESH_TIME);
    [NonSerialized] bool? _enabledShown;

    /// <summary>Opens the popup; <paramref name="onRefresh"/> runs after an advert was asked for.</summary>
    public static UI_Popup? Show(Action? onRefresh)
    {
        var popup = UI_Popup.Show(UI_Popup.DEFAULT_TITLE, MESSAGE, [ADVERTISE, "OK"],
            [UI_Popup.DEFAULT_BUTTON_COLOR, UI_Popup.DEFAULT_BUTTON_HIGHLIGHT1_COLOR],
            [UI_Popup.DEFAULT_BUTTON_LABLE_BLACK_COLOR, UI_Popup.DEFAULT_BUTTON_LABLE_WHITE_COLOR],
            (p, answer) => OnAnswer(p, answer, onRefresh), true, 0f);
        if (popup == null) return null;
        var c = popup.gameObject.AddComponent<UI_Race_WorldRecordPopup>();
        var slot = popup.UI_buttons.Length > 0 ? popup.UI_buttons[0] : null;
        if (slot != null)
        {
            var parts = slot.components;
            c.advertiseButton = parts.Length > 0 ? parts[0] as UIButton : null;
            c.advertiseLabel = parts.Length > 2 ? parts[2] as UILabel : null;
        }
        c.advertiseItem = GameData.instance.worldRecordAdvertise;
        c.Refresh(true);
        return popup;
    }

    public override void Update() => Refresh(false);

    /// <summary>Brings the advert button up to date; without force only every half second.</summary>
    public void Refresh(bool force)
    {
        if (!force && !refreshTimer.Step(Time.unscaledDeltaTime)) return;
        var item = advertiseItem;
        if (item is null) return;
        item.RefreshDayTry();
        int tries = item.dayMaxTry == -1 ? -1 : item.dayTry;
        if (tries != shownDayTry)
        {
            shownDayTry = tries;
            advertiseText = tries == -1
                ? Localization.Get(ADVERTISE)
                : string.Format(CultureInfo.InvariantCulture, Localization.Get(ADVERTISE_COUNT), tries);
        }
        chargeTimeText = item.UpdateCharge() ? item.viewTime : null;

        bool waiting = item.isDayTry && chargeTimeText is not null;
        if (advertiseLabel != null) advertiseLabel.text = waiting ? chargeTimeText! : advertiseText;
        bool enabled = !waiting;
        if (_enabledShown != enabled && advertiseButton != null)
        {
            advertiseButton.isEnabled = enabled;
            _enabledShown = enabled;
        }
    }

    static void OnAnswer(UI_Popup popup, string answer, Action? onRefresh)
    {
        if (answer == UI_Popup.BUTTON_1)
        {
            var c = popup.GetComponent<UI_Race_WorldRecordPopup>();
            // A press that slips past a waiting button is not an advert.
            if (c != null && c._enabledShown == false) return;
            if (GameData.instance.worldRecordAdvertise.isDayTry)
            {
                UI_Advertise.Show(AdNetwork.GoogleAdMob, PLACEMENT, false, OnAdvertResult);
                onRefresh?.Invoke();
            }
            else UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, NEXT_DAY, true, UI_Popup.DEFAULT_AUTO_CLOSE_TIME);
        }
        popup.Close();
    }

    /// <summary>Only a completed advert buys the extra try, all in one save.</summary>
    public static void OnAdvertResult(AdResult result)
    {
        if (result != AdResult.Complete) return;
        var data = GameData.instance;
        SecurePrefs.RunAndSave(() =>
        {
            data.worldRecord.dayTry += 1;
            var ad = data.worldRecordAdvertise;
            ad.value = 0;
            ad.dayTry -= 1;
            ad.Refresh();
            return true;
        });
    }
}
