/*
 * Supplies the engine-oil catalogue, condition and fitting step to the shared part shop, which
 * makes the rows and decides when Fit runs.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Engine oils for the selected bike; bought and fitted the way a tyre is.</summary>
public sealed class UI_PurchaseEngineOil : UI_PurchasePart
{
    public const string PURCHASE_AUDIO_ID = "efx_ui_upgrade_01";

    public static UI_PurchaseEngineOil? Show() => Show<UI_PurchaseEngineOil>();

    protected override int[] UsableIds(MotorbikeData bike) => bike.usableEngineOilIDs;

    protected override PerformanceData? Part(int id) => GameData.instance.GetEngineOilData(id);

    protected override int CurrentId(PurchaseMotorbike bike) => bike.engineOilID;

    protected override float Condition(PurchaseMotorbike bike) => bike.engineOilConditionRatio;

    protected override string PurchaseAudioId => PURCHASE_AUDIO_ID;

    protected override string? FitEvent => null;

    protected override ShopPictures.Kind Picture => ShopPictures.EngineOil;

    protected override AdNetwork Network => AdNetwork.Vungle;

    protected override void Begin()
    {
        // Set before the base fills the rows, so the advert limit is already in place by then.
        advertiseItem = GameData.instance.engineOilAdvertise;
        base.Begin();
    }

    protected override void Fit(PurchaseMotorbike bike, PerformanceData part)
    {
        bike.engineOilID = part.ID;
        // The distance count restarts even if the same oil is fitted again, which the base allows
        // once its condition has dropped below 1.
        bike.mileageAfterEngineOilChange = 0;
        GameData.instance.SavePurchaseMotorbikes();
    }
}
