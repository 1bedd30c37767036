using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The campaign's star total as "won/possible": three stars a race, locked races count none.</summary>
public sealed class PlayerTotalStartText : Behaviour
{
    public UILabel? text;

    public override void Awake()
    {
        if (text != null) text.text = Total(GameData.instance);
    }

    public static string Total(GameData data)
    {
        int stars = 0, races = 0;
        foreach (var race in data.AllCampaignRaces())
        {
            races++;
            if (race.star > 0) stars += race.star;
        }
        return stars.ToString(CultureInfo.InvariantCulture) + "/" + (3 * races).ToString(CultureInfo.InvariantCulture);
    }
}
