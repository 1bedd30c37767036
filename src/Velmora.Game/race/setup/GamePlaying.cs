using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The race being set up or played: carried from the race menu into the race scene. Starting a
/// race checks its entry conditions, takes a world-record try and opens the track.
/// </summary>
public sealed class GamePlaying : EasyDataAsset<GamePlaying>
{
    public const string ASSET_PATH = "Prefab/Manager/GamePlaying";

    static readonly RunLocal<GamePlaying?> s_instance = new();

    public static GamePlaying instance
    {
        get
        {
            var i = s_instance.Value;
            if (i is null) s_instance.Value = i = LoadOrDefault<GamePlaying>(ASSET_PATH, "starting from defaults");
            return i;
        }
    }

    /// <summary>The player's bike in the running race; the bike sets it when it starts playing.</summary>
    [JsonIgnore] public MotorbikeController? currentMotorbike;

    public RaceType raceType = RaceType.Campaign;

    /// <summary>The working copy of the race; the race scene reads laps, level, mode and track.</summary>
    public RaceData raceData = new();

    /// <summary>The catalog record the player chose; its stars are the saved progress.</summary>
    [JsonIgnore] public RaceData? realRaceData;

    [JsonIgnore] public List<RaceData> nextRaceDatas = new();
    public string adbrixRetentionName = "";

    // Development switches; the game's code does not read them.
    public bool lobbyIgnoreCheck, inGameSkipIntro, inGameSkipSignal, inGameUserOnly, inGameUserAI, inGameAI_SameMotorbike;
    public bool inGameSkipItem, inGameGUI, setupEnviroment, riderPositionSetup, captureMode;
    public bool captureUIMode = true;

    public int overridedAILevel = -10;
    public int overridedLapCount = 1;

    /// <summary>The started race is a campaign level already passed.</summary>
    [JsonIgnore] public bool isReplay;

    public const string HELMET_LOW_KEY = "Helmet is low.";

    /// <summary>Clears the working race's track name; called once the profile is loaded.</summary>
    public void Initialize() => raceData.mapName = "";

    /// <summary>"InGame - {track} ({type})"; empty when the record names no track.</summary>
    public static string SceneNameOf(RaceData? race)
    {
        if (race is null) return "";
        var name = GameData.GetMapName(race.mapID);
        return string.IsNullOrEmpty(name) ? "" : TrackScenes.SceneName(race.mapID, race.mapType);
    }

    /// <summary>
    /// Opens the race scene for <see cref="raceData"/>. With <paramref name="checkEntry"/> a world
    /// record needs a day try and every race its helmets; a world record then spends a try.
    /// </summary>
    public void StartRace(bool checkEntry, Action? beforeStart = null)
    {
        string scene = SceneNameOf(raceData);
        if (string.IsNullOrEmpty(scene)) return;
        var game = GameData.instance;
        if (checkEntry)
        {
            var worldRecord = game.worldRecord;
            worldRecord.RefreshDayTry();
            if (raceType == RaceType.WorldRecord && !worldRecord.isDayTry)
            {
                RaceScreenSeams.ShowWorldRecordPopup();
                return;
            }
            game.helmet.UpdateCharge();
            if (game.helmet.value < raceData.helmet)
            {
                RaceScreenSeams.ShowHelmetLow();
                return;
            }
            SecurePrefs.RunAndSave(() =>
            {
                if (raceType == RaceType.WorldRecord)
                {
                    worldRecord.value = 0;
                    worldRecord.dayTry--;
                    worldRecord.RefreshDayTry();
                }
                return true;
            });
        }
        beforeStart?.Invoke();
        var rider = game.selectRider;
        if (rider != null) rider.ReadyPlayMotion();
        if (raceType == RaceType.Tournament)
            AnalyticsLogger.LogKnockoutMode(Analytics.Feature_KNOCKOUT_MODE.ACTION_NAME._start, Analytics.Feature_KNOCKOUT_MODE.RESULT.NONE, -1, 0);
        else if (ZuroManager.Instance is { } zuro && zuro && zuro.BUILD_CREATIVE_VERSION)
            raceData.lapCount = overridedLapCount;
        CoolLoadingScreen.Instance.OpenInGame(scene, realRaceData?.mapNameBanner ?? raceData.mapNameBanner);
        isReplay = raceData.level < game.numLevelUnlock;
    }
}
