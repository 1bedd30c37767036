/*
 * Lets the player try helmets and suits on the lobby rider. Awake fills both lists from the
 * catalog, and the two tabs take turns showing their entries in the same scroll area. A chosen
 * entry reaches OnHelmetItemSelected or OnSuitItemSelected, which saves the choice if it is owned
 * and previews it either way. A helmet preview is a separate object that hides the rider's own
 * helmet, while a suit preview only changes the rider's material. OnDisable goes back to the saved
 * choices.
 */
using System.Collections;
using Velmora.Engine;
using Velmora.Game.Analytics;

namespace Velmora.Game;

/// <summary>
/// The hub's rider outfit panel: a helmet tab and a suit tab over one list. A tapped entry is
/// tried on the rider by the bike; an owned one becomes the rider's outfit, another can be bought
/// with coins. Leaving the panel puts the saved outfit back on.
/// </summary>
public sealed class ui_racer_panel : Behaviour
{
    public LobbyCameraController? cameraController;
    public RacerButton? helmetBtn, suitBtn;
    public ScrollRect? racerShopScrollRect;
    public Sprite?[] helmetIcons = Array.Empty<Sprite?>(), suitIcons = Array.Empty<Sprite?>();
    public GameObject? helmetItemPrefab, suitItemPrefab;

    [NonSerialized] public readonly List<RacerShopItem> helmetItems = new(), suitItems = new();
    /// <summary>
    /// The tried-on helmet; PreviewHelmet destroys the old one before making the next, so they
    /// don't pile up on the rider.
    /// </summary>
    [NonSerialized] public GameObject? previewHelmet;
    /// <summary>
    /// Stays false when the list or templates are missing, so OnEnable then leaves the tabs alone.
    /// </summary>
    [NonSerialized] public bool initialised;

    GameData data => GameData.instance;

    public override void Awake()
    {
        BuildItems();
        helmetBtn?.AddClickListener(ShowHelmetTab);
        suitBtn?.AddClickListener(ShowSuitTab);
    }

    void BuildItems()
    {
        var content = racerShopScrollRect != null ? racerShopScrollRect.content : null;
        if (content == null || helmetItemPrefab == null || suitItemPrefab == null)
        {
            Debug.LogError("[Racer] no list or entry templates: the outfit lists are empty");
            return;
        }
        foreach (var h in data.helmetDatas)
            Add(helmetItems, helmetItemPrefab, content, h, RacerItemType.Helmet, helmetIcons, data.HasHelmet(h.ID), OnHelmetItemSelected);
        foreach (var s in data.suitDatas)
            Add(suitItems, suitItemPrefab, content, s, RacerItemType.Suit, suitIcons, data.HasSuit(s.ID), OnSuitItemSelected);
        ShowHelmetTab();
        initialised = true;
    }

    static void Add(List<RacerShopItem> items, GameObject template, RectTransform content, GameObjectData record, RacerItemType type, Sprite?[] icons, bool owned, Action<int> onSelect)
    {
        var item = ObjectHelper.Clone<RacerShopItem>(template);
        if (item is null) return;
        item.transform.SetParent(content.transform, false);
        // The template's scale under the scaled canvas is not the entry's own.
        item.transform.localScale = System.Numerics.Vector3.One;
        item.gameObject.SetActive(true);
        // The count before adding is the new entry's position, which picks its icon: the third
        // helmet takes icon 2.
        int j = items.Count;
        item.InitData(record.ID, record.coin, type, IconAt(icons, j), owned, record.fullName);
        Tint(item, icons, j, record.colorName);
        item.onSelect = onSelect;
        items.Add(item);
    }

    /// <summary>
    /// Past the end gives null instead of repeating the last icon, which lets Tint take over.
    /// </summary>
    static Sprite? IconAt(Sprite?[] icons, int j) => j < icons.Length ? icons[j] : null;

    // Without icon art the entry shows the item's paint.
    static void Tint(RacerShopItem item, Sprite?[] icons, int j, string colorName)
    {
        if (item.itemIcon != null && IconAt(icons, j) is null) item.itemIcon.color = ItemTemplates.ColorOf(colorName);
    }

    public override void OnEnable()
    {
        if (cameraController != null) cameraController.OpenRacer();
        if (initialised) ShowHelmetTab();
    }

