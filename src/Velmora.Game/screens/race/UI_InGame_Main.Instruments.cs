/*
 * Feeds the race HUD's instruments from the player's bike. AwakeInstruments clones the minimap,
 * and StartInstruments builds the markers, sizes the text buffers and reads the top speed that the
 * gauges divide by. Update handles keys and the input controller first, then, if there is a bike,
 * runs the timed steps for texts, markers and the wrong-way check and the per-frame steps for
 * gauges and blinks. The texts share the buffer _chars, so each one must reach its widget before
 * the next is written. Wrong-way warning and turn hints share wrongWayShown, lastGuide and
 * activeGuideWarning so that one gives way to the other.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using DrivingGuide = Velmora.Game.RoadData.DrivingGuideType;

namespace Velmora.Game;

// The gauges, lap texts, rival markers, warnings, knockout panel, tutorial prompts and minimap.
// Texts are written from characters into the widgets, so a race frame makes no garbage.
public sealed partial class UI_InGame_Main
{
    public const float BACKSIDE_CHECK_DISTANCE1 = 30f;
    public const float BACKSIDE_CHECK_DISTANCE2 = 1000f;
    public const float BACKSIDE_X_RATIO = 25f;
    public const float BACKSIDE_X_RANGE = 250f;
    public const float SPEED_GAUGE_POINT_BASE_ANGLE = 0f;
    public const float SPEED_GAUGE_POINT_MAX_ANGLE = 263.53f;
    public const float RPM_GAUGE_POINT_FADE_TIME = 0.05f;
    public const float RPM_GAUGE_POINT_BASE_ANGLE = 26f;
    public const float RPM_GAUGE_POINT_MAX_ANGLE = 181f;
    public const float INPUT_X_BLINK_TIME = 0.07f;
    public static readonly Color INPUT_X_BLINK_DEFAULT_COLOR = UIColors.FromBytes(255, 147, 15, 240);
    public static readonly Color INPUT_X_BLINK_COLOR = UIColors.FromBytes(255, 0, 0, 240);
    public const float INPUT_Y_BLINK_TIME = 0.1f;
    public static readonly Color INPUT_Y_BLINK_DEFAULT_COLOR = new(0f, 0f, 0f, 0f);
    public static readonly Color INPUT_PLUS_Y_BLINK_COLOR = UIColors.FromBytes(255, 90, 0, 255);
    public static readonly Color INPUT_MINUS_Y_BLINK_COLOR = UIColors.FromBytes(0, 76, 255, 255);
    /// <summary>
    /// Speed, lap time, lap count and the knockout panel refresh about twenty times a second rather
    /// than on each frame.
    /// </summary>
    public const float UPDATE_PERIOD = 0.05f;
    public const float BACKSIDE_UPDATE_PERIOD = 0.05f;
    public const float WRONG_WAY_UPDATE_PERIOD = 1f;
    public const float BEST_LAP_TIME_SHOW_TIME = 5f;
    public const string BEST_LAP_BEEP_AUDIO_ID = "Best Beep";

    // Sounds that can start together mid-race: a racer's gear shifts, backfire, crash and start
    // call; the countdown, best-lap beep and music of the HUD.
    const int RACER_SOUNDS = 5, HUD_SOUNDS = 4;

    /// <summary>Seconds before an elimination from which the knockout panel shows.</summary>
    public const float KNOCKOUT_PANEL_TIME = 8.3f;

    /// <summary>
    /// This text is both the key given to Localization.Get and a format: {0} takes the racer's
    /// name, and in the next one {1} takes the seconds left.
    /// </summary>
    public const string KNOCKED_OUT_FORMAT = "{0} 淘汰";
    public const string KNOCKOUT_FORMAT = "{0} 淘汰于 {1}";

    /// <summary>The log line of a road without a mesh for the minimap.</summary>
    public const string MINIMAP_ERROR_FORMAT = "Tell Tovan there is a <MINIMAP> error at <{0}>";

    public GameObject? goSlowdownWarning;
    public GameObject? UI_Default_backside, UI_Default_AIBacksidePoint;
    public GameObject? UI_Default_turnLeftLong, UI_Default_turnRightLong, UI_Default_turnLeftShort, UI_Default_turnRightShrot;
    public GameObject? UI_Default_wrongWay;
    public UISprite? UI_Default_speedDashboardBlink;
    public Text? UI_Default_speedMeter;
    public Transform? speedHandle;
    public Image? fillSpeedCircle;
    public Transform? UI_Default_speedGaugePoint;
    public UILabel? UI_Default_gearPosition;
    public UISprite? UI_Default_inputMinuxXSliderForeground, UI_Default_inputPlusXSliderForeground;
    public Transform? UI_Default_RPMGaugePoint;
    public Text? UI_Default_lap;
    public UILabel? UI_Default_totalLapTime;
    public GameObject? UI_Default_lapTime;
    public Text? UI_Default_lapTimeLabel;
    public GameObject? UI_Default_bestLapTime;
    public UILabel? UI_Default_bestLapTimeLabel;
    public TweenersController UI_Default_bestLapTimeTweeners = new();
    public GameObject? goTutBrake, goTutAcclerate;
    public GameObject? knockoutGO;
    public Text? knockRacerInfo;
    public Graphic? knockRacerFrame;
    public Color botColor = UIColors.FromBytes(60, 60, 70, 220);
    public Color playerColor = UIColors.FromBytes(220, 40, 40, 230);
    public SuperMinimap? superMinimap;

    /// <summary>Where the minimap panel goes (the minimap is made from its template when the HUD wakes).</summary>
    public RectTransform? minimapHolder;

    [NonSerialized] readonly TimeCount _textTimer = new(UPDATE_PERIOD, true);
    [NonSerialized] readonly TimeCount _backsideTimer = new(BACKSIDE_UPDATE_PERIOD, true);
    [NonSerialized] readonly TimeCount _wrongWayTimer = new(WRONG_WAY_UPDATE_PERIOD, true);
    [NonSerialized] readonly TimeCount _throttleBlinkTimer = new(INPUT_Y_BLINK_TIME);
    [NonSerialized] readonly TimeCount _steerBlinkTimer = new(INPUT_X_BLINK_TIME);
    [NonSerialized] readonly TimeCount _bestLapTimer = new(BEST_LAP_TIME_SHOW_TIME);
    /// <summary>
    /// The speed text and the speed pointer each keep their own value because they sample at
    /// different rates, the text on its timer and the pointer each frame; sharing one would mix up
    /// their change checks.
    /// </summary>
    [NonSerialized] public readonly intBeforeNow speedTextValue = new();
    [NonSerialized] public readonly intBeforeNow speedGaugeValue = new();
    [NonSerialized] public readonly intBeforeNow gearValue = new();
    [NonSerialized] public float topSpeed;
    [NonSerialized] public float rpmRatio;
    /// <summary>
    /// Holds five angles; with one sample a second it spans about five seconds of driving.
    /// </summary>
    [NonSerialized] public readonly MovingAverage driveAngleAverage = new(5);
    [NonSerialized] public bool wrongWayShown;
    /// <summary>
    /// The turn hint now on screen, or null; HideTurnHint relies on it to know what to switch off.
    /// </summary>
    [NonSerialized] public GameObject? activeGuideWarning;
    /// <summary>
    /// The last guide handled, shown or not. StepWrongWay sets it to -1, a value meant to match no
    /// guide, to force the next hint.
    /// </summary>
    [NonSerialized] public DrivingGuide lastGuide;
    [NonSerialized] bool _throttleBlinkOn, _steerBlinkOn;
    [NonSerialized] public bool bestLapRequested, bestLapShowing;
    [NonSerialized] public int lastLapShown;
    [NonSerialized] public int computedPosition;
    [NonSerialized] public BacksideMarker[] backsideMarkers = [];
    [NonSerialized] bool _knockoutShown;
    /// <summary>
    /// Shared by the digit, lap and knockout texts. A span returned from it is good until the next
    /// write, so pass it to SetText before formatting anything else.
    /// </summary>
    [NonSerialized] readonly char[] _chars = new char[96];
    /// <summary>
    /// Kept apart from _chars because the knockout line is built in _chars while the name is still
    /// being read from here. Its 64 characters match the limit in UpperName.
    /// </summary>
    [NonSerialized] readonly char[] _nameChars = new char[64];

    void AwakeInstruments()
    {
        // A minimap assigned beforehand is kept; otherwise one is cloned, provided there is a
        // holder to put it in.
        if (superMinimap == null && minimapHolder != null)
        {
            superMinimap = ObjectHelper.CloneResource<SuperMinimap>(SuperMinimap.TEMPLATE_PATH);
            if (superMinimap != null) superMinimap.transform.SetParent(minimapHolder.transform, false);
        }
    }

    void StartInstruments()
    {
        var manager = race;
        int ai = manager != null ? manager.AILinkCount : 0;
        // With no rivals the whole marker group goes and the marker array stays empty, which makes
        // Update skip the marker step.
        if (ai < 1)
        {
            if (UI_Default_backside != null) ObjectHelper.Remove(UI_Default_backside);
            UI_Default_backside = null;
        }
        else if (UI_Default_AIBacksidePoint != null)
        {
            backsideMarkers = new BacksideMarker[ai];
            for (int i = 0; i < ai; i++)
            {
                // Each marker is made from the template point, so the point can be removed only
                // after this loop. Markers start hidden until UpdateMarkers has measured a rival.
                backsideMarkers[i] = new BacksideMarker(UI_Default_AIBacksidePoint);
                backsideMarkers[i].SetVisible(false);
            }
            ObjectHelper.Remove(UI_Default_AIBacksidePoint);
            UI_Default_AIBacksidePoint = null;
        }
        // The text buffers take their longest text now, so no race frame grows them.
        Reserve(UI_Default_speedMeter, 8, "0");
        Reserve(UI_Default_lap, 12, "");
        Reserve(UI_Default_lapTimeLabel, 16, LapTime.EMPTY_TEXT);
        Reserve(UI_Default_totalLapTime, LapTime.MaxLength);
        // The extra character is the space that ShowLapTexts puts between the best time and the
        // difference.
        Reserve(UI_Default_bestLapTimeLabel, LapTime.MaxLength + 1 + LapDiffTime.MaxLength);
        Reserve(knockRacerInfo, 96, "");
        // A variable drive has no gears to show: its gear label stays empty rather than a stuck "1".
        bool variable = playerMotorbike != null && playerMotorbike.CVT;
        if (UI_Default_gearPosition != null) { UI_Default_gearPosition.text = "00000000"; UI_Default_gearPosition.SetText(variable ? "" : "1"); }
        foreach (var marker in backsideMarkers) marker.Reserve();
        // The race's sounds are loaded, and have players waiting, before the race needs them.
        if (AudioController.exists)
        {
            var audio = AudioController.instance;
            audio.Prepare(START_BEEP1_AUDIO_ID);
            audio.Prepare(START_BEEP2_AUDIO_ID);
            audio.Prepare(BEST_LAP_BEEP_AUDIO_ID);
            audio.Prepare(RiderController.START_AUDIO_ID);
            // Eight racers need 8 * 5 + 4 = 44 players; without a race manager the count is one
            // racer, giving 9.
            audio.Reserve((manager != null ? manager.allLinkCount : 1) * RACER_SOUNDS + HUD_SOUNDS);
        }
        // Warnings, signs and markers shown mid-race already have their geometry.
        Graphic.PrepareGeometry(gameObject);
        // Must agree with the lap written on the next line, since UpdateTexts rewrites the label
        // only when the board's lap differs from this.
        lastLapShown = 1;
        WriteLap(1);
        // Zero when there is no bike; the gauges test for that and show a ratio of 0 instead of
        // dividing by it.
        topSpeed = playerMotorbike != null ? playerMotorbike.speed.totalTop : 0f;
    }

    /// <summary>
    /// Assigning a string of the full length makes the widget take that size first; SetText then
    /// puts the wanted text in its place.
    /// </summary>
    static void Reserve(Text? text, int length, string shown)
    {
        if (text == null) return;
        text.text = new string('0', length);
        text.SetText(shown);
    }

    // Room for the longest text, keeping the one shown.
    static void Reserve(UILabel? label, int length)
    {
        if (label == null) return;
        string shown = label.text;
        label.text = new string('0', length);
        label.text = shown;
    }

    void StartAcceleratePrompt()
    {
        if (goTutAcclerate == null) return;
        // The prompt is for players who have not yet dismissed it, and it is left out for the
        // Accelerometer2 controller.
        bool show = GameSetting.instance.controller != GameSetting.ControllerType.Accelerometer2 && !GameData.instance.isTutAcclerateDone;
        goTutAcclerate.SetActive(show);
    }

    /// <summary>
    /// Keys and the controller come before the bike test, so pausing works even while there is no
    /// player bike. All steps below share one frame time from CTime, and the timed ones run when
    /// their timer's Step reports true.
    /// </summary>
    public override void Update()
    {
        base.Update();
        DesktopKeys();
        FollowInputController();
        var bike = playerMotorbike;
        if (bike == null) return;
        float d = CTime.frameTime;

        if (_textTimer.Step(d)) UpdateTexts(bike);
        if (backsideMarkers.Length > 0 && _backsideTimer.Step(d)) UpdateMarkers();
        if (_wrongWayTimer.Step(d)) UpdateWrongWay(bike);
        UpdateTurnWarning(bike);
        UpdateSpeedPointer(bike);
        UpdateThrottleBlink(d);
        // A variable drive is skipped here too, which keeps its gear label as empty as
        // StartInstruments left it.
        if (!bike.CVT)
        {
            gearValue.now = bike.gearPosition;
            if (gearValue.isChanged && UI_Default_gearPosition != null) UI_Default_gearPosition.SetText(Digits(gearValue.now));
        }
        // Closes a share of the gap each frame: 0.0125 s covers a quarter of it, and 0.05 s or
        // more covers all of it. The clamp keeps a long frame from overshooting.
        rpmRatio += (bike.nowRPMRatio - rpmRatio) * Mathf.Clamp(d / RPM_GAUGE_POINT_FADE_TIME, 0f, 1f);
        // The needle turns from 26 degrees at ratio 0 to 26 - 181 = -155 degrees at ratio 1.
        if (UI_Default_RPMGaugePoint != null)
            UI_Default_RPMGaugePoint.localRotation = Quat.Euler(0f, 0f, RPM_GAUGE_POINT_BASE_ANGLE - rpmRatio * RPM_GAUGE_POINT_MAX_ANGLE);
        UpdateSteerBlink(d);
        UpdateBestLap(bike, d);
    }

    // The automatic-driving key hands the racer to another controller, which starts with the link as
    // its only listener: the feedback listens to the new one.
    void FollowInputController()
    {
        var input = playerLink?.inputController;
        if (ReferenceEquals(input, _listened)) return;
        // Stored before the null test, so a missing controller is remembered as well and the next
        // one to appear counts as a change and gets the listener.
        _listened = input;
        if (input is null || !input) return;
        input.onInput += _onInput;
        RefreshFeedbackFromRider();
    }

    // Pause from the keyboard and the pad; the developer keys only in the creative build, where a
    // stray key cannot end the player's race.
    void DesktopKeys()
    {
        // Presses are ignored once the HUD is closing and during the frame recorded in
        // _shownFrame.
        if (isClose || Time.frameCount == _shownFrame) return;
        if (Input.GetKeyDown(KeyCode.P) || Input.AnyGamepadButtonDown(GamepadButton.Start)) OnBack();
        bool confirm = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.AnyGamepadButtonDown(GamepadButton.A);
        if (confirm)
        {
            // The brake lesson is answered first, so one press does not dismiss both prompts.
            if (goTutBrake != null && goTutBrake.activeSelf) OnClickGoTutBrake();
            else if (goTutAcclerate != null && goTutAcclerate.activeSelf) OnClickGoTutAccelerate();
        }
        // The brake lesson asks for any key: a fresh press (the brake, say) answers it; the pause keys keep pausing.
        else if (goTutBrake != null && goTutBrake.activeSelf && Input.anyKeyDown
            && !Input.GetKeyDown(KeyCode.Escape) && !Input.GetKeyDown(KeyCode.P)) OnClickGoTutBrake();
        if (!CreativeBuild.isOn) return;
        if (Input.GetKeyDown(KeyCode.U))
        {
            // Each object flips from its own state, so two that differ before the key still differ
            // after it.
            if (canvasUI != null) canvasUI.SetActive(!canvasUI.activeSelf);
            if (UI_Default != null) UI_Default.SetActive(!UI_Default.activeSelf);
        }
        if (Input.GetKeyDown(KeyCode.F)) CheatFinish();
        else if (Input.GetKeyDown(KeyCode.R)) CheatLose();
    }

    void UpdateTexts(MotorbikeController bike)
    {
        speedTextValue.now = bike.speed.int_now;
        if (speedTextValue.isChanged)
        {
            // A negative speed is shown as 0, which also keeps the dial from turning below its
            // rest position.
            int v = Math.Max(0, speedTextValue.now);
            if (UI_Default_speedMeter != null) UI_Default_speedMeter.SetText(Digits(v));
            float ratio = topSpeed > 0f ? v / topSpeed : 0f;
            // With a top speed of 200, a speed of 100 gives ratio 0.5, handle angle -137.5 + 152 =
            // 14.5 and fill 0.39 + 0.07 = 0.46. At rest they are 152 and 0.07, at top speed -123
            // and 0.85.
            if (speedHandle != null) speedHandle.localRotation = Quat.Euler(0f, 0f, ratio * -275f + 152f);
            if (fillSpeedCircle != null) fillSpeedCircle.fillAmount = ratio * 0.78f + 0.07f;
        }

        var board = bike.resultBoard;
        if (UI_Default_lapTimeLabel != null) UI_Default_lapTimeLabel.SetText(FormatLapTime(RunningTime(board)));
        if (board.lap != lastLapShown)
        {
            lastLapShown = board.lap;
            WriteLap(board.lap);
        }
        UpdateKnockoutPanel(bike);
    }

    /// <summary>The running race time of a board as its own clock reads it, without refreshing its text.</summary>
    static float RunningTime(ResultBoard board) => board.start ? CTime.realTime - board.beginLapTime.time : board.nowLapTime.time;

    /// <summary>
    /// Builds the text in place: for lap 2 of 3, n is 1 after the digit and 2 after the slash, m is
    /// 1, and the first three characters are shown. Without a race the total reads 0.
    /// </summary>
    void WriteLap(int lap)
    {
        if (UI_Default_lap == null) return;
        var s = _chars.AsSpan();
        lap.TryFormat(s, out int n, default, CultureInfo.InvariantCulture);
        s[n++] = '/';
        int count = race?.lapCount ?? 0;
        count.TryFormat(s[n..], out int m, default, CultureInfo.InvariantCulture);
        UI_Default_lap.SetText(s[..(n + m)]);
    }

    /// <summary>
    /// Returns a view into _chars, not a copy: 120 gives its first three characters, and the next
    /// formatted text overwrites them.
    /// </summary>
    ReadOnlySpan<char> Digits(int v)
    {
        v.TryFormat(_chars, out int n, default, CultureInfo.InvariantCulture);
        return _chars.AsSpan(0, n);
    }

    // The lap-time text (mm:ss.fff, hours in front from one hour) into the shared buffer.
    ReadOnlySpan<char> FormatLapTime(float seconds) => _chars.AsSpan(0, LapTime.Write(_chars, seconds));

    void UpdateKnockoutPanel(MotorbikeController player)
    {
        var knockout = race?.knockoutMode;
        if (knockout == null || GamePlaying.instance.raceData.raceMode != RaceMode.KNOCKOUT) return;
        // A racer counts whether about to go out or already out; with neither, the panel hides and
        // its text is left alone.
        bool hasLoser = knockout.currentLoser != null || knockout.losers.Count > 0;
        // The panel shows in the last 8.3 seconds before an elimination and through the delay
        // counted in knockout.delay.
        bool inWindow = knockout.currentTime < KNOCKOUT_PANEL_TIME || knockout.delay > 0f;
        bool show = hasLoser && inWindow;
        // The object is switched only when the wanted state changes, not on every text step.
        if (knockoutGO != null && show != _knockoutShown)
        {
            _knockoutShown = show;
            knockoutGO.SetActive(show);
        }
        if (!hasLoser) return;
        MotorbikeController? racer;
        var s = _chars.AsSpan();
        int n;
        // During the delay the line names the latest racer knocked out, the last in the list;
        // otherwise it names the one in danger with the seconds left.
        if (knockout.delay > 0f && knockout.losers.Count > 0)
        {
            racer = knockout.losers[^1];
            int name = UpperName(_nameChars, racer);
            n = StringUtil.FormatInto(s, Localization.Get(KNOCKED_OUT_FORMAT), _nameChars.AsSpan(0, name), default);
        }
        else
        {
            racer = knockout.currentLoser;
            // No one is in danger yet, though earlier losers exist, so the previous line and frame
            // colour stay.
            if (racer == null) return;
            int name = UpperName(_nameChars, racer);
            // Rounded up, so 2.1 seconds reads 3 and 0.4 still reads 1; zero appears only when the
            // time has run out.
            int left = (int)MathF.Ceiling(knockout.currentTime);
            // Twelve characters hold any int, whose longest form has eleven. It needs its own
            // space because _chars receives the finished line.
            Span<char> seconds = stackalloc char[12];
            left.TryFormat(seconds, out int m, default, CultureInfo.InvariantCulture);
            n = StringUtil.FormatInto(s, Localization.Get(KNOCKOUT_FORMAT), _nameChars.AsSpan(0, name), seconds[..m]);
        }
        if (knockRacerInfo != null) knockRacerInfo.SetText(s[..n]);
        if (knockRacerFrame != null) knockRacerFrame.color = racer == player ? playerColor : botColor;
    }

    /// <summary>
    /// Copies the name in capitals character by character, without making a new string, and returns
    /// the length used. A name of 70 characters is cut to 64, and a missing racer gives 0.
    /// </summary>
    static int UpperName(Span<char> s, MotorbikeController? racer)
    {
        string name = RacerName(racer);
        int n = Math.Min(name.Length, 64);
        for (int i = 0; i < n; i++) s[i] = char.ToUpperInvariant(name[i]);
        return n;
    }

    /// <summary>The name the standings gave the racer; its bike's name until they did.</summary>
    static string RacerName(MotorbikeController? racer)
    {
        if (racer == null) return "";
        var model = racer.model;
        // An empty name on the model counts as not yet given and falls through to the bike's data,
        // then to the object's own name.
        if (model != null && !string.IsNullOrEmpty(model.racerName)) return model.racerName;
        return racer.data?.name ?? racer.name;
    }

    void UpdateMarkers()
    {
        var manager = race;
        var cam = motorbikeCamera != null ? motorbikeCamera.transform : null;
        if (manager == null || cam == null) return;
        var p = cam.position;
        var f = cam.forward;
        // The markers were counted at the start while the rivals are counted now, so the smaller
        // number keeps both lookups in range.
        int n = Math.Min(backsideMarkers.Length, manager.AILinkCount);
        for (int i = 0; i < n; i++)
        {
            var marker = backsideMarkers[i];
            var root = manager.AILinks[i]?.motorbike?.model?.root;
            // A rival without a model, switched off, or turned down by Measure hides its marker.
            // Measure compares the camera's position and direction with the rival and gives the
            // distance behind and the sideways offset.
            if (root == null || !root.gameObject.activeInHierarchy || !BacksideMarker.Measure(p, f, root.localPosition, out float behind, out float lateral))
            {
                marker.SetVisible(false);
                continue;
            }
            // Distance and offset are set before the marker is shown, so it does not reappear at
            // its old place.
            marker.SetDistance(behind);
            marker.SetLateralOffset(lateral);
            marker.SetVisible(true);
        }
    }

    void UpdateWrongWay(MotorbikeController bike) => StepWrongWay(bike.forwardDriveAngle);

    /// <summary>One wrong-way sample: the warning needs the average of the last five and this one above 90 degrees.</summary>
    internal void StepWrongWay(float a)
    {
        // Angles of 0, 0, 170, 170 and 170 average 102 and raise the warning, while a single bad
        // sample among zeros averages 34 and does not. Once it is up, one sample of 90 or less
        // takes it down.
        float average = driveAngleAverage.Push(a);
        if (average > 90f && a > 90f)
        {
            if (wrongWayShown) return;
            // The turn hint leaves first, so it does not stand beside the wrong-way warning.
            HideTurnHint();
            if (UI_Default_wrongWay != null) UI_Default_wrongWay.SetActive(true);
            wrongWayShown = true;
        }
        else if (wrongWayShown)
        {
            if (UI_Default_wrongWay != null) UI_Default_wrongWay.SetActive(false);
            wrongWayShown = false;
            // Forgets the wrong-way angles, which could otherwise keep the average high and bring
            // the warning back on the next bad sample.
            driveAngleAverage.Reset();
            // Back the right way: the road under the bike says again which hint it needs.
            lastGuide = (DrivingGuide)(-1);
        }
    }

    void UpdateTurnWarning(MotorbikeController bike)
    {
        if (!raceStarted || !GameSetting.instance.drivingGuide) return;
        var road = race?.roadData;
        if (road == null || road.datas.Length == 0) return;
        int index = bike.roadLineIndex;
        // The unsigned cast checks both ends at once: an index of -1 becomes a huge number and is
        // rejected along with those past the end.
        if ((uint)index >= (uint)road.datas.Length) return;
        StepTurnHint(road.datas[index].drivingGuide);
    }

    /// <summary>The turn hint of the road under the bike: a change shows its warning unless the wrong-way warning is up.</summary>
    internal void StepTurnHint(DrivingGuide g)
    {
        if (g == lastGuide) return;
        // Recorded even while the wrong-way warning blocks the hint; that is why StepWrongWay has
        // to reset it before the current road's hint can show.
        lastGuide = g;
        if (wrongWayShown) return;
        HideTurnHint();
        var shown = g switch
        {
            DrivingGuide.LeftLong => UI_Default_turnLeftLong,
            DrivingGuide.RightLong => UI_Default_turnRightLong,
            DrivingGuide.LeftShort => UI_Default_turnLeftShort,
            DrivingGuide.RightShort => UI_Default_turnRightShrot,
            _ => null,
        };
        if (shown == null) return;
        shown.SetActive(true);
        // Only the short turns bring up the slowdown line; the long ones show their arrow alone.
        if (g is DrivingGuide.LeftShort or DrivingGuide.RightShort && goSlowdownWarning != null) goSlowdownWarning.SetActive(true);
        activeGuideWarning = shown;
    }

    // The turn warning goes with its "SLOW DOWN" line.
    void HideTurnHint()
    {
        if (activeGuideWarning != null) activeGuideWarning.SetActive(false);
        if (goSlowdownWarning != null) goSlowdownWarning.SetActive(false);
        activeGuideWarning = null;
    }

    void UpdateSpeedPointer(MotorbikeController bike)
    {
        speedGaugeValue.now = bike.speed.int_now;
        if (!speedGaugeValue.isChanged || UI_Default_speedGaugePoint == null) return;
        float v = Math.Max(0, speedGaugeValue.now);
        float ratio = topSpeed > 0f ? v / topSpeed : 0f;
        // Half of the top speed turns the pointer to about -131.8 degrees, half of its 263.53
        // degree sweep.
        UI_Default_speedGaugePoint.localRotation = Quat.Euler(0f, 0f, SPEED_GAUGE_POINT_BASE_ANGLE - ratio * SPEED_GAUGE_POINT_MAX_ANGLE);
    }

    void UpdateThrottleBlink(float d)
    {
        var blink = UI_Default_speedDashboardBlink;
        if (blink == null) return;
        float v = lastAcceleratorBrakeInput;
        // Anything short of full throttle or full brake keeps the dashboard clear; blinking starts
        // at exactly 1 or -1.
        if (v > -1f && v < 1f)
        {
            blink.color = INPUT_Y_BLINK_DEFAULT_COLOR;
            return;
        }
        if (!_throttleBlinkTimer.Step(d)) return;
        _throttleBlinkOn = !_throttleBlinkOn;
        // The colour flips every 0.1 s, so a full blink lasts about 0.2 s. Full throttle and full
        // brake each have their own colour, and the off half is clear.
        blink.color = _throttleBlinkOn ? (v >= 1f ? INPUT_PLUS_Y_BLINK_COLOR : INPUT_MINUS_Y_BLINK_COLOR) : INPUT_Y_BLINK_DEFAULT_COLOR;
    }

    void UpdateSteerBlink(float d)
    {
        var left = UI_Default_inputMinuxXSliderForeground;
        var right = UI_Default_inputPlusXSliderForeground;
        float v = lastHandleInput;
        if (v > -1f && v < 1f)
        {
            if (left != null) left.color = INPUT_X_BLINK_DEFAULT_COLOR;
            if (right != null) right.color = INPUT_X_BLINK_DEFAULT_COLOR;
            return;
        }
        if (!_steerBlinkTimer.Step(d)) return;
        _steerBlinkOn = !_steerBlinkOn;
        var c = _steerBlinkOn ? INPUT_X_BLINK_COLOR : INPUT_X_BLINK_DEFAULT_COLOR;
        // Full left blinks the left bar and full right the right one. The bar not being pushed is
        // left as it is until the input falls back inside the limits, when both return to the
        // default colour.
        var bar = v <= -1f ? left : right;
        if (bar != null) bar.color = c;
    }

    void UpdateBestLap(MotorbikeController bike, float d)
    {
        // ShowLapTexts raises this flag and the next Update consumes it here. A new best during
        // the show restarts the five seconds, and the best-lap panel takes the place of the lap
        // time until they end.
        if (bestLapRequested)
        {
            bestLapRequested = false;
            bestLapShowing = true;
            _bestLapTimer.Reset();
            if (UI_Default_lapTime != null) UI_Default_lapTime.SetActive(false);
            if (UI_Default_bestLapTime != null) UI_Default_bestLapTime.SetActive(true);
            // Stopped first so that a second best lap plays the tweens anew even if the earlier
            // ones are still running.
            UI_Default_bestLapTimeTweeners.Stop();
            UI_Default_bestLapTimeTweeners.PlayAll();
            if (AudioController.exists) AudioController.instance.Play(BEST_LAP_BEEP_AUDIO_ID, ListenerOf(bike));
        }
        else if (bestLapShowing && _bestLapTimer.Step(d))
        {
            bestLapShowing = false;
            if (UI_Default_lapTime != null) UI_Default_lapTime.SetActive(true);
            if (UI_Default_bestLapTime != null) UI_Default_bestLapTime.SetActive(false);
        }
    }

    /// <summary>The texts of a completed lap that is not the last: race time, best lap, the flash of a new best.</summary>
    void ShowLapTexts(MotorbikeController bike, bool newBest, bool hadBest)
    {
        // The race time reaches its label before the best-lap text is built, because both are
        // written into _chars.
        var board = bike.resultBoard;
        if (UI_Default_totalLapTime != null) UI_Default_totalLapTime.SetText(FormatLapTime(board.totalLapTime.time));
        if (UI_Default_bestLapTimeLabel != null)
        {
            var s = _chars.AsSpan();
            int n = LapTime.Write(s, board.bestLapTime.time);
            // The difference is added only if an earlier best existed; on a first timed lap there
            // is nothing to compare with.
            if (hadBest)
            {
                s[n++] = ' ';
                n += LapDiffTime.Write(s[n..], board.nowToBestLapDiffTime.time);
            }
            UI_Default_bestLapTimeLabel.SetText(s[..n]);
        }
        if (newBest) bestLapRequested = true;
    }

    /// <summary>The player's place: every rival with less progress is behind; a tie counts as ahead.</summary>
    public int LapPositionProcess()
    {
        var manager = race;
        if (manager == null) return computedPosition = 1;
        var player = playerMotorbike != null ? playerMotorbike : manager.userLink?.motorbike;
        // Starts at last place and moves up one for each rival behind. With progress values 10, 7,
        // 7 and 3 and the player on a 7, only the 3 is behind, so 4 becomes 3. A link without a
        // bike moves nobody up.
        int position = manager.allLinkCount;
        for (int i = 0; i < manager.allLinkCount; i++)
        {
            var other = manager.allLinks[i]?.motorbike;
            if (other == null || other == player) continue;
            if (player != null && other.positionValue < player.positionValue) position--;
        }
        return computedPosition = position;
    }

    // ---- tutorial prompts ----

    /// <summary>The brake lesson: the game slows almost to a stop until the prompt is dismissed.</summary>
    public void ShowTutBrake()
    {
        // Race time runs at a twentieth of its normal speed; OnTutBrakeFaded, or a click when the
        // prompt is missing, brings it back.
        CTime.instance.timeScale = 0.05f;
        if (goTutBrake != null) goTutBrake.SetActive(true);
    }

    public void OnClickGoTutBrake()
    {
        if (goTutBrake == null)
        {
            // Without a prompt there is no fade to wait for, so the race speed returns at once.
            RestoreRaceTimeScale();
            return;
        }
        // The race picks up to a fifth of its speed while the prompt fades over one second, and
        // gets its full pace back in OnTutBrakeFaded.
        CTime.instance.timeScale = 0.2f;
        var group = goTutBrake.GetComponent<CanvasGroup>();
        if (group == null)
        {
            OnTutBrakeFaded();
            return;
        }
        // The prompt stays active while fading, so another key press can come here; the running
        // fade is dropped before a new one starts.
        Tweens.Kill(group);
        group.TweenFade(0f, 1f).SetUpdate(true).OnComplete(OnTutBrakeFaded);
    }

    void OnTutBrakeFaded()
    {
        RestoreRaceTimeScale();
        if (goTutBrake != null)
        {
            goTutBrake.SetActive(false);
            // The fade left the group at alpha 0; restoring it after hiding lets the lesson be
            // seen the next time it is shown.
            if (goTutBrake.GetComponent<CanvasGroup>() is { } group) group.alpha = 1f;
        }
        var game = GameData.instance;
        // Tested before the first flag is set, so the first dismissal sets isTutBrakeDone and a
        // later one sets isTutBrakeDone2.
        if (game.isTutBrakeDone) game.isTutBrakeDone2 = true;
        game.isTutBrakeDone = true;
        game.SaveSessionData();
    }

    public void OnClickGoTutAccelerate()
    {
        var game = GameData.instance;
        // Once the lesson is recorded, further clicks change nothing and save nothing.
        if (game.isTutAcclerateDone) return;
        if (goTutAcclerate != null) goTutAcclerate.SetActive(false);
        game.isTutAcclerateDone = true;
        game.SaveSessionData();
    }

    // ---- minimap ----

    /// <summary>Sets the minimap camera over the road mesh (or the first road surface on layer 11).</summary>
    public void InitSuperMiniMap()
    {
        if (superMinimap == null) return;
        Renderer? renderer = null;
        var road = race?.roadData;
        if (road != null && road.meshFilter != null) renderer = road.meshFilter.GetComponent<Renderer>();
        else Debug.LogError(string.Format(CultureInfo.InvariantCulture, MINIMAP_ERROR_FORMAT, SceneManager.GetActiveScene().name));
        // Reached when the road has no mesh filter or its object has no renderer; the first mesh
        // renderer found on the road layer stands in. If that fails too, the minimap is left as it
        // was.
        if (renderer == null)
        {
            foreach (var r in FindObjectsOfType<MeshRenderer>())
                if (r.gameObject.layer == TrackLayers.Road) { renderer = r; break; }
        }
        if (renderer == null) return;
        superMinimap.SetupCamera(renderer.bounds);
        ShowMapCameraView(superMinimap);
    }

    // Without a picture of the track the map shows what its own camera sees, which lines up with the markers.
    static void ShowMapCameraView(SuperMinimap map)
    {
        var graphic = map.miniMapGraphics;
        var texture = map.mapCamera != null ? map.mapCamera.targetTexture : null;
        // A map that already has a track picture keeps it, and without a camera texture there is
        // nothing to show in its place.
        if (graphic == null || graphic.sprite != null || texture is null || map.miniMapHolder == null) return;
        graphic.color = new Color(0.05f, 0.06f, 0.09f, 0.45f);
        // The view is found by name, so setting up the minimap again does not add a second one.
        if (map.miniMapHolder.transform.Find("Map View") != null) return;
        var view = UIScreenBuilder.Child(map.miniMapHolder, "Map View").AddComponent<RawImage>();
        view.rectTransform.Stretch();
        view.texture = texture;
        view.raycastTarget = false;
        view.color = new Color(1f, 1f, 1f, 0.9f);
        // Placed first among the holder's children so that the map's other graphics are drawn over
        // it.
        view.transform.SetAsFirstSibling();
    }

    public void SetupMiniMap() => InitSuperMiniMap();

    // ---- developer shortcuts ----

    public void CheatFinish() => CheatEnd(1);

    /// <summary>
    /// The number of players is the last place, just as 1 in CheatFinish is the first.
    /// </summary>
    public void CheatLose() => CheatEnd(GamePlaying.instance.raceData.playerCount);

    /// <summary>
    /// Closing comes first and the guard above it stops a second shortcut. The place and the cheat
    /// mark are set on the race before the result is shown, so they are in place when it opens.
    /// </summary>
    void CheatEnd(int position)
    {
        if (isClose) return;
        Close();
        if (race is { } manager)
        {
            manager.lapPosition = position;
            manager.isCheat = true;
        }
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.interactable = false;
        InGameScreenHooks.ShowResult(raceMusic);
    }
}
