using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Registers the advert screen and card, the world-record popup's and the reward explanation's templates and the cash offer.</summary>
public static class AdvertScreens
{
    public static void Register()
    {
        Templates.Register(UI_Advertise.ASSET, UI_Advertise.BuildTemplate);
        Templates.Register(UI_AdvertCard.ASSET, UI_AdvertCard.BuildTemplate);
        Templates.Register(ZuroManager.POPUP_OFFER_CASH_PATH, PopupOfferCash.BuildTemplate);
        Templates.Register(UI_RaceRewardExplain.ASSET, UI_RaceRewardExplain.BuildTemplate);
        Templates.Register(UI_SetWorldRecordPublicProfileMessage.ASSET, UI_SetWorldRecordPublicProfileMessage.BuildTemplate);
    }

    /// <summary>Wires the world-record popup into the race start of this world.</summary>
    public static void Install()
    {
        RaceScreenSeams.worldRecordPopup = static () => UI_Race_WorldRecordPopup.Show(null);
    }
}
