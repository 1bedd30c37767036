/*
 * Builds the race HUD's object tree in code and stores the created objects in the screen's fields,
 * which is how the running HUD reaches them. BuildTemplate is the entry point: it makes the root
 * and canvas, hands the HUD group to one builder per region, then adds the countdown texts and
 * finishes the screen. The builders share no state beyond the screen they fill, but creation order
 * matters, because later siblings lie over earlier ones. Warnings, prompts and control guides are
 * created hidden, to be switched on during the race.
 */
using System.Numerics;
using Velmora.Engine;
using W = Velmora.Game.RaceScreenWidgets;

namespace Velmora.Game;

// The HUD's template: a speed dial at the bottom centre, laps at the top left, the map and the
// pause and camera buttons at the top right, warnings and the countdown in the middle. The
// driving controls are the player's input controller's own; the HUD lights them.
public sealed partial class UI_InGame_Main
{
    /// <summary>
    /// The path ends in the class name through nameof, so renaming the class also changes the
    /// asset's path.
    /// </summary>
    public const string ASSET = ASSET_PATH + nameof(UI_InGame_Main);

    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at the bottom left and (1, 1) at the top
    /// right. Offsets are added to them, so a widget anchored at the right needs a negative x to
    /// come inward, and one anchored at the top a negative y.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f);
    static readonly Vector2 Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f), BottomRight = new(1f, 0f), BottomLeft = new(0f, 0f);

    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_InGame_Main>();
        // EndRace looks for this group on the screen's own object to switch off interaction as the
        // race ends. The second group, on the canvas below, is the one DisableTouches uses to stop
        // blocking raycasts.
        screen.gameObject.AddComponent<CanvasGroup>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");
        var canvas = UIScreenBuilder.Group(panel, "Canvas UI");
        canvas.AddComponent<CanvasGroup>();
        screen.canvasUI = canvas;

        BuildControllerGuides(screen, canvas);

        var hud = UIScreenBuilder.Group(canvas.transform, "UI_Default");
        screen.UI_Default = hud;
        var action = UIScreenBuilder.Group(hud.transform, "UI_Default_action");
        // The side holders clear the dial: each is 260 wide and centred 330 from the middle, so
        // its inner edge is at 200, while the dial's edge is at 160. They carry the steering bars,
        // and Start also hands them to the motorbike camera.
        var actionLeft = W.Holder(hud.transform, "UI_Default_actionLeft", Bottom, new Vector2(-330f, 150f), new Vector2(260f, 40f));
        var actionRight = W.Holder(hud.transform, "UI_Default_actionRight", Bottom, new Vector2(330f, 150f), new Vector2(260f, 40f));
        screen.UI_Default_action = action.transform;
        screen.UI_Default_actionLeft = actionLeft.transform;
        screen.UI_Default_actionRight = actionRight.transform;

        BuildMarkers(screen, hud);
        BuildDial(screen, hud);
        BuildSteeringBars(screen, actionLeft, actionRight);
        BuildLaps(screen, hud);
        BuildTopBar(screen, hud);
        BuildWarnings(screen, action);
        BuildKnockoutPanel(screen, hud);
        BuildPrompts(screen, hud);

        // The countdown texts hang from the canvas and not from the HUD group, so they do not
        // depend on that group being active, and being made after it they lie over it.
        screen.tempTextStart = CentreText(canvas, "tempTextStart");
        screen.tempTextPause = CentreText(canvas, "tempTextPause");
        // The HUD group stays off until SetupControls has arranged the controls. The button search
        // below therefore has to include inactive objects, and has to follow the builders so that
        // it finds what they made.
        hud.SetActive(false);
        // The arrows ride and Return answers the lessons: the event system's navigation must not
        // select a button here (the pause button took Return as a press). Each button has its own key.
        foreach (var sel in screen.gameObject.GetComponentsInChildren<Selectable>(true)) sel.navigation = new Navigation { mode = Navigation.Mode.None };
        return UIScreenBuilder.Finish(screen);
    }

    /// <summary>
    /// The guides start hidden. SetupControls later shows the one for the chosen scheme, or removes
    /// them when the scheme has no use for them.
    /// </summary>
    static void BuildControllerGuides(UI_InGame_Main screen, GameObject canvas)
    {
        var controls = UIScreenBuilder.Group(canvas.transform, "UI_Controller");
        screen.UI_Controller = controls;
        var setup = UIScreenBuilder.Group(controls.transform, "UI_Controller_buttonSetup");
        setup.SetActive(false);
        screen.UI_Controller_buttonSetup = setup;
        var guide = new Color(1f, 1f, 1f, 0.08f);
        // The touch pad: steering on the left of the screen, the pedal on the right.
        screen.UI_Controller_touch1 = Guide(controls, "UI_Controller_touch1", guide, "STEER", "THROTTLE / BRAKE");
        screen.UI_Controller_touch2 = Guide(controls, "UI_Controller_touch2", guide, "STEER", "HOLD TO BRAKE");
        screen.UI_Controller_accelerometer1 = TiltGuide(controls, "UI_Controller_accelerometer1");
        screen.UI_Controller_accelerometer2 = TiltGuide(controls, "UI_Controller_accelerometer2");
    }

    /// <summary>
    /// Makes a pair of panes but returns just the left one. The right pane becomes its child, so
    /// switching the returned sprite on or off, or removing it, takes both along.
    /// </summary>
    static UISprite Guide(GameObject parent, string name, Color color, string left, string right)
    {
        // Half of 1320 is 660, so a centre at 672 leaves a margin of 12 units at the left. The
        // right pane matches it: half of 560 is 280, against a centre 292 from the right edge.
        var s = W.Sprite(parent.transform, name, "Frame Outline", new Vector2(1320f, 420f), color, BottomLeft, new Vector2(672f, 230f), UISprite.Type.Sliced);
        W.Text(s, "Left", left, 30, new Color(1f, 1f, 1f, 0.35f), Centre, Vector2.Zero, new Vector2(600f, 60f));
        var r = W.Sprite(parent.transform, name + " Right", "Frame Outline", new Vector2(560f, 420f), color, BottomRight, new Vector2(-292f, 230f), UISprite.Type.Sliced);
        // The right pane is first placed against the parent's bottom right corner, then moved
        // under the left pane with its world position kept. Passing false here would reread its
        // offset relative to the left pane and shift it.
        r.transform.SetParent(s.transform, true);
        W.Text(r, "Right", right, 30, new Color(1f, 1f, 1f, 0.35f), Centre, Vector2.Zero, new Vector2(520f, 60f));
        s.gameObject.SetActive(false);
        return s;
    }

    static UISprite TiltGuide(GameObject parent, string name)
    {
        var s = W.Sprite(parent.transform, name, "Round", new Vector2(300f, 70f), new Color(0f, 0f, 0f, 0.35f), Bottom, new Vector2(0f, 360f), UISprite.Type.Sliced);
        W.Text(s, "Text", "◀  TILT TO STEER  ▶", 28, new Color(1f, 1f, 1f, 0.7f), Centre, Vector2.Zero, new Vector2(300f, 70f));
        s.gameObject.SetActive(false);
        return s;
    }

    static void BuildMarkers(UI_InGame_Main screen, GameObject hud)
    {
        // The marker is 44 tall and centred at 360, so it starts at 338, just above the dial's top
        // edge at 175 + 160 = 335.
        var group = W.Holder(hud.transform, "UI_Default_backside", Bottom, new Vector2(0f, 360f), new Vector2(600f, 80f));
        screen.UI_Default_backside = group.gameObject;
        var marker = W.Sprite(group, "UI_Default_AIBacksidePoint", "Round", new Vector2(84f, 44f), BacksideMarker.MARKER_COLOR, Centre, Vector2.Zero, UISprite.Type.Sliced);
        var label = UIScreenBuilder.Label(marker, "Distance", "0m", 26, Color.white, Vector2.Zero, 0, FontStyle.Bold);
        label.raycastTarget = false;
        screen.UI_Default_AIBacksidePoint = marker.gameObject;
    }

    /// <summary>
    /// The rings come from stacked discs, each smaller one covering the middle of the one before.
    /// The speed fill of 304 under a cover of 262 leaves a ring 21 wide; the input guide of 250
    /// under a cover of 232 leaves one 9 wide. Changing the order or a diameter changes or hides a
    /// ring.
    /// </summary>
    static void BuildDial(UI_InGame_Main screen, GameObject hud)
    {
        var dial = W.Holder(hud.transform, "Dashboard", Bottom, new Vector2(0f, 175f), new Vector2(320f, 320f));
        W.Sprite(dial, "Dial Back", "Circle", new Vector2(320f, 320f), W.Dark, Centre, Vector2.Zero);
        var fill = W.Image(dial, "fillSpeedCircle", "Circle", new Vector2(304f, 304f), W.Accent, Centre, Vector2.Zero);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = 0;
        fill.fillClockwise = true;
        fill.fillAmount = 0.07f;
        screen.fillSpeedCircle = fill;
        W.Sprite(dial, "Dial Cover", "Circle", new Vector2(262f, 262f), new Color(0.05f, 0.06f, 0.09f, 0.95f), Centre, Vector2.Zero);
        // This is the throttle and brake arc. It starts empty, and ShowAcceleratorBrake sets its
        // fill and its colour from the player's input.
        var guide = W.Sprite(dial, "UI_Default_speedDashboardInnerGuide", "Circle", new Vector2(250f, 250f), INPUT_PLUS_Y_COLOR, Centre, Vector2.Zero, UISprite.Type.Filled);
        guide.fillDirection = UISprite.FillDirection.Radial360;
        guide.fillAmount = 0f;
        screen.UI_Default_speedDashboardInnerGuide = guide;
        W.Sprite(dial, "Inner Cover", "Circle", new Vector2(232f, 232f), new Color(0.07f, 0.08f, 0.12f, 1f), Centre, Vector2.Zero);
        var blink = W.Sprite(dial, "UI_Default_speedDashboardBlink", "Glow", new Vector2(360f, 360f), INPUT_Y_BLINK_DEFAULT_COLOR, Centre, Vector2.Zero);
        screen.UI_Default_speedDashboardBlink = blink;

        // Needles turn about the dial's centre; each points up at rotation 0.
        var handle = W.Holder(dial, "speedHandle", Centre, Vector2.Zero, Vector2.Zero);
        W.Sprite(handle, "Needle", "White", new Vector2(6f, 118f), Color.white, Centre, new Vector2(0f, 62f));
        handle.transform.localRotation = Quat.Euler(0f, 0f, 152f);
        screen.speedHandle = handle.transform;
        var point = W.Holder(dial, "UI_Default_speedGaugePoint", Centre, Vector2.Zero, Vector2.Zero);
        // Turning straight up by an angle a, counterclockwise, gives the direction (-sin a, cos
        // a). For 152 degrees that is about (-0.47, -0.88), and times 140 about (-66, -124): the
        // lower left, in line with the speed needle's starting angle. The angle is already in the
        // dot's position, so its holder starts unrotated where the needle's holder starts at 152.
        float a = 152f * MathF.PI / 180f;
        W.Sprite(point, "Point", "Circle", new Vector2(14f, 14f), W.Accent, Centre, new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 140f);
        point.transform.localRotation = Quaternion.Identity;
        screen.UI_Default_speedGaugePoint = point.transform;
        var rpm = W.Holder(dial, "UI_Default_RPMGaugePoint", Centre, Vector2.Zero, Vector2.Zero);
        W.Sprite(rpm, "Needle", "White", new Vector2(4f, 70f), UIColors.FromBytes(255, 70, 50), Centre, new Vector2(0f, 36f));
        rpm.transform.localRotation = Quat.Euler(0f, 0f, RPM_GAUGE_POINT_BASE_ANGLE);
        screen.UI_Default_RPMGaugePoint = rpm.transform;
        // The hub comes after both needles so that its radius of 11 hides their inner ends, which
        // start 3 and 1 units from the centre.
        W.Sprite(dial, "Hub", "Circle", new Vector2(22f, 22f), W.Pale, Centre, Vector2.Zero);

        screen.UI_Default_speedMeter = W.Text(dial, "UI_Default_speedMeter", "0", 84, Color.white, Centre, new Vector2(0f, -34f), new Vector2(220f, 90f));
        var gear = UIScreenBuilder.Label(dial, "UI_Default_gearPosition", "1", 40, W.Accent, new Vector2(0f, -96f), 0, FontStyle.Bold);
        gear.raycastTarget = false;
        screen.UI_Default_gearPosition = gear;
    }

    /// <summary>
    /// The left bar fills towards the left and the right one towards the right, so both grow away
    /// from the dial. ShowHandle fills one and empties the other.
    /// </summary>
    static void BuildSteeringBars(UI_InGame_Main screen, RectTransform left, RectTransform right)
    {
        (screen.UI_Default_inputMinuxXSlider, screen.UI_Default_inputMinuxXSliderForeground) = Bar(left, "UI_Default_inputMinuxXSlider", UIProgressBar.FillDirection.RightToLeft);
        (screen.UI_Default_inputPlusXSlider, screen.UI_Default_inputPlusXSliderForeground) = Bar(right, "UI_Default_inputPlusXSlider", UIProgressBar.FillDirection.LeftToRight);
    }

    /// <summary>
    /// Returns the bar together with its foreground sprite, because the screen keeps a field for
    /// each. The foreground is 8 units smaller in both directions, which leaves a rim of 4 around
    /// it.
    /// </summary>
    static (UIProgressBar, UISprite) Bar(RectTransform parent, string name, UIProgressBar.FillDirection direction)
    {
        var back = W.Sprite(parent, name, "Round", new Vector2(240f, 18f), new Color(0f, 0f, 0f, 0.45f), Centre, Vector2.Zero, UISprite.Type.Sliced);
        var fore = W.Sprite(back, name + "Foreground", "White", new Vector2(232f, 10f), INPUT_X_BLINK_DEFAULT_COLOR, Centre, Vector2.Zero, UISprite.Type.Filled);
        fore.fillDirection = UISprite.FillDirection.Horizontal;
        // The bar component sits on the background sprite. Its widgets and direction are set
        // before the value, so the starting zero is applied to a bar that is already connected.
        var bar = back.gameObject.AddComponent<UIProgressBar>();
        bar.backgroundWidget = back;
        bar.foregroundWidget = fore;
        bar.fillDirection = direction;
        bar.value = 0f;
        return (bar, fore);
    }

    static void BuildLaps(UI_InGame_Main screen, GameObject hud)
    {
        // The whole lap panel hangs from this holder, so Start can hide it in one step for a
        // knockout race.
        var lap = W.Holder(hud.transform, "lapGO", TopLeft, new Vector2(190f, -150f), new Vector2(320f, 240f));
        screen.lapGO = lap.gameObject;
        W.Sprite(lap, "Back", "Frame", new Vector2(320f, 230f), W.Dark, Centre, Vector2.Zero, UISprite.Type.Sliced);
        // The caption has its own column; the count starts where that column ends.
        W.Text(lap, "Title", "LAP", 26, W.Accent, Centre, new Vector2(-90f, 78f), new Vector2(120f, 40f));
        // The caption is 120 wide around -90 and so covers -150 to -30; the count is 190 wide
        // around 65 and covers -30 to 160, the panel's right edge. Widening either one makes them
        // overlap or leave the panel.
        screen.UI_Default_lap = W.Text(lap, "UI_Default_lap", "1/1", 60, Color.white, Centre, new Vector2(65f, 72f), new Vector2(190f, 70f), TextAnchor.MiddleLeft);

        var running = UIScreenBuilder.Group(lap, "UI_Default_lapTime");
        screen.UI_Default_lapTime = running;
        screen.UI_Default_lapTimeLabel = W.Text(running.transform, "UI_Default_lapTimeLabel", LapTime.EMPTY_TEXT, 44, Color.white, Centre, new Vector2(0f, 4f), new Vector2(300f, 56f));

        // The best lap uses the same middle strip as the running time: the running label covers
        // -24 to 32 and the best lap's title starts at 19. Shown together they would overlap, so
        // this group starts hidden.
        var best = UIScreenBuilder.Group(lap, "UI_Default_bestLapTime");
        screen.UI_Default_bestLapTime = best;
        W.Text(best.transform, "Title", "BEST LAP", 24, UIColors.FromBytes(255, 214, 64), Centre, new Vector2(0f, 34f), new Vector2(300f, 30f));
        var bestLabel = UIScreenBuilder.Label(best.transform, "UI_Default_bestLapTimeLabel", LapTime.EMPTY_TEXT, 36, UIColors.FromBytes(255, 214, 64), new Vector2(0f, -6f), 0, FontStyle.Bold);
        bestLabel.raycastTarget = false;
        screen.UI_Default_bestLapTimeLabel = bestLabel;
        // Shrinks the best lap from 1.25 times its size to normal in 0.35 seconds. It is created
        // disabled so that it does not play by itself, and it is listed in the tweeners so that
        // the HUD can start it.
        var pulse = best.AddComponent<TweenScale>();
        pulse.from = new Vector3(1.25f, 1.25f, 1f);
        pulse.to = Vector3.One;
        pulse.duration = 0.35f;
        pulse.enabled = false;
        screen.UI_Default_bestLapTimeTweeners.tweeners = [pulse];
        best.SetActive(false);

        var total = UIScreenBuilder.Label(lap, "UI_Default_totalLapTime", LapTime.EMPTY_TEXT, 28, W.Pale, new Vector2(0f, -70f), 0);
        total.raycastTarget = false;
        screen.UI_Default_totalLapTime = total;
    }

    /// <summary>
    /// The right-hand column is spaced by hand: the buttons and the toggle are centred at -90,
    /// -205, -300, -385 and -470, with gaps of 15 to 25 units between their edges. A taller button
    /// means moving those below it.
    /// </summary>
    static void BuildTopBar(UI_InGame_Main screen, GameObject hud)
    {
        screen.mapName = W.Text(hud.transform, "mapName", "", 28, W.Pale, Top, new Vector2(0f, -36f), new Vector2(900f, 40f));
        // Handlers are given by name through nameof, so a renamed method is caught at compile time
        // and a binding cannot go stale unnoticed.
        W.Button(hud.transform, "Pause", "II", new Vector2(110f, 110f), W.Dark, TopRight, new Vector2(-90f, -90f), screen, nameof(OnBack), 44);
        W.Button(hud.transform, "Camera", "CAM", new Vector2(110f, 80f), W.Dark, TopRight, new Vector2(-90f, -205f), screen, nameof(OnChangeCamera), 28);
        // Both camera buttons start hidden, and Start shows them just in the creative build. The
        // rider button shares its handler with the camera button, because OnChangeCamera puts the
        // player's camera back before it changes the view.
        screen.buttonFreeCam = W.Button(hud.transform, "buttonFreeCam", "FREE", new Vector2(110f, 70f), W.Dark, TopRight, new Vector2(-90f, -300f), screen, nameof(OnClickFreeCam), 26).gameObject;
        screen.buttonPlayerCam = W.Button(hud.transform, "buttonPlayerCam", "RIDER", new Vector2(110f, 70f), W.Dark, TopRight, new Vector2(-90f, -385f), screen, nameof(OnChangeCamera), 26).gameObject;
        screen.buttonFreeCam.SetActive(false);
        screen.buttonPlayerCam.SetActive(false);

        var holder = W.Holder(hud.transform, "Minimap", TopRight, new Vector2(-345f, -185f), new Vector2(300f, 300f));
        screen.minimapHolder = holder;
        // Awake sets this group's alpha to 0 and the end of the start countdown fades it in. It
        // does not block raycasts, so the map takes no touches from what lies beneath it.
        screen.minimapCanvasGroup = holder.gameObject.AddComponent<CanvasGroup>();
        screen.minimapCanvasGroup.blocksRaycasts = false;

        // Start removes this toggle again, so code that uses the field has to allow for null.
        var toggleSprite = W.Sprite(hud.transform, "UI_Default_automaticDriving", "Round", new Vector2(90f, 50f), W.Dark, TopRight, new Vector2(-90f, -470f), UISprite.Type.Sliced);
        screen.UI_Default_automaticDriving = toggleSprite.gameObject.AddComponent<UIToggle>();
    }

    /// <summary>
    /// The five boxed warnings share one place, so they are meant to be shown one at a time. The
    /// slow-down text sits lower: it ends at 230 and the boxes begin at 237, so it can appear
    /// together with one of them.
    /// </summary>
    static void BuildWarnings(UI_InGame_Main screen, GameObject action)
    {
        var t = action.transform;
        screen.UI_Default_turnLeftLong = Warning(t, "UI_Default_turnLeftLong", "◀  LEFT", UIColors.FromBytes(255, 214, 64));
        screen.UI_Default_turnRightLong = Warning(t, "UI_Default_turnRightLong", "RIGHT  ▶", UIColors.FromBytes(255, 214, 64));
        screen.UI_Default_turnLeftShort = Warning(t, "UI_Default_turnLeftShort", "◀◀  SHARP LEFT", UIColors.FromBytes(255, 120, 40));
        screen.UI_Default_turnRightShrot = Warning(t, "UI_Default_turnRightShrot", "SHARP RIGHT  ▶▶", UIColors.FromBytes(255, 120, 40));
        screen.UI_Default_wrongWay = Warning(t, "UI_Default_wrongWay", "WRONG WAY", UIColors.FromBytes(255, 60, 50));
        var slow = W.Text(t, "goSlowdownWarning", "SLOW DOWN", 34, UIColors.FromBytes(255, 214, 64), Centre, new Vector2(0f, 205f), new Vector2(500f, 50f));
        slow.gameObject.SetActive(false);
        screen.goSlowdownWarning = slow.gameObject;
    }

    static GameObject Warning(Transform parent, string name, string text, Color color)
    {
        var back = W.Sprite(parent, name, "Round", new Vector2(520f, 86f), new Color(0f, 0f, 0f, 0.5f), Centre, new Vector2(0f, 280f), UISprite.Type.Sliced);
        W.Text(back, "Text", text, 48, color, Centre, Vector2.Zero, new Vector2(520f, 86f));
        back.gameObject.SetActive(false);
        return back.gameObject;
    }

    /// <summary>
    /// The frame takes the screen's botColor at build time; changing that colour later does not
    /// reach the frame by itself. The panel stays hidden until it is needed.
    /// </summary>
    static void BuildKnockoutPanel(UI_InGame_Main screen, GameObject hud)
    {
        var panel = W.Holder(hud.transform, "knockoutGO", Top, new Vector2(0f, -110f), new Vector2(640f, 64f));
        screen.knockoutGO = panel.gameObject;
        screen.knockRacerFrame = W.Image(panel, "knockRacerFrame", "Round", new Vector2(640f, 64f), screen.botColor, Centre, Vector2.Zero);
        screen.knockRacerInfo = W.Text(panel, "knockRacerInfo", "", 34, Color.white, Centre, Vector2.Zero, new Vector2(620f, 60f));
        panel.gameObject.SetActive(false);
    }

    static void BuildPrompts(UI_InGame_Main screen, GameObject hud)
    {
        // Pressing this prompt is one way to answer it. OnInput also answers it as soon as
        // throttle is given in a started race.
        var accelerate = W.Button(hud.transform, "goTutAcclerate", "HOLD ▲ TO ACCELERATE", new Vector2(460f, 80f), new Color(0f, 0f, 0f, 0.6f), BottomRight, new Vector2(-330f, 400f), screen, nameof(OnClickGoTutAccelerate), 30);
        accelerate.gameObject.SetActive(false);
        screen.goTutAcclerate = accelerate.gameObject;

        var brake = UIScreenBuilder.Group(hud.transform, "goTutBrake");
        brake.AddComponent<CanvasGroup>();
        // The dimming sprite stretches over the whole group and carries the button, so a tap
        // anywhere on it answers the brake prompt.
        var dim = UIScreenBuilder.StretchedSprite(brake.transform, "Dim", W.Atlas, "White", new Color(0f, 0f, 0f, 0.35f));
        var tap = dim.gameObject.AddComponent<UIButton>();
        // The three button colours equal the sprite's own, so hovering or pressing does not make
        // the dimmed screen flicker.
        tap.defaultColor = tap.hover = tap.pressed = dim.color;
        tap.onClick.AddPersistentListener(screen, nameof(OnClickGoTutBrake));
        W.Text(brake.transform, "Title", "BRAKE!", 120, UIColors.FromBytes(255, 80, 60), Centre, new Vector2(0f, 140f), new Vector2(900f, 140f));
        W.Text(brake.transform, "Hint", "Brake before the corner. Tap to go on.", 40, Color.white, Centre, new Vector2(0f, 40f), new Vector2(1200f, 60f));
        brake.SetActive(false);
        screen.goTutBrake = brake;
    }

    /// <summary>
    /// The text starts empty, and text and outline both start with zero alpha, so nothing shows
    /// until ShowText makes them opaque. ShowText finds the outline on the same object, which is
    /// why it is added here.
    /// </summary>
    static Text CentreText(GameObject parent, string name)
    {
        var t = W.Text(parent.transform, name, "", 200, new Color(1f, 1f, 1f, 0f), Centre, new Vector2(0f, 110f), new Vector2(900f, 240f));
        var outline = t.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0f, 0f, 0f, 0f);
        outline.effectDistance = new Vector2(4f, -4f);
        return t;
    }
}
