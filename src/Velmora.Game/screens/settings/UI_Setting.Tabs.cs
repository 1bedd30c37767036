using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

// The tabs: display, controls, audio, user and credits, one panel shown at a time, with the
// control scheme's sensitivity rows and the controller pictures that show what they change.
public sealed partial class UI_Setting
{
    public const int TAB_DISPLAY = 0, TAB_CONTROLLER = 1, TAB_AUDIO = 2, TAB_USER = 3, TAB_CREDITS = 4;

    /// <summary>Height of the reverse row with two sensitivity rows above it, and with one.</summary>
    public const float REVERSE_ROW_Y_TWO = -387.8f, REVERSE_ROW_Y_ONE = -284.8f;

    /// <summary>Full size of the pictures' arrows at the lowest sensitivity.</summary>
    public const float TOUCH_ACCELERATOR_ARROW = 63f, TOUCH_HANDLE_ARROW = 79f, TILT_ARROW = 55f;

    /// <summary>The five panels, in tab order.</summary>
    public GameObject?[] UI_insides = Array.Empty<GameObject?>();

    /// <summary>The tab buttons' backgrounds, painted as the speed and graphics choices are.</summary>
    public UISprite?[] tabImages = Array.Empty<UISprite?>();
    public UILabel?[] tabLabels = Array.Empty<UILabel?>();
    public GameObject?[] tabButtons = Array.Empty<GameObject?>();

    /// <summary>Speed unit (KPH, MPH) and steering (normal, reversed) choices.</summary>
    public UISprite?[] UI_speedUnit = Array.Empty<UISprite?>();
    public UILabel?[] speedUnitLabels = Array.Empty<UILabel?>();
    public UISprite?[] UI_controllerReverse = Array.Empty<UISprite?>();
    public UILabel?[] controllerReverseLabels = Array.Empty<UILabel?>();
    public GameObject?[] controllerReverseButtons = Array.Empty<GameObject?>();
    public GameObject? reverseRow;

    /// <summary>Button steering, button throttle, touch steering, touch throttle, tilt.</summary>
    public UISlider?[] sensitivitySliders = Array.Empty<UISlider?>();
    public UILabel?[] sensitivityLabels = Array.Empty<UILabel?>();
    public GameObject?[] sensitivityRows = Array.Empty<GameObject?>();

    /// <summary>The pictures: two touch pads and the tilted device, with their arrows and grip icons.</summary>
    public Transform?[] controllerPictures = Array.Empty<Transform?>();
    public Transform? tiltPicture;
    public UISprite? touchAcceleratorArrow;
    public UISprite?[] touchHandleArrows = Array.Empty<UISprite?>();
    public UISprite?[] tiltArrows = Array.Empty<UISprite?>();

    /// <summary>The volume sliders of the audio tab.</summary>
    public UISlider? UI_BGM, UI_effect;

    [NonSerialized] int _tab = -1;

    public int tab => _tab;

    /// <summary>Only panel <paramref name="i"/> is shown; the keyboard rows follow it.</summary>
    public void ShowInside(int i)
    {
        if (i < 0 || i >= UI_insides.Length) return;
        _tab = i;
        // The rows of the tab left behind must not keep their highlight for when it comes back.
        foreach (var h in rowHighlights)
            if (h != null) h.SetActive(false);
        for (int k = 0; k < UI_insides.Length; k++)
            if (UI_insides[k] != null) UI_insides[k]!.SetActive(k == i);
        for (int k = 0; k < tabImages.Length; k++) Paint(tabImages[k], k < tabLabels.Length ? tabLabels[k] : null, k == i);
        _cursor = null;
        cursor.MoveTo(0);
    }

    public void UI_OnDisplayClick() => ShowInside(TAB_DISPLAY);
    public void UI_OnControllerClick() => ShowInside(TAB_CONTROLLER);
    public void UI_OnAudioClick() => ShowInside(TAB_AUDIO);
    public void UI_OnUserClick() => ShowInside(TAB_USER);
    public void UI_OnCreditsClick() => ShowInside(TAB_CREDITS);

    void StepTab(int dir) => ShowInside(((_tab + dir) % UI_insides.Length + UI_insides.Length) % UI_insides.Length);

    /// <summary>The rows of the chosen scheme's sensitivities; the reverse row moves up under them.</summary>
    public void UI_OnControllerTypeClick() => ShowSensitivityRows(GameSetting.instance.controller);