    public override void OnDisable()
    {
        var helmet = data.selectHelmet;
        if (helmet != null)
        {
            // PreviewHelmet switched the saved helmet off, so it is switched on and attached again
            // before the preview is destroyed.
            helmet.SetActive(true);
            if (data.selectRider is { } rider) GameData.AttachHelmet(rider, helmet);
            // PreviewSuit is reused to put the saved suit back; its scroll does nothing once the
            // panel is inactive, by the check in ScrollTo.
            if (data.selectPurchaseSuit is { } suit) PreviewSuit(suit.ID);
            if (previewHelmet != null) Destroy(previewHelmet);
            previewHelmet = null;
        }
    }

    // ---- tabs ----

    public void ShowHelmetTab()
    {
        // Logged only when the tab wasn't active already, so the test comes before SetHighlighted
        // below.
        if (helmetBtn != null && !helmetBtn.IsActive) AnalyticsLogger.LogButtonClick("racer", "helmet");
        if (helmetBtn != null && helmetBtn.button != null) EventSystem.current.SetSelectedGameObject(helmetBtn.button.gameObject);
        // With no saved helmet, -1 is meant to match no entry, and the list scrolls to position 0.
        int selectedId = data.selectPurchaseHelmet?.ID ?? -1;
        int position = 0;
        for (int i = 0; i < helmetItems.Count; i++)
        {
            helmetItems[i].gameObject.SetActive(true);
            if (helmetItems[i].ID != selectedId) continue;
            helmetItems[i].Select();
            position = i;
        }
        foreach (var s in suitItems) s.gameObject.SetActive(false);
        suitBtn?.SetHighlighted(false);
        helmetBtn?.SetHighlighted(true);
        ScrollTo(helmetItems, position);
    }

    public void ShowSuitTab()
    {
        if (suitBtn != null && !suitBtn.IsActive) AnalyticsLogger.LogButtonClick("racer", "suit");
        foreach (var h in helmetItems) h.gameObject.SetActive(false);
        int selectedId = data.selectPurchaseSuit?.ID ?? -1;
        int position = 0;
        for (int i = 0; i < suitItems.Count; i++)
        {
            suitItems[i].gameObject.SetActive(true);
            // The saved suit, not one merely tried on, is selected and sets the scroll target.
            if (suitItems[i].ID != selectedId) continue;
            suitItems[i].Select();
            position = i;
        }
        suitBtn?.SetHighlighted(true);
        helmetBtn?.SetHighlighted(false);
        ScrollTo(suitItems, position);
    }

    // ---- entries ----

    void OnHelmetItemSelected(int id)
    {
        // An unowned helmet skips the save, so only the preview changes and the saved choice
        // stays.
        if (data.HasHelmet(id)) data.SelectHelmet(id);
        PreviewHelmet(id);
    }

    public void PreviewHelmet(int id)
    {
        if (previewHelmet != null) Destroy(previewHelmet);
        previewHelmet = data.CreateHelmet(id);
        if (previewHelmet != null && data.selectRider is { } rider) GameData.AttachHelmet(rider, previewHelmet);
        var own = data.selectHelmet;
        // Hidden so that two helmets aren't drawn on the same head.
        if (own != null && own.activeSelf) own.SetActive(false);
        foreach (var item in helmetItems)
            if (item.ID != id) item.Deselect();
        ScrollTo(helmetItems, helmetItems.FindIndex(i => i.ID == id));
    }

    void OnSuitItemSelected(int id)
    {
        if (data.HasSuit(id)) data.SelectPurchaseSuit(id);
        PreviewSuit(id);
    }

    public void PreviewSuit(int id)
    {
        // The panel keeps no object for a suit, so unlike a helmet there is nothing to destroy
        // afterwards.
        if (data.selectRider is { } rider) GameData.ApplySuitMaterial(rider, data.GetSuitPrefab(id));
        foreach (var item in suitItems)
            if (item.ID != id) item.Deselect();
        ScrollTo(suitItems, suitItems.FindIndex(i => i.ID == id));
    }

    void ScrollTo(List<RacerShopItem> items, int index)
    {
        // An inactive object can't run a coroutine, and FindIndex gives -1 for an unknown ID; both
        // cases end here.
        if (!gameObject.activeInHierarchy || index < 0 || index >= items.Count || racerShopScrollRect == null) return;
        StartCoroutine(ScrollAtFrameEnd(items[index]));
    }

    IEnumerator ScrollAtFrameEnd(RacerShopItem item)
    {
        yield return Yielder.WaitFrameEnd;
        // Checked again because the entry or the list may have been destroyed during the wait.
        if (item != null && racerShopScrollRect != null) ScrollRectFocus.FocusOnItem(racerShopScrollRect, item.RT);
    }
}
