/*
 * Builds the race menu as a tree of objects, which BuildTemplate assembles and returns. The Build
 * methods make one page or bar each, and those given the screen store the widgets in its fields,
 * where the list code and the click handlers find them. Clicks are bound by method name, often
 * with the button's object, cell or card as the argument, so a handler knows what was pressed.
 * List rows and the track card are made once as patterns, with texts left empty for the fill
 * methods. The pages and the bar must exist before the closing steps of BuildTemplate, which go
 * over all the buttons.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

// The race menu's template, made in code: the class lists on the left, the league view on the
// right, the practice page and the tab bar along the bottom, in a 1920 x 1080 frame.
public sealed partial class UI_Race
{
    /// <summary>
    /// CARD_STEP is 20 more than CARD_WIDTH, which leaves that gap between cards. CardPosition
    /// measures from the left edge of the view: card 0 lies at -650 + 150 = -500 and card 1 at
    /// -200.
    /// </summary>
    public const float CARD_WIDTH = 280f, CARD_HEIGHT = 540f, CARD_STEP = 300f;
    public const float CARD_VIEW_WIDTH = 1300f, CARD_VIEW_HEIGHT = 600f;
    /// <summary>
    /// The centre of the league view; the league buttons, the star total and the card panels are
    /// placed relative to it.
    /// </summary>
    const float LEAGUE_X = 270f;
    /// <summary>
    /// CLASS_X places both the class list and the race list, which take turns in the same spot. A
    /// race view of 600 shows four rows of 150, or eight races.
    /// </summary>
    const float CLASS_X = -700f, CLASS_VIEW = 640f, CLASS_ROW = 90f, RACE_ROW = 150f, RACE_VIEW = 600f;
    const float PRACTICE_ROW = 250f, PRACTICE_VIEW = 760f;
    /// <summary>
    /// The three tab toggles share this number, which makes them one group with a single active
    /// tab. A toggle elsewhere with the same number would join them.
    /// </summary>
    const int TAB_GROUP = 41;

    static readonly Color Night = UIColors.FromBytes(10, 14, 30);
    static readonly Color Card = UIColors.FromBytes(24, 32, 58, 250);
    /// <summary>
    /// Also the base colour that FillPracticeCell multiplies by its tint, so a change here carries
    /// over to the dimmed cells.
    /// </summary>
    static readonly Color PracticeFrame = UIColors.FromBytes(30, 40, 72);
    static readonly Color Pale = UIColors.FromBytes(200, 210, 232);
    static readonly Color Accent = UIColors.FromBytes(255, 150, 30);
    static readonly Color Gold = UIColors.FromBytes(255, 200, 40);
    /// <summary>
    /// Indexed by RaceLeague.colorIndex, which runs from 0 to 2; the last five leagues share the
    /// third colour.
    /// </summary>
    static readonly Color[] LeagueColors = [UIColors.FromBytes(60, 170, 90), UIColors.FromBytes(230, 130, 30), UIColors.FromBytes(200, 50, 70)];

    /// <summary>Where card i of a league sits in its scroll view.</summary>
    public static Vector3 CardPosition(int i) => new(-CARD_VIEW_WIDTH / 2f + CARD_STEP / 2f + i * CARD_STEP, 0f, 0f);

    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var screen = UIScreenBuilder.NewScreen<UI_Race>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");
        var bg = UIScreenBuilder.StretchedSprite(panel, "Background", atlas, "Shade", Night, depth: 0);
        // The box reaches far beyond the 1920 x 1080 frame, so presses beside the buttons still
        // land on this screen, on wide displays too.
        bg.gameObject.AddComponent<UIHitBox>().size = new Vector3(6000f, 3000f, 0f);
        screen.minimapAtlas = MinimapIcons.Atlas;
        screen.arColorCampaign = LeagueColors;

        var content = UIScreenBuilder.Group(panel, "Content");
        var campaign = UIScreenBuilder.Group(content.transform, "Campaign Page");
        var worldRecord = UIScreenBuilder.Group(content.transform, "World Record Page");
        var practice = UIScreenBuilder.Group(content.transform, "Practice Page");
        // The pages stand in the same order as the tab names in BuildBottomBar; keep the two in
        // step.
        screen.UI_insides = [campaign, worldRecord, practice];
        BuildClassLists(screen, campaign.transform);
        BuildLeagues(screen, campaign.transform);
        BuildWorldRecordPage(worldRecord.transform);
        BuildPracticePage(screen, practice.transform);
        // The campaign page alone stays active, which matches the first tab being the one that
        // starts active.
        worldRecord.SetActive(false);
        practice.SetActive(false);
        // The bar hangs under the content and not under a page, so it stays visible whichever page
        // is shown.
        BuildBottomBar(screen, content.transform);

        // The key frame draws over everything of the screen.
        var keys = UIScreenBuilder.Panel(screen, "Keys");
        screen.keyHighlight = UIScreenBuilder.Sprite(keys, "Key Highlight", atlas, "Frame Outline", new Vector2(100, 100), Gold, depth: 50, type: UISprite.Type.Sliced);
        // Hidden until the key steering has a button to frame.
        screen.keyHighlight.gameObject.SetActive(false);
        // The key grid steers; the event system's own navigation would press them twice.
        foreach (var sel in screen.gameObject.GetComponentsInChildren<Selectable>(true)) sel.navigation = new Navigation { mode = Navigation.Mode.None };
        // Comes after the loop above, which needs the finished tree; the loop also takes in
        // inactive objects, such as the hidden pages and the track card.
        return UIScreenBuilder.Finish(screen);
    }

    // ---- shared pieces ----

    /// <summary>
    /// A button: its face and label under an object that holds the touch box, so the box sorts over
    /// both (in a scrolling list it must not sort under the list's own drag box).
    /// </summary>
    static UIButton Button(Component parent, string name, string text, Vector2 position, Vector2 size, Color face, int depth, UI target, string method, EngineObject? argument = null, int fontSize = 30)
    {
        var go = UIScreenBuilder.Child(parent, name);
        var rt = go.GetRectTransform();
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        // The touch box has the size of the face, but it sits on the parent object, which has no
        // picture of its own.
        go.AddComponent<UIHitBox>().size = new Vector3(size, 0f);
        var s = UIScreenBuilder.Sprite(rt, "Face", GameAtlas.Atlas, "Frame", size, face, default, depth, UISprite.Type.Sliced);
        var label = UIScreenBuilder.Label(rt, "Label", text, fontSize, Color.white, depth: depth + 1, style: FontStyle.Bold);
        // The text keeps a margin of 8 at the sides and 4 above and below: a 220 x 80 button
        // leaves 204 x 72 for one line.
        Fit(label, (int)size.X - 16, (int)size.Y - 8, 1);
        var b = go.AddComponent<UIButton>();
        // Colour changes go to the face child, and Face() finds the sprite again through this same
        // reference.
        b.tweenTarget = s.gameObject;
        // Hover lies 30 percent of the way to white: a channel of 60 out of 255 rises to about
        // 118.
        b.hover = Color.Lerp(face, Color.white, 0.3f);
        // The handler is bound by its name as text, so callers pass nameof and a rename carries
        // over.
        b.onClick.AddPersistentListener(target, method, argument);
        return b;
    }

    /// <summary>
    /// Works for buttons made by Button, which sets tweenTarget to an object with a sprite; without
    /// a target it throws.
    /// </summary>
    static UISprite Face(UIButton b) => b.tweenTarget!.GetComponent<UISprite>()!;

    static UILabel Fit(UILabel label, int width, int height, int lines) => UIScreenBuilder.Fit(label, width, height, lines);

    /// <summary>
    /// The calls here use the label's starting text as the key too. The label is returned so that
    /// the call can wrap its creation.
    /// </summary>
    static UILabel Localized(UILabel label, string key)
    {
        label.gameObject.AddComponent<UILocalize>().key = key;
        return label;
    }

    /// <summary>
    /// Lays two groups on top of each other: faint slots that stay visible and gold stars that
    /// start hidden. Just the gold group is returned, so its children 0 to 2 are the stars from
    /// left to right, and callers rely on that order.
    /// </summary>
    static GameObject Stars(Component parent, Vector2 at, float size, int depth)
    {
        var slots = UIScreenBuilder.Child(parent, "Star Slots");
        slots.GetRectTransform().anchoredPosition = at;
        var stars = UIScreenBuilder.Child(parent, "Stars");
        stars.GetRectTransform().anchoredPosition = at;
        for (int k = 0; k < 3; k++)
        {
            // Centres the three around the middle one: at size 44 they stand at -52.8, 0 and 52.8.
            var p = new Vector2((k - 1) * size * 1.2f, 0f);
            UIScreenBuilder.Sprite(slots.transform, "Slot " + k, MinimapIcons.Atlas, MinimapIcons.STAR, new Vector2(size, size), new Color(1f, 1f, 1f, 0.18f), p, depth);
            UIScreenBuilder.Sprite(stars.transform, "Star " + k, MinimapIcons.Atlas, MinimapIcons.STAR, new Vector2(size, size), Gold, p, depth + 1).gameObject.SetActive(false);
        }
        return stars;
    }

    // ---- class lists ----

    static void BuildClassLists(UI_Race screen, Transform page)
    {
        var atlas = GameAtlas.Atlas;
        var rootGo = UIScreenBuilder.Child(page, "Class List");
        rootGo.GetRectTransform().anchoredPosition = new Vector2(CLASS_X, 0f);
        screen.UI_campaignRoot = rootGo.AddComponent<InsidePanel>();
        Localized(UIScreenBuilder.Label(rootGo.transform, "Title", "CLASSES", 36, Accent, new Vector2(0, 380), 2, FontStyle.Bold), "CLASSES");
        // The scroll view handed out here is needed again at the end, when the list helper ties
        // clip, view and row pattern together.
        var clip = ScrollLists.ClipList(rootGo.transform, "Classes", new Vector2(0, 340), 470f, CLASS_VIEW, out var view);
        // One row is built as the pattern. Its handlers and child references are set here, and its
        // texts come from FillGroupRow.
        var rowGo = ScrollLists.Row(clip, CLASS_ROW, "Class Row");
        var row = rowGo.AddComponent<UI_Race_CampaignGroupUILinker>();
        row.root = rowGo;
        UIScreenBuilder.Sprite(rowGo.transform, "Frame", atlas, "Frame", new Vector2(460, CLASS_ROW - 8), Card, default, 10, UISprite.Type.Sliced);
        UIScreenBuilder.Sprite(rowGo.transform, "Badge", atlas, "Circle", new Vector2(58, 58), UIColors.FromBytes(50, 60, 96), new Vector2(-195, 0), 11);
        row.title = Fit(UIScreenBuilder.Label(rowGo.transform, "Class", "", 26, Color.white, new Vector2(-195, 0), 12, FontStyle.Bold), 50, 40, 1);
        (row.amateurRoot, row.amateurButton) = TierButton(screen, rowGo.transform, TIER_AMATEUR, new Vector2(-105, 0), nameof(UI_OnCampaignTypeClick), 120f);
        (row.proRoot, row.proButton) = TierButton(screen, rowGo.transform, TIER_PRO, new Vector2(6, 0), nameof(UI_OnCampaignTypeClick), 96f);
        (row.championshipRoot, row.championshipButton) = TierButton(screen, rowGo.transform, TIER_CHAMPIONSHIP, new Vector2(143, 0), nameof(UI_OnCampaignTypeClick), 166f);
        // The key grid moves over the rows of these lists (their helpers' own arrow keys are off).
        screen.UI_campaignGroups = ScrollLists.Helper(rootGo.transform, clip, view, rowGo.transform, CLASS_ROW, "Class List Helper");

        // The race list stands exactly where the class list does; OpenCampaignTypeList hides one
        // and shows the other.
        var subGo = UIScreenBuilder.Child(page, "Race List");
        subGo.GetRectTransform().anchoredPosition = new Vector2(CLASS_X, 0f);
        screen.UI_campaignSubRoot = subGo.AddComponent<InsidePanel>();
        screen.UI_campaignListTitle = Fit(UIScreenBuilder.Label(subGo.transform, "Title", "", 34, Accent, new Vector2(0, 380), 2, FontStyle.Bold), 460, 50, 1);
        var tiers = new UIButton?[3];
        string[] names = [TIER_AMATEUR, TIER_PRO, TIER_CHAMPIONSHIP];
        // The widths follow the length of the words. The buttons span -225 to -95, -85 to 25 and
        // 40 to 230, which stays within the 470 wide list.
        float[] xs = [-160f, -30f, 135f], widths = [130f, 110f, 190f];
        for (int i = 0; i < 3; i++)
            (_, tiers[i]) = TierButton(screen, subGo.transform, names[i], new Vector2(xs[i], 310), nameof(UI_OnCampaignTypeClick2), widths[i]);
        // Kept on the screen so that OpenCampaignTypeList can hide the tiers the group lacks and
        // AddListRows can offer them to the keys.
        screen.UI_campaignTierButtons = tiers;
        var raceClip = ScrollLists.ClipList(subGo.transform, "Races", new Vector2(0, 270), 470f, RACE_VIEW, out var raceView);
        var raceRow = ScrollLists.Row(raceClip, RACE_ROW, "Race Row");
        var linker = raceRow.AddComponent<UI_Race_UILinker>();
        // Cells 220 wide at -116 and 116 leave a gap of 12 and take 452 of the 470 wide list.
        linker._1 = RaceCell(screen, raceRow.transform, "Cell 1", -116f);
        linker._2 = RaceCell(screen, raceRow.transform, "Cell 2", 116f);
        screen.UI_campaignList = ScrollLists.Helper(subGo.transform, raceClip, raceView, raceRow.transform, RACE_ROW, "Race List Helper");
    }

    /// <summary>
    /// Returns the object along with the button because a group row stores both: the object to hide
    /// an empty tier, the button for the keys.
    /// </summary>
    static (GameObject, UIButton) TierButton(UI_Race screen, Transform parent, string tier, Vector2 at, string method, float width = 120f)
    {
        // The tier string becomes the object's name, and the click handlers read it back as the
        // tier to open.
        var b = Button(parent.GetComponent<RectTransform>()!, tier, tier, at, new Vector2(width, 52), UIColors.FromBytes(60, 90, 160), 13, screen, method, null, 20);
        Localized(b.GetComponentInChildren<UILabel>(true)!, tier);
        // The button itself is the argument: its name is the tier it opens.
        b.onClick.RemoveAllPersistentListeners();
        // The argument is the button's own object, which exists just after Button has returned.
        // The listener made there without an argument is removed first, or one click would call
        // the handler twice.
        b.onClick.AddPersistentListener(screen, method, b.gameObject);
        return (b.gameObject, b);
    }

    static UI_Race_UILinker RaceCell(UI_Race screen, Transform row, string name, float x)
    {
        var go = UIScreenBuilder.Child(row, name);
        go.GetRectTransform().anchoredPosition = new Vector2(x, 0f);
        var cell = go.AddComponent<UI_Race_UILinker>();
        // Takes its sprite from MinimapIcons.Atlas, which holds both frames, so FillCampaignCell
        // can swap open for locked by changing the name alone.
        var frame = UIScreenBuilder.Sprite(go.transform, "Frame", MinimapIcons.Atlas, CAMPAIGN_SUB_ROOT_FRAMES[0], new Vector2(220, RACE_ROW - 12), Color.white, default, 10, UISprite.Type.Sliced);
        // The whole cell is the button; its box sorts over every widget of the cell.
        go.GetRectTransform().sizeDelta = new Vector2(220, RACE_ROW - 12);
        go.AddComponent<UIHitBox>().size = new Vector3(220, RACE_ROW - 12, 0f);
        cell.frameImage = frame;
        cell.frameButton = go.AddComponent<UIButton>();
        cell.frameButton.tweenTarget = frame.gameObject;
        // The cell itself is the argument, so the handler reads the race and its index as the
        // latest fill left them.
        cell.frameButton.onClick.AddPersistentListener(screen, nameof(UI_OnCampaignStartClick), cell);
        cell.startButton = cell.frameButton;
        cell.classGuide = UIScreenBuilder.Sprite(go.transform, "Class Badge", GameAtlas.Atlas, "Frame Outline", new Vector2(54, 36), Color.white, new Vector2(-70, 44), 11, UISprite.Type.Sliced);
        cell.class_ = UIScreenBuilder.Label(go.transform, "Class", "", 22, Color.white, new Vector2(-70, 44), 12, FontStyle.Bold);
        cell.title = Fit(UIScreenBuilder.Label(go.transform, "Tier", "", 20, Pale, new Vector2(30, 44), 12), 130, 30, 1);
        cell.contents = Fit(UIScreenBuilder.Label(go.transform, "Map", "", 24, Color.white, new Vector2(0, 0), 12, FontStyle.Bold), 200, 56, 2);
        var stars = Stars(go.GetRectTransform(), new Vector2(0, -44), 26f, 12);
        // Relies on Stars returning just the gold sprites, in order; FillCampaignCell switches
        // them by index.
        for (int k = 0; k < 3; k++) cell.stars[k] = stars.transform.GetChild(k).gameObject.GetComponent<UISprite>();
        return cell;
    }

    // ---- the league view ----

    static void BuildLeagues(UI_Race screen, Transform page)
    {
        var atlas = GameAtlas.Atlas;
        var star = UIScreenBuilder.Sprite(page, "Total Star Icon", MinimapIcons.Atlas, MinimapIcons.STAR, new Vector2(40, 40), Gold, new Vector2(LEAGUE_X + 520, 440), 2);
        // The starting text repeats the number of RaceLeague.TOTAL_STARS by hand, so change both
        // together.
        screen.textTotalStar = UIScreenBuilder.Label(page, "Total Stars", "0/150", 32, Color.white, new Vector2(LEAGUE_X + 600, 440), 2, FontStyle.Bold);
        screen.frameModes = [star.gameObject, screen.textTotalStar.gameObject];
        // The index l ties everything together: button, star label, card panel, scroll view and
        // click method of a league share its position in RaceLeague.All. The screen's arrays need
        // a place for each league.
        for (int l = 0; l < RaceLeague.All.Length; l++)
        {
            var league = RaceLeague.All[l];
            // Subtracting 3 centres seven buttons: league 0 stands at 270 - 552 = -282, league 3
            // at 270 and league 6 at 822. An eighth league would shift the row off centre.
            float x = LEAGUE_X + (l - 3) * 184f;
            var b = Button(page.GetComponent<RectTransform>()!, "League " + l, league.label, new Vector2(x, 360), new Vector2(174, 90), LeagueColors[league.colorIndex], 4, screen, LeagueMethod(l), null, 24);
            var label = b.GetComponentInChildren<UILabel>(true)!;
            // The name moves up and left to leave room for the star count below it and the lock at
            // its right. The narrower Fit on the next line replaces the one from Button: 134 wide
            // around -8 ends at 59, and the lock begins at 61.
            label.rectTransform.anchoredPosition = new Vector2(-8, 14);
            Fit(label, 134, 36, 1);
            var lc = b.gameObject.AddComponent<LeagueController>();
            lc.button = b;
            lc.imgIcon = Face(b);
            lc.textStar = UIScreenBuilder.Label(b, "Stars", "0" + league.starSuffix, 22, Color.white, new Vector2(0, -22), 6);
            screen.textLeagueStars[l] = lc.textStar;
            // The first league has a threshold of 0 and gets no lock icon, so its goLock stays
            // null and users of it must check.
            if (l > 0)
            {
                var lockIcon = UIScreenBuilder.Sprite(b, "Lock", MinimapIcons.Atlas, MinimapIcons.LOCK, new Vector2(22, 26), Color.white, new Vector2(72, 30), 7);
                lc.goLock = lockIcon.gameObject;
            }
            screen.leagueButtons[l] = lc;

            // The outer object is switched on and off, while the inner one clips and scrolls and
            // is the parent stored for the cards.
            var panel = UIScreenBuilder.Child(page, "Tracks " + league.currentLeague);
            panel.GetRectTransform().anchoredPosition = new Vector2(LEAGUE_X, -40);
            var viewGo = UIScreenBuilder.Child(panel.transform, "Cards");
            var clip = viewGo.AddComponent<UIPanel>();
            clip.clipping = UIPanel.Clipping.SoftClip;
            clip.baseClipRegion = new Vector4(0f, 0f, CARD_VIEW_WIDTH, CARD_VIEW_HEIGHT);
            var view = viewGo.AddComponent<UIScrollView>();
            view.movement = UIScrollView.Movement.Horizontal;
            view.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;
            // A short row should not drag: four cards are 1180 wide and fit into the view of 1300,
            // while six overflow it.
            view.disableDragIfFits = true;
            screen.goTracks[l] = panel;
            screen.tfTracks[l] = viewGo.transform;
            screen.trackViews[l] = view;
            // The seven panels lie on the same spot, so they start hidden.
            panel.SetActive(false);
        }
        screen.trackTemplate = TrackCard(screen, page);
    }

    /// <summary>
    /// Follows the order of RaceLeague.All. The last arm catches index 6 and anything above, so a
    /// further league needs an arm of its own or it would open League 3.
    /// </summary>
    static string LeagueMethod(int l) => l switch
    {
        0 => nameof(OnClickPlayAmateur),
        1 => nameof(OnClickPlayPro),
        2 => nameof(OnClickPlayChampionship),
        3 => nameof(OnClickPlaySuperChallenging),
        4 => nameof(OnClickPlayLeague1),
        5 => nameof(OnClickPlayLeague2),
        _ => nameof(OnClickPlayLeague3),
    };

    static TrackController TrackCard(UI_Race screen, Transform page)
    {
        var atlas = GameAtlas.Atlas;
        var go = UIScreenBuilder.Child(page, "Track Card");
        var rt = go.GetRectTransform();
        rt.sizeDelta = new Vector2(CARD_WIDTH, CARD_HEIGHT);
        var card = go.AddComponent<TrackController>();
        card.rectTransform = rt;
        card.canvasGroup = go.AddComponent<CanvasGroup>();
        UIScreenBuilder.Sprite(rt, "Back", atlas, "Frame", new Vector2(CARD_WIDTH, CARD_HEIGHT), Card, default, 20, UISprite.Type.Sliced);
        // The band fills the top 92 units of the card, from 178 to 270. It is white so that a
        // league colour set on it later shows unchanged.
        card.campaignColor = UIScreenBuilder.Sprite(rt, "League Colour", atlas, "Frame", new Vector2(CARD_WIDTH, 92), Color.white, new Vector2(0, CARD_HEIGHT / 2f - 46), 21, UISprite.Type.Sliced);
        card.textTrackName = Fit(UIScreenBuilder.Label(rt, "Name", "", 26, Color.white, new Vector2(0, CARD_HEIGHT / 2f - 46), 22, FontStyle.Bold), (int)CARD_WIDTH - 24, 80, 2);
        card.iconMap = UIScreenBuilder.Sprite(rt, "Minimap", MinimapIcons.Atlas, MinimapIcons.TUTORIAL_ICON, new Vector2(200, 200), Color.white, new Vector2(0, 50), 22);
        // TrackController expects the three star images as the first children of this object,
        // which the gold group satisfies.
        card.star = Stars(rt, new Vector2(0, -105), 44f, 22).transform;
        card.textAILevel = UIScreenBuilder.Label(rt, "AI Level", "", 22, Pale, new Vector2(0, -150), 22);
        card.textAILevel.gameObject.SetActive(false);
        // The card is the argument here and on the lock overlay below, so both presses end in
        // OnClickPlayCard, which has to tell an open card from a locked one.
        card.buttonPlay = Button(rt, "Play", "RACE", new Vector2(0, -210), new Vector2(220, 80), Accent, 23, screen, nameof(OnClickPlayCard), card, 34);
        Localized(card.buttonPlay.GetComponentInChildren<UILabel>(true)!, "RACE");

        // Covers the card from -270 up to 178, so the coloured band with the name stays readable.
        // Depth 26 is above the Play button and its label at 23 and 24, so on a locked card the
        // overlay takes the press.
        var lockGo = UIScreenBuilder.Sprite(rt, "Lock", atlas, "Frame", new Vector2(CARD_WIDTH, CARD_HEIGHT - 92), new Color(0f, 0f, 0f, 0.62f), new Vector2(0, -46), 26, UISprite.Type.Sliced);
        lockGo.gameObject.AddComponent<UIHitBox>().fitTo = lockGo;
        card.buttonLock = lockGo.gameObject.AddComponent<UIButton>();
        card.buttonLock.hover = new Color(0.2f, 0.2f, 0.2f, 0.7f);
        card.buttonLock.onClick.AddPersistentListener(screen, nameof(OnClickPlayCard), card);
        UIScreenBuilder.Sprite(lockGo, "Icon", MinimapIcons.Atlas, MinimapIcons.LOCK, new Vector2(72, 84), Color.white, new Vector2(0, 70), 27);
        card.textLock = Fit(UIScreenBuilder.Label(lockGo, "Why", "", 26, Color.white, new Vector2(0, -80), 27, FontStyle.Bold), (int)CARD_WIDTH - 30, 150, 4);
        card.goLock = lockGo.gameObject;
        // The pattern itself stays hidden, so whoever uses it has to activate the card.
        go.SetActive(false);
        return card;
    }

    // ---- the other pages ----

    static void BuildWorldRecordPage(Transform page)
    {
        var atlas = GameAtlas.Atlas;
        UIScreenBuilder.Sprite(page, "Frame", atlas, "Frame", new Vector2(1500, 700), Card, new Vector2(0, -20), 2, UISprite.Type.Sliced);
        Localized(UIScreenBuilder.Label(page, "Title", "WORLD RECORD", 56, Accent, new Vector2(0, 240), 3, FontStyle.Bold), "WORLD RECORD");
    }

    static void BuildPracticePage(UI_Race screen, Transform page)
    {
        var clip = ScrollLists.ClipList(page, "Practice", new Vector2(0, 360), 1840f, PRACTICE_VIEW, out var view);
        var row = ScrollLists.Row(clip, PRACTICE_ROW, "Practice Row");
        var linker = row.AddComponent<UI_Race_UILinker>();
        // Cells 890 wide at -455 and 455 leave a gap of 20 and take 1800 of the 1840 wide list.
        linker._1 = PracticeCell(screen, row.transform, "Cell 1", -455f);
        linker._2 = PracticeCell(screen, row.transform, "Cell 2", 455f);
        screen.UI_practice = ScrollLists.Helper(page, clip, view, row.transform, PRACTICE_ROW, "Practice Helper");
    }

    /// <summary>
    /// Uses the same linker type as a campaign cell but fills it differently: the start button is
    /// separate from the frame, there are lap columns, and the star array is empty.
    /// </summary>
    static UI_Race_UILinker PracticeCell(UI_Race screen, Transform row, string name, float x)
    {
        var atlas = GameAtlas.Atlas;
        var go = UIScreenBuilder.Child(row, name);
        go.GetRectTransform().anchoredPosition = new Vector2(x, 0f);
        var t = go.transform;
        var cell = go.AddComponent<UI_Race_UILinker>();
        cell.frameImage = UIScreenBuilder.Sprite(t, "Frame", atlas, "Frame", new Vector2(890, PRACTICE_ROW - 14), PracticeFrame, default, 10, UISprite.Type.Sliced);
        // This button has no click handler. It is there for its colours, which SetButtonColorNow
        // sets when FillPracticeCell dims the cell.
        cell.frameButton = cell.frameImage.gameObject.AddComponent<UIButton>();
        cell.frameButton.tweenTarget = cell.frameImage.gameObject;
        // The tutorial icon is a starting picture. The atlas matters more: FillPracticeCell
        // searches this same one for the map's plan.
        cell.mapTitleImage = UIScreenBuilder.Sprite(t, "Map", MinimapIcons.Atlas, MinimapIcons.TUTORIAL_ICON, new Vector2(170, 170), Color.white, new Vector2(-340, 0), 11);
        cell.title = Fit(UIScreenBuilder.Label(t, "Title", "", 30, Color.white, new Vector2(-130, 72), 12, FontStyle.Bold), 230, 70, 2);
        cell.level = UIScreenBuilder.Label(t, "Level", "", 26, Pale, new Vector2(-130, 18), 12);
        var badge = UIScreenBuilder.Sprite(t, "New", atlas, "Round", new Vector2(84, 40), UIColors.FromBytes(230, 40, 60), new Vector2(-390, 92), 13, UISprite.Type.Sliced);
        Localized(UIScreenBuilder.Label(badge, "Label", "NEW", 22, Color.white, depth: 14, style: FontStyle.Bold), "NEW");
        // The word NEW is a child of the badge, so switching the badge hides both.
        cell.newBadge = badge.gameObject;
        cell.startButton = Button(t.GetComponent<RectTransform>()!, "Start", "START", new Vector2(-130, -62), new Vector2(210, 72), Accent, 13, screen, nameof(UI_OnPracticeStartClick), cell, 30);
        Localized(cell.startButton.GetComponentInChildren<UILabel>(true)!, "START");
        Localized(UIScreenBuilder.Label(t, "Total Heading", "TOTAL", 22, Accent, new Vector2(120, 100), 12, FontStyle.Bold), "TOTAL");
        Localized(UIScreenBuilder.Label(t, "Best Heading", "BEST LAP", 22, Accent, new Vector2(320, 100), 12, FontStyle.Bold), "BEST LAP");
        cell.totalLapTime = LapColumn(t, "Total Times", 120f);
        cell.bestLapTime = LapColumn(t, "Best Times", 320f);
        // Replaces the default array of three empty places, so a loop over the stars has nothing
        // to do here.
        cell.stars = [];
        return cell;
    }

    static UILabel LapColumn(Transform cell, string name, float x)
    {
        var l = UIScreenBuilder.Label(cell, name, "", 19, Color.white, new Vector2(x, -18), 12);
        l.overflowMethod = UILabel.Overflow.ShrinkContent;
        l.multiLine = true;
        // The same constant sets how many lines LapLines writes. Nine lines in a height of 200
        // leave about 22 each, so raising it calls for a taller box or smaller text.
        l.maxLineCount = LAP_LINES;
        l.alignment = UILabel.Alignment.Left;
        l.SetDimensions(190, 200);
        return l;
    }

    static void BuildBottomBar(UI_Race screen, Transform content)
    {
        var bar = UIScreenBuilder.Group(content, "Tabs");
        // Used both as the starting text and as the localization key of the tabs.
        string[] tabs = ["CAMPAIGN", "WORLD RECORD", "PRACTICE"];
        var toggles = new UIToggle?[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            // The tabs stand at -560, -200 and 160. A step of 360 for a width of 340 leaves gaps
            // of 20, and the last one ends at 330, clear of the events button that begins at 450.
            var back = UIScreenBuilder.Sprite(bar.transform, "Tab " + i, GameAtlas.Atlas, "Frame", new Vector2(340, 80), UIColors.FromBytes(40, 52, 88), new Vector2(-560 + i * 360, -480), 30, UISprite.Type.Sliced);
            back.gameObject.AddComponent<UIHitBox>().fitTo = back;
            // Lies over the tab's base at the same size; as the toggle's activeSprite it marks the
            // chosen tab, with the label drawn above both.
            var on = UIScreenBuilder.Sprite(back, "On", GameAtlas.Atlas, "Frame", new Vector2(340, 80), UIColors.FromBytes(48, 143, 203), depth: 31, type: UISprite.Type.Sliced);
            Localized(Fit(UIScreenBuilder.Label(back, "Label", tabs[i], 28, Color.white, depth: 32, style: FontStyle.Bold), 320, 60, 1), tabs[i]);
            var toggle = back.gameObject.AddComponent<UIToggle>();
            toggle.activeSprite = on;
            toggle.group = TAB_GROUP;
            toggle.instantTween = true;
            // Has to agree with the page that BuildTemplate leaves active.
            toggle.startsActive = i == 0;
            // No argument is bound, so the call itself does not tell the handler which tab
            // changed.
            toggle.onChange.AddPersistentListener(screen, nameof(UI_OnTabChanged));
            toggles[i] = toggle;
        }
        screen.UI_bottoms.toggles = toggles;
        screen.eventButton = Button(bar.transform, "Events", "EVENTS", new Vector2(560, -480), new Vector2(220, 80), UIColors.FromBytes(60, 90, 160), 30, screen, nameof(UI_OnEventClick), null, 28);
        Localized(screen.eventButton.GetComponentInChildren<UILabel>(true)!, "EVENTS");
        // The player reads REWARDS on this button, while its object, field and handler are named
        // after help.
        screen.helpButton = Button(bar.transform, "Help", "REWARDS", new Vector2(810, -480), new Vector2(240, 80), UIColors.FromBytes(60, 90, 160), 30, screen, nameof(UI_OnHelpClick), null, 28);
        Localized(screen.helpButton.GetComponentInChildren<UILabel>(true)!, "REWARDS");
    }
}