    void ShowSensitivityRows(GameSetting.ControllerType scheme)
    {
        bool buttons = scheme == GameSetting.ControllerType.Button;
        bool touch = scheme is GameSetting.ControllerType.Touch1 or GameSetting.ControllerType.Touch2;
        for (int i = 0; i < sensitivityRows.Length; i++)
        {
            bool show = i switch { 0 or 1 => buttons, 2 or 3 => touch, _ => !buttons && !touch };
            if (sensitivityRows[i] != null) sensitivityRows[i]!.SetActive(show);
        }
        if (reverseRow != null)
        {
            var p = reverseRow.transform.localPosition;
            reverseRow.transform.localPosition = new Vector3(p.X, buttons || touch ? REVERSE_ROW_Y_TWO : REVERSE_ROW_Y_ONE, p.Z);
        }
        for (int i = 0; i < controllerPictures.Length; i++)
            if (controllerPictures[i] != null) controllerPictures[i]!.gameObject.SetActive(touch);
        if (tiltPicture != null) tiltPicture.gameObject.SetActive(!buttons && !touch);
        // The shown rows changed: the keyboard rows follow, staying where they were.
        if (_tab == TAB_CONTROLLER && _cursor is { } old)
        {
            int at = old.index;
            _cursor = null;
            cursor.MoveTo(at);
        }
    }

    /// <summary>Steering as it is (0) or reversed (1): stored, and the pictures turn round.</summary>
    public void UI_OnControllerReverseClick(int choice)
    {
        if (choice is < 0 or > 1) return;
        GameSetting.instance.controllerReverse = choice == 1;
        ApplyControllerReverse();
    }

    void ApplyControllerReverse()
    {
        bool normal = !GameSetting.instance.controllerReverse;
        for (int i = 0; i < UI_controllerReverse.Length; i++)
            Paint(UI_controllerReverse[i], i < controllerReverseLabels.Length ? controllerReverseLabels[i] : null, (i == 0) == normal);
        foreach (var picture in controllerPictures)
            if (picture != null) picture.localEulerAngles = new Vector3(0f, normal ? 0f : 180f, 0f);
        if (tiltPicture != null) tiltPicture.localEulerAngles = new Vector3(0f, normal ? 0f : 180f, normal ? -15f : 15f);
    }

    // ---- sensitivities ----

    public void UI_OnButtonHandleSensitivityValueChange() => OnSensitivity(0);
    public void UI_OnButtonAcceleratorSensitivityValueChange() => OnSensitivity(1);
    public void UI_OnTouchHandleSensitivityValueChange() => OnSensitivity(2);
    public void UI_OnTouchAcceleratorSensitivityValueChange() => OnSensitivity(3);
    public void UI_OnAccelerometerSensitivityValueChange() => OnSensitivity(4);

    void OnSensitivity(int row)
    {
        if (_loading || row >= sensitivitySliders.Length || sensitivitySliders[row] == null) return;
        float value = ShowSensitivity(row);
        // A slider that moved must be what the race steers with: stored with the other settings.
        var g = GameSetting.instance;
        switch (row)
        {
            case 0: g.buttonHandleSensitivity = value; break;
            case 1: g.buttonAcceleratorSensitivity = value; break;
            case 2: g.touchHandleSensitivity = value; break;
            case 3: g.touchAcceleratorSensitivity = value; break;
            case 4: g.accelerometerSensitivity = value; break;
        }
    }

    // The row's label and the arrows of the pictures; answers the sensitivity the slider stands for.
    float ShowSensitivity(int row)
    {
        var slider = row < sensitivitySliders.Length ? sensitivitySliders[row] : null;
        if (slider == null) return 0f;
        float s = slider.value;
        float value = SensitivityOf(s);
        if (row < sensitivityLabels.Length && sensitivityLabels[row] != null)
            sensitivityLabels[row]!.text = MathF.Round(value).ToString(CultureInfo.InvariantCulture);
        switch (row)
        {
            case 2:
                foreach (var arrow in touchHandleArrows) SetWidth(arrow, ((1f - s) * 0.6f + 0.4f) * TOUCH_HANDLE_ARROW);
                break;
            case 3:
                SetWidth(touchAcceleratorArrow, ((1f - s) * 0.52f + 0.48f) * TOUCH_ACCELERATOR_ARROW);
                break;
            case 4:
                foreach (var arrow in tiltArrows)
                    if (arrow != null) arrow.height = (int)(((1f - s) * 0.6f + 0.4f) * TILT_ARROW);
                break;
        }
        return value;
    }

    static void SetWidth(UISprite? arrow, float width)
    {
        if (arrow != null) arrow.width = (int)width;
    }

