using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Analytics;

namespace Velmora.Game;

/// <summary>
/// The home screen of the lobby scene. When it starts it puts the selected bike on its stand with
/// the rider, starts the lobby music, offers the daily reward once per launch, runs the first-visit
/// tutorial and reopens the race menu when a screen asked for it before the scene loaded. Its
/// buttons lead to the race menu, settings, events, garage, shop, a rewarded advert that pays
/// coins and the quit prompt. It also owns the curtain scene change, the bike-stand pose and the
/// loading-tip key that other screens use.
/// </summary>
public sealed partial class UI_Lobby : UI_BasicMonitor
{
    public const float LOAD_LEVEL_CURTAIN_TIME = 0.1f;
    public const int EXPLAIN_COUNT = 10;
    public const string CLOUD_FILENAME = "Velmora.dat";
    public const int PLAY_SKIPPABLE_ADVERTISE_COUNT = 4;
    public const string QUIT_TEXT = "Are you sure you want to quit the game?";
    public const string FREE_CASH_PLACEMENT = "get_cash_offer_main";
    public const string FREE_CASH_SOURCE = "get_free_cash_lobby_ads";
    public const string GARAGE_SCENE = "Garage", SHOP_SCENE = "Shop";

    /// <summary>The lobby tutorial's bit among the settings' tutorial flags.</summary>
    public const int TUTORIAL_LOBBY = 1 << 0;

    /// <summary>The stand pose every caller uses: stand offset, rear lift, swing-arm height and angle.</summary>
    public const float STAND_OFFSET = -0.1f, STAND_REAR_LIFT = 0.03f, STAND_SWING_ARM_HEIGHT = -0.063f, STAND_SWING_ARM_ANGLE = 3.347f;

    /// <summary>Seconds within which a second back press quits while no popup can ask.</summary>
    public const float QUIT_CONFIRM_TIME = 3f;

    sealed class Statics
    {
        public AudioObject? BGM;
        public bool ui_RaceLoad;
        public bool firstRun = true;
    }

    static readonly RunLocal<Statics> s_statics = new(() => new Statics());

    /// <summary>The lobby music the last lobby start began; screens pass it to <see cref="LoadLevel"/> to fade it with the curtain.</summary>
    public static AudioObject? BGM { get => s_statics.Value.BGM; set => s_statics.Value.BGM = value; }

    /// <summary>The race menu loaded a race: the next lobby start reopens the menu.</summary>
    public static bool ui_RaceLoad { get => s_statics.Value.ui_RaceLoad; set => s_statics.Value.ui_RaceLoad = value; }

    /// <summary>Set by a profile restart; nothing reads it.</summary>
    public static bool firstRun { get => s_statics.Value.firstRun; set => s_statics.Value.firstRun = value; }

    public UILabel? textMotoName;
    public GameObject? goNotiGarage;
    public GameObject? buttonFreeCashAds;
    public string audioID = AudioCatalog.FIRST_MUSIC;
    public Transform? motorbikeStand;

    /// <summary>The information panel: purchase shortcuts and the creative build's stat editor.</summary>
    public UI_Lobby_TotalInformation? UI_totalInformation;
    public UIButton? raceButton, garageButton, shopButton, settingsButton, eventButton, freeCashButton;
    public UILabel? backHint;

    /// <summary>The screen's own buttons; they make way while a hub panel is open over the lobby panel.</summary>
    public GameObject? controls;

    /// <summary>The top bar this screen made.</summary>
    [NonSerialized] public UI_Top? top;

    [NonSerialized] float _backUntil = -1f;

    // ---- static operations ----

    /// <summary>
    /// Changes scene behind the curtain: it fades in over <see cref="LOAD_LEVEL_CURTAIN_TIME"/>
    /// while the given music fades out, then the music goes and the scene loads.
    /// </summary>
    public static UI_Curtain? LoadLevel(string sceneName, AudioObject? music)
    {
        var curtain = UI_Curtain.Show_0(null);
        if (curtain == null)
        {
            // No curtain: the change itself matters more than the fade.
            Debug.LogWarning("[UI_Lobby] no curtain: loading " + sceneName + " at once");
            StopMusic(music);
            SceneManager.LoadScene(sceneName);
            return null;
        }
        curtain.Fade_01(LOAD_LEVEL_CURTAIN_TIME, 0f, (c, _, completed) =>
        {
            if (music != null) music.volume = 1f - c.value;
            if (!completed) return;
            StopMusic(music);
            SceneManager.LoadScene(sceneName);
        });
        return curtain;
    }

