/*
 * Carries the player from the end of the race to the finish canvas. Show creates the screen and
 * gives it the race music; Start then launches ShowSequence, which sets the order of all that
 * follows. Settle comes first, because the cameras, the cheer and both panels use the bike and the
 * payment it stores. StartFinishCamera leaves its cameras in _endCamera, where FixedOn and
 * CinematicOn look for them; both report whether they took the view, and a stage that did not is
 * not waited for. Back stays closed until canGoBack is set near the end.
 */
using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The screen that takes over from the HUD when the player's race ends. It settles the race (pays
/// it, in one save), lets the automatic driver ride the bike on, plays the finish cameras, asks
/// for the finish interstitial and then shows the finish canvas: the reward panel first, the
/// standings table after it, with the ways on to the next race, a replay, the garage or the lobby.
/// </summary>
public sealed partial class UI_InGame_Result : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_InGame_Result);
    public const string END_CAMERA_PATH = FinishCameras.TEMPLATE_PATH;
    public const string CAMERA_VFX_LAYER = "CameraVfx";
    public const string CHEER_AUDIO_ID = "Cheer";
    public const string NO_CONNECTION_TEXT = "\"Please connect to the internet to save your progress!\"";

    public GameObject? tournamentNewUnlock;
    public float musicFadeOutTime = 0.3f;
    public GameObject? newFinishCanvas;
    public RewardPanel? rewardPanel;
    public LeaderboardPanel? leaderboardPanel;

    /// <summary>
    /// Set once the interstitial has called back; until then OnBack does nothing on this screen.
    /// </summary>
    [NonSerialized] public bool canGoBack;
    [NonSerialized] public int rewardCoin;
    [NonSerialized] public bool isWin;
    /// <summary>
    /// Set by the interstitial's callback and polled by ShowSequence, which cannot go on without
    /// it.
    /// </summary>
    [NonSerialized] public bool finishAds;
    [NonSerialized] public AudioObject? raceMusic;
    [NonSerialized] public MotorbikeController? playerMotorbike;
    [NonSerialized] public RacerLink? playerLink;
    [NonSerialized] public RacePayment payment;
    /// <summary>
    /// Stays null when the camera template is missing; FixedOn and CinematicOn then return false
    /// and their waits are skipped.
    /// </summary>
    [NonSerialized] GameObject? _endCamera;
    /// <summary>
    /// Raised by the ways out of the screen, so that a back press during a scene change does not
    /// load the lobby a second time.
    /// </summary>
    [NonSerialized] bool _leaving;

    /// <summary>The HUD's finish: the standings are read once more and hidden, and the result shows.</summary>
    public static UI_InGame_Result? Show(AudioObject? music)
    {
        var standings = InGameManager.instance?.leaderboardController;
        if (standings != null)
        {
            // Read while the standings are still active, then hidden, so the last order is the one
            // from the end of the race.
            standings.ManualProcessing();
            standings.gameObject.SetActive(false);
        }
        var screen = UI.Show<UI_InGame_Result>();
        // Settle fades this music out and leaves it alone when null, so it has to be set before
        // Start runs.
        if (screen != null) screen.raceMusic = music;
        return screen;
    }

    public override void Start()
    {
        base.Start();
        // A coroutine runs up to its first yield at once, so Settle has paid the race before Start
        // returns.
        StartCoroutine(ShowSequence());
    }

    /// <summary>
    /// With both cameras in place the fixed waits add up to 0.5 + 1.5 + 1 = 3 s, plus a frame and
    /// the interstitial; with neither, only the first half second is left. The waits use real time,
    /// so the game's time scale does not stretch them.
    /// </summary>
    IEnumerator ShowSequence()
    {
        Settle();
        if (ZuroManager.Instance is { } zuro && zuro.fade != null) zuro.fade.FadeIn();
        yield return new WaitForSecondsRealtime(0.5f);

        // The finish cameras: the fixed one watches the bike ride past, then the cinematic one circles it.
        var cam = RaceCamera();
        StartFinishCamera(cam);
        // The finish cameras were only just instantiated; they get one frame before the view is
        // mounted on them.
        yield return null;
        if (FixedOn(cam)) yield return new WaitForSecondsRealtime(1.5f);
        if (ZuroManager.Instance is { } z && z.fade != null) z.fade.FadeIn();
        if (CinematicOn(cam)) yield return new WaitForSecondsRealtime(1f);

        // Cleared before the call: a callback that ran at once would otherwise be wiped out here,
        // and the loop below would never end.
        finishAds = false;
        AdManager.Instance.ShowInterstitialAd(() => finishAds = true, "finish_game_" + GamePlaying.instance.raceType);
        while (!finishAds) yield return null;

        canGoBack = true;
        if (newFinishCanvas != null) newFinishCanvas.SetActive(true);
        var tournaments = TournamentGameData.Instance;
        // MarkUnlockShown is asked last, so after a tournament race the unlock is not marked and
        // can still be announced after another race. When it returns true, the profile is saved
        // along with the badge.
        if (GamePlaying.instance.raceType != RaceType.Tournament && ZuroManager.Instance is { } m && tournaments.MarkUnlockShown(m.GetNumLevelMapUnlocked()))
        {
            if (tournamentNewUnlock != null) tournamentNewUnlock.SetActive(true);
            GameData.instance.SaveProfile();
        }
        // Has to come before the cheer, which would otherwise be paused with the rest.
        DestroyAllAudio();
        if (AudioController.exists && playerMotorbike != null && playerMotorbike.model != null)
            AudioController.instance.Play(CHEER_AUDIO_ID, playerMotorbike.model.audioListener);
    }

    /// <summary>
    /// The race is settled at once: the clock stops, the bike rides on by itself, and the race is
    /// paid by its kind; the panels get the numbers.
    /// </summary>
    void Settle()
    {
        CTime.instance.timeScale = 1f;
        var race = InGameManager.instance;
        var playing = GamePlaying.instance;
        playerLink = race?.userLink;
        playerMotorbike = playerLink?.motorbike;
        // The bike is turned into a plain null when the engine's comparison counts it as null,
        // because the ?. operators below test only the reference.
        var bike = playerMotorbike != null ? playerMotorbike : null;
        // Stopped before the times are read for the payout and the level report.
        bike?.resultBoard.Stop();
        GameData.instance.ClearItemDifferences();
        if (raceMusic != null) raceMusic.StopFadeOut(musicFadeOutTime);
        if (bike != null)
        {
            // From here the bike drives itself through the finish views, and crashing is switched
            // off for the ride.
            bike.SupportAutoDriving(true);
            if (bike.model != null) bike.model.canCrash = false;
        }

        // Without a running race the position is -1, which also counts as off the podium in the
        // level report.
        int position = race != null ? race.lapPosition : -1;
        // Both the race type and the type of realRaceData must match. A campaign whose data is not
        // CampaignData lands in the last case with the other kinds of race and gets false and
        // zeros. The campaign passes SetMileage along as a callback for the payout to use.
        payment = playing.raceType switch
        {
            RaceType.Campaign when playing.realRaceData is CampaignData campaign
                => RaceResultPayout.PayCampaign(campaign, position, RaceTimes.Of(bike?.resultBoard), race != null ? race.SetMileage : null),
            RaceType.Tournament when playing.realRaceData is TournamentRoundData round => SettleRound(round, position),
            _ => new RacePayment(position, false, 0, 0),
        };
        // These two kinds have no payout to hand SetMileage to, so it is called directly.
        if (playing.raceType is RaceType.WorldRecord or RaceType.Practice) race?.SetMileage();
        isWin = payment.isWin;
        rewardCoin = payment.rewardCoin;
        if (playing.raceType == RaceType.Campaign) ReportLevelResult(race, bike, position);

        // The reward panel goes first: isNewProductAvailable is read from it straight after
        // InitPlayerReward and passed on to the standings.
        if (rewardPanel != null)
        {
            rewardPanel.InitPlayerReward(rewardCoin, isWin);
            if (leaderboardPanel != null) leaderboardPanel.isNewMoto = rewardPanel.isNewProductAvailable;
        }
        if (leaderboardPanel != null)
        {
            // The last argument is true when no reward panel is there to show the tournament's
            // reward.
            if (playing.raceType == RaceType.Tournament && playing.realRaceData is TournamentRoundData r)
                leaderboardPanel.InitData(position, rewardCoin, r, rewardPanel == null || !rewardPanel.showTournamentReward);
            else leaderboardPanel.InitData(position, rewardCoin);
        }
    }

    /// <summary>The one place a raced tournament round is settled, from the round that was raced.</summary>
    RacePayment SettleRound(TournamentRoundData round, int position)
    {
        // Without a reward panel the payout is told that no item was offered.
        bool itemOffered = rewardPanel != null && rewardPanel.showTournamentReward;
        return RaceResultPayout.PayTournamentRound(round, position, itemOffered);
    }

    /// <summary>
    /// Sends the campaign result to analytics; it changes nothing in the race or the profile.
    /// Missing parts fall back to 0, -1 or an empty league.
    /// </summary>
    void ReportLevelResult(InGameManager? race, MotorbikeController? bike, int position)
    {
        var playing = GamePlaying.instance;
        int level = playing.realRaceData?.level ?? playing.raceData.level;
        var board = bike?.resultBoard;
        float t = board != null ? board.nowLapTime.time : 0f;
        // Level 1 uses a fixed distance and the total time; other levels use the road's length for
        // the race's laps and the current lap time.
        float distance = level == 1 ? 1042f : race?.roadData != null ? race.roadData.TotalRoadDistance(playing.raceData.lapCount) : 0f;
        float seconds = level == 1 && board != null ? board.totalLapTime.time : t;
        // The cast drops the fraction: 1042 over 52 s is 20.04 and is sent as 20. With no time
        // recorded the speed is 0, which avoids a division by zero.
        int speed = seconds > 0f ? (int)(distance / seconds) : 0;
        // Judged by place alone, apart from payment.isWin, so the reported result and the paid one
        // are decided separately.
        bool podium = position is >= 1 and <= 3;
        AnalyticsLogger.LogLevelResult(ZuroManager.Instance?.currentLeague ?? "", level, bike?.data?.ID ?? -1, position, t,
            bike != null && bike.model != null ? bike.model.crashCount : 0, Analytics.Feature_LEVEL_STATUS.ACTION_NAME._finish,
            podium ? Analytics.Feature_LEVEL_STATUS.RESULT._win : Analytics.Feature_LEVEL_STATUS.RESULT._lose, playing.raceData.raceMode.ToString(), speed);
    }

    // ---- the finish cameras ----

    static Camera? RaceCamera()
    {
        // Prefers the camera of the race's effects and falls back to the main camera. The result
        // can be null, and the camera methods below accept that.
        var effect = InGameCameraEffect.instance;
        return effect != null && effect.camera != null ? effect.camera : Camera.main;
    }

    void StartFinishCamera(Camera? cam)
    {
        if (cam == null) return;
        var culling = cam.GetComponent<CameraCullingDistances>();
        if (culling != null) culling.enabled = false;
        int vfx = LayerMask.NameToLayer(CAMERA_VFX_LAYER);
        // Clears just that layer's bit and leaves the rest of the mask. An unknown layer gives -1,
        // and C# would shift by 31 for it and hide layer 31 instead, hence the test.
        if (vfx >= 0) cam.cullingMask &= ~(1 << vfx);
        var template = Resources.Load<GameObject>(END_CAMERA_PATH);
        // Leaves before the race camera's controller is touched, so that controller keeps steering
        // the view.
        if (template == null)
        {
            Debug.LogWarning("[Result] no finish cameras at '" + END_CAMERA_PATH + "': the race camera stays");
            return;
        }
        _endCamera = Instantiate(template);
        var controller = cam.GetComponent<MotorbikeCamera>();
        if (controller != null)
        {
            controller.isFinished = true;
            if (controller.shaker != null) controller.shaker.Clear();
            // The finish cameras move the view from here on.
            controller.enabled = false;
        }
    }

    /// <summary>
    /// Needs the race camera, a FixedCamera in the template (inactive ones count) and something of
    /// the bike to look at; otherwise it changes nothing and returns false.
    /// </summary>
    bool FixedOn(Camera? cam)
    {
        var fixedCam = _endCamera != null ? _endCamera.GetComponentInChildren<FixedCamera>(true) : null;
        var target = BikeRender();
        if (cam == null || fixedCam == null || target == null) return false;
        Mount(cam, fixedCam.transform);
        fixedCam.target = target;
        fixedCam.playerController = playerMotorbike;
        fixedCam.cam = cam;
        fixedCam.canTrackNow = true;
        // Called last, when the target, the bike and the camera it works with are all set.
        fixedCam.ChangePosition();
        return true;
    }

    bool CinematicOn(Camera? cam)
    {
        var fixedCam = _endCamera != null ? _endCamera.GetComponentInChildren<FixedCamera>(true) : null;
        // The fixed view ends here. Mount below then moves the race camera out from under this
        // inactive object to the cinematic one.
        if (fixedCam != null) fixedCam.gameObject.SetActive(false);
        var cinematic = _endCamera != null ? _endCamera.GetComponentInChildren<CinematicCamera>(true) : null;
        var target = BikeRender();
        if (cam == null || cinematic == null || target == null) return false;
        Mount(cam, cinematic.pivot != null ? cinematic.pivot : cinematic.transform);
        cinematic.target = target;
        cinematic.cam = cam;
        cinematic.gameObject.SetActive(true);
        cinematic.canTrackNow = true;
        return true;
    }

    static void Mount(Camera cam, Transform holder)
    {
        var t = cam.transform;
        // Passing false drops the old world position, and the two lines after it zero the local
        // pose, so the camera sits exactly on the holder and moves with it.
        t.SetParent(holder, false);
        t.localPosition = System.Numerics.Vector3.Zero;
        t.localRotation = System.Numerics.Quaternion.Identity;
    }

    Transform? BikeRender()
    {
        var bike = playerMotorbike;
        if (bike == null || bike.model == null) return null;
        // Prefers the model's render transform and falls back to the model itself; null means that
        // there is no bike to film.
        return bike.model.render != null ? bike.model.render : bike.model.transform;
    }

    /// <summary>Pauses every sound of the scene.</summary>
    public static void DestroyAllAudio()
    {
        foreach (var a in FindObjectsOfType<AudioObject>())
            if (a != null && a.audio != null) a.audio.Pause();
    }

    public static bool NewMotoUnlocked() => false;
}