    /// <summary>The slider position (0 … 1) of a stored sensitivity.</summary>
    public static float SliderOf(float sensitivity) => Mathf.Clamp01((sensitivity - 1f) / (CONTROLLER_MAX_SENSITIVITY - 1));

    void LoadTabs()
    {
        var g = GameSetting.instance;
        float[] stored = { g.buttonHandleSensitivity, g.buttonAcceleratorSensitivity, g.touchHandleSensitivity, g.touchAcceleratorSensitivity, g.accelerometerSensitivity };
        _loading = true;
        try
        {
            for (int i = 0; i < sensitivitySliders.Length && i < stored.Length; i++)
                if (sensitivitySliders[i] != null) sensitivitySliders[i]!.Set(SliderOf(stored[i]), false);
        }
        finally { _loading = false; }
        for (int i = 0; i < sensitivitySliders.Length; i++) ShowSensitivity(i);
        ShowSensitivityRows(g.controller);
        ApplyControllerReverse();
        ShowInside(_tab < 0 ? TAB_DISPLAY : _tab);
    }

    public void UI_OnBGMVolumeValueChange()
    {
        if (_loading || UI_BGM == null) return;
        GameSetting.instance.BGM = UI_BGM.value;
    }

    public void UI_OnEffectVolumeValueChange()
    {
        if (_loading || UI_effect == null) return;
        GameSetting.instance.effect = UI_effect.value;
    }

    void ShowSpeedUnit()
    {
        bool mph = GameSetting.instance.speedUnit != GameSetting.SpeedUnit.KPH;
        for (int i = 0; i < UI_speedUnit.Length; i++)
            Paint(UI_speedUnit[i], i < speedUnitLabels.Length ? speedUnitLabels[i] : null, (i == 1) == mph);
    }

    // ---- keyboard and pad ----

    KeyCursor BuildCursor()
    {
        var c = new KeyCursor();
        GameObject? H(int i) => i < rowHighlights.Length ? rowHighlights[i] : null;
        c.Add(H(ROW_TABS), left: () => StepTab(-1), right: () => StepTab(1));
        switch (_tab)
        {
            case TAB_DISPLAY:
                c.Add(H(ROW_GRAPHICS), left: () => OnClickGraphic(Math.Max(0, _graphicIndex - 1)), right: () => OnClickGraphic(Math.Min(2, _graphicIndex + 1)));
                break;
            case TAB_CONTROLLER:
                c.Add(H(ROW_SCHEME), left: () => OnClickController(Math.Max(0, _controllerIndex - 1)), right: () => OnClickController(Math.Min(2, _controllerIndex + 1)));
                for (int i = 0; i < sensitivitySliders.Length; i++)
                {
                    if (i >= sensitivityRows.Length || sensitivityRows[i] == null || !sensitivityRows[i]!.activeSelf) continue;
                    var slider = sensitivitySliders[i];
                    c.Add(H(ROW_SENSITIVITY + i), left: () => StepSlider(slider, -1), right: () => StepSlider(slider, 1));
                }
                c.Add(H(ROW_REVERSE), left: () => UI_OnControllerReverseClick(0), right: () => UI_OnControllerReverseClick(1));
                break;
            case TAB_AUDIO:
                c.Add(H(ROW_MUSIC), left: () => StepSlider(sliderMusic, -1), right: () => StepSlider(sliderMusic, 1));
                c.Add(H(ROW_EFFECTS), left: () => StepSlider(sliderSFX, -1), right: () => StepSlider(sliderSFX, 1));
                break;
            case TAB_USER:
                c.Add(H(ROW_COUNTRY), submit: UI_OnFlagClick);
                c.Add(H(ROW_LANGUAGE), left: () => StepLanguage(-1), right: () => StepLanguage(1));
                break;
            case TAB_CREDITS:
                c.Add(H(ROW_PRIVACY), submit: UI_OnPrivacyPolicyClick);
                c.Add(H(ROW_HELP), submit: UI_OnHelpMailClick);
                c.Add(H(ROW_SOCIAL), submit: UI_OnFacebookClick);
                break;
        }
        c.Add(H(ROW_BACK), submit: OnBack);
        return c;
    }

    // Highlights by row, whichever tab shows them.
    public const int ROW_TABS = 0, ROW_GRAPHICS = 1, ROW_SCHEME = 2, ROW_SENSITIVITY = 3, ROW_REVERSE = 8, ROW_MUSIC = 9,
        ROW_EFFECTS = 10, ROW_COUNTRY = 11, ROW_LANGUAGE = 12, ROW_PRIVACY = 13, ROW_HELP = 14, ROW_SOCIAL = 15, ROW_BACK = 16, ROW_COUNT = 17;
}