    static void StopMusic(AudioObject? music)
    {
        if (music == null) return;
        // The players belong to the sound pool: stopping one hands it back rather than destroying it.
        music.Stop();
    }

    /// <summary>
    /// Poses a bike on its display stand: the stand goes under the bike's root, the bike tilts back
    /// on its front wheel so the rear rises onto the stand, the swing arm drops and turns, and the
    /// shadow lies flat at the shadow height.
    /// </summary>
    public static void SetMotorbikeStand(MotorbikeController? bike, Transform? stand, float standOffset, float rearLift, float swingArmHeight, float swingArmAngle)
    {
        if (bike == null) return;
        var model = bike.modelOriginal;
        if (model == null) return;
        var root = model.root != null ? model.root : bike.transform;
        if (stand != null)
        {
            stand.position = root.position;
            stand.rotation = root.rotation;
            stand.position += Vector3.Transform(new Vector3(0f, 0f, standOffset), stand.rotation);
        }
        var contact = model.position.frontWheelBottom;
        if (contact != null && bike.wheelBase > 0f)
        {
            var pivot = new GameObject("Stand Pivot").transform;
            pivot.position = contact.position;
            pivot.rotation = contact.rotation;
            var bikeTransform = bike.transform;
            var parent = bikeTransform.parent;
            bikeTransform.SetParent(pivot, true);
            float depth = 0f;
            if (model.riderPosition != null) depth = MathF.Max(0f, -model.riderPosition.localPosition.Y);
            pivot.Rotate(new Vector3(57.29578f / bike.wheelBase * (rearLift + depth), 0f, 0f), Space.Self);
            bikeTransform.SetParent(parent, true);
            EngineObject.DestroyImmediate(pivot.gameObject);
        }
        var arm = model.swingArm;
        if (arm != null)
        {
            arm.transform.localPosition = arm.defaultPosition + new Vector3(0f, swingArmHeight, 0f);
            arm.transform.localRotation = arm.defaultRotation * Quat.Euler(swingArmAngle, 0f, 0f);
        }
        var shadow = model.shadow;
        if (shadow != null)
        {
            var e = shadow.eulerAngles;
            shadow.eulerAngles = new Vector3(0f, e.Y, e.Z);
            var p = shadow.position;
            shadow.position = new Vector3(p.X, GameEnvironment.instance.shadowHeight, p.Z);
        }
    }

    /// <summary>The localisation key of loading-screen tip n; tip 8 names the game-service platform.</summary>
    public static string GetExplainMessage(int n)
    {
        string key = "Explain" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (n != 8) return key;
        return (int)SocialPlatform.GetPlatform() switch
        {
            0 or 1 => key + " Google",
            2 => key + " Apple",
            _ => key,
        };
    }

    /// <summary>A profile restart sets the screens' restart flags through this.</summary>
    public static void InstallRestartSeam() => ProfileSeams.restartScreens = RestartScreens;

    static void RestartScreens(bool skip)
    {
        UI_Initialize.skip = skip;
        firstRun = true;
        ui_RaceLoad = false;
        UI_Race.showInsideIndex = -1;
        UI_Race.setWorldRecordPublicProfileMessage = true;
    }

    // ---- lifecycle ----

    public override void Awake()
    {
        base.Awake();
        top = UI_Top.Show(null, null, OnBack, this, true);
        Bind(raceButton, () => UI_OnRaceClick(true));
        Bind(garageButton, UI_OnGarageClick);
        Bind(shopButton, UI_OnShopClick);
        Bind(settingsButton, UI_OnSettingsClick);
        Bind(eventButton, UI_OnEventClick);
        Bind(freeCashButton, OnClickGetFreeReward);
    }

    static void Bind(UIButton? button, Action action)
    {
        if (button != null) button.onClick.AddListener(action);
    }

    static readonly RunLocal<bool> s_defaultCashLogged = new();

