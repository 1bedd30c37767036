/*
 * Hosts the daily reward popup on a screen of its own and builds both in code. Show opens the
 * screen, ties its Close to the popup's onHidden and then shows the popup; after that, key and
 * back presses are handed on to the popup, and the screen closes once the popup reports that it is
 * hidden. BuildTemplate creates the widgets and wires them into the popup's fields, so the array
 * orders used here must match what DailyRewardPopup expects. RewardScreens pairs each reward
 * screen's asset path with its builder.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The stack screen that carries the daily reward popup, so the back key, the arrows and Enter
/// reach it while it is on top; it closes when the popup has faded out.
/// </summary>
public sealed class UI_DailyReward : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_DailyReward);

    public DailyRewardPopup? popup;

    static readonly RunLocal<bool> s_offered = new();

    /// <summary>
    /// The lobby's offer at its start: shows the popup when a reward is due and it was not offered
    /// yet in this launch; otherwise none.
    /// </summary>
    public static DailyRewardPopup? ShowOncePerLaunch()
    {
        // The flag is set only once a reward is due, so a call made with nothing due leaves the
        // offer open for a later call.
        if (s_offered.Value || !DailyRewardPopup.IsDue(GameData.instance)) return null;
        // Marked before showing: if Show returns null, the offer still counts as made and is not
        // tried again.
        s_offered.Value = true;
        return Show();
    }

    /// <summary>Opens the screen and shows its popup (the lobby's daily-reward button).</summary>
    public static DailyRewardPopup? Show()
    {
        var screen = Show<UI_DailyReward>();
        if (screen == null) return null;
        var p = screen.popup;
        if (p == null) return null;
        // Set at each opening, because the popup clears onHidden when it runs it. Without this the
        // popup would fade out and leave its screen open.
        p.onHidden = screen.Close;
        p.Show();
        return p;
    }

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        // UpdateKeys ignores input while the popup is hiding or inactive, so that is not checked
        // here.
        if (popup != null) popup.UpdateKeys();
    }

    public override void OnBack()
    {
        base.OnBack();
        // For an active popup, back only asks it to hide; Close follows through onHidden, after
        // the advert and the fade. A second press in that time reaches Hide again and is ignored
        // there. With the popup missing or already inactive nothing else would call Close, so it
        // is called directly.
        if (popup != null && popup.gameObject.activeSelf) popup.Hide();
        else Close();
    }

    // ---- the template ----

    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var screen = UIScreenBuilder.NewScreen<UI_DailyReward>();
        var panel = SettingsWidgets.Frame(screen, "DAILY REWARDS", new Vector2(1600, 820));
        var popupGo = UIScreenBuilder.Group(panel, "Popup");
        var p = popupGo.AddComponent<DailyRewardPopup>();
        // The whole framed panel fades out, title included, not just the popup's own group.
        p.fadeOutAnimation = panel;
        // Almost invisible, since it is there for its hit box: the popup gets it as its blocker,
        // switched off to begin with.
        var blocker = UIScreenBuilder.StretchedSprite(popupGo.GetComponent<RectTransform>()!, "Blocker", atlas, "White", new Color(0f, 0f, 0f, 0.01f), depth: 40);
        blocker.gameObject.AddComponent<UIHitBox>().fitTo = blocker;
        blocker.gameObject.SetActive(false);
        p.blocker = blocker.gameObject;

        // Index k holds day k + 1. RefreshFrames relies on this when it compares k with
        // receiveRewardIndex, where 0 means that day 1 was taken.
        var frames = new DailyBonusFrame?[GameData.DAILY_REWARD_COUNT];
        for (int i = 0; i < frames.Length; i++)
        {
            // Read through RewardOfDay, not GetRewards, which would log an item unlock for each
            // tile built.
            var reward = DailyRewardPopup.RewardOfDay(i + 1);
            var go = UIScreenBuilder.Child(popupGo.GetComponent<RectTransform>()!, "Day " + (i + 1).ToString(CultureInfo.InvariantCulture));
            var rt = go.GetComponent<RectTransform>()!;
            // Tiles stand 210 apart around the centre: day 1 at -630, day 4 at 0, day 7 at 630.
            rt.anchoredPosition = new Vector2(-630 + i * 210, 90);
            var f = go.AddComponent<DailyBonusFrame>();
            f.rectTransform = rt;
            f.canvasGroup = go.AddComponent<UIPanel>();
            UIScreenBuilder.Sprite(rt, "Tile", atlas, "Frame", new Vector2(190, 260), UIColors.FromBytes(40, 52, 90), default, 3, UISprite.Type.Sliced);
            f.imgDayTag = UIScreenBuilder.Sprite(rt, "Day Tag", atlas, "White", new Vector2(170, 44), Color.white, new Vector2(0, 100), 4);
            f.activeColorTag = SettingsWidgets.Accent;
            UIScreenBuilder.Label(rt, "Day", "DAY " + (i + 1).ToString(CultureInfo.InvariantCulture), 28, Color.black, new Vector2(0, 100), 5, FontStyle.Bold);
            UIScreenBuilder.Label(rt, "Coins", reward.coins.ToString("N0", CultureInfo.InvariantCulture), 30, Color.white, new Vector2(0, 20), 5, FontStyle.Bold);
            // Each day's reward holds at most one item, so the order of the tests does not matter;
            // day 1 has coins only and gets an empty text.
            string item = reward.motorbike > 0 ? "BIKE" : reward.suit > 0 ? "SUIT" : reward.helmet > 0 ? "HELMET" : "";
            UIScreenBuilder.Label(rt, "Item", item, 26, SettingsWidgets.Pale, new Vector2(0, -40), 5);
            f.grayGO = UIScreenBuilder.Sprite(rt, "Gray", atlas, "Frame", new Vector2(190, 260), new Color(0f, 0f, 0f, 0.55f), default, 6, UISprite.Type.Sliced).gameObject;
            f.checkObject = UIScreenBuilder.Label(rt, "Check", "OK", 48, UIColors.FromBytes(95, 190, 10), new Vector2(0, -90), 7, FontStyle.Bold).gameObject;
            f.selectedObject = UIScreenBuilder.Sprite(rt, "Selected", atlas, "Frame Outline", new Vector2(206, 276), SettingsWidgets.Accent, default, 8, UISprite.Type.Sliced).gameObject;
            // These must start hidden: SetChecked and SetSelected return early when their flag
            // does not change, so an object left on here would stay on while its flag is false.
            f.grayGO.SetActive(false);
            f.checkObject.SetActive(false);
            f.selectedObject.SetActive(false);
            frames[i] = f;
        }
        p.frames = frames;

        var prt = popupGo.GetComponent<RectTransform>()!;
        // Same order as DailyRewardPopup.Control: 0 claim, 1 offer, 2 extra, 3 close. MoveCursor
        // lights the entry at its cursor index, so a swap would highlight the wrong button.
        var highlights = new GameObject?[4];
        p.buttonClaim = SettingsWidgets.Button(prt, "Claim Button", "CLAIM", new Vector2(-220, -190), new Vector2(360, 100), out _, out _);
        highlights[0] = SettingsWidgets.Highlight(p.buttonClaim.GetComponent<RectTransform>()!, "Cursor", default, new Vector2(380, 120));
        p.buttonOffer = SettingsWidgets.Button(prt, "Offer Button", "CLAIM x2 (AD)", new Vector2(220, -190), new Vector2(360, 100), out _, out _);
        highlights[1] = SettingsWidgets.Highlight(p.buttonOffer.GetComponent<RectTransform>()!, "Cursor", default, new Vector2(380, 120));
        p.buttonOfferHand = UIScreenBuilder.Label(prt, "Offer Hand", "<", 60, Color.white, new Vector2(440, -190), 12, FontStyle.Bold).gameObject;

        // The countdown and the extra button share this parent, so RefreshButtons shows or hides
        // them together, and the popup's Update skips the countdown while it is off.
        var extra = UIScreenBuilder.Child(prt, "Extra Offer");
        var ert = extra.GetComponent<RectTransform>()!;
        p.extraRewardOffer = extra;
        UIScreenBuilder.Label(ert, "Next In", "NEXT REWARD IN", 28, SettingsWidgets.Pale, new Vector2(-260, -150), 6);
        p.countDownText = UIScreenBuilder.Label(ert, "Count Down", "", 40, Color.white, new Vector2(-260, -210), 6, FontStyle.Bold);
        // Takes the same spot as the offer button; RefreshButtons never shows both at once.
        p.buttonExtraImage = SettingsWidgets.Button(ert, "Extra Button", "GET NOW (AD)", new Vector2(220, -190), new Vector2(360, 100), out _, out _);
        highlights[2] = SettingsWidgets.Highlight(p.buttonExtraImage.GetComponent<RectTransform>()!, "Cursor", default, new Vector2(380, 120));
        extra.SetActive(false);

        p.closeButton = SettingsWidgets.Button(prt, "Close Button", "CLOSE", new Vector2(0, -320), new Vector2(300, 80), out _, out _);
        highlights[3] = SettingsWidgets.Highlight(p.closeButton.GetComponent<RectTransform>()!, "Cursor", default, new Vector2(320, 100));
        p.controlHighlights = highlights;
        screen.popup = p;
        return UIScreenBuilder.Finish(screen);
    }
}

/// <summary>Registers the templates of the daily reward, the events and the reward message screens.</summary>
public static class RewardScreens
{
    /// <summary>
    /// The builders are handed over as methods, not called here.
    /// </summary>
    public static void Register()
    {
        Templates.Register(UI_DailyReward.ASSET, UI_DailyReward.BuildTemplate);
        Templates.Register(UI_Event.ASSET, UI_Event.BuildTemplate);
        Templates.Register(UI_EventPopup.ASSET, UI_EventPopup.BuildTemplate);
        Templates.Register(UI_RewardMessage.ASSET, UI_RewardMessage.BuildTemplate);
    }
}
