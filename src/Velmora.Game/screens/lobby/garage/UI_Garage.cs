/*
 * Runs the garage screen, where the player picks among owned bikes, suits and helmets. Start fills
 * the three pages, shows the home bar and puts the selected bike on the stand; from then on
 * ShowInside switches views and Update moves the pages. A tapped row goes through its linker to
 * OnRowClick, which uses insideIndex to choose the handler that stores the selection in GameData,
 * saves it and refreshes the page. Selections are positions in the purchase lists, not catalog
 * IDs. The scroll helpers call FillRow to write each row.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The screen of the scene "Garage": three pages (owned bikes, suits and helmets) over a row of
/// tabs. Tapping an owned item makes it the selected one and saves the choice; the chosen bike
/// goes on the display stand. Back closes the open page, or returns to the lobby.
/// </summary>
public sealed partial class UI_Garage : UI_BasicMonitor
{
    public const int BOTTOM_SIZE = UI_Shop.BOTTOM_SIZE, INSIDE_SIZE = UI_Shop.INSIDE_SIZE;
    public const int PAGE_BIKES = 0, PAGE_SUITS = 1, PAGE_HELMETS = 2;
    public const string SELECTED_TEXT = "SELECTED";

    public UI_Shop.CameraEffect[] cameraEffects = new UI_Shop.CameraEffect[4];
    public UI_Shop.Bottom[] UI_bottoms = new UI_Shop.Bottom[BOTTOM_SIZE];
    public UI_Shop.Inside[] UI_insides = new UI_Shop.Inside[INSIDE_SIZE];
    /// <summary>
    /// Assigned by GarageScene.Build once the screen is placed; Pose passes it on when it sets up a
    /// bike.
    /// </summary>
    public Transform? motorbikeStand;

    /// <summary>The page openers shown while no page is open.</summary>
    public GameObject? homeBar;
    public GameObject? bikesButton, suitsButton, helmetsButton, lobbyButton, pageBikesButton, pageSuitsButton, pageHelmetsButton, pageBackButton;

    /// <summary>Music handed to the scene change; this screen never sets it.</summary>
    public AudioObject? music;

    /// <summary>
    /// The open page as one of the PAGE_ values, or -1 while the home bar is shown.
    /// </summary>
    [NonSerialized] public int insideIndex = -1;

    GameData data => GameData.instance;

    /// <summary>
    /// The home bar's openers and the tabs share their handlers, so a player can go from one page
    /// to another without closing the first.
    /// </summary>
    public override void Awake()
    {
        base.Awake();
        SettingsWidgets.OnClick(bikesButton, UI_OnMotorbikeClick);
        SettingsWidgets.OnClick(suitsButton, UI_OnSuitClick);
        SettingsWidgets.OnClick(helmetsButton, UI_OnHelmetClick);
        SettingsWidgets.OnClick(pageBikesButton, UI_OnMotorbikeClick);
        SettingsWidgets.OnClick(pageSuitsButton, UI_OnSuitClick);
        SettingsWidgets.OnClick(pageHelmetsButton, UI_OnHelmetClick);
        SettingsWidgets.OnClick(pageBackButton, OnBack);
        SettingsWidgets.OnClick(lobbyButton, OnQuit);
    }

    public override void Start()
    {
        base.Start();
        foreach (var inside in UI_insides) inside?.Initialize(false);
        // The pages list what the player owns; the selected bike stands on this scene's stand.
        FillPage(PAGE_BIKES, data.purchaseMotorbikes.Count, data.selectPurchaseMotorbikeIndex);
        FillPage(PAGE_SUITS, data.purchaseSuits.Count, data.selectPurchaseSuitIndex);
        FillPage(PAGE_HELMETS, data.purchaseHelmets.Count, data.selectPurchaseHelmetIndex);
        ShowInside(-1);
        PutSelectedOnStand();
    }

    /// <summary>
    /// A negative selection is raised to 0 for the helper only. FillRow compares with the stored
    /// index, so at -1 the list begins at row 0 and no row is marked.
    /// </summary>
    void FillPage(int page, int count, int selected)
    {
        var helper = UI_insides.Length > page ? UI_insides[page]?.uiScrollViewHelper : null;
        if (helper != null) helper.Initialize(count, FillRow, Math.Max(0, selected));
    }

    /// <summary>
    /// Opens page p, or closes whichever is open when p is -1. It may be called while another page
    /// is open.
    /// </summary>
    public void ShowInside(int p)
    {
        insideIndex = p;
        // Shifted by one so that closing has an effect too: -1 uses entry 0, and the suits page,
        // 1, uses entry 2.
        if (p + 1 < cameraEffects.Length) cameraEffects[p + 1]?.Apply();
        // All pages are flagged hidden first, so at most one is left showing when this method
        // ends.
        foreach (var inside in UI_insides)
            if (inside is not null) inside.show = false;
        bool open = p >= 0;
        // Starts at 1 because slot 0 is the home bar, which is switched the opposite way below.
        for (int i = 1; i < UI_bottoms.Length; i++) Show(UI_bottoms[i], open);
        if (homeBar != null) homeBar.SetActive(!open);
        if (!open) return;
        if (p < UI_insides.Length && UI_insides[p] is { } page)
        {
            page.show = true;
            // Refreshes the rows on opening, so they follow the current purchases and selection.
            if (page.uiScrollViewHelper != null) page.uiScrollViewHelper.Refresh();
        }
    }

    static void Show(UI_Shop.Bottom? bottom, bool on)
    {
        var go = bottom?.transform != null ? bottom.transform.gameObject : null;
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    public override void Update()
    {
        base.Update();
        // Unscaled time keeps the pages moving at their usual pace whatever the game's time scale.
        float dt = Time.unscaledDeltaTime;
        for (int i = 1; i < UI_bottoms.Length; i++) UI_bottoms[i]?.UpdatePosition();
        foreach (var inside in UI_insides) inside?.UpdatePosition(dt);
    }

    // ---- tabs and back ----

    public void UI_OnMotorbikeClick() => ShowInside(PAGE_BIKES);

    public void UI_OnSuitClick() => ShowInside(PAGE_SUITS);

    public void UI_OnHelmetClick() => ShowInside(PAGE_HELMETS);

    /// <summary>
    /// Goes back one step at a time: an open page closes first, and with none open the screen
    /// returns to the lobby.
    /// </summary>
    public override void OnBack()
    {
        base.OnBack();
        if (insideIndex == -1)
        {
            OnQuit();
            return;
        }
        ShowInside(-1);
        if (UI_bottoms.Length > 0 && UI_bottoms[0]?.uiToggle is { } home) home.value = true;
    }

    public void OnQuit() => UI_Lobby.LoadLevel(GameSetup.LobbyScene, music);

    public void InitAllItems() { }

    // ---- rows ----

    /// <summary>A tap on a row of the open page.</summary>
    public void OnRowClick(UI_Garage_UILinker row)
    {
        // Rows do not carry their page, so the open one decides which list the index belongs to.
        // With no page open nothing matches and the tap is ignored.
        switch (insideIndex)
        {
            case PAGE_BIKES: UI_OnMotorbikeSelectClick(row.gameObject); break;
            case PAGE_SUITS: UI_OnSuitSelectClick(row.gameObject); break;
            case PAGE_HELMETS: UI_OnHelmetSelectClick(row.gameObject); break;
        }
    }

    public void UI_OnMotorbikeSelectClick(GameObject row)
    {
        var linker = row.GetComponent<UI_Garage_UILinker>();
        if (linker == null) return;
        // The index is written first, since the save and the stand below work from the selection
        // held in GameData.
        data.selectPurchaseMotorbikeIndex = linker.itemIndex;
        data.SaveSelectedMotorbike();
        PutSelectedOnStand();
        RefreshPage(PAGE_BIKES);
    }

    /// <summary>
    /// Stores the row's position in purchaseSuits and refreshes the page, so the mark moves from
    /// the old row to the new one.
    /// </summary>
    public void UI_OnSuitSelectClick(GameObject row)
    {
        var linker = row.GetComponent<UI_Garage_UILinker>();
        if (linker == null) return;
        data.selectPurchaseSuitIndex = linker.itemIndex;
        data.SaveSelectedSuit();
        RefreshPage(PAGE_SUITS);
    }

    public void UI_OnHelmetSelectClick(GameObject row)
    {
        var linker = row.GetComponent<UI_Garage_UILinker>();
        if (linker == null) return;
        data.selectPurchaseHelmetIndex = linker.itemIndex;
        data.SaveSelectedHelmet();
        RefreshPage(PAGE_HELMETS);
    }

    /// <summary>Puts a catalog bike's model on the stand without selecting it.</summary>
    public void OnClickSelectMotorbike(int id)
    {
        // An unknown ID, or a prefab without a MotorbikeController, leaves the stand as it is.
        var record = data.GetMotorbikeData(id);
        var bike = record?.prefab != null ? record.prefab.GetComponent<MotorbikeController>() : null;
        if (bike == null) return;
        Pose(bike);
        // A preview does not change the selection, so the selected bike is still the one to keep
        // for later scenes.
        if (data.selectMotorbike is { } selected) ObjectHelper.KeepAcrossScenes(selected.gameObject);
    }

    void PutSelectedOnStand()
    {
        var bike = data.selectMotorbike;
        if (bike == null) return;
        Pose(bike);
        ObjectHelper.KeepAcrossScenes(bike.gameObject);
    }

    /// <summary>
    /// Shared by the selected bike and the preview. The rider comes last because its InitializeShow
    /// takes the bike it is shown with.
    /// </summary>
    void Pose(MotorbikeController bike)
    {
        bike.gameObject.SetActive(true);
        bike.InitializeShow(Vector3.Zero, Vector3.Zero, true);
        UI_Lobby.SetMotorbikeStand(bike, motorbikeStand, UI_Lobby.STAND_OFFSET, UI_Lobby.STAND_REAR_LIFT, UI_Lobby.STAND_SWING_ARM_HEIGHT, UI_Lobby.STAND_SWING_ARM_ANGLE);
        if (data.selectRider is { } rider) rider.InitializeShow(bike, RiderController.ShowType.IdleOnly);
    }

    void RefreshPage(int page)
    {
        if (page < UI_insides.Length && UI_insides[page]?.uiScrollViewHelper is { } helper) helper.Refresh();
    }

    /// <summary>
    /// Called by the scroll helpers for each row they fill, with itemIndex giving its position in
    /// the page's list.
    /// </summary>
    void FillRow(UIScrollViewHelperUILinker slot)
    {
        if (slot is not UI_Garage_UILinker row) return;
        int i = row.itemIndex;
        // Each page's helper fills its own rows: the row's page is the one it sits in.
        int page = PageOf(row);
        // These blanks also clear a row that matches no case: index 5 in a list of 5 fails its
        // guard and gets no text and no mark.
        string title = "", contents = "";
        bool selected = false;
        switch (page)
        {
            case PAGE_BIKES when i < data.purchaseMotorbikes.Count:
                var bike = data.purchaseMotorbikes[i];
                title = bike.data?.modelName ?? "";
                contents = "PR " + ((int)PerformanceRating.RatingOf(bike)).ToString(CultureInfo.InvariantCulture);
                selected = i == data.selectPurchaseMotorbikeIndex;
                break;
            case PAGE_SUITS when i < data.purchaseSuits.Count:
                title = data.GetSuitData(data.purchaseSuits[i].ID)?.fullName ?? "";
                selected = i == data.selectPurchaseSuitIndex;
                break;
            case PAGE_HELMETS when i < data.purchaseHelmets.Count:
                title = data.GetHelmetData(data.purchaseHelmets[i].ID)?.fullName ?? "";
                selected = i == data.selectPurchaseHelmetIndex;
                break;
        }
        if (row.title != null) row.title.text = title;
        if (row.contents != null) row.contents.text = contents;
        if (row.select != null) row.select.SetActive(selected);
    }

    /// <summary>
    /// Finds the page by the row's place in the hierarchy. insideIndex would not do, because Start
    /// fills all three pages while it is still -1.
    /// </summary>
    int PageOf(UI_Garage_UILinker row)
    {
        for (int p = 0; p < UI_insides.Length; p++)
            if (UI_insides[p]?.transform is { } t && row.transform.IsChildOf(t)) return p;
        return -1;
    }
}

/// <summary>A row of the garage's pages: the item's name, a line under it and the selected mark.</summary>
public sealed class UI_Garage_UILinker : UIScrollViewHelperUILinker
{
    public UILabel? title, contents;
    public GameObject? select;

    /// <summary>
    /// A UIButton is preferred and a hit box is the fallback; a row with neither gets no click
    /// handler.
    /// </summary>
    public override void Awake()
    {
        var button = GetComponent<UIButton>();
        if (button != null) button.onClick.AddListener(Click);
        else if (GetComponent<UIHitBox>() != null) UIEventListener.Get(gameObject).onClick = _ => Click();
    }

    void Click()
    {
        // The search includes inactive parents; a row outside a UI_Garage ignores the tap.
        var screen = GetComponentInParent<UI_Garage>(true);
        if (screen != null) screen.OnRowClick(this);
    }
}