    public override void Start()
    {
        base.Start();
        var zuro = ZuroManager.Instance;
        if (zuro != null && zuro.fade != null) zuro.fade.FadeIn();
        var data = GameData.instance;
        var monitor = LobbyMonitor.instance!;
        // The starting coins are granted once: later visits to the lobby in the first run add nothing.
        if (data.session <= 1 && !s_defaultCashLogged.Value)
        {
            s_defaultCashLogged.Value = true;
            AnalyticsLogger.LogCash(Feature_CASH.TYPE._in, data.coin.default_, "DEFAULT");
        }
        if (monitor.shopRace)
        {
            UI_OnRaceClick(false);
            monitor.shopRace = false;
        }
        if (goNotiGarage != null) goNotiGarage.SetActive(false);
        CheckDailyReward();
        if (textMotoName != null) textMotoName.text = SelectedBikeName(data);
        var setting = GameSetting.instance;
        if (setting.installRun)
        {
            setting.installRun = false;
            data.level.value = 1;
        }
        monitor.pause = false;
        monitor.lobby = true;
        if (!string.IsNullOrEmpty(audioID)) BGM = AudioController.instance.Play(audioID, null);
        var bike = data.selectMotorbike;
        if (bike != null)
        {
            // A profile restart hid them on the way out.
            data.ShowSelectedModels();
            bike.InitializeShow(Vector3.Zero, Vector3.Zero, true);
            SetMotorbikeStand(bike, motorbikeStand, STAND_OFFSET, STAND_REAR_LIFT, STAND_SWING_ARM_HEIGHT, STAND_SWING_ARM_ANGLE);
            var rider = data.selectRider;
            if (rider != null) rider.InitializeShow(bike, RiderController.ShowType.All);
        }
        else Debug.LogWarning("[UI_Lobby] no selected bike to show on the stand");
        bool tutorial = setting.SetTutorialFlag(TUTORIAL_LOBBY);
        data.RecountCampaignStars();
        data.UpdateEventProgress();
        if (tutorial) LobbyScreens.Open(LobbyScreens.lobbyTutorial, "lobby tutorial");
        else if (ui_RaceLoad)
        {
            ui_RaceLoad = false;
            UI_OnRaceClick(true);
        }
        if (bike != null) ObjectHelper.KeepAcrossScenes(bike.gameObject);
    }

    static string SelectedBikeName(GameData data)
    {
        var owned = data.selectPurchaseMotorbike;
        if (owned is null) return "";
        var bikes = data.motorbikeDatas;
        if (owned.ID < 0 || owned.ID >= bikes.Length) return "";
        return bikes[owned.ID].shownName;
    }

    static bool HubPanelOpen => ui_lobby_processor.current is { } hub && hub.kidStack.Count > 1;

