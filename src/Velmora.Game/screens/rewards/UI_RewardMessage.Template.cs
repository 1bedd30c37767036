/*
 * Builds the widget tree for the reward screen and stores in the screen's fields the parts that
 * are filled, tinted or hidden later. BuildTemplate creates the screen, then the panel, then the
 * card, since each is the parent of what follows, and lays out the card from top to bottom.
 * Condition builds one wear block and Fill one bar image, while Button forwards to the shared
 * widget helper. Click handlers are passed as method names together with the screen that has them.
 */
using System.Numerics;
using Velmora.Engine;
using W = Velmora.Game.RaceScreenWidgets;

namespace Velmora.Game;

// The reward message's template: a framed card with the title and text, the level bar, eight
// counted items in two rows, the distance and the engine oil and tyre conditions, and the buttons.
public sealed partial class UI_RewardMessage
{
    /// <summary>
    /// Given to the widget calls with a position, so the coordinates here read as offsets from the
    /// middle of the parent: the title sits at y 330 and the buttons at y -320 on a card 780 high.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_RewardMessage>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");
        // Created before the card so that it lies behind it, and made a raycast target so that
        // pointer hits outside the card land on it.
        var dim = W.Image(panel, "Dim", "White", new Vector2(4000f, 4000f), new Color(0f, 0f, 0f, 0.55f), Centre, Vector2.Zero);
        dim.raycastTarget = true;
        var card = W.Image(panel, "Card", "Frame", new Vector2(1100f, 780f), new Color(0.07f, 0.08f, 0.12f, 0.96f), Centre, Vector2.Zero);
        card.type = Image.Type.Sliced;
        screen.UI_title = W.Text(card, "UI_title", "", 56, W.Accent, Centre, new Vector2(0f, 330f), new Vector2(1000f, 70f));
        screen.UI_contents = W.Text(card, "UI_contents", "", 30, W.Pale, Centre, new Vector2(0f, 272f), new Vector2(1000f, 44f), TextAnchor.MiddleCenter, false);

        // The bar and the maximum-level text share this root, so tinting its group affects
        // whichever of the two is visible.
        var levelRoot = W.Holder(card, "UI_levelRoot", Centre, new Vector2(0f, 185f), new Vector2(1000f, 90f));
        screen.UI_levelRoot = levelRoot.gameObject.AddComponent<CanvasGroup>();
        var bar = W.Holder(levelRoot, "UI_levelBar", Centre, Vector2.Zero, new Vector2(1000f, 90f));
        screen.UI_levelBar = bar.gameObject;
        screen.UI_fromLevel = W.Text(bar, "UI_fromLevel", "Lv0", 34, Color.white, Centre, new Vector2(-420f, 10f), new Vector2(140f, 50f));
        W.Image(bar, "Track", "White", new Vector2(600f, 22f), new Color(1f, 1f, 1f, 0.15f), Centre, new Vector2(0f, 10f));
        // Same size and position as the track and created after it, so the unfilled part of the
        // bar shows the track. Keep the two in step when moving either.
        screen.UI_level = Fill(bar, "UI_level", new Vector2(600f, 22f), W.Accent, new Vector2(0f, 10f));
        screen.UI_toLevel = W.Text(bar, "UI_toLevel", "Lv1", 34, Color.white, Centre, new Vector2(420f, 10f), new Vector2(140f, 50f));
        screen.UI_levelExperienceValue = W.Text(bar, "UI_levelExperienceValue", "", 26, W.Pale, Centre, new Vector2(0f, -28f), new Vector2(600f, 36f), TextAnchor.MiddleCenter, false);
        var maximum = W.Text(levelRoot, "UI_maximumLevel", "MAX LEVEL", 40, W.Accent, Centre, Vector2.Zero, new Vector2(600f, 60f));
        // Starts hidden because the bar is the normal case; at the top level the bar's holder is
        // switched off and this text on.
        maximum.gameObject.SetActive(false);
        screen.UI_maximumLevel = maximum.gameObject;

        (string caption, Item item)[] items =
        [
            ("EXPERIENCE", screen.UI_experience), ("COINS", screen.UI_coin), ("OIL", screen.UI_oil), ("HELMETS", screen.UI_helmet),
            ("SPEED", screen.UI_upgradeSpeedPiece), ("TORQUE", screen.UI_upgradeTorquePiece), ("CURVE", screen.UI_upgradeCurvePiece), ("BRAKE", screen.UI_upgradeBrakePiece),
        ];
        for (int i = 0; i < items.Length; i++)
        {
            // Four columns 250 apart and two rows 110 apart. For example i = 5 (TORQUE) gives
            // column 1 and row 1, so x = -375 + 250 = -125 and y = 70 - 110 = -40.
            var pos = new Vector2(-375f + (i % 4) * 250f, 70f - (i / 4) * 110f);
            var box = W.Image(card, items[i].caption, "Frame", new Vector2(230f, 96f), new Color(0.16f, 0.18f, 0.25f, 1f), Centre, pos);
            box.type = Image.Type.Sliced;
            // Item is a class, so the array holds references and this assignment reaches the
            // screen's own field. With a struct it would only change the copy in the array.
            items[i].item.root = box.gameObject.AddComponent<CanvasGroup>();
            W.Text(box, "Caption", items[i].caption, 22, W.Pale, Centre, new Vector2(0f, 24f), new Vector2(220f, 30f), TextAnchor.MiddleCenter, false);
            items[i].item.value = W.Text(box, "Value", "0", 36, Color.white, Centre, new Vector2(0f, -14f), new Vector2(220f, 44f));
        }

