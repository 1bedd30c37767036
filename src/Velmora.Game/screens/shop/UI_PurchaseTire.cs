/*
 * Supplies the tyre catalogue, condition and fitting step to the shared part shop. Unlike an
 * engine oil, a tyre also has to change the look of the bike model on show.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Tyres for the selected bike, for coins, oil or an advert.</summary>
public sealed class UI_PurchaseTire : UI_PurchasePart
{
    public const string PURCHASE_AUDIO_ID = "efx_ui_upgrade_02";

    public static UI_PurchaseTire? Show() => Show<UI_PurchaseTire>();

    protected override int[] UsableIds(MotorbikeData bike) => bike.usableTireIDs;

    protected override PerformanceData? Part(int id) => GameData.instance.GetTireData(id);

    protected override int CurrentId(PurchaseMotorbike bike) => bike.tireID;

    protected override float Condition(PurchaseMotorbike bike) => bike.tireConditionRatio;

    protected override string PurchaseAudioId => PURCHASE_AUDIO_ID;

    protected override string? FitEvent => "Tire first repair";

    protected override ShopPictures.Kind Picture => ShopPictures.Tire;

    protected override AdNetwork Network => AdNetwork.Vungle;

    protected override void Begin()
    {
        advertiseItem = GameData.instance.tireAdvertise;
        base.Begin();
    }

    protected override void Fit(PurchaseMotorbike bike, PerformanceData part)
    {
        var data = GameData.instance;
        bike.tireID = part.ID;
        // The id and the record describe the same tyre and have to change together, or code
        // reading one would disagree with code reading the other.
        bike.tireData = part;
        bike.mileageAfterTireChange = 0;
        data.SavePurchaseMotorbikes();
        var model = data.selectMotorbike;
        // The purchase is already saved by this point, so with no model on show only the visual
        // change is skipped.
        if (model != null) GameData.ApplyTireMaterial(model, data.GetTirePrefab(part.ID));
    }
}
