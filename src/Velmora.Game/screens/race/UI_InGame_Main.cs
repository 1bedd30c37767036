/*
 * Drives the race HUD from waking to closing. Start takes the player's bike, rider and input
 * controller from the race manager, subscribes to their events and begins a chain of routines:
 * SetupControls, then RaceStartCountdown, then FadeEngineIn. From then on input changes arrive in
 * OnInput and finished laps in OnFinishLap, which ends the race and opens the result. Pausing and
 * resuming share pauseCount and the clock's time scale; hiding the HUD stops its routines, so
 * resuming has to start again whatever was cut short.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine;
using ControllerType = Velmora.Game.GameSetting.ControllerType;

namespace Velmora.Game;

/// <summary>
/// The race HUD: the start countdown that releases every racer, the lit controls that mirror the
/// player's input, pause and resume on the game clock, and the hand-over to the result screen when
/// the player's race ends. Its gauges and warnings are in the other half of the class.
/// </summary>
public sealed partial class UI_InGame_Main : UI_BasicMonitor
{
    /// <summary>
    /// The alpha that full input adds to a control's image; Lit scales it by how far the control is
    /// pushed.
    /// </summary>
    public const float CONTROLLER_BUTTON_PUSH_BRIGHT = 1f;
    /// <summary>
    /// The part of a full circle that the input arc covers at full throttle or brake: 0.744 of 360
    /// degrees is about 268 degrees.
    /// </summary>
    public const float SPEED_DASHBOARD_INNER_GUIDE_MAX = 0.744f;
    public static readonly Color INPUT_PLUS_Y_COLOR = UIColors.FromBytes(255, 0, 0, 255);
    public static readonly Color INPUT_MINUS_Y_COLOR = UIColors.FromBytes(0, 0, 255, 255);
    /// <summary>
    /// The countdown's waits are in real seconds. "GO!" comes 0.5 + 3 × 0.75 = 2.75 seconds after
    /// the countdown begins, and the race counts as started 0.5 seconds later, at 3.25.
    /// </summary>
    public const float START_READY_DELAY = 0.5f;
    public const float START_SIGNAL1_DELAY = 0.75f;
    public const float START_SIGNAL2_DELAY = 0.75f;
    public const float START_SIGNAL_RESPONSE_DELAY = 0.75f;
    public const float START_AUDIO_DELAY = 0.5f;
    public const string START_BEEP1_AUDIO_ID = "Start Beep1";
    public const string START_BEEP2_AUDIO_ID = "Start Beep2";
    public const float MOTORBIKE_ENGINE_AUDIO_VOLUME_FADE_TIME = 2f;

    /// <summary>Real seconds between the figures of the resume countdown.</summary>
    public const float RESUME_STEP = 0.66f;

    public const string BACK_REFUSED_TEXT = "You cannot go back at this stage.";

    static readonly RunLocal<UI_InGame_Main?> s_instance = new();

    /// <summary>The live HUD (none once it is gone).</summary>
    public static UI_InGame_Main? Instance
    {
        // The comparison goes through the engine's own null test, which also holds for a destroyed
        // object, so callers get a plain null and not a dead reference.
        get { var i = s_instance.Value; return i == null ? null : i; }
    }

    // ---- controls ----
    public GameObject? UI_Controller, UI_Controller_buttonSetup, UI_Controller_button;

    /// <summary>The left, right, accelerator and brake images: the player's on-screen controls, found at start.</summary>
    [NonSerialized] public Graphic? UI_Controller_buttonArrowLeft, UI_Controller_buttonArrowRight, UI_Controller_buttonHandleGrip, UI_Controller_buttonBrake;
    public UISprite? UI_Controller_touch1, UI_Controller_touch2, UI_Controller_accelerometer1, UI_Controller_accelerometer2;
    [NonSerialized] public GameObject? buttonBrake, buttonAcclerator, buttonLeft, buttonRight;

    // ---- the HUD ----
    public GameObject? UI_Default;
    public Transform? UI_Default_action, UI_Default_actionLeft, UI_Default_actionRight;
    public UISprite? UI_Default_speedDashboardInnerGuide;
    public UIProgressBar? UI_Default_inputMinuxXSlider, UI_Default_inputPlusXSlider;
    public UIToggle? UI_Default_automaticDriving;
    public Text? mapName;
    public GameObject? buttonPlayerCam, buttonFreeCam;
    public GameObject? lapGO;
    public GameObject? canvasUI;
    public CanvasGroup? minimapCanvasGroup;
    public Text? tempTextStart, tempTextPause;

    // ---- state ----
    [NonSerialized] public MotorbikeCamera? motorbikeCamera;
    [NonSerialized] public RacerLink? playerLink;
    [NonSerialized] public MotorbikeController? playerMotorbike;
    [NonSerialized] public RiderController? playerRider;
    [NonSerialized] public InputController? manualInput, automaticInput;
    [NonSerialized] public bool raceStarted;
    [NonSerialized] public AudioObject? raceMusic;
    /// <summary>
    /// The number of pauses not yet resumed. The clock stops when it leaves zero, and the resume
    /// countdown begins when it comes back.
    /// </summary>
    [NonSerialized] public int pauseCount;
    /// <summary>
    /// The values last drawn, used to skip repeated input. Both start at 0, which matches the empty
    /// bars and arc of the template.
    /// </summary>
    [NonSerialized] public float lastAcceleratorBrakeInput, lastHandleInput;
    [NonSerialized] public Color buttonDefaultColor;
    [NonSerialized] public object? backToast;
    [NonSerialized] public GameObject? freeCameraObject, playerCameraObject;

    /// <summary>Each control image's own unlit colour: the player's controls are tinted by kind.</summary>
    [NonSerialized] Color _leftColor, _rightColor, _acceleratorColor, _brakeColor;
    [NonSerialized] bool _buttonScheme;
    /// <summary>
    /// Tells a finished fade from one that was cut short. Together with _engineFade, the handle of
    /// a running fade, it decides whether the resume countdown must start the fade again.
    /// </summary>
    [NonSerialized] bool _engineFaded;
    [NonSerialized] InputController? _listened;
    [NonSerialized] int _shownFrame = -1;
    [NonSerialized] Coroutine? _engineFade;
    [NonSerialized] readonly Action<InputCode, float> _onInput;
    [NonSerialized] readonly Action<MotorbikeController?, bool, bool> _onFinishLap;

    public UI_InGame_Main()
    {
        // The handlers are wrapped here because a field initializer cannot refer to an instance
        // method. The same two delegates are then used for subscribing and unsubscribing.
        _onInput = OnInput;
        _onFinishLap = OnFinishLap;
    }

    /// <summary>
    /// Looked up again at each use and possibly null, so callers test it before they rely on it.
    /// </summary>
    static InGameManager? race => InGameManager.instance;

    public override void Awake()
    {
        base.Awake();
        s_instance.Value = this;
        // The minimap stays invisible through the countdown; RaceStartCountdown fades it in once
        // the race has started.
        if (minimapCanvasGroup != null) minimapCanvasGroup.alpha = 0f;
        AwakeInstruments();
    }

    public override void OnDestroy()
    {
        // Clears the shared reference just when it still points here. If a newer HUD has already
        // registered itself in Awake, its entry has to survive the end of this one.
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
        // The pattern rules out a plain null, and the extra test rules out an input controller
        // that the engine has already destroyed.
        if (playerLink?.inputController is { } input && input) input.onInput -= _onInput;
        if (playerMotorbike != null) playerMotorbike.resultBoard.onFinish -= _onFinishLap;
    }

    /// <summary>
    /// The order matters: the player's link is fetched before FindControls, which reads its
    /// controller, and the control images are found before the HUD listens to input, because
    /// lighting them needs the images and their unlit colours.
    /// </summary>
    public override void Start()
    {
        var zuro = ZuroManager.Instance;
        bool creative = zuro != null && zuro.BUILD_CREATIVE_VERSION;
        if (buttonFreeCam != null) buttonFreeCam.SetActive(creative);
        if (buttonPlayerCam != null) buttonPlayerCam.SetActive(creative);

        var effect = InGameCameraEffect.instance;
        // Prefers the camera held by the camera effect and falls back to the current motorbike
        // camera. Either may be missing, so later uses test for null.
        motorbikeCamera = effect != null && effect.motorbikeCamera != null ? effect.motorbikeCamera : MotorbikeCamera.current;
        if (creative && motorbikeCamera != null)
        {
            playerCameraObject = motorbikeCamera.gameObject;
            if (zuro!.freeCam != null)
            {
                // The free camera is created switched off, so the player's camera keeps the view
                // until OnClickFreeCam swaps them.
                freeCameraObject = Instantiate(zuro.freeCam);
                freeCameraObject.SetActive(false);
            }
        }

        var playing = GamePlaying.instance;
        if (mapName != null)
        {
            var data = playing.raceData;
            // The race data's own map name wins, then the name looked up by map ID, then an empty
            // text. The title joins the result and the map type with a dash.
            string track = string.IsNullOrEmpty(data.mapName) ? GameData.GetMapName(data.mapID) ?? "" : data.mapName;
            mapName.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} - {1}", track, data.mapType);
        }

        var manager = race;
        playerLink = manager?.userLink;
        playerMotorbike = playerLink?.motorbike;
        playerRider = playerLink?.rider;
        if (manager != null) CTime.instance.timeScale = manager.timeScale;

        if (motorbikeCamera != null && playerMotorbike != null)
        {
            motorbikeCamera.enabled = true;
            motorbikeCamera.Initialize(playerMotorbike, playerRider, (int)GameSetting.instance.camera, UI_Default_action, UI_Default_actionLeft, UI_Default_actionRight);
        }

        FindControls();
        buttonDefaultColor = UI_Controller_buttonArrowLeft != null ? UI_Controller_buttonArrowLeft.color : default;

        StartInstruments();

        // A race offers no automatic-driving switch.
        if (UI_Default_automaticDriving != null)
        {
            ObjectHelper.Remove(UI_Default_automaticDriving.gameObject);
            UI_Default_automaticDriving = null;
        }

        if (playerLink?.inputController is { } input && input) input.onInput += _onInput;
        _listened = playerLink?.inputController;
        // Subscribing does not replay earlier input, so the rider's present values are pushed
        // through once to bring the bars and the arc up to date.
        RefreshFeedbackFromRider();
        if (playerMotorbike != null) playerMotorbike.resultBoard.onFinish += _onFinishLap;

        StartCoroutine(SetupControls());
        // A full collection now makes one during the race less likely.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, false);

        StartAcceleratePrompt();
        // A knockout race is not counted in laps here, so the lap panel is hidden.
        if (manager != null && manager.knockoutMode != null && lapGO != null) lapGO.SetActive(false);
        // Puts the shared input state back to neutral, with nothing pressed and the brake
        // released, so that this race does not begin with input left over from before.
        if (zuro != null)
        {
            zuro.isInputAcclerator = false;
            zuro.isInputBrake = false;
            zuro.inputHandle = 0;
            zuro.inputAccleratorBrake = 0;
            zuro.isBrakeRelease = true;
        }
    }

    void RefreshFeedbackFromRider()
    {
        if (playerRider == null) return;
        OnInput(InputCode.Handle, playerRider.handleTarget);
        OnInput(InputCode.AcceleratorBrake, playerRider.acceleratorBrake);
    }

    // The on-screen controls belong to the player's input controller: the layout of the chosen
    // scheme names them "Steer Left", "Steer Right", "Accelerator" and "Brake".
    void FindControls()
    {
        var settings = GameSetting.instance;
        var type = settings.controller;
        // Set before the early returns below, because the input display has to know the scheme
        // even when no layout is found.
        _buttonScheme = type == ControllerType.Button;
        var controller = playerLink?.inputController as UserInputController;
        if (controller == null) return;
        bool reverse = settings.controllerReverse;
        // Button and tilt schemes each have a normal and a reversed layout. The touch schemes have
        // none, so the method ends and the control fields stay null, which the rest of the class
        // accepts.
        var layout = type switch
        {
            ControllerType.Button => reverse ? controller.buttonLayoutReverse : controller.buttonLayout,
            ControllerType.Accelerometer1 => reverse ? controller.tiltPedalsReverse : controller.tiltPedals,
            ControllerType.Accelerometer2 => reverse ? controller.tiltBrakeReverse : controller.tiltBrake,
            _ => null,
        };
        if (layout == null) return;
        if (type == ControllerType.Button) UI_Controller_button = layout;
        buttonLeft = Child(layout, "Steer Left");
        buttonRight = Child(layout, "Steer Right");
        buttonAcclerator = Child(layout, "Accelerator");
        buttonBrake = Child(layout, "Brake");
        // Each image's colour is saved as it is found, before any input has lit it. Lit starts
        // from that colour, so reading it later could take a lit colour as the resting one.
        UI_Controller_buttonArrowLeft = GraphicOf(buttonLeft, ref _leftColor);
        UI_Controller_buttonArrowRight = GraphicOf(buttonRight, ref _rightColor);
        UI_Controller_buttonHandleGrip = GraphicOf(buttonAcclerator, ref _acceleratorColor);
        UI_Controller_buttonBrake = GraphicOf(buttonBrake, ref _brakeColor);
    }

    static GameObject? Child(GameObject layout, string name)
    {
        var t = layout.transform.Find(name);
        return t == null ? null : t.gameObject;
    }

    /// <summary>
    /// Without an object or a graphic the result is null and the colour passed in is left as it
    /// was.
    /// </summary>
    static Graphic? GraphicOf(GameObject? go, ref Color unlit)
    {
        var g = go != null ? go.GetComponent<Graphic>() : null;
        if (g != null) unlit = g.color;
        return g;
    }

    /// <summary>Lays the controls out for the scheme, shows the HUD and starts the countdown.</summary>
    IEnumerator SetupControls()
    {
        var settings = GameSetting.instance;
        // The button scheme deletes the guides for good, while the tilt and touch schemes keep
        // them and show at most one. Control fields may be null in each branch, so the helpers
        // test for that.
        switch (settings.controller)
        {
            case ControllerType.Button:
                if (UI_Controller_buttonSetup != null) ObjectHelper.Remove(UI_Controller_buttonSetup);
                RemoveVisual(ref UI_Controller_touch1);
                RemoveVisual(ref UI_Controller_touch2);
                RemoveVisual(ref UI_Controller_accelerometer1);
                RemoveVisual(ref UI_Controller_accelerometer2);
                if (UI_Controller != null) UI_Controller.SetActive(true);
                if (UI_Controller_button != null) UI_Controller_button.SetActive(true);
                break;
            case ControllerType.Accelerometer1:
                // The tilt layout places the two pedals itself.
                Hide(buttonRight);
                Hide(buttonLeft);
                ShowOnly(UI_Controller_accelerometer1);
                break;
            case ControllerType.Accelerometer2:
                // This scheme keeps just the brake on screen; the first tilt scheme hides the
                // arrows and leaves both pedals.
                Hide(buttonAcclerator);
                Hide(buttonRight);
                Hide(buttonLeft);
                ShowOnly(UI_Controller_accelerometer2);
                break;
            case ControllerType.Touch1:
            case ControllerType.Touch2:
                // With the guide setting off, the whole controller group goes, and the guides with
                // it as its children. Otherwise the guide of the chosen touch scheme is shown.
                if (!settings.controllerGuide && UI_Controller != null)
                {
                    ObjectHelper.Remove(UI_Controller);
                    UI_Controller = null;
                }
                else ShowOnly(settings.controller == ControllerType.Touch1 ? UI_Controller_touch1 : UI_Controller_touch2);
                break;
        }
        if (UI_Default != null) UI_Default.SetActive(true);
        // Started as a routine of its own after the HUD is switched on, so this one can end while
        // the countdown runs.
        StartCoroutine(RaceStartCountdown());
        yield return null;
    }

    static void Hide(GameObject? go)
    {
        if (go != null) go.SetActive(false);
    }

    /// <summary>
    /// Clears the field as well as removing the object, so a later SetGuide passes over it.
    /// </summary>
    static void RemoveVisual(ref UISprite? visual)
    {
        if (visual != null) ObjectHelper.Remove(visual.gameObject);
        visual = null;
    }

    // The guide of the scheme in use; the other guides stay hidden.
    void ShowOnly(UISprite? guide)
    {
        if (UI_Controller_buttonSetup != null) UI_Controller_buttonSetup.SetActive(false);
        // The button layout is hidden just when it lies under this HUD. One that belongs to the
        // input controller is left to its owner.
        if (UI_Controller_button != null && UI_Controller_button.transform.IsChildOf(transform)) UI_Controller_button.SetActive(false);
        SetGuide(UI_Controller_touch1, guide);
        SetGuide(UI_Controller_touch2, guide);
        SetGuide(UI_Controller_accelerometer1, guide);
        SetGuide(UI_Controller_accelerometer2, guide);
    }

    static void SetGuide(UISprite? visual, UISprite? shown)
    {
        // Compares by identity, so a null guide hides each of the visuals.
        if (visual != null) visual.gameObject.SetActive(ReferenceEquals(visual, shown));
    }

    /// <summary>"3", "2", "1", "GO!": the racers are released at "GO!"; the music and the engine sound follow.</summary>
    IEnumerator RaceStartCountdown()
    {
        var manager = race;
        // The list is taken once for the whole countdown. Without a race manager it is empty: the
        // figures still appear, but there is no one to release.
        var links = manager != null ? manager.allLinks : [];
        InGameScreenHooks.Leaderboard(InGameScreenHooks.showLeaderboard, "showing them");
        // Riders may respond to input from the start of the countdown, while the bikes are not
        // released until "GO!". The player can therefore steer and rev on the line without driving
        // off.
        foreach (var link in links)
            if (link?.rider is { } rider && rider) rider.accelerationBrakeHandleEnable = true;
        // The waits use real time, so a changed or stopped game clock does not stretch the
        // countdown.
        yield return new WaitForSecondsRealtime(START_READY_DELAY);

        ShowText("3", tempTextStart);
        Beep(START_BEEP1_AUDIO_ID);
        yield return new WaitForSecondsRealtime(START_SIGNAL1_DELAY);

        ShowText("2", tempTextStart);
        Beep(START_BEEP1_AUDIO_ID);
        // The computer riders are made ready at "2", two waits of 0.75 and so 1.5 seconds before
        // the bikes are released.
        foreach (var link in links)
            if (link?.aiController is { } ai && ai) ai.ready = true;
        RemoveUnusedDrivingInput();
        yield return new WaitForSecondsRealtime(START_SIGNAL2_DELAY);

        ShowText("1", tempTextStart);
        Beep(START_BEEP1_AUDIO_ID);
        yield return new WaitForSecondsRealtime(START_SIGNAL_RESPONSE_DELAY);

        ShowText("GO!", tempTextStart);
        Beep(START_BEEP2_AUDIO_ID);
        // Bikes are released and their result boards started in one loop without a wait, so the
        // racers get away in the same frame. Links without a bike are passed over.
        foreach (var link in links)
        {
            var bike = link?.motorbike;
            if (bike == null) continue;
            bike.accelerationBrakeHandleEnable = true;
            bike.neutralRPMEnable = false;
            bike.resultBoard.Start();
        }
        yield return new WaitForSecondsRealtime(START_AUDIO_DELAY);

        if (manager != null && !string.IsNullOrEmpty(manager.audioID) && AudioController.exists)
            raceMusic = AudioController.instance.Play(manager.audioID, ListenerOf(playerMotorbike));
        // Set half a second after "GO!". Until then RequestPause refuses to pause, and throttle
        // does not answer the accelerate prompt.
        raceStarted = true;
        InGameScreenHooks.Leaderboard(InGameScreenHooks.collapseLeaderboard, "collapsing them");
        InGameScreenHooks.Leaderboard(InGameScreenHooks.startLeaderboard, "following the race");
        if (minimapCanvasGroup != null)
            minimapCanvasGroup.TweenFade(1f, 0.5f).SetDelay(1f).SetUpdate(true);
        // Keeps the handle while waiting on the routine, so the resume countdown can tell whether
        // a fade is still running.
        yield return _engineFade = StartCoroutine(FadeEngineIn());
    }

    // The engine comes up to full volume on the game clock; the knockout clock starts with it.
    IEnumerator FadeEngineIn()
    {
        var bike = playerMotorbike;
        while (bike != null)
        {
            // Each frame adds its share of the two seconds: a frame of 0.02 seconds adds 0.01, so
            // going from silent to full takes about 100 such frames. A stopped clock adds nothing.
            bike.engineAudioMasterVolume += CTime.frameTime / MOTORBIKE_ENGINE_AUDIO_VOLUME_FADE_TIME;
            if (bike.engineAudioMasterVolume > 1f)
            {
                bike.engineAudioMasterVolume = 1f;
                break;
            }
            yield return null;
        }
        // Reached when the volume is full, and also when the bike is missing or destroyed, so the
        // knockout clock starts in those cases too.
        _engineFaded = true;
        _engineFade = null;
        StartKnockoutClock();
    }

    static void StartKnockoutClock()
    {
        var manager = race;
        if (manager != null && manager.knockoutMode != null) manager.knockoutMode.isStarted = true;
    }

    /// <summary>
    /// Sounds follow the model's audio listener or, without one, the model itself. The result is
    /// null when there is no bike or model.
    /// </summary>
    static Transform? ListenerOf(MotorbikeController? bike)
    {
        if (bike == null || bike.model == null) return null;
        return bike.model.audioListener != null ? bike.model.audioListener : bike.model.transform;
    }

    void Beep(string id)
    {
        if (AudioController.exists) AudioController.instance.Play(id, ListenerOf(playerMotorbike));
    }

    /// <summary>The big centre text: a quick pop of the scale, then a fade after half a second.</summary>
    public void ShowText(string text, Text? label)
    {
        if (label == null) return;
        var t = label.transform;
        var outline = label.GetComponent<Outline>();
        // Stops the animations of the figure before. Figures follow each other after 0.75 or 0.66
        // seconds, but a fade runs from 0.5 to 1.0, so an old fade would otherwise go on to wipe
        // out the new figure. The scale, label and outline animations have separate targets, so
        // each is stopped by its own.
        Tweens.Kill(t);
        Tweens.Kill(label);
        if (outline != null) Tweens.Kill(outline);
        // A stopped animation leaves its values halfway, so rotation, scale and both colours are
        // put back before the new figure starts.
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        label.color = Color.white;
        if (outline != null) outline.effectColor = Color.black;
        label.text = text;
        // These animations ignore the game clock, because the resume countdown shows its figures
        // while that clock stands at 0.
        var seq = Tweens.Sequence().SetUpdate(true);
        seq.SetTarget(t);
        seq.Append(t.TweenScale(new Vector3(1.1f, 1.1f, 0.5f), 0.05f).SetEase(Ease.InOutCubic));
        seq.Append(t.TweenScale(new Vector3(1f, 1f, 0.5f), 0.2f));
        label.TweenColor(new Color(1f, 1f, 1f, 0f), 0.5f).SetDelay(0.5f).SetUpdate(true);
        if (outline != null) outline.TweenColor(new Color(1f, 1f, 1f, 0f), 0.5f).SetDelay(0.5f).SetUpdate(true);
    }

    // ---- input feedback ----

    /// <summary>Lights the steering bars, the throttle arc and (with the buttons) the controls with the player's input.</summary>
    public void OnInput(InputCode kind, float value)
    {
        if (kind == InputCode.Handle) ShowHandle(value);
        else if (kind == InputCode.AcceleratorBrake)
        {
            ShowAcceleratorBrake(value);
            // The throttle is what the prompt asks for: giving it, by key, pad or button, answers it.
            if (value > 0f && raceStarted && goTutAcclerate != null && goTutAcclerate.activeSelf) OnClickGoTutAccelerate();
        }
    }

    void ShowHandle(float value)
    {
        if (value == lastHandleInput) return;
        var left = UI_Default_inputMinuxXSlider;
        var right = UI_Default_inputPlusXSlider;
        if (left == null || right == null) return;
        // With the button scheme both arrows have to exist. Leaving before the value is recorded
        // means that the same value is tried again on the next call.
        if (_buttonScheme && (UI_Controller_buttonArrowLeft == null || UI_Controller_buttonArrowRight == null)) return;
        lastHandleInput = value;
        // A value of -0.4 fills the left bar to 0.4 and empties the right one; 0 empties both.
        left.value = value < 0f ? -value : 0f;
        right.value = value > 0f ? value : 0f;
        if (!_buttonScheme) return;
        UI_Controller_buttonArrowLeft!.color = Lit(_leftColor, value < 0f ? -value : 0f);
        UI_Controller_buttonArrowRight!.color = Lit(_rightColor, value > 0f ? value : 0f);
    }

    void ShowAcceleratorBrake(float value)
    {
        if (value == lastAcceleratorBrakeInput) return;
        var arc = UI_Default_speedDashboardInnerGuide;
        if (arc == null) return;
        if (_buttonScheme && (UI_Controller_buttonHandleGrip == null || UI_Controller_buttonBrake == null)) return;
        lastAcceleratorBrakeInput = value;
        if (value > 0f)
        {
            arc.color = INPUT_PLUS_Y_COLOR;
            // Half throttle fills 0.5 × 0.744 = 0.372 of the circle in red, and full brake fills
            // 0.744 in blue. At zero the arc is emptied and its colour left alone, since nothing
            // of it shows.
            arc.fillAmount = value * SPEED_DASHBOARD_INNER_GUIDE_MAX;
        }
        else if (value < 0f)
        {
            arc.color = INPUT_MINUS_Y_COLOR;
            arc.fillAmount = -value * SPEED_DASHBOARD_INNER_GUIDE_MAX;
        }
        else arc.fillAmount = 0f;
        if (!_buttonScheme) return;
        UI_Controller_buttonHandleGrip!.color = Lit(_acceleratorColor, value > 0f ? value : 0f);
        UI_Controller_buttonBrake!.color = Lit(_brakeColor, value < 0f ? -value : 0f);
    }

    /// <summary>
    /// Raises the alpha and keeps the hue: an image resting at 0.3 and pushed halfway goes to 0.8.
    /// With no input the saved colour comes back exactly, so no brightness builds up.
    /// </summary>
    static Color Lit(Color unlit, float amount) =>
        amount > 0f ? unlit.WithAlpha(unlit.a + CONTROLLER_BUTTON_PUSH_BRIGHT * amount) : unlit;

    // ---- pause ----

    /// <summary>The race's own clock speed (weak bikes race a little fast), not plain 1.</summary>
    static void RestoreRaceTimeScale() => CTime.instance.timeScale = race is { } manager ? manager.timeScale : 1f;

    /// <summary>Stops the game clock and the sound; nested calls need as many <see cref="Resume"/> calls.</summary>
    public void Pause()
    {
        // Just the first of several nested pauses touches the clock, the sound and the HUD; the
        // others only raise the count.
        if (pauseCount == 0)
        {
            visible = false;
            CTime.instance.timeScale = 0f;
            if (AudioController.exists) AudioController.instance.allVolume = 0f;
        }
        pauseCount++;
    }

    /// <summary>The last resume shows the HUD and counts "3", "2", "1" before the clock runs again.</summary>
    public void Resume()
    {
        // After two pauses the first call leaves the count at 1 and returns, and the second brings
        // it to 0 and goes on.
        pauseCount--;
        if (pauseCount > 0) return;
        // The key that closed the pause screen must not pause again as the HUD comes back.
        _shownFrame = Time.frameCount;
        // The HUD has to be visible before the countdown starts, because a hidden one cannot run
        // routines.
        visible = true;
        StartCoroutine(ResumeCountdown());
    }

    /// <summary>
    /// The clock and the sound stay off for the whole countdown, 3 × 0.66 = 1.98 seconds. The waits
    /// have to be in real time: with the time scale at 0, waits on the game clock would not end.
    /// </summary>
    IEnumerator ResumeCountdown()
    {
        ShowText("3", tempTextPause);
        yield return new WaitForSecondsRealtime(RESUME_STEP);
        ShowText("2", tempTextPause);
        yield return new WaitForSecondsRealtime(RESUME_STEP);
        ShowText("1", tempTextPause);
        yield return new WaitForSecondsRealtime(RESUME_STEP);
        RestoreRaceTimeScale();
        if (AudioController.exists) AudioController.instance.allVolume = 1f;
        if (race is { } manager) manager.applicationPause = false;
        StartKnockoutClock();
        // Puts the count back to zero even after more resumes than pauses. Left at -1, it would
        // make the next Pause miss its zero test and not stop the clock.
        pauseCount = 0;
        // Hiding the HUD stopped its routines: an engine fade cut short by the pause carries on.
        if (raceStarted && !_engineFaded && _engineFade == null) _engineFade = StartCoroutine(FadeEngineIn());
    }

    public override void OnDisable()
    {
        base.OnDisable();
        // The engine has stopped the fade along with the HUD, so the handle is dropped. A null
        // handle with _engineFaded still false is what tells ResumeCountdown to start the fade
        // again.
        _engineFade = null;
    }

    /// <summary>The pause control and the back key.</summary>
    public override void OnBack()
    {
        AnalyticsLogger.LogButtonClick("ingame", "pause");
        base.OnBack();
        RequestPause(true);
    }

    /// <summary>Pauses a started race and opens the pause screen; before that, refuses with one toast at a time.</summary>
    public void RequestPause(bool showToast)
    {
        if (raceStarted)
        {
            // The clock is stopped before the pause screen opens, and the choice made there comes
            // back through OnPauseChoice.
            Pause();
            UI_InGame_Pause.Show(OnPauseChoice);
            return;
        }
        // The last toast is remembered and a new one is shown just when that one is gone, so
        // repeated presses do not stack messages.
        if (showToast && !InGameScreenHooks.ToastShowing(backToast))
            backToast = InGameScreenHooks.ShowToast(BACK_REFUSED_TEXT);
        // The request was refused, so the manager's pause mark is taken back as well.
        if (race is { } manager) manager.applicationPause = false;
    }

    /// <summary>The pause screen's choice: "1" restart, "2" continue, "3" quit; anything else is ignored.</summary>
    public void OnPauseChoice(UI_InGame_Pause? screen, string choice)
    {
        switch (choice)
        {
            case "1":
                // The race stays paused until StartRace calls back; OnRestartStarted then does the
                // resuming.
                GamePlaying.instance.StartRace(true, OnRestartStarted);
                break;
            case "2":
                AnalyticsLogger.LogButtonClick("ingame_pause", "continue");
                Resume();
                if (screen != null) screen.Close();
                break;
            case "3":
                AnalyticsLogger.LogButtonClick("ingame_pause", "quit");
                Resume();
                SceneManager.LoadScene(GameSetup.LobbyScene);
                break;
        }
    }

    void OnRestartStarted()
    {
        AnalyticsLogger.LogButtonClick("ingame_pause", "restart");
        Resume();
    }

    // ---- the finish ----

    void OnFinishLap(MotorbikeController? bike, bool newBest, bool hadBest)
    {
        // A knockout ends for the player with the first finish event, while a classic race first
        // compares the lap with the lap count.
        if (GamePlaying.instance.raceData.raceMode == RaceMode.KNOCKOUT) OnFinishKnockout();
        else OnFinishLapClassic(bike, newBest, hadBest);
    }

    void OnFinishLapClassic(MotorbikeController? bike, bool newBest, bool hadBest)
    {
        var manager = race;
        if (manager == null || bike == null) return;
        int lap = bike.resultBoard.lap;
        int lapCount = manager.lapCount;
        // With three laps, laps 1 and 2 update the lap texts, lap 3 ends the race, and a lap 4
        // reported after the end is ignored.
        if (lap > lapCount) return;
        if (lap < lapCount)
        {
            ShowLapTexts(bike, newBest, hadBest);
            return;
        }
        // A HUD that is already closing has ended its race, so the result is not opened a second
        // time.
        if (isClose) return;
        EndRace();
        // The lap positions are stored on the manager before the result screen opens, so they are
        // in place for it.
        manager.lapPosition = LapPositionProcess();
        InGameScreenHooks.ShowResult(raceMusic);
    }

    void OnFinishKnockout()
    {
        if (isClose) return;
        EndRace();
        InGameScreenHooks.ShowResult(raceMusic);
    }

    void EndRace()
    {
        var group = GetComponent<CanvasGroup>();
        // Interaction goes off before the screen closes, so its buttons cannot be pressed while it
        // is going away.
        if (group != null) group.interactable = false;
        Close();
    }

    /// <summary>The knockout is over: the HUD stops taking touches.</summary>
    public void DisableTouches()
    {
        // Uses the canvas's group and not the screen's own: the HUD stays visible, but touches
        // pass through the canvas.
        if (canvasUI != null && canvasUI.GetComponent<CanvasGroup>() is { } group) group.blocksRaycasts = false;
    }

    // ---- cameras ----

    public override void OnChangeCamera()
    {
        // Hands the view back to the player's camera before changing its mode. Outside the
        // creative build both objects are null and just the mode changes.
        if (freeCameraObject != null) freeCameraObject.SetActive(false);
        if (playerCameraObject != null) playerCameraObject.SetActive(true);
        base.OnChangeCamera();
        if (motorbikeCamera != null) motorbikeCamera.OnCameraButton();
    }

    public void OnClickFreeCam()
    {
        if (freeCameraObject != null) freeCameraObject.SetActive(true);
        if (playerCameraObject != null) playerCameraObject.SetActive(false);
    }

    // ---- the automatic-driving switch (the race removes it; kept for the scene to bind) ----

    public void UI_OnAutomaticDrivingClick()
    {
        if (UI_Default_automaticDriving == null) return;
        // The choice is saved first, because SwitchDrivingInput reads the setting to pick the next
        // controller.
        GameSetting.instance.automaticDriving = UI_Default_automaticDriving.value;
        SwitchDrivingInput();
    }

    void SwitchDrivingInput()
    {
        var link = playerLink;
        if (link == null) return;
        // Assigns the handler and does not add it, so the listeners of the controller being left
        // are dropped and its input goes to an empty method.
        if (link.inputController is { } current && current) current.onInput = OnTempInput;
        var next = GameSetting.instance.automaticDriving ? automaticInput : manualInput;
        if (next == null) return;
        link.inputController = null;
        // The player takes the last index, so with six racers this is 5. Without a race manager
        // the subtraction yields null and the index falls back to 0.
        link.SetInput(race?.allLinkCount - 1 ?? 0, next);
        next.onInput += _onInput;
        RefreshFeedbackFromRider();
    }

    /// <summary>
    /// Called at "2" in the countdown, when the choice of driving input becomes final. Once the
    /// toggle is gone, as it is after Start, this returns at once; otherwise it removes the toggle
    /// and the controller that was not chosen.
    /// </summary>
    void RemoveUnusedDrivingInput()
    {
        if (UI_Default_automaticDriving == null) return;
        ObjectHelper.Remove(UI_Default_automaticDriving.gameObject);
        UI_Default_automaticDriving = null;
        var unused = GameSetting.instance.automaticDriving ? manualInput : automaticInput;
        if (unused != null) ObjectHelper.Remove(unused.gameObject);
    }

    public void SetManualDriving()
    {
        var link = playerLink;
        if (link?.inputController is not { } current || !current) return;
        // Remembers the player's present controller as the manual one, so that SwitchDrivingInput
        // can return to it, and then registers it with the link under the player's index.
        manualInput = current;
        link.SetInput(race?.allLinkCount - 1 ?? 0, current);
        current.onInput += _onInput;
        RefreshFeedbackFromRider();
    }

    public void OnClickAcceleratorBrake(bool down) { }

    public void OnClickHandle(bool down) { }

    /// <summary>
    /// The empty listener given to a controller that has been switched away from, so its input has
    /// no effect on the HUD.
    /// </summary>
    public void OnTempInput(InputCode kind, float value) { }
}
