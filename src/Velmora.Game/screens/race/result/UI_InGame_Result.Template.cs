/*
 * Assembles the result screen in code and hands it back as one template object. BuildTemplate
 * makes the finish canvas, then has BuildLeaderboard and BuildRewardPanel fill it; the first calls
 * BuildRow for the player's row, the second calls BuildBar for the multiplier bar. The panel
 * builders store the parts they make in fields of the component they return, which is how the
 * running screen reaches them. The standings are built first because the reward panel keeps a
 * reference to them. Parts that wait for a later moment are built with the rest and left inactive.
 */
using System.Numerics;
using Velmora.Engine;
using W = Velmora.Game.RaceScreenWidgets;

namespace Velmora.Game;

// The result's template: the finish canvas (hidden until the finish cameras are done) holding
// the reward panel with the bar of fortune, the standings table behind it and the badge of a new
// tournament.
public sealed partial class UI_InGame_Result
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Color Panel = new(0.07f, 0.08f, 0.12f, 0.94f);
    static readonly Color PlayerRow = UIColors.FromBytes(200, 96, 10);
    static readonly Color Grey = new(0.35f, 0.38f, 0.45f, 1f);
    static readonly Color Gold = UIColors.FromBytes(255, 205, 60);

    /// <summary>The bar's segments: upper bound along the bar and multiplier.</summary>
    static readonly Vector2[] Fortunes = [new(160f, 1.5f), new(320f, 2f), new(480f, 3f), new(640f, 2f), new(800f, 1.5f)];

    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_InGame_Result>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");
        var canvas = UIScreenBuilder.Child(panel, "New Finish Canvas");
        canvas.GetRectTransform().Stretch();
        // ShowSequence switches the canvas on through this field once the finish cameras and the
        // interstitial are done.
        screen.newFinishCanvas = canvas;
        var dim = canvas.AddComponent<Image>();
        dim.sprite = W.Atlas.GetSprite("White");
        dim.color = new Color(0f, 0f, 0f, 0.45f);

        // Built before the reward panel, which takes the board's object as an argument. It also
        // becomes the earlier child of the canvas.
        var board = BuildLeaderboard(screen, canvas.transform);
        screen.rewardPanel = BuildRewardPanel(canvas.transform, board.gameObject);
        screen.leaderboardPanel = board;
        // Hidden only after both panels are wired up, so the reward panel is what shows when the
        // canvas comes on.
        board.gameObject.SetActive(false);

        // Hangs 60 units under the middle of the top edge and stays hidden until ShowSequence
        // finds a tournament unlock that has not been shown yet.
        var badge = Box(canvas.transform, "Tournament New Unlock", new Vector2(520f, 70f), Gold, new Vector2(0.5f, 1f), new Vector2(0f, -60f));
        W.Text(badge, "Label", "NEW TOURNAMENT UNLOCKED", 34, Color.black, Centre, Vector2.Zero, new Vector2(500f, 60f));
        badge.gameObject.SetActive(false);
        screen.tournamentNewUnlock = badge.gameObject;

        canvas.SetActive(false);
        return UIScreenBuilder.Finish(screen);
    }

    /// <summary>
    /// Returns the panel with its fields filled in. Two button rows share the same place at the
    /// bottom, and only the normal one starts active.
    /// </summary>
    static RewardPanel BuildRewardPanel(Transform canvas, GameObject leaderboard)
    {
        var root = Box(canvas, "Reward Panel", new Vector2(1000f, 720f), Panel, Centre, Vector2.Zero);
        var p = root.gameObject.AddComponent<RewardPanel>();
        p.leaderboardPanel = leaderboard;
        p.fadeIn = root.gameObject.AddComponent<CanvasGroup>();

        var flag = W.Image(root, "Flag", "White", new Vector2(120f, 80f), Color.white, new Vector2(0f, 1f), new Vector2(90f, -70f));
        // Black cells go on a white flag of four columns and three rows: i % 4 is the column and i
        // / 4 the row. Adding the row to i shifts the pattern by one cell on each new row, so i =
        // 1 and 3 are black in the first row, 4 and 6 in the second, 9 and 11 in the third.
        for (int i = 0; i < 12; i++)
        {
            if ((i + i / 4) % 2 == 0) continue;
            // Offsets run from the flag's top left corner to the cell's centre. For i = 6 (column
            // 2, row 1) that is x = 15 + 60 = 75 and y = -13.3 - 26.6 = -39.9. Three rows of 26.6
            // fill 79.8 of the flag's 80 units.
            W.Image(flag, "Cell", "White", new Vector2(30f, 26.6f), Color.black, new Vector2(0f, 1f), new Vector2(15f + (i % 4) * 30f, -13.3f - (i / 4) * 26.6f));
        }
        p.flagGO = flag.gameObject;
        p.flagAnimation = flag.rectTransform;
        p.isWinText = W.Text(root, "Is Win", "", 64, W.Accent, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(700f, 80f));

        var table = W.Holder(root, "Reward Table", Centre, new Vector2(0f, 110f), new Vector2(760f, 240f));
        p.rewardTableAnimation = table;
        // The order matters: the values made in the loop are handed to the four text fields by
        // index, so a caption moved here would sit beside another field's number.
        string[] parts = ["LAUNCH", "CRASH", "RESULT", "POSITION"];
        var values = new Text[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            // Rows step down by 56 from the table's centre line: 90, 34, -22 and -78, which keeps
            // four rows of height 50 inside the table's 240.
            float y = 90f - i * 56f;
            W.Text(table, parts[i] + " Title", parts[i], 34, W.Pale, Centre, new Vector2(-200f, y), new Vector2(340f, 50f), TextAnchor.MiddleLeft, false);
            values[i] = W.Text(table, parts[i] + " Value", "0", 38, Color.white, Centre, new Vector2(230f, y), new Vector2(280f, 50f), TextAnchor.MiddleRight);
        }
        (p.launchText, p.crashText, p.resultText, p.positionText) = (values[0], values[1], values[2], values[3]);
        W.Text(root, "Total Title", "TOTAL", 36, W.Pale, Centre, new Vector2(-200f, -60f), new Vector2(340f, 60f), TextAnchor.MiddleLeft);
        p.totalRewardText = W.Text(root, "Total Reward", "0", 64, Gold, Centre, new Vector2(220f, -60f), new Vector2(360f, 80f), TextAnchor.MiddleRight);

        p.barOfFortune = BuildBar(root);

        var normal = W.Holder(root, "Normal Bottom", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(900f, 100f));
        p.normalBottomGO = normal.gameObject;
        // Handlers are passed as method names, and nameof makes the compiler catch a renamed or
        // removed one. This button, captioned CLAIM, runs MissOut; the one that runs Claim is in
        // the other row.
        p.claimbtn = W.CanvasButton(normal, "Claim", "CLAIM", new Vector2(-220f, 0f), 360f, Grey, p, nameof(RewardPanel.MissOut));
        p.claimRewardBtn = W.CanvasButton(normal, "Claim Multiplier", "", new Vector2(220f, 0f), 360f, UIColors.FromBytes(40, 170, 80), p, nameof(RewardPanel.ClaimMultiplier));
        var advert = p.claimRewardBtn.GetRectTransform();
        W.Text(advert, "Advert", "▶ ADVERT", 24, Color.white, new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(340f, 30f), TextAnchor.MiddleCenter, false);
        p.multiplierClaimText = W.Text(advert, "Multiplied", "", 38, Color.white, Centre, new Vector2(0f, -10f), new Vector2(340f, 50f));
        // The button was made with an empty caption and now carries two texts of its own, so its
        // child called "Label" is removed if there is one.
        if (p.claimRewardBtn.transform.Find("Label") is { } empty) EngineObject.Destroy(empty.gameObject);

        // Same anchor, offset and size as the normal row, so the two must not be active together;
        // this one starts hidden.
        var claimRow = W.Holder(root, "Claim Reward Bottom", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(900f, 100f));
        p.claimRewardBottomGO = claimRow.gameObject;
        p.totalEarningStupidText = W.Text(claimRow, "Total Earning", "", 40, Gold, Centre, new Vector2(-200f, 0f), new Vector2(460f, 70f));
        p.claimCloseBtn = W.CanvasButton(claimRow, "Claim Close", "CLAIM", new Vector2(240f, 0f), 360f, W.Accent, p, nameof(RewardPanel.Claim));
        claimRow.gameObject.SetActive(false);

        var badge = Box(root, "New Motorbike", new Vector2(260f, 56f), Gold, new Vector2(1f, 1f), new Vector2(-150f, -60f));
        W.Text(badge, "Label", "NEW BIKE!", 30, Color.black, Centre, Vector2.Zero, new Vector2(240f, 50f));
        badge.gameObject.SetActive(false);
        p.newMotorGO = badge.gameObject;
        return p;
    }

    /// <summary>
    /// The bar works in units from its left end: the bounds in Fortunes, the segments and the
    /// pointer's travel all use the same 0 to 800 scale.
    /// </summary>
    static BarOfFortune BuildBar(Image root)
    {
        var holder = W.Holder(root, "Bar Of Fortune", Centre, new Vector2(0f, -170f), new Vector2(800f, 110f));
        var bar = holder.gameObject.AddComponent<BarOfFortune>();
        // Each bar gets its own copy, so a change to one bar's fortunes leaves the shared table
        // alone.
        bar.fortunes = (Vector2[])Fortunes.Clone();
        // Runs parallel to fortunes: entry i is the dark cover of segment i.
        bar.grays = new GameObject?[Fortunes.Length];
        bar.minX = 0f;
        // Equals both the holder's width and the last upper bound in Fortunes; change the three
        // together, or the pointer's range no longer matches the segments.
        bar.maxX = 800f;
        bar.speed = 1f;
        // Across and back every 3.2 s: a segment passes in about a third of a second.
        bar.curve = AnimationCurve.Linear(0f, 0f, 1.6f, 1f);
        // Past its last key the curve runs backwards instead of jumping to the start: it gives 1
        // at 1.6 s, 0.5 at 2.4 s and 0 again at 3.2 s.
        bar.curve.postWrapMode = WrapMode.PingPong;
        // Read by segment index, so there must be at least as many colours as entries in Fortunes,
        // or the loop throws.
        Color[] colours = [UIColors.FromBytes(70, 120, 200), UIColors.FromBytes(60, 170, 90), UIColors.FromBytes(230, 160, 20), UIColors.FromBytes(60, 170, 90), UIColors.FromBytes(70, 120, 200)];
        float left = 0f;
        for (int i = 0; i < Fortunes.Length; i++)
        {
            // Fortunes holds only upper bounds, so a width is the bound less the previous one. For
            // i = 1 that is 320 - 160 = 160, centred at 160 + 80 = 240, and the box is drawn 156
            // wide to leave a gap of 4. The bounds must rise from entry to entry.
            float width = Fortunes[i].X - left;
            var seg = Box(holder, "Segment " + i, new Vector2(width - 4f, 56f), colours[i], new Vector2(0f, 0.5f), new Vector2(left + width / 2f, -14f));
            // The invariant culture keeps the decimal point on devices that write a comma: 1.5
            // gives "x1.5", and 2 gives "x2" without a decimal.
            W.Text(seg, "Multiplier", "x" + Fortunes[i].Y.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture), 32, Color.white, Centre, Vector2.Zero, new Vector2(width, 50f));
            // A child of the segment with the same size, so it covers it exactly when switched on.
            var gray = Box(seg, "Gray", new Vector2(width - 4f, 56f), new Color(0.1f, 0.1f, 0.12f, 0.75f), Centre, Vector2.Zero);
            gray.gameObject.SetActive(false);
            bar.grays[i] = gray.gameObject;
            left = Fortunes[i].X;
        }
        // Anchored to the holder's left edge, so its x can be compared directly with the bounds in
        // Fortunes.
        var pointer = Box(holder, "Pointer", new Vector2(12f, 86f), Color.white, new Vector2(0f, 0.5f), new Vector2(0f, -4f));
        bar.pointer = pointer.rectTransform;
        return bar;
    }

    /// <summary>
    /// The panel keeps a reference back to the screen. Only the player's row is made here.
    /// </summary>
    static LeaderboardPanel BuildLeaderboard(UI_InGame_Result screen, Transform canvas)
    {
        var root = Box(canvas, "Leaderboard Panel", new Vector2(1240f, 960f), Panel, Centre, Vector2.Zero);
        var p = root.gameObject.AddComponent<LeaderboardPanel>();
        p.result = screen;
        var flag = Box(root, "Tag Flag", new Vector2(150f, 120f), W.Accent, new Vector2(0f, 1f), new Vector2(120f, -90f));
        p.tagFlag = flag;
        p.loseFlag = W.Atlas.GetSprite("Frame Outline");
        p.playerFinishPositionText = W.Text(flag, "Position", "", 64, Color.white, Centre, Vector2.Zero, new Vector2(150f, 110f));
        p.titleText = W.Text(root, "Title", "RESULT", 60, Color.white, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(700f, 80f));

        // The header and the rows are both 1160 wide, and the five columns repeat the x and width
        // of the cells in BuildRow. Move a column in both places, or captions and values drift
        // apart.
        var header = W.Holder(root, "Header", new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(1160f, 40f));
        Column(header, "#", -520f, 60f, TextAnchor.MiddleCenter);
        Column(header, "RIDER", -200f, 380f, TextAnchor.MiddleLeft);
        Column(header, "TIME", 120f, 220f, TextAnchor.MiddleCenter);
        Column(header, "RATING", 330f, 160f, TextAnchor.MiddleCenter);
        Column(header, "COINS", 490f, 160f, TextAnchor.MiddleRight);

        var content = W.Holder(root, "Content", new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(1160f, LeaderboardPanel.ROW_HEIGHT));
        // With the pivot on the top edge, extra height extends the content downwards and the first
        // row stays where it is.
        content.pivot = new Vector2(0.5f, 1f);
        p.content = content;
        p.playerTag = BuildRow(content);

        p.homeBtn = W.CanvasButton(root.rectTransform, "Home", "LOBBY", new Vector2(-260f, -400f), 400f, Grey, p, nameof(LeaderboardPanel.OnHomeClick));
        p.nextBtn = W.CanvasButton(root.rectTransform, "Next", "", new Vector2(260f, -400f), 400f, W.Accent, p, nameof(LeaderboardPanel.OnNextClick));
        // The button starts without a caption; its text is kept so that the panel can set one
        // later. Passing true finds the text even on an inactive object.
        p.nextBtnText = p.nextBtn.GetComponentInChildren<Text>(true);
        return p;
    }

    /// <summary>
    /// Cells start empty; the row is only the layout and the references that LeaderboardTag needs
    /// to fill it.
    /// </summary>
    static LeaderboardTag BuildRow(RectTransform content)
    {
        var frame = Box(content, "Player", new Vector2(1160f, LeaderboardPanel.ROW_HEIGHT - 6f), PlayerRow, new Vector2(0.5f, 1f), Vector2.Zero);
        frame.rectTransform.pivot = new Vector2(0.5f, 1f);
        var tag = frame.gameObject.AddComponent<LeaderboardTag>();
        tag.frame = frame;
        tag.canvasGroup = frame.gameObject.AddComponent<CanvasGroup>();
        tag.evenSprite = W.Atlas.GetSprite("Frame");
        tag.unevenSprite = W.Atlas.GetSprite("Round");
        tag.positionText = Cell(frame, "Position", -520f, 60f, 34, TextAnchor.MiddleCenter);
        var logo = Box(frame, "Sponsor Logo", new Vector2(44f, 44f), Color.white, Centre, new Vector2(-450f, 0f));
        // Box put the frame sprite on it; cleared so that the row does not pass the frame off as a
        // sponsor's logo.
        logo.sprite = null;
        tag.sponsorLogo = logo;
        tag.nameText = Cell(frame, "Name", -200f, 380f, 32, TextAnchor.MiddleLeft);
        tag.timeText = Cell(frame, "Time", 120f, 220f, 32, TextAnchor.MiddleCenter);
        tag.powerText = Cell(frame, "Power", 330f, 160f, 28, TextAnchor.MiddleCenter);
        tag.cashText = Cell(frame, "Cash", 490f, 160f, 32, TextAnchor.MiddleRight);
        // Centred on the same x as the rating cell and wider than it (200 against 160), so the
        // stamp covers the rating when it is switched on.
        var stamp = Box(frame, "Out", new Vector2(200f, 46f), UIColors.FromBytes(210, 40, 40), Centre, new Vector2(330f, 0f));
        W.Text(stamp, "Label", "OUT", 32, Color.white, Centre, Vector2.Zero, new Vector2(200f, 46f));
        stamp.gameObject.SetActive(false);
        tag.outGO = stamp.gameObject;
        tag.outRT = stamp.rectTransform;
        return tag;
    }

    // ---- small builders ----

    static Image Box(Component parent, string name, Vector2 size, Color color, Vector2 anchor, Vector2 position)
    {
        var img = W.Image(parent, name, "Frame", size, color, anchor, position);
        // Slicing keeps the frame's border at its own thickness, whether the box is a pointer 12
        // wide or a panel 1240 wide.
        img.type = Image.Type.Sliced;
        return img;
    }

    /// <summary>
    /// The caption doubles as the object's name.
    /// </summary>
    static void Column(Component parent, string caption, float x, float width, TextAnchor align)
        => W.Text(parent, caption, caption, 26, W.Pale, Centre, new Vector2(x, 0f), new Vector2(width, 40f), align);

    /// <summary>
    /// The last argument is true only for the cell called "Name", so that string is more than a
    /// label: renaming the cell changes how its text is built.
    /// </summary>
    static Text Cell(Component parent, string name, float x, float width, int size, TextAnchor align)
        => W.Text(parent, name, "", size, Color.white, Centre, new Vector2(x, 0f), new Vector2(width, 50f), align, name == "Name");
}