        var mileage = W.Holder(card, "UI_mileageRoot", Centre, new Vector2(0f, -130f), new Vector2(1000f, 50f));
        screen.UI_mileageRoot = mileage.gameObject.AddComponent<CanvasGroup>();
        W.Text(mileage, "Caption", "DISTANCE", 28, W.Pale, Centre, new Vector2(-380f, 0f), new Vector2(240f, 44f), TextAnchor.MiddleLeft, false);
        screen.UI_mileage = W.Text(mileage, "UI_mileage", "", 32, Color.white, Centre, new Vector2(380f, 0f), new Vector2(240f, 44f), TextAnchor.MiddleRight);

        (screen.UI_motorbikeEngineOilRoot, screen.UI_motorbikeEngineOilConditionSlider, screen.UI_motorbikeEngineOilConditionValue, screen.UI_motorbikeEngineOilRepairButton) =
            Condition(card, screen, "ENGINE OIL", -250f, UIColors.FromBytes(255, 185, 0), nameof(UI_OnMotorbikeEngineOilRepairClick));
        (screen.UI_motorbikeTireRoot, screen.UI_motorbikeTireConditionSlider, screen.UI_motorbikeTireConditionValue, screen.UI_motorbikeTireRepairButton) =
            Condition(card, screen, "TYRES", 250f, Color.white, nameof(UI_OnMotorbikeTireRepairClick));

        var buttons = card.rectTransform;
        // The handler is passed by nameof, so renaming the method keeps the string right. This
        // button may be hidden at run time, and OK is then moved to x = 0.
        screen.UI_restartButton = Button(buttons, "UI_restartButton", "RESTART", new Vector2(-200f, -320f), new Color(0.22f, 0.26f, 0.36f, 1f), screen, nameof(UI_OnRestartClick));
        screen.UI_OKButton = Button(buttons, "UI_OKButton", "OK", new Vector2(200f, -320f), W.Accent, screen, nameof(UI_OnOKClick));
        return UIScreenBuilder.Finish(screen);
    }

    /// <summary>
    /// Builds a caption, a track with its fill, a percentage and a repair button, and returns the
    /// parts the screen must keep. The four types differ, so a wrong order in the caller's tuple
    /// does not compile, but mixing up the oil and tyre fields does.
    /// </summary>
    static (CanvasGroup, Image, Text, GameObject) Condition(Image card, UI_RewardMessage screen, string caption, float x, Color colour, string repair)
    {
        // With x at -250 and 250 and a width of 480, the two blocks span -490 to -10 and 10 to
        // 490, leaving a gap of 20.
        var root = W.Holder(card, caption, Centre, new Vector2(x, -205f), new Vector2(480f, 60f));
        var group = root.gameObject.AddComponent<CanvasGroup>();
        W.Text(root, "Caption", caption, 24, W.Pale, Centre, new Vector2(-150f, 16f), new Vector2(180f, 30f), TextAnchor.MiddleLeft, false);
        W.Image(root, "Track", "White", new Vector2(300f, 16f), new Color(1f, 1f, 1f, 0.15f), Centre, new Vector2(-60f, -12f));
        var fill = Fill(root, "Condition", new Vector2(300f, 16f), colour, new Vector2(-60f, -12f));
        var value = W.Text(root, "Value", "100%", 26, Color.white, Centre, new Vector2(140f, -10f), new Vector2(100f, 34f));
        var button = Button(root, "Repair", "FIX", new Vector2(215f, 0f), new Color(0.22f, 0.26f, 0.36f, 1f), screen, repair, 90f);
        // Starts inactive, so the block shows only its bar and percentage until code activates the
        // returned object.
        button.SetActive(false);
        return (group, fill, value, button);
    }

    /// <summary>
    /// Makes an image whose visible width follows fillAmount, which ShowLevel and ShowCondition set
    /// from 0 to 1. It is a static overload beside the instance method Fill(title, contents), told
    /// apart only by its parameters.
    /// </summary>
    static Image Fill(Component parent, string name, Vector2 size, Color colour, Vector2 position)
    {
        var img = W.Image(parent, name, "White", size, colour, Centre, position);
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        return img;
    }

    /// <summary>
    /// Reorders the arguments for CanvasButton so that width can come last and be optional: the
    /// repair buttons pass 90, the two main buttons take 320.
    /// </summary>
    static GameObject Button(RectTransform parent, string name, string caption, Vector2 position, Color colour, Component target, string method, float width = 320f)
        => W.CanvasButton(parent, name, caption, position, width, colour, target, method);
}
