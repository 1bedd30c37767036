/*
 * Lays out reward rows by copying one hidden template row per column, with the figures read from
 * GameData. BuildTemplate makes the object tree and wires its references; Start later calls Build,
 * which fills the three columns, picks a first group and tier and sets up the keys. Toggle presses
 * and key steps both end in UI_OnCampaignTypeClick, which rewrites the campaign labels held in
 * valueLabels. BuildCampaign therefore has to run before the first refresh, and the class toggles
 * have to exist before their controller is given a value.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One row of a reward column: a title or an icon, and a value.</summary>
public sealed class UI_RaceRewardExplain_UILinker : Behaviour
{
    /// <summary>Offset of the rows below the column's top.</summary>
    public const float ROW_OFFSET = 207f;

    /// <summary>
    /// The column's transform, set by Column. It is the parent of the template row too, so copies
    /// become its siblings and share its coordinates.
    /// </summary>
    public Transform? root;
    public UILabel? title;
    /// <summary>
    /// The three icons sit on the same spot and start hidden; Item shows the one a row needs.
    /// </summary>
    public UISprite? coinIcon, oilIcon, upgradeBoxIcon;
    public UILabel? value;

    /// <summary>An active copy of this row under <see cref="root"/>, <paramref name="y"/> below the column's top.</summary>
    public UI_RaceRewardExplain_UILinker New(float y)
    {
        // The template row is kept inactive, so the copy has to be switched on before it can be
        // seen.
        var go = EngineObject.Instantiate(gameObject, root, false);
        go.SetActive(true);
        // Callers count y downwards from 0 in negative steps: y = 0 lands at 207 and y = -28 at
        // 179.
        go.transform.localPosition = new Vector3(0f, y + ROW_OFFSET, 0f);
        go.transform.localScale = Vector3.One;
        return go.GetComponent<UI_RaceRewardExplain_UILinker>()!;
    }
}

/// <summary>
/// The race menu's help screen: what campaign races pay by place and for clearing (for the chosen
/// group and tier), the oil of the world-record rank bands, and what a practice run pays. Built once
/// when it starts; only the six campaign values change afterwards.
/// </summary>
public sealed class UI_RaceRewardExplain : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_RaceRewardExplain);

    /// <summary>
    /// For each column, HEIGHT is the drop from one row to the next inside a section and
    /// SECTION_HEIGHT the drop from a section's last row to the next title. A campaign place thus
    /// takes 40 + 28 = 68.
    /// </summary>
    public float CAMPAIGN_HEIGHT = 28f;
    public float CAMPAIGN_SECTION_HEIGHT = 40f;
    public float WORLD_RECORD_HEIGHT = 40f;
    public float WORLD_RECORD_SECTION_HEIGHT = 70f;
    public float PRACTICE_HEIGHT = 40f;
    public float PRACTICE_SECTION_HEIGHT = 70f;

    /// <summary>
    /// These equal the toggle positions in UI_campaignTypes, so they must keep the order of the
    /// tiers array in BuildTemplate.
    /// </summary>
    public const int TIER_AMATEUR = 0, TIER_PRO = 1, TIER_CHAMPIONSHIP = 2;

    /// <summary>Toggle group numbers of the two choices.</summary>
    public const int CLASS_GROUP = 31, TYPE_GROUP = 32;

    /// <summary>
    /// The class controller gets its toggles at run time from BuildClassToggles, while the type
    /// controller gets its three in BuildTemplate. In both, the value is used as an index.
    /// </summary>
    public ToggleController UI_campaignClasss = new();
    public ToggleController UI_campaignTypes = new();
    public UI_RaceRewardExplain_UILinker? UI_campaignItem, UI_worldRecordItem, UI_practiceItem;

    /// <summary>A hidden group toggle copied once per campaign group.</summary>
    public UIToggle? UI_campaignClassTemplate;
    /// <summary>
    /// Hidden outlines made by Highlight and handed to the key cursor in Build.
    /// </summary>
    public GameObject? UI_classHighlight, UI_typeHighlight, UI_closeHighlight;

    /// <summary>The campaign column's value labels: experience, 1st, 2nd, 3rd, 4th and below, clear.</summary>
    [NonSerialized] public UILabel?[] valueLabels = new UILabel?[7];

    /// <summary>Every row made, in the order made, per column.</summary>
    [NonSerialized] public readonly List<UI_RaceRewardExplain_UILinker> campaignRows = new(), worldRecordRows = new(), practiceRows = new();

    /// <summary>
    /// Null until Build reaches its end, which is why OnFocusUpdate calls it with a null check.
    /// </summary>
    [NonSerialized] KeyCursor? _keys;
    /// <summary>
    /// Guards against a second Build, which would add every row and toggle again.
    /// </summary>
    [NonSerialized] bool _built;

    public static UI_RaceRewardExplain? Show() => UI.Show<UI_RaceRewardExplain>();

    /// <summary>
    /// Looked up with Exists first, so that a table without this row gives the plain English
    /// ending.
    /// </summary>
    public const string TH_KEY = "Position_th";

    /// <summary>"1st", "2nd", "3rd", else n and the localised "th" (plain "th" while the table has no row for it).</summary>
    public static string LapPositionToString(int n) => n switch
    {
        1 => Localization.Get("1st"),
        2 => Localization.Get("2nd"),
        3 => Localization.Get("3rd"),
        _ => n.ToString(CultureInfo.InvariantCulture) + (Localization.Exists(TH_KEY) ? Localization.Get(TH_KEY) : "th"),
    };

    /// <summary>The title of a world-record band: [↑1st], [↑4th~10th], [↑11th~].</summary>
    public static string RankTitle(intMinMax rank)
    {
        string s = "[↑" + LapPositionToString(rank.min);
        // Equal ends make a single place with no "~". A max of -1 marks an open end: it differs
        // from min, so the "~" is added, but no second place follows it.
        if (rank.max != rank.min)
        {
            s += "~";
            if (rank.max != -1) s += LapPositionToString(rank.max);
        }
        return s + "]";
    }

    /// <summary>
    /// The invariant culture fixes the grouping sign whatever the device's language: 12500 gives
    /// "12,500".
    /// </summary>
    static string Money(int v) => v.ToString("N0", CultureInfo.InvariantCulture);

    public override void Start()
    {
        base.Start();
        Build();
    }

    void Build()
    {
        if (_built) return;
        // Set before the work starts, so a Build that fails part way is not run again over the
        // rows it has already made.
        _built = true;
        var data = GameData.instance;
        // The toggles come first because the controller's value is set below, and the campaign
        // rows must exist before the refresh below writes to their labels.
        BuildClassToggles(data);
        BuildCampaign();
        BuildWorldRecord(data);
        BuildPractice(data.practiceRewardData);

        int group = data.lastOpenCampaignGroupIndex;
        UI_campaignClasss.value = group;
        int tier = TIER_AMATEUR;
        // An index outside the array, or an empty slot, leaves the tier at amateur; the refresh
        // then shows "-" for each campaign value.
        if (group >= 0 && group < data.campaignGroupDatas.Length && data.campaignGroupDatas[group] is { } g)
        {
            g.UpdateEnableFlags();
            // Read after UpdateEnableFlags, highest tier first: with both flags set the screen
            // opens on championship (2), with just pro on 1, with neither on 0.
            tier = g.isChampionshipEnable ? TIER_CHAMPIONSHIP : g.isProEnable ? TIER_PRO : TIER_AMATEUR;
        }
        UI_campaignTypes.value = tier;
        // Called directly so that the labels are filled whether or not setting the two values
        // raises a toggle event.
        UI_OnCampaignTypeClick();

        _keys = new KeyCursor();
        // The two toggle rows take a pair of steps, -1 and +1, and no press action; the close
        // entry has just the press action.
        _keys.Add(UI_classHighlight, null, () => Step(UI_campaignClasss, -1), () => Step(UI_campaignClasss, 1));
        _keys.Add(UI_typeHighlight, null, () => Step(UI_campaignTypes, -1), () => Step(UI_campaignTypes, 1));
        _keys.Add(UI_closeHighlight, OnBack);
    }

    void Step(ToggleController c, int by)
    {
        // With no toggles the upper bound would be -1, below the lower bound 0, and Math.Clamp
        // would throw.
        int n = c.toggles.Length;
        if (n == 0) return;
        // Stops at the ends and does not wrap: with three tiers, a step of +1 from 2 gives
        // Clamp(3, 0, 2) = 2.
        c.value = Math.Clamp(c.value + by, 0, n - 1);
        UI_OnCampaignTypeClick();
    }

    void BuildClassToggles(GameData data)
    {
        var template = UI_campaignClassTemplate;
        // Without a template the controller keeps the toggles it has, and the rest of the screen
        // is still built.
        if (template == null) return;
        var groups = data.campaignGroupDatas;
        var toggles = new UIToggle?[groups.Length];
        float width = 150f;
        // Centres the row on the parent's origin: four groups start at -(3 * 150) / 2 = -225 and
        // go on at -75, 75 and 225.
        float x0 = -(groups.Length - 1) * width / 2f;
        for (int i = 0; i < groups.Length; i++)
        {
            var go = EngineObject.Instantiate(template.gameObject, template.transform.parent, false);
            go.name = "Class " + i.ToString(CultureInfo.InvariantCulture);
            go.SetActive(true);
            go.transform.localPosition = new Vector3(x0 + i * width, template.transform.localPosition.Y, 0f);
            var label = go.GetComponentInChildren<UILabel>();
            // An empty group slot still gets a toggle, with a blank label, so that toggle i goes
            // on matching campaignGroupDatas[i].
            if (label != null) label.text = groups[i]?.class_ ?? "";
            var t = go.GetComponent<UIToggle>()!;
            // The template was made with group 0; the copies get their own number, apart from the
            // tiers' TYPE_GROUP.
            t.group = CLASS_GROUP;
            // These copies exist only at run time, so each is hooked up here, unlike the tier
            // toggles, whose listener is stored in the template.
            t.onChange.AddListener(UI_OnCampaignTypeClick);
            toggles[i] = t;
        }
        UI_campaignClasss.toggles = toggles;
    }

    UI_RaceRewardExplain_UILinker? Row(UI_RaceRewardExplain_UILinker? template, List<UI_RaceRewardExplain_UILinker> rows, float y)
    {
        // A missing template gives null and adds nothing to the list; Section and Item pass that
        // null on, so a column without a template stays empty.
        if (template == null) return null;
        var row = template.New(y);
        rows.Add(row);
        return row;
    }

    UI_RaceRewardExplain_UILinker? Section(UI_RaceRewardExplain_UILinker? template, List<UI_RaceRewardExplain_UILinker> rows, float y, string title)
    {
        var row = Row(template, rows, y);
        // A title row uses the same template as a value row: the text goes in the title, the value
        // is blanked and the icons stay hidden.
        if (row?.title != null) row.title.text = title;
        if (row?.value != null) row.value.text = "";
        return row;
    }

    static void ShowIcon(UISprite? icon)
    {
        if (icon != null) icon.gameObject.SetActive(true);
    }

    /// <summary>
    /// A null icon selector means an experience row, titled "EXP"; otherwise the title is emptied
    /// and the chosen icon takes its place. The icon is passed as a function because it has to be
    /// picked from the new copy, not from the template.
    /// </summary>
    UI_RaceRewardExplain_UILinker? Item(UI_RaceRewardExplain_UILinker? template, List<UI_RaceRewardExplain_UILinker> rows, float y, Func<UI_RaceRewardExplain_UILinker, UISprite?>? icon, string? value)
    {
        var row = Row(template, rows, y);
        if (row == null) return null;
        if (icon is null)
        {
            if (row.title != null) row.title.text = "EXP";
        }
        else
        {
            if (row.title != null) row.title.text = "";
            ShowIcon(icon(row));
        }
        if (row.value != null) row.value.text = value ?? "";
        return row;
    }

    /// <summary>
    /// Selectors for Item, each naming the icon to switch on in the row just made.
    /// </summary>
    static UISprite? Coin(UI_RaceRewardExplain_UILinker r) => r.coinIcon;
    static UISprite? Oil(UI_RaceRewardExplain_UILinker r) => r.oilIcon;
    static UISprite? Box(UI_RaceRewardExplain_UILinker r) => r.upgradeBoxIcon;

    void BuildCampaign()
    {
        var t = UI_campaignItem;
        var rows = campaignRows;
        float y = 0f;
        Section(t, rows, y, "[" + Localization.Get("Finished") + "]");
        y -= CAMPAIGN_HEIGHT;
        // Built with an empty text; the label is kept so that Set can fill it. Slot 0 is
        // experience, and the slot stays null if the row or its label is missing.
        valueLabels[0] = Item(t, rows, y, null, "")?.value;
        // Places 1 to 4 go to the slots of the same number. Titles fall at y = -68, -136, -204 and
        // -272, each with its value 28 lower; the last is titled "[4th~]" because it stands for
        // all lower places too.
        for (int place = 1; place <= 4; place++)
        {
            y -= CAMPAIGN_SECTION_HEIGHT;
            Section(t, rows, y, "[" + LapPositionToString(place) + (place == 4 ? "~]" : "]"));
            y -= CAMPAIGN_HEIGHT;
            valueLabels[place] = Item(t, rows, y, Coin, "")?.value;
        }
        y -= CAMPAIGN_SECTION_HEIGHT;
        Section(t, rows, y, "[+" + Localization.Get("Clear") + "]");
        y -= CAMPAIGN_HEIGHT;
        // Slot 5 is the clear bonus, at y = -340 - 28 = -368. The slot numbers here must agree
        // with the Set calls in UI_OnCampaignTypeClick.
        valueLabels[5] = Item(t, rows, y, Coin, "")?.value;
    }

    void BuildWorldRecord(GameData data)
    {
        float y = 0f;
        foreach (var band in data.worldRecordRewardDatas)
        {
            // An empty band is skipped before y moves, so it leaves no gap. Bands follow the
            // data's order, each 40 + 70 = 110 below the one before.
            if (band is null) continue;
            Section(UI_worldRecordItem, worldRecordRows, y, RankTitle(band.rank));
            y -= WORLD_RECORD_HEIGHT;
            Item(UI_worldRecordItem, worldRecordRows, y, Oil, Money(band.oil));
            y -= WORLD_RECORD_SECTION_HEIGHT;
        }
    }

    void BuildPractice(PracticeRewardData p)
    {
        var t = UI_practiceItem;
        var rows = practiceRows;
        float h = PRACTICE_HEIGHT, s = PRACTICE_SECTION_HEIGHT;
        float y = 0f;
        Section(t, rows, y, "[" + Localization.Get("Finished") + "]");
        // Each "y -= h" moves y and passes the new position in one go, so these calls must stay in
        // order. With the default heights the rows fall at -40, -80 and -120, the next title at
        // -190, then -230, -270 and -310.
        Item(t, rows, y -= h, null, Money(p.experience));
        Item(t, rows, y -= h, Coin, Money(p.coin));
        Item(t, rows, y -= h, Box, Money(p.upgradePiece.min));
        Section(t, rows, y -= s, "[" + Localization.Get("New Record") + "]");
        Item(t, rows, y -= h, null, Money(p.newRecordExperience));
        Item(t, rows, y -= h, Coin, Money(p.newRecordCoin));
        // The last row takes y - h without storing it, as nothing follows.
        Item(t, rows, y - h, Box, Money(p.newRecordUpgradePiece.min) + "~" + Money(p.newRecordUpgradePiece.max));
    }

    /// <summary>Rewrites the six campaign values from the first race of the chosen group and tier.</summary>
    public void UI_OnCampaignTypeClick()
    {
        var groups = GameData.instance.campaignGroupDatas;
        int gi = UI_campaignClasss.value;
        // An index out of range becomes a null group, which runs through the steps below as null
        // and ends as "-" in the labels.
        var group = gi >= 0 && gi < groups.Length ? groups[gi] : null;
        var races = group is null ? null : UI_campaignTypes.value switch
        {
            TIER_PRO => group.pros,
            TIER_CHAMPIONSHIP => group.championships,
            _ => group.amateurs,
        };
        // One race stands for the whole tier; a null or empty list gives no race.
        var race = races is { Length: > 0 } ? races[0] : null;
        Set(0, race?.rewardExperience);
        Set(1, race?.reward1PositionCoin);
        Set(2, race?.reward2PositionCoin);
        Set(3, race?.reward3PositionCoin);
        Set(4, race?.rewardElsePositionCoin);
        Set(5, race?.rewardClearCoin);
    }

    void Set(int i, int? v)
    {
        var label = valueLabels[i];
        // A missing figure shows "-", while a real zero shows "0".
        if (label != null) label.text = v is { } n ? Money(n) : "-";
    }

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        // Keys are polled from the focus update, not from a general Update.
        _keys?.Update();
    }

    /// <summary>
    /// Reached from both the close button and the key cursor's close entry.
    /// </summary>
    public override void OnBack()
    {
        base.OnBack();
        Close();
    }

    // ---- the template ----

    static readonly Color Shade = new(0f, 0f, 0f, 0.7f);
    static readonly Color Face = UIColors.FromBytes(24, 32, 58, 250);
    static readonly Color Pale = UIColors.FromBytes(226, 232, 246);
    static readonly Color Accent = UIColors.FromBytes(255, 150, 30);
    static readonly Color Gold = UIColors.FromBytes(255, 200, 40);

    /// <summary>
    /// Makes the static part of the screen: frame, toggles, headings and one hidden row per column.
    /// It reads no game data; the figures and the group toggles come with Build.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var screen = UIScreenBuilder.NewScreen<UI_RaceRewardExplain>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");
        var shade = UIScreenBuilder.Sprite(panel, "Shade", atlas, "White", new Vector2(6000, 3000), Shade, depth: 0);
        shade.gameObject.AddComponent<UIHitBox>().size = new Vector3(6000f, 3000f, 0f);
        UIScreenBuilder.Sprite(panel, "Frame", atlas, "Frame", new Vector2(1560, 960), Face, depth: 1, type: UISprite.Type.Sliced);
        UIScreenBuilder.Label(panel, "Title", "REWARDS", 50, Color.white, new Vector2(0f, 430f), depth: 2, style: FontStyle.Bold);

        // The close button.
        var close = UIScreenBuilder.Sprite(panel, "Close", atlas, "Circle", new Vector2(72, 72), Accent, new Vector2(730f, 430f), depth: 3);
        close.gameObject.AddComponent<UIHitBox>().size = new Vector3(72f, 72f, 0f);
        var closeButton = close.gameObject.AddComponent<UIButton>();
        closeButton.hover = new Color(1f, 0.82f, 0.5f, 1f);
        // Stored as target and method name, because the listener has to be kept in the template.
        closeButton.onClick.AddPersistentListener(screen, nameof(OnBack));
        UIScreenBuilder.Label(close, "Label", "X", 38, Color.white, depth: 4, style: FontStyle.Bold);
        screen.UI_closeHighlight = Highlight(close, new Vector2(90, 90)).gameObject;

        // The group toggles (copied per group when the screen starts) and the three tiers.
        var classRow = UIScreenBuilder.Group(panel, "Classes");
        classRow.transform.localPosition = new Vector3(-380f, 330f, 0f);
        screen.UI_campaignClassTemplate = Toggle(classRow.transform, "Class", "C", Vector2.Zero, 0);
        // Hidden because it is just the pattern for BuildClassToggles, which switches its copies
        // on.
        screen.UI_campaignClassTemplate.gameObject.SetActive(false);
        screen.UI_classHighlight = Highlight(classRow.transform, new Vector2(780, 70)).gameObject;
        var typeRow = UIScreenBuilder.Group(panel, "Types");
        typeRow.transform.localPosition = new Vector3(-380f, 260f, 0f);
        string[] tiers = ["AMATEUR", "PRO", "CHAMPIONSHIP"];
        var typeToggles = new UIToggle?[tiers.Length];
        for (int i = 0; i < tiers.Length; i++)
        {
            // Centres the three on the row's origin, at x = -250, 0 and 250.
            var t = Toggle(typeRow.transform, "Type " + i.ToString(CultureInfo.InvariantCulture), tiers[i], new Vector2((i - 1) * 250f, 0f), TYPE_GROUP);
            t.onChange.AddPersistentListener(screen, nameof(UI_OnCampaignTypeClick));
            typeToggles[i] = t;
        }
        screen.UI_campaignTypes.toggles = typeToggles;
        screen.UI_typeHighlight = Highlight(typeRow.transform, new Vector2(780, 70)).gameObject;

        // Each call returns the column's hidden row, the template that the Build methods copy.
        screen.UI_campaignItem = Column(panel, "Campaign", "CAMPAIGN", -500f);
        screen.UI_worldRecordItem = Column(panel, "World Record", "WORLD RECORD", 0f);
        screen.UI_practiceItem = Column(panel, "Practice", "PRACTICE", 500f);
        // The key cursor steers these; the event system's own navigation would press them twice.
        foreach (var sel in screen.gameObject.GetComponentsInChildren<Selectable>(true)) sel.navigation = new Navigation { mode = Navigation.Mode.None };
        return UIScreenBuilder.Finish(screen);
    }

    /// <summary>
    /// Starts hidden, at depth 5, above the toggle and button parts, which end at 4.
    /// </summary>
    static UISprite Highlight(Component parent, Vector2 size)
    {
        var h = UIScreenBuilder.Sprite(parent, "Key Highlight", GameAtlas.Atlas, "Frame Outline", size, Accent, depth: 5, type: UISprite.Type.Sliced);
        h.gameObject.SetActive(false);
        return h;
    }

    static UIToggle Toggle(Transform parent, string name, string text, Vector2 position, int group)
    {
        var atlas = GameAtlas.Atlas;
        var back = UIScreenBuilder.Sprite(parent.GetComponent<Transform>()!, name, atlas, "Frame", new Vector2(230, 56), UIColors.FromBytes(50, 60, 90), position, depth: 2, type: UISprite.Type.Sliced);
        back.gameObject.AddComponent<UIHitBox>().size = new Vector3(230f, 56f, 0f);
        var on = UIScreenBuilder.Sprite(back, "On", atlas, "Frame", new Vector2(230, 56), Accent, depth: 3, type: UISprite.Type.Sliced);
        UIScreenBuilder.Label(back, "Label", text, 28, Color.white, depth: 4, style: FontStyle.Bold);
        var toggle = back.gameObject.AddComponent<UIToggle>();
        // The accent sprite covers the back plate at the same size and is what the toggle uses to
        // show its on state.
        toggle.activeSprite = on;
        toggle.group = group;
        toggle.instantTween = true;
        return toggle;
    }

    static UI_RaceRewardExplain_UILinker Column(UIPanel panel, string name, string heading, float x)
    {
        var column = UIScreenBuilder.Group(panel, name);
        column.transform.localPosition = new Vector3(x, -20f, 0f);
        // At 255 the heading stands 48 above the first row, which New puts at 207.
        UIScreenBuilder.Label(column.GetComponent<Transform>()!, "Heading", heading, 34, Accent, new Vector2(0f, 255f), depth: 2, style: FontStyle.Bold);
        var rowGo = UIScreenBuilder.Group(column.GetComponent<Transform>()!, "Item");
        var row = rowGo.AddComponent<UI_RaceRewardExplain_UILinker>();
        var rt = rowGo.transform;
        row.root = column.transform;
        row.title = UIScreenBuilder.Label(rt, "Title", "", 26, Pale, new Vector2(-20f, 0f), depth: 3);
        // Title and value are anchored on their inner edges, so long texts grow outwards: the
        // title ends at x = -20 and the value starts at 10.
        row.title.pivot = UIWidget.Pivot.Right;
        row.coinIcon = Icon(rt, "Coin", "Circle", Gold);
        row.oilIcon = Icon(rt, "Oil", "Round", UIColors.FromBytes(40, 40, 48));
        row.upgradeBoxIcon = Icon(rt, "Upgrade Box", "Frame", UIColors.FromBytes(73, 150, 255));
        row.value = UIScreenBuilder.Label(rt, "Value", "", 28, Color.white, new Vector2(10f, 0f), depth: 3, style: FontStyle.Bold);
        row.value.pivot = UIWidget.Pivot.Left;
        // Switched off so that the pattern itself is not seen among its copies.
        rowGo.SetActive(false);
        return row;
    }

    static UISprite Icon(Transform parent, string name, string sprite, Color color)
    {
        var icon = UIScreenBuilder.Sprite(parent, name, GameAtlas.Atlas, sprite, new Vector2(30, 30), color, new Vector2(-40f, 0f), depth: 3);
        // Hidden by default, so a title or experience row needs no step to clear its icons.
        icon.gameObject.SetActive(false);
        return icon;
    }
}
