/*
 * Builds the advert card's object tree in code and hands it back as a template, which
 * UI_AdvertCard exposes through its own BuildTemplate. Build lays out the picture, texts,
 * countdown and progress bar with the small helpers below, adds the confirmation last, then stores
 * the parts that change during play in the card's fields. Nothing here runs the advert:
 * UI_AdvertCard resets those parts when it begins and updates them as time passes. Buttons reach
 * the card by method name, and one child is looked up by object name, so both kinds of name are
 * part of the contract.
 */
using System.Numerics;
using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>The advert card's template, laid out on the 1080-unit-high canvas of the UI root.</summary>
internal static class AdvertCardTemplate
{
    static readonly Color Orange = UIColors.FromBytes(255, 150, 30);
    static readonly Color Panel = UIColors.FromBytes(24, 30, 52);

    // Where the picture and the text column sit across the width, so a narrow window keeps both.
    const float BIKE_X = 0.28f, TEXT_X = 0.74f;

    public static GameObject Build()
    {
        var card = UIScreenBuilder.NewScreen<UI_AdvertCard>();
        // Its own draw layer above every other canvas: nothing of the game shows through the advert.
        var layer = UIScreenBuilder.Group(card, "Card");
        // A nested canvas takes its sorting order from its parent unless overrideSorting is set,
        // so the order below depends on that flag.
        var canvas = layer.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = UI_AdvertCard.SORTING_ORDER;
        var root = layer.GetRectTransform();

        var backdrop = Img(root, "Backdrop", "Shade", UIColors.FromBytes(40, 60, 120));
        backdrop.rectTransform.Stretch();
        var glow = Img(root, "Glow", "Glow", Orange.WithAlpha(0.45f));
        Place(glow.rectTransform, new Vector2(BIKE_X, 0.5f), new Vector2(0f, 10f), new Vector2(800f, 800f));
        var floor = Img(root, "Floor", "White", new Color(1f, 1f, 1f, 0.12f));
        Place(floor.rectTransform, new Vector2(BIKE_X, 0.5f), new Vector2(0f, -215f), new Vector2(700f, 6f));

        var bike = UIScreenBuilder.Child(root, "Bike").AddComponent<Image>();
        bike.sprite = AdvertArt.BikeOnStand;
        bike.preserveAspect = true;
        bike.raycastTarget = false;
        // The scale of 1.25 gives 640 by 400 units. Centred at -10, the picture's lower edge is at
        // -210, just above the floor line, whose top is at -212; change the scale or offset and
        // the floor must move too.
        Place(bike.rectTransform, new Vector2(BIKE_X, 0.5f), new Vector2(0f, -10f), new Vector2(AdvertArt.WIDTH * 1.25f, AdvertArt.HEIGHT * 1.25f));

        var title = Label(root, "Title", "VELMORA", 112, new Vector2(620f, 140f), FontStyle.Bold, Color.white, localise: false);
        // The two centres lie 0.46 of the width apart and the half widths add up to 320 + 310 =
        // 630, so picture and text start to overlap on a canvas narrower than about 1370 units.
        Place(title.rectTransform, new Vector2(TEXT_X, 0.5f), new Vector2(0f, 150f), new Vector2(620f, 140f));
        var line = Img(root, "Title Line", "White", Orange);
        Place(line.rectTransform, new Vector2(TEXT_X, 0.5f), new Vector2(0f, 70f), new Vector2(460f, 8f));
        var tagline = Label(root, "Tagline", UI_AdvertCard.TAGLINE_TEXT, 40, new Vector2(620f, 200f), FontStyle.Normal, new Color(0.9f, 0.93f, 1f, 1f));
        Place(tagline.rectTransform, new Vector2(TEXT_X, 0.5f), new Vector2(0f, -50f), new Vector2(620f, 200f));

        // The advert's tag, top left.
        var tagBox = Img(root, "Tag", "Frame", new Color(0f, 0f, 0f, 0.45f));
        tagBox.type = Image.Type.Sliced;
        Place(tagBox.rectTransform, new Vector2(0f, 1f), new Vector2(130f, -64f), new Vector2(200f, 64f));
        Label(tagBox.rectTransform, "Label", UI_AdvertCard.TAG_TEXT, 30, Vector2.Zero, FontStyle.Bold, Color.white).rectTransform.Stretch();

        // The seconds left and the close control, top right.
        var clock = Img(root, "Countdown", "Circle", new Color(0f, 0f, 0f, 0.5f));
        // Centres at -210 and -90 are 120 units apart; with both circles 88 wide, 32 units stay
        // free between the countdown and the close control.
        Place(clock.rectTransform, new Vector2(1f, 1f), new Vector2(-210f, -70f), new Vector2(88f, 88f));
        var seconds = Label(clock.rectTransform, "Seconds", "5", 46, Vector2.Zero, FontStyle.Bold, Color.white, localise: false);
        seconds.rectTransform.Stretch();
        var close = Button(root, "Close", "X", new Color(0f, 0f, 0f, 0.6f), card, nameof(UI_AdvertCard.OnClickClose), localise: false, sprite: "Circle");
        Place(close.GetRectTransform(), new Vector2(1f, 1f), new Vector2(-90f, -70f), new Vector2(88f, 88f));

        // The progress bar and its hint, along the bottom.
        var bar = Img(root, "Progress", "White", new Color(1f, 1f, 1f, 0.18f));
        Place(bar.rectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(1300f, 22f));
        var fill = Img(bar.rectTransform, "Fill", "White", Orange);
        // fillAmount only has an effect on a Filled image. The card sets it to elapsed time over
        // duration, so 2 of 5 seconds shows 0.4 of the bar, 520 of its 1300 units.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.rectTransform.Stretch();
        // Left unlocalised because the card writes text here that it has already translated, or an
        // empty string for an interstitial.
        var hint = Label(root, "Hint", "", 34, new Vector2(1300f, 60f), FontStyle.Normal, new Color(1f, 1f, 1f, 0.85f), localise: false);
        Place(hint.rectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(1300f, 60f));

        card.progressFill = fill;
        card.countdown = seconds;
        card.hint = hint;
        card.closeButton = close;
        card.confirmPanel = BuildConfirm(root, card);
        return UIScreenBuilder.Finish(card);
    }