    public override void Update()
    {
        base.Update();
        bool hubOpen = HubPanelOpen;
        if (controls != null && controls.activeSelf == hubOpen) controls.SetActive(!hubOpen);
        // A developer's shortcut to the rating prompt.
        if (Input.GetKeyDown(KeyCode.Space) && CreativeBuild.isOn) LobbyScreens.Open(LobbyScreens.rating, "rating");
        if (backHint != null && _backUntil >= 0f && Time.unscaledTime > _backUntil)
        {
            _backUntil = -1f;
            backHint.text = "ESC  QUIT";
        }
    }

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        // Enter or a gamepad's A: the race button, unless a hub panel has the buttons.
        if (HubPanelOpen) return;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.AnyGamepadButtonDown(GamepadButton.A))
            UI_OnRaceClick(true);
    }

    public override void OnFocusRegained()
    {
        base.OnFocusRegained();
        visible = true;
        if (ui_lobby_processor.current is { } hub) hub.SetInteractable(true);
    }

    // ---- daily reward ----

    /// <summary>Offers the daily reward once per launch, from the second launch on, while one can be claimed.</summary>
    public void CheckDailyReward()
    {
        var monitor = LobbyMonitor.instance!;
        var data = GameData.instance;
        if (monitor.isNewSession && data.session >= 2 && data.CanReceiveDailyReward() && data.receiveRewardIndex <= 5)
        {
            LobbyScreens.Open(LobbyScreens.dailyReward, "daily reward");
            monitor.isNewSession = false;
        }
    }

    public bool HasNotiGarage() => false;

    /// <summary>Runs an action after a delay of game time.</summary>
    public void DelayDoFunction(float seconds, Action action) => StartCoroutine(Delay(seconds, action));

    static IEnumerator Delay(float seconds, Action action)
    {
        yield return Yielder.WaitSeconds(seconds);
        action();
    }

    // ---- buttons ----

    /// <summary>Hides the lobby while another screen is open, then opens it.</summary>
    void UI_Show(Action hook, string what)
    {
        visible = false;
        // The hub stays drawn under the other screen; its buttons must not take keys or clicks meanwhile.
        if (ui_lobby_processor.current is { } hub) hub.SetInteractable(false);
        LobbyScreens.Open(hook, what);
    }

    /// <summary>The race menu, with the lobby hidden behind it.</summary>
    public void UI_OnRaceClick(bool log)
    {
        if (log) AnalyticsLogger.LogButtonClick("lobby", "race");
        var race = LobbyScreens.race;
        if (race is not null) UI_Show(race, "race");
        else LobbyScreens.Open(null, "race");
    }

    public void UI_OnSettingsClick()
    {
        AnalyticsLogger.LogButtonClick("lobby", "setting");
        var settings = LobbyScreens.settings;
        if (settings is null) LobbyScreens.Open(null, "settings");
        else UI_Show(settings, "settings");
    }

    public void UI_OnEventClick() => LobbyScreens.Open(LobbyScreens.events, "events");

    public void UI_OnGarageClick()
    {
        if (LobbyScreens.garage is { } garage) LobbyScreens.Open(garage, "garage");
        else if (SceneRegistry.Exists(GARAGE_SCENE)) LoadLevel(GARAGE_SCENE, null);
        // No garage scene: the hub's garage panel.
        else if (ui_lobby_processor.current is { } hub) hub.OpenGarage();
        else LobbyScreens.Open(null, "garage");
    }

    public void UI_OnShopClick()
    {
        if (LobbyScreens.shop is { } shop)
        {
            LobbyScreens.Open(shop, "shop");
            return;
        }
        if (!SceneRegistry.Exists(SHOP_SCENE))
        {
            LobbyScreens.Open(null, "shop");
            return;
        }
        var zuro = ZuroManager.Instance;
        if (zuro != null && zuro.fade != null) zuro.fade.FadeOut(() => LoadLevel(SHOP_SCENE, BGM));
        else LoadLevel(SHOP_SCENE, BGM);
    }

    /// <summary>A rewarded advert; watched to the end, it pays 1000 coins through the coin burst.</summary>
    public void OnClickGetFreeReward() => AdManager.Instance.ShowRewardedAd(OnFreeCashRewarded, FREE_CASH_PLACEMENT);

    public void OnFreeCashRewarded()
    {
        var zuro = ZuroManager.Instance;
        if (zuro == null)
        {
            Debug.LogError("[UI_Lobby] no manager to pay the free coins");
            return;
        }
        // The coin section of this screen's bar: its label's parent is the whole strip, whose centre is far from the coins.
        var target = top != null && top.coinTarget != null ? top.coinTarget : CashTargets.CoinTarget();
        var from = buttonFreeCashAds != null ? buttonFreeCashAds.transform.position : Vector3.Zero;
        zuro.PlayFxCashBlast(target, from, FREE_CASH_SOURCE);
    }

    /// <summary>A developer button: 100 of each upgrade piece in one save.</summary>
    public void OnClickGetUpgradePiece()
    {
        var data = GameData.instance;
        SecurePrefs.RunAndSave(() =>
        {
            data.upgradeSpeedPiece.value += 100;
            data.upgradeTorquePiece.value += 100;
            data.upgradeCurvePiece.value += 100;
            data.upgradeBrakePiece.value += 100;
            return true;
        });
    }

    public void UI_OnGameServiceClick() { }

    public void UI_OnTotalInformationOpenClick() { }

    // ---- quitting ----

    /// <summary>The back key and the top bar's quit button: asks before quitting.</summary>
    public override void OnBack()
    {
        base.OnBack();
        // A hub panel open over the lobby panel: the back key steps back there first.
        if (ui_lobby_processor.current is { } hub && hub.kidStack.Count > 1)
        {
            hub.Back();
            return;
        }
        var ask = UI_Initialize.StartHooks.askYesNo;
        if (ask is not null)
        {
            visible = false;
            ask(QUIT_TEXT, answer =>
            {
                if (answer == "2") UI_Initialize.StartHooks.applicationQuit();
                visible = true;
            });
            return;
        }
        // No popup to ask with: a second press within a few seconds quits.
        if (_backUntil >= 0f && Time.unscaledTime <= _backUntil)
        {
            UI_Initialize.StartHooks.applicationQuit();
            return;
        }
        _backUntil = Time.unscaledTime + QUIT_CONFIRM_TIME;
        if (backHint != null) backHint.text = "PRESS ESC AGAIN TO QUIT";
    }
}
