/*
 * Runs one entry of a bike list. InitData fills it from the catalog and the player's purchases,
 * Select and Deselect switch its highlight, and Buy passes the purchase to GaragePurchases and
 * then selects the bike. InitData has to come first: until then Data is null, ID gives -1, Buy
 * returns a default result, and Select changes the look without calling onSelect. Select does not
 * touch other entries, so the owner of the list has to deselect the previous one.
 */
using System.Numerics;
using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>One bike of the garage's list: its icon or name, the lock while it is not owned, the selection frame and the new mark.</summary>
public sealed class MotorbikeGarageItem : Behaviour
{
    public const float SELECTED_SCALE = 1.2f;

    public Image? motorIcon, lockFrame, lockIcon;
    public Text? nameText;
    public GameObject? lockGO, selectGO, newProductGO;
    public Color selectColor = Color.white, selectLockColor = Color.white, deselectColor = Color.white, deselectLockColor = Color.white;
    public Button? button;

    /// <summary>A record of this bike, made fresh for its catalog ID.</summary>
    [NonSerialized] public PurchaseMotorbike? Data;
    [NonSerialized] public bool IsOwned;
    [NonSerialized] public int Price;
    [NonSerialized] public Action<PurchaseMotorbike>? onSelect;

    public RectTransform RT => gameObject.GetRectTransform();

    public int ID => Data?.ID ?? -1;

    public override void Awake()
    {
        if (button != null) button.onClick.AddListener(Select);
    }

    public void InitData(int id, Sprite? icon)
    {
        var data = GameData.instance;
        Data = new PurchaseMotorbike(data, id, 0, -1, 0, -1, 0, 0, 0, 0, 0);
        // Null when the catalog has no such ID; the name then becomes empty and the new mark is
        // hidden.
        var record = data.GetMotorbikeData(id);
        if (motorIcon != null)
        {
            motorIcon.sprite = icon;
            // Without an icon the image is disabled, which leaves the name text to identify the
            // bike.
            motorIcon.enabled = icon is not null;
        }
        if (nameText != null) nameText.text = record?.modelName ?? "";
        IsOwned = data.HasMotorbike(id);
        SetLocked(!IsOwned);
        if (IsOwned) Price = record?.coin ?? 0;
        if (newProductGO != null) newProductGO.SetActive(record?.newProduct ?? false);
    }

    public void Select()
    {
        if (lockFrame != null) lockFrame.color = selectColor;
        if (lockIcon != null) lockIcon.color = selectLockColor;
        if (selectGO != null) selectGO.SetActive(true);
        transform.localScale = new Vector3(SELECTED_SCALE, SELECTED_SCALE, 1f);
        var record = Data is null ? null : GameData.instance.GetMotorbikeData(Data.ID);
        // The mark is cleared on the record as well as on the widget, because InitData reads it
        // from the record.
        if (record is { newProduct: true })
        {
            record.newProduct = false;
            if (newProductGO != null) newProductGO.SetActive(false);
        }
        // Ownership is asked again here, as the bike may have been bought elsewhere since InitData
        // set the lock.
        if (lockGO != null && lockGO.activeSelf && Data is not null && GameData.instance.HasMotorbike(Data.ID)) SetLocked(false);
        if (Data is not null) onSelect?.Invoke(Data);
    }

    public void Deselect()
    {
        if (lockFrame != null) lockFrame.color = deselectColor;
        if (lockIcon != null) lockIcon.color = deselectLockColor;
        if (selectGO != null) selectGO.SetActive(false);
        transform.localScale = Vector3.One;
    }

    public void SetLocked(bool locked)
    {
        if (lockGO != null && lockGO.activeSelf != locked) lockGO.SetActive(locked);
    }

    /// <summary>Buys this bike for its coins (the caller has checked them); bought, it shows as owned and selected.</summary>
    public PurchaseResult Buy()
    {
        if (Data is null) return default;
        var result = GaragePurchases.BuyMotorbike(Data.ID);
        // A refused purchase leaves the entry as it was; the caller learns of it from the result.
        if (!result.bought) return result;
        IsOwned = true;
        SetLocked(false);
        Select();
        return result;
    }
}