    // Closing a rewarded advert early costs the reward: the player confirms it.
    static GameObject BuildConfirm(RectTransform root, UI_AdvertCard card)
    {
        // Created after its siblings under root, so it draws over them, the close control
        // included.
        var dim = Img(root, "Confirm", "White", new Color(0f, 0f, 0f, 0.7f));
        dim.rectTransform.Stretch();
        var box = Img(dim.rectTransform, "Panel", "Frame", Panel);
        box.type = Image.Type.Sliced;
        Place(box.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 420f));
        var question = Label(box.rectTransform, "Question", UI_AdvertCard.CONFIRM_TEXT, 52, new Vector2(900f, 80f), FontStyle.Bold, Color.white);
        Place(question.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(900f, 80f));
        var body = Label(box.rectTransform, "Body", UI_AdvertCard.REWARD_HINT_TEXT, 34, new Vector2(900f, 110f), FontStyle.Normal, new Color(0.85f, 0.88f, 0.95f, 1f));
        Place(body.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(900f, 110f));
        // The card finds this button with Find("Keep Watching") on the confirmation object to give
        // it the focus. It must therefore keep this name and stay a direct child of the dimmer,
        // not of the panel.
        var keep = Button(dim.rectTransform, "Keep Watching", UI_AdvertCard.KEEP_WATCHING_TEXT, Orange, card, nameof(UI_AdvertCard.OnClickKeepWatching));
        Place(keep.GetRectTransform(), new Vector2(0.5f, 0.5f), new Vector2(-215f, -120f), new Vector2(400f, 96f));
        var leave = Button(dim.rectTransform, "Close Advert", UI_AdvertCard.CLOSE_TEXT, UIColors.FromBytes(70, 80, 110), card, nameof(UI_AdvertCard.OnClickConfirmClose));
        Place(leave.GetRectTransform(), new Vector2(0.5f, 0.5f), new Vector2(215f, -120f), new Vector2(400f, 96f));
        // Must start hidden: the card treats an active confirmation as a pause and stops counting
        // time.
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }

    static Image Img(Component parent, string name, string sprite, Color color)
    {
        var img = UIScreenBuilder.Child(parent, name).AddComponent<Image>();
        img.sprite = GameAtlas.Atlas.GetSprite(sprite);
        img.color = color;
        return img;
    }

    static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // With both anchors on one point, sizeDelta is the element's full size and position is an
        // offset from that point, so negative offsets lead inwards from a right or top edge.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
    }

    static Text Label(Component parent, string name, string text, int size, Vector2 box, FontStyle style, Color color, bool localise = true)
    {
        var go = UIScreenBuilder.Child(parent, name);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.fontStyle = style;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = color;
        label.raycastTarget = false;
        label.rectTransform.sizeDelta = box;
        // The displayed English text doubles as the localisation key, so rewording a label also
        // changes the key it is looked up by.
        if (localise) go.AddComponent<UILocalize>().key = text;
        return label;
    }

    static GameObject Button(RectTransform parent, string name, string text, Color color, UI_AdvertCard card, string method, bool localise = true, string sprite = "Frame")
    {
        var face = Img(parent, name, sprite, color);
        // Slicing keeps the frame's corners undistorted at any button size; the round sprite is
        // left unsliced.
        if (sprite == "Frame") face.type = Image.Type.Sliced;
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        // The handler is bound by its name on the card, so callers pass nameof to keep it right
        // through a rename.
        button.onClick.AddPersistentListener(card, method);
        Label(face.rectTransform, "Label", text, 36, Vector2.Zero, FontStyle.Bold, Color.white, localise).rectTransform.Stretch();
        return face.gameObject;
    }
}
