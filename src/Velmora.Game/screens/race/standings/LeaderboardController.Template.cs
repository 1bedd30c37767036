/*
 * Builds the race's live standings in code and connects them to the race set-up. RegisterTemplates
 * ties each path to its builder, and InstallSeams gives the set-up the methods that create and
 * hide the standings. When a race asks for them, CreateForRace instantiates a template, makes it
 * known to InGameManager and returns the routine that creates the rows. BuildTemplate loads the
 * row and name tag templates by path, so they must be registered by the time it runs.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

// The standings' templates, built in code, and their hook into the race set-up.
public sealed partial class LeaderboardController
{
    public const string TEMPLATE_PATH = ZuroManager.LEADERBOARD_CONTROLLER_PATH;
    public const string PLAYER_TAG_PATH = "Prefab/UI/LeaderboardPlayerTag";
    public const string BOT_TAG_PATH = "Prefab/UI/LeaderboardBotTag";
    public const string NAME_TAG_PATH = "Prefab/UI/NameTag";

    /// <summary>Draw order: above the race scene's name tags, under the race HUD's buttons and popups.</summary>
    public const int SORTING_ORDER = 5;
    public const float WIDTH = 360f;

    // The HUD's lap panel ends 270 units under the top edge.
    const float LAP_PANEL_BOTTOM = 282f;

    static readonly Color s_botBack = new(0.05f, 0.06f, 0.1f, 0.62f);
    static readonly Color s_playerBack = UIColors.FromBytes(255, 140, 26, 230);
    static readonly Color s_countDownBack = UIColors.FromBytes(210, 30, 40, 240);

    /// <summary>Registers the standings' templates (once per process).</summary>
    public static void RegisterTemplates()
    {
        Templates.Register(TEMPLATE_PATH, BuildTemplate);
        // The player's row and the bots' rows share one builder and differ only in name and
        // background; both start with the countdown badge hidden.
        Templates.Register(PLAYER_TAG_PATH, () => BuildRow("LeaderboardPlayerTag", s_playerBack, false).gameObject);
        Templates.Register(BOT_TAG_PATH, () => BuildRow("LeaderboardBotTag", s_botBack, false).gameObject);
        Templates.Register(NAME_TAG_PATH, BuildNameTag);
    }

    /// <summary>Makes the race set-up build the standings from the central manager's template.</summary>
    public static void InstallSeams()
    {
        // Plain assignment: whatever the seam held before is replaced.
        RaceScreenSeams.createLeaderboard = CreateForRace;
        RaceScreenSeams.hideLeaderboard = HideForRace;
    }

    /// <summary>The race's standings, made from the central manager's template (or the registered one), building their rows.</summary>
    public static IEnumerator CreateForRace(MotorbikeController playerBike, RacerLink[] AILinks)
    {
        // There is no yield in this method, so the template is chosen and the standings exist as
        // soon as it is called; only the returned routine is left for the caller to run. The
        // manager's prefab is used only if it carries a LeaderboardController, otherwise the
        // registered template is loaded.
        var template = ZuroManager.Instance is { } zuro ? zuro.leaderboardControllerPrefab : null;
        if (template == null || template.GetComponent<LeaderboardController>() == null) template = Resources.Load<GameObject>(TEMPLATE_PATH);
        var controller = template != null ? Instantiate(template).GetComponent<LeaderboardController>() : null;
        if (controller == null)
        {
            Debug.LogError($"[LeaderboardController] no standings template at '{TEMPLATE_PATH}': the race has no standings");
            // An empty routine rather than null, so the caller can run the result either way and
            // the race goes on without standings.
            return Empty();
        }
        controller.gameObject.SetActive(true);
        // HideForRace and the result screen find the standings through this field.
        if (InGameManager.instance is { } manager) manager.leaderboardController = controller;
        return controller.CreateLeaderboard(playerBike, AILinks);
    }

    static IEnumerator Empty() { yield break; }

    static void HideForRace()
    {
        // The pattern only tests the reference; the last operand asks the engine object itself as
        // well, before Hide is called on it.
        if (InGameManager.instance is { } manager && manager.leaderboardController is { } standings && standings) standings.Hide();
    }

    /// <summary>
    /// Returns an invisible, fully wired controller. The component is added early because its
    /// expandedHeight sets the sizes of the panel, the viewport and the pinned row.
    /// </summary>
    static GameObject BuildTemplate()
    {
        var go = UIScreenBuilder.NewRoot("LeaderboardController", SORTING_ORDER);
        var group = go.AddComponent<CanvasGroup>();
        group.blocksRaycasts = true;
        var c = go.AddComponent<LeaderboardController>();
        c.canvasGroup = group;

        // Pinned by its top left corner, so the offsets are distances from that corner of the
        // screen: 24 to the right and 282 down, 12 under the lap panel's end at 270.
        var panel = UIScreenBuilder.Child(go.GetRectTransform(), "Standings").GetRectTransform();
        panel.anchorMin = panel.anchorMax = panel.pivot = new Vector2(0f, 1f);
        // Below the lap panel, so the lap time and the best lap stay readable.
        panel.anchoredPosition = new Vector2(24f, -LAP_PANEL_BOTTOM);
        // Room for the list and the pinned row under it. That row starts 6 below the list and is
        // ROW_HEIGHT - 4 tall, so it ends at expandedHeight + ROW_HEIGHT + 2, with 10 units to
        // spare.
        panel.sizeDelta = new Vector2(WIDTH, c.expandedHeight + ROW_HEIGHT + 12f);

        var viewport = UIScreenBuilder.Child(panel, "Viewport").GetRectTransform();
        viewport.anchorMin = viewport.anchorMax = viewport.pivot = new Vector2(0f, 1f);
        viewport.anchoredPosition = Vector2.Zero;
        viewport.sizeDelta = new Vector2(WIDTH, c.expandedHeight);
        // Clips the rows to the viewport, so those scrolled out of it do not draw over the pinned
        // row or the track.
        viewport.gameObject.AddComponent<RectMask2D>();
        // Takes the wheel and drags over the list.
        var hit = viewport.gameObject.AddComponent<Image>();
        // Practically invisible, yet still a graphic that pointer events can hit. The rows' own
        // graphics ignore raycasts, so events over them reach the list.
        hit.color = new Color(0f, 0f, 0f, 0.001f);

        // As wide as the viewport and hung from its top edge. The height starts at 0 and extends
        // downwards when it is raised.
        var content = UIScreenBuilder.Child(viewport, "Content").GetRectTransform();
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;

        var view = viewport.gameObject.AddComponent<ScrollRect>();
        view.viewport = viewport;
        view.content = content;
        view.horizontal = false;
        view.vertical = true;
        // Clamped and without inertia, the list stops at its ends and as soon as a drag does.
        view.movementType = ScrollRect.MovementType.Clamped;
        view.inertia = false;
        c.leaderboardView = view;

        var extra = BuildRow("Extra Last Placer", s_botBack, true);
        // A child of the panel, not of the scrolled content, so it is neither clipped nor moved
        // with the list.
        extra.transform.SetParent(panel.transform, false);
        var ert = extra.gameObject.GetRectTransform();
        // BuildRow stretches a row across its parent; this one gets a fixed width and a fixed
        // place instead.
        ert.anchorMin = ert.anchorMax = ert.pivot = new Vector2(0f, 1f);
        ert.sizeDelta = new Vector2(WIDTH, ROW_HEIGHT - 4f);
        ert.anchoredPosition = new Vector2(0f, -c.expandedHeight - 6f);
        // The whole row is hidden, but its countdown badge is already active inside it and appears
        // together with the row.
        extra.gameObject.SetActive(false);
        c.extraLastPlacerTag = extra;

        c.playerTagPrefab = Resources.Load<GameObject>(PLAYER_TAG_PATH);
        c.botTagPrefab = Resources.Load<GameObject>(BOT_TAG_PATH);
        c.botInfoTag = Resources.Load<GameObject>(NAME_TAG_PATH);
        // Starts fully transparent; the standings stay unseen until the alpha is raised.
        group.alpha = 0f;
        return go;
    }

    /// <summary>A row: place, logo, name and a countdown badge on the right (shown from the start on the pinned row).</summary>
    static LeaderboardInGameTag BuildRow(string name, Color back, bool countDownShown)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        // Stretched along the parent's top edge, so a width of 0 in sizeDelta means as wide as the
        // parent. The height is 4 less than ROW_HEIGHT.
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, ROW_HEIGHT - 4f);
        var row = go.AddComponent<LeaderboardInGameTag>();
        row.canvasGroup = go.AddComponent<CanvasGroup>();

        // Made before the texts and the logo, so it is drawn behind them.
        var bg = UIScreenBuilder.Child(rt, "Back").AddComponent<Image>();
        bg.rectTransform.Stretch();
        bg.color = back;
        bg.raycastTarget = false;

        row.positionText = RowText(rt, "Position", new Vector2(28f, 0f), new Vector2(48f, 40f), 30, TextAnchor.MiddleCenter);

        var sponsor = UIScreenBuilder.Child(rt, "Sponsor").AddComponent<Image>();
        var srt = sponsor.rectTransform;
        srt.anchorMin = srt.anchorMax = new Vector2(0f, 0.5f);
        srt.anchoredPosition = new Vector2(76f, 0f);
        srt.sizeDelta = new Vector2(38f, 38f);
        sponsor.preserveAspect = true;
        sponsor.raycastTarget = false;
        row.sponsor = sponsor;

        // The x is the box's centre: its left edge at 106 plus half of its 200 width. That leaves
        // the logo, which ends at 76 + 19 = 95, a gap of 11.
        row.nameText = RowText(rt, "Name", new Vector2(106f + 100f, 0f), new Vector2(200f, 40f), 26, TextAnchor.MiddleLeft);

        var badge = UIScreenBuilder.Child(rt, "CountDown");
        var brt = badge.GetRectTransform();
        brt.anchorMin = brt.anchorMax = new Vector2(1f, 0.5f);
        // Measured from the right edge, so the badge keeps its place if the row's width changes.
        // In a row 360 wide it covers 286 to 354, and the name's box ends at 306, so a long name
        // can run under it.
        brt.anchoredPosition = new Vector2(-40f, 0f);
        brt.sizeDelta = new Vector2(68f, 36f);
        var badgeBack = badge.AddComponent<Image>();
        badgeBack.color = s_countDownBack;
        badgeBack.raycastTarget = false;
        var count = UIScreenBuilder.Child(brt, "Text").AddComponent<Text>();
        count.rectTransform.Stretch();
        count.alignment = TextAnchor.MiddleCenter;
        count.fontSize = 24;
        count.fontStyle = FontStyle.Bold;
        count.color = Color.white;
        count.raycastTarget = false;
        // The badge starts at the full elimination time in whole seconds; the cast drops any
        // fraction.
        count.text = StandingsText.Seconds((int)KnockoutGame.ELIMINATION_TIME);
        row.lastPlacerCountDownGO = badge;
        row.countDownText = count;
        badge.SetActive(countDownShown);
        return row;
    }

    /// <summary>
    /// The offset runs from the middle of the row's left edge to the text's centre. Text too long
    /// for its box runs on to the right or left of it instead of wrapping to a second line.
    /// </summary>
    static Text RowText(RectTransform parent, string name, Vector2 at, Vector2 size, int fontSize, TextAnchor alignment)
    {
        var t = UIScreenBuilder.Child(parent, name).AddComponent<Text>();
        var rt = t.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 0.5f);
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        t.alignment = alignment;
        t.fontSize = fontSize;
        t.fontStyle = FontStyle.Bold;
        t.color = Color.white;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Unlike the rows, this tag is made of world sprites and texts, with positions in world units.
    /// </summary>
    static GameObject BuildNameTag()
    {
        var go = new GameObject("NameTag");
        var tag = go.AddComponent<NewBotInfoController>();
        var info = new GameObject("Info");
        info.transform.SetParent(go.transform, false);
        // The three parts hang from this object, 2.1 above the tag's root, so moving or hiding it
        // affects them together. The place text, 0.35 higher, ends up at 2.45.
        info.transform.localPosition = new Vector3(0f, 2.1f, 0f);
        tag.inforRenderer = info;
        tag.iconFlag = Part(info, "Logo", new Vector3(-0.5f, 0f, 0f)).AddComponent<WorldSprite>();
        tag.textName = Part(info, "Name", new Vector3(0.2f, 0f, 0f)).AddComponent<WorldText>();
        var place = Part(info, "Place", new Vector3(0f, 0.35f, 0f)).AddComponent<WorldText>();
        place.color = UIColors.FromBytes(255, 210, 40);
        place.fontSize = 34;
        tag.textPosition = place;
        return go;
    }

    /// <summary>
    /// The position is relative to the parent, whose own place therefore has no effect on the
    /// numbers passed in.
    /// </summary>
    static GameObject Part(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        return go;
    }
}
