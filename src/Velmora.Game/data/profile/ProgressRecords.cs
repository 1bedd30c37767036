using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>An achievement: a goal measured on the profile, with a coin and oil reward.</summary>
[Serializable]
public sealed class EventData
{
    public enum Category
    {
        All = 0,
        Purchase = 1,
        Upgrade = 2,
        Campaign = 3,
        Mileage = 4,
        Level = 5,
    }

    public enum State
    {
        /// <summary>In progress.</summary>
        None = 0,

        /// <summary>Done, its reward waiting.</summary>
        Reward = 1,

        /// <summary>Reward taken.</summary>
        Achieve = 2,
    }

    public enum TitleFormat
    {
        None = 0,
        ClassValue = 1,
        ValueClass = 2,
    }

    public enum Check
    {
        None = 0,
        CampaignStar = 1,
        CampaignAmateurClear = 2,
        CampaignProClear = 3,
        CampaignChampionshipClear = 4,
        Mileage = 5,
        Level = 6,
    }

    /// <summary>Identifier used to complete the event by hand.</summary>
    public string name = "";

    /// <summary>Order among events.</summary>
    public int index;

    public Category category;

    [JsonIgnore]
    public State state;

    /// <summary>Localisation key of the title.</summary>
    public string title = "";

    public TitleFormat titleFormat;
    public Check check;

    /// <summary>Grade letter of the campaign group measured.</summary>
    public string class_ = "";

    /// <summary>Target value.</summary>
    public int value;

    public int rewardCoin;
    public int rewardOil;
    public string googlePlayGamesID = "";
    public string appleGameCenterID = "";

    /// <summary>Progress; 1 and above is done. Not saved.</summary>
    [JsonIgnore]
    public float complete;

    /// <summary>
    /// The title in the current language; a format title takes (class, value text) or (value text,
    /// class), the value text being a distance for mileage goals and the grouped number otherwise.
    /// </summary>
    [JsonIgnore]
    public string localizeTitle
    {
        get
        {
            string text = Localization.Get(title);
            if (titleFormat == TitleFormat.None) return text;
            var culture = System.Globalization.CultureInfo.InvariantCulture;
            string valueText = check == Check.Mileage
                ? GameEnvironment.instance.GetDistanceText(value, 1000f, true)
                : value.ToString("N0", culture);
            try
            {
                return titleFormat == TitleFormat.ClassValue
                    ? string.Format(culture, text, class_, valueText)
                    : string.Format(culture, text, valueText, class_);
            }
            catch (FormatException)
            {
                // A translation with a broken placeholder must not take the events screen down.
                Debug.LogWarning("[EventData] the title '" + text + "' of '" + name + "' is not a valid format");
                return text;
            }
        }
    }

    [JsonIgnore]
    public string? gameServiceID => SocialPlatform.ServiceID(googlePlayGamesID, appleGameCenterID);
}

/// <summary>An entry of the oil shop.</summary>
[Serializable]
public sealed class OilData
{
    public string name = "";

    /// <summary>Player levels for which it is offered; a min of 0 means every level.</summary>
    public intMinMax level = new(0, 0);

    public Color frameColor = Color.white;
    public bool specialBadge;
    public string preshotSpriteName = "";
    public int preshotSpriteSize;
    public string title = "";
    public string contents = "";

    /// <summary>Obtained by watching an advertisement.</summary>
    public bool advertise;

    /// <summary>Oil given.</summary>
    public int takeOil;

    /// <summary>Tries allowed; -1 = no limit.</summary>
    public int maxTry = -1;

    /// <summary>Tries left.</summary>
    [JsonIgnore]
    public int try_;

    public ItemPlatform platform = ItemPlatform.All;
}

/// <summary>An entry of the coin shop: oil for coins.</summary>
[Serializable]
public sealed class CoinData
{
    public string name = "";
    public string preshotSpriteName = "";
    public int preshotSpriteSize;
    public bool advertise;

    /// <summary>Oil it costs.</summary>
    public int oil;

    /// <summary>Coins given.</summary>
    public int takeCoin;
}

/// <summary>An entry of the helmet shop: oil for helmets.</summary>
[Serializable]
public sealed class PlayHelmetData
{
    public string name = "";
    public string preshotSpriteName = "";
    public int preshotSpriteSize;
    public bool advertise;
    public int oil;
    public int takeHelmet;
}
