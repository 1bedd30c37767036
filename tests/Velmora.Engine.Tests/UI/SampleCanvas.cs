/*
 * Builds one canvas that mixes anchored widgets, a scroll list driven by layout components, and
 * toolkit widgets, and hands back the parts a test needs in a Result. Build only creates and
 * configures the objects; a frame must run before Probe, which reads the final world rectangles
 * and records sample points with their expected colours. The colour constants serve both steps, so
 * a widget and its probe stay in agreement. MakeButton, Child and Place carry the repeated
 * construction work.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

/// <summary>
/// A sample canvas with buttons, sliced frames, a clipped scroll list, texts in three scripts and
/// a toolkit panel. The recording-painter test checks what it draws; a screenshot test of the
/// desktop backend can build the same canvas and compare the probes' colours at their pixels.
/// </summary>
public static class SampleCanvas
{
    public static readonly Color Background = new(0.08f, 0.10f, 0.18f, 1f);
    public static readonly Color StartColour = new(1f, 0.55f, 0.05f, 1f);
    public static readonly Color ShopColour = new(0.2f, 0.7f, 0.3f, 1f);
    public static readonly Color RowA = new(0.85f, 0.85f, 0.9f, 1f);
    public static readonly Color RowB = new(0.6f, 0.65f, 0.8f, 1f);
    /// <summary>
    /// Equals the FFAE00 written in the multiplier label's markup; change the two together.
    /// </summary>
    public static readonly Color Gold = new(1f, 0xAE / 255f, 0f, 1f);

    public const string English = "Ready to race";
    public const string Chinese = "开始比赛";
    public const string Thai = "เริ่มการแข่งขัน";

    /// <summary>
    /// Build assigns the object references and adds the rows in order from top to bottom. The probe
    /// list stays empty until Probe runs.
    /// </summary>
    public sealed class Result
    {
        public Canvas canvas = null!;
        public Button start = null!, shop = null!;
        public ScrollRect list = null!;
        public RectTransform viewport = null!;
        public readonly List<RectTransform> rows = new();
        public UIPanel toolkitPanel = null!;
        public UILabel multiplier = null!;
        /// <summary>Screen points (origin bottom left) and the colour expected there.</summary>
        public readonly List<(string name, Vector2 point, Color colour)> probes = new();
    }

    /// <summary>Builds the canvas; call <see cref="Probe"/> after a frame has run to fill the probe points.</summary>
    public static Result Build()
    {
        var r = new Result();
        var go = new GameObject("Sample Canvas");
        r.canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1920, 1080);
        // A match of 1 scales by height alone, so the canvas is 1080 units high on any screen and
        // only its width varies. At 1280 x 720 the scale is 0.6667 and the canvas measures 1920 x
        // 1080 units.
        scaler.matchWidthOrHeight = 1f;
        var atlas = UIAtlasBuilder.Default;

        // Created as the first child so that the widgets added after it are drawn on top of it.
        var bg = Child<Image>(go, "Background");
        bg.rectTransform.Stretch();
        bg.color = Background;
        bg.sprite = atlas.GetSprite("White");

        var title = Child<Text>(go, "Title");
        // Anchored to the middle of the top edge, so the title's centre lies 80 units below the
        // top whatever the canvas width.
        Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(900, 90));
        title.text = "VELMORA";
        title.fontSize = 72;
        title.alignment = TextAnchor.MiddleCenter;
        title.gameObject.AddComponent<Outline>().effectColor = Color.black;

        r.start = MakeButton(go, "Start", new Vector2(-420, 200), StartColour, atlas);
        r.shop = MakeButton(go, "Shop", new Vector2(-420, 40), ShopColour, atlas);

        var frame = Child<Image>(go, "Frame");
        Place(frame.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-420, -220), new Vector2(520, 260));
        frame.sprite = atlas.GetSprite("Frame Outline");
        frame.type = Image.Type.Sliced;
        frame.color = Gold;
        // The three lines are centred 70 units apart in boxes 60 high, which leaves 10 units
        // between them inside the 260 unit frame. Their object names are part of the path by which
        // the screenshot test finds them.
        var en = Child<Text>(frame.gameObject, "English");
        Place(en.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(480, 60));
        en.text = English;
        en.fontSize = 40;
        en.alignment = TextAnchor.MiddleCenter;
        var zh = Child<Text>(frame.gameObject, "Chinese");
        Place(zh.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(480, 60));
        zh.text = Chinese;
        zh.fontSize = 40;
        zh.alignment = TextAnchor.MiddleCenter;
        var th = Child<Text>(frame.gameObject, "Thai");
        Place(th.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(480, 60));
        th.text = Thai;
        th.fontSize = 40;
        th.alignment = TextAnchor.MiddleCenter;

        // The scroll list: a clipped viewport, rows in a vertical layout.
        var listImg = Child<Image>(go, "List");
        Place(listImg.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(380, -40), new Vector2(600, 640));
        listImg.sprite = atlas.GetSprite("Frame");
        listImg.type = Image.Type.Sliced;
        listImg.color = new Color(0.2f, 0.22f, 0.3f, 1f);
        r.list = listImg.gameObject.AddComponent<ScrollRect>();
        r.list.horizontal = false;
        var viewport = Child<RectMask2D>(listImg.gameObject, "Viewport").rectTransform;
        // Stretching comes first, then the offsets pull each side in by 20, so the 600 x 640 list
        // keeps a 560 x 600 window and the rows do not cover its border.
        viewport.Stretch();
        viewport.offsetMin = new Vector2(20, 20);
        viewport.offsetMax = new Vector2(-20, -20);
        r.viewport = viewport;
        r.list.viewport = viewport;
        var content = new GameObject("Content").AddComponent<RectTransform>();
        content.transform.SetParent(viewport.transform, false);
        // Pinned to the viewport's top edge at full width with the pivot on that edge, so the
        // content grows downwards as its height increases and the first row stays at the top. The
        // zero size delta means exactly the viewport's width; the height comes from the fitter
        // below.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10;
        layout.childForceExpandHeight = false;
        // The fitter takes its height from the layout's preferred size. Twelve rows of 90 and
        // eleven gaps of 10 make 1190 units, more than the 600 visible, so there is something to
        // scroll and clip.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        r.list.content = content;
        for (int i = 0; i < 12; i++)
        {
            var row = Child<Image>(content.gameObject, "Row " + i);
            row.sprite = atlas.GetSprite("Frame");
            row.type = Image.Type.Sliced;
            // Even rows get RowA and odd rows RowB; Probe relies on this when it samples rows 0
            // and 1.
            row.color = i % 2 == 0 ? RowA : RowB;
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 90;
            var label = Child<Text>(row.gameObject, "Label");
            label.rectTransform.Stretch();
            label.rectTransform.offsetMin = new Vector2(24, 0);
            // The script changes with the remainder by three: row 0 reads "Row 0", row 1 "第1场",
            // row 2 "รอบ 2", then the cycle repeats.
            label.text = i % 3 == 0 ? "Row " + i : i % 3 == 1 ? "第" + i + "场" : "รอบ " + i;
            label.fontSize = 36;
            label.color = Color.black;
            label.alignment = TextAnchor.MiddleLeft;
            r.rows.Add(row.rectTransform);
        }

        // The toolkit vocabulary on the same canvas: a panel above, a star and a marked-up label.
        var panelGo = new GameObject("Toolkit Panel");
        panelGo.transform.SetParent(go.transform, false);
        r.toolkitPanel = panelGo.AddComponent<UIPanel>();
        r.toolkitPanel.depth = 10;
        // Measured from the canvas centre, this is 70 units above the bottom edge and below the
        // gold frame, whose lower side is at -350.
        panelGo.transform.localPosition = new Vector3(-420, -470, 0);
        var star = new GameObject("Star").AddComponent<UISprite>();
        star.transform.SetParent(panelGo.transform, false);
        star.atlas = atlas;
        star.spriteName = "Star";
        star.SetDimensions(64, 64);
        star.color = Gold;
        star.transform.localPosition = new Vector3(-60, 0, 0);
        r.multiplier = new GameObject("Multiplier").AddComponent<UILabel>();
        r.multiplier.transform.SetParent(panelGo.transform, false);
        r.multiplier.overflowMethod = UILabel.Overflow.ResizeFreely;
        r.multiplier.fontSize = 48;
        r.multiplier.text = "[FFAE00]x3[-] BONUS";
        r.multiplier.pivot = UIWidget.Pivot.Left;
        // Set after the pivot, so the label's left edge ends up at the panel's origin, to the
        // right of the star. Freely resized text then grows only to the right.
        r.multiplier.transform.localPosition = new Vector3(0, 0, 0);
        return r;
    }

    /// <summary>Fills the probes from where things ended up (after at least one frame).</summary>
    public static void Probe(Result r)
    {
        // Emptied first, so a second call replaces the points instead of adding duplicates.
        r.probes.Clear();
        // A fixed pixel near the bottom left corner. At 1280 x 720 the widget furthest to the
        // left, the gold frame, begins near x 187, so only background lies here.
        r.probes.Add(("background", new Vector2(40, 40), Background));
        // Left of the labels, inside the frames' flat middle.
        var start = r.start.GetComponent<RectTransform>()!.GetWorldRect();
        // Fifteen percent of a 420 unit button is 63 units in from the left: past the sliced
        // border, yet short of the centred label.
        r.probes.Add(("start button", new Vector2(start.xMin + start.width * 0.15f, start.center.Y), StartColour));
        var shop = r.shop.GetComponent<RectTransform>()!.GetWorldRect();
        r.probes.Add(("shop button", new Vector2(shop.xMin + shop.width * 0.15f, shop.center.Y), ShopColour));
        var first = r.rows[0].GetWorldRect();
        // Row labels are aligned left, so a point 30 pixels in from the right edge meets the flat
        // row colour and no glyphs.
        r.probes.Add(("first row", new Vector2(first.xMax - 30, first.center.Y), RowA));
        var second = r.rows[1].GetWorldRect();
        r.probes.Add(("second row", new Vector2(second.xMax - 30, second.center.Y), RowB));
    }

    /// <summary>
    /// The label serves as both the caption and the start of the object's name. The position is an
    /// offset from the canvas centre.
    /// </summary>
    static Button MakeButton(GameObject parent, string label, Vector2 at, Color colour, UIAtlas atlas)
    {
        var img = Child<Image>(parent, label + " Button");
        Place(img.rectTransform, new Vector2(0.5f, 0.5f), at, new Vector2(420, 120));
        img.sprite = atlas.GetSprite("Frame");
        img.type = Image.Type.Sliced;
        img.color = colour;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var t = Child<Text>(img.gameObject, "Label");
        t.rectTransform.Stretch();
        t.text = label;
        t.fontSize = 48;
        t.alignment = TextAnchor.MiddleCenter;
        // Keeps the text out of hit testing, so a press over the caption lands on the frame image
        // that carries the button.
        t.raycastTarget = false;
        return b;
    }

    /// <summary>
    /// Parents without keeping the world position, so local values stay as they are under a scaled
    /// canvas. The RectTransform is added before T, which therefore finds a rectangle already on
    /// its object.
    /// </summary>
    static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>();
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Both anchors fall on one point, so the size delta is the actual size and the position is the
    /// distance from that point to the pivot.
    /// </summary>
    static void Place(RectTransform rt, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
    }
}
