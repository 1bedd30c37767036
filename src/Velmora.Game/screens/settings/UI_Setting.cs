using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One control-scheme button: a selected and an unselected look, slightly larger when selected.</summary>
public sealed class ControllerButton : Behaviour
{
    public static readonly Vector3 normalScale = new(1f, 1f, 1f);
    public static readonly Vector3 selectedScale = new(1.02f, 1.05f, 1f);

    public GameObject? selectGO;
    public GameObject? unSelectGO;
    public Transform? cachedTransform;

    public bool selected { get; private set; }

    public void SetSelect(bool select)
    {
        selected = select;
        if (selectGO != null) selectGO.SetActive(select);
        if (unSelectGO != null) unSelectGO.SetActive(!select);
        var t = cachedTransform != null ? cachedTransform : transform;
        t.localScale = select ? selectedScale : normalScale;
    }
}

/// <summary>
/// The settings screen, in five tabs: display (graphics level, speed unit), controls (scheme,
/// its sensitivities, steering side), audio (volumes, heard at once), user (country, language)
/// and credits (three links). Choices are kept in the settings at once; going back writes every
/// setting and applies the graphics level. Ten quick taps on the version line open the developer
/// code panel.
/// </summary>
public sealed partial class UI_Setting : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_Setting);
    public const int CONTROLLER_MAX_SENSITIVITY = 20;

    /// <summary>Left and right arrows move a volume slider by this much.</summary>
    public const float SLIDER_KEY_STEP = 0.05f;

    public static readonly Color nonSelectColor = UIColors.FromBytes(22, 31, 66);
    public static readonly Color selectColor = UIColors.FromBytes(179, 239, 12);

    public ControllerButton? imgController1, imgController2, imgController3;
    public UISlider? sliderMusic, sliderSFX;
    public UILabel? textMusicVolume, textSoundVolume;
    public UISprite? imgGraphicLow, imgGraphicMedium, imgGraphicHigh;
    public UILabel? textGraphicLow, textGraphicMedium, textGraphicHigh;
    public FlagPicture? UI_flag;
    public UILabel? languageLabel, speedUnitLabel;
    public GameObject? languagePrev, languageNext;
    public GameObject? flagButton, privacyButton, helpButton, socialButton, backButton, cheatArea;
    public GameObject?[] rowHighlights = Array.Empty<GameObject?>();

    [NonSerialized] float openingBGM, openingEffect;
    [NonSerialized] int cheatTapCount;
    [NonSerialized] string? lastCheatTap;
    [NonSerialized] int _graphicIndex = -1, _controllerIndex = -1;
    [NonSerialized] bool _loading;
    [NonSerialized] KeyCursor? _cursor;

    /// <summary>What the screen asks of other parts of the game; tests replace them.</summary>
    internal static class Hooks
    {
        public static Action<string, string> click = AnalyticsLogger.LogButtonClick;
        public static Action<string> openUrl = static url => Application.OpenURL(url);
        public static Func<DateTime> now = static () => DateTime.Now;

        /// <summary>Makes the developer code panel.</summary>
        public static Action? openCodePanel = CheatManager.Open;

        public static void Reset()
        {
            click = AnalyticsLogger.LogButtonClick;
            openUrl = static url => Application.OpenURL(url);
            now = static () => DateTime.Now;
            openCodePanel = CheatManager.Open;
        }
    }

    /// <summary>Opens the settings screen on the stack.</summary>
    public static UI_Setting? Show() => Show<UI_Setting>();

    /// <summary>The keyboard rows: the tabs, the shown tab's rows, back.</summary>
    public KeyCursor cursor => _cursor ??= BuildCursor();

    /// <summary>The graphics button shown as chosen (0 Low, 1 Medium, 2 High), -1 before any.</summary>
    public int graphicIndex => _graphicIndex;

    /// <summary>The control-scheme button shown as chosen, -1 when none is.</summary>
    public int controllerIndex => _controllerIndex;

    public int cheatTaps => cheatTapCount;

    public override void Awake()
    {
        base.Awake();
        if (sliderMusic != null) sliderMusic.onChange.AddListener(OnSliderMusic);
        if (sliderSFX != null) sliderSFX.onChange.AddListener(OnSliderSound);
        // The image is the button's background: clicks land on the button object above it.
        SettingsWidgets.OnClick(ButtonOf(imgGraphicLow), () => OnClickGraphic(0));
        SettingsWidgets.OnClick(ButtonOf(imgGraphicMedium), () => OnClickGraphic(1));
        SettingsWidgets.OnClick(ButtonOf(imgGraphicHigh), () => OnClickGraphic(2));
        SettingsWidgets.OnClick(imgController1 != null ? imgController1.gameObject : null, () => OnClickController(0));
        SettingsWidgets.OnClick(imgController2 != null ? imgController2.gameObject : null, () => OnClickController(1));
        SettingsWidgets.OnClick(imgController3 != null ? imgController3.gameObject : null, () => OnClickController(2));
        SettingsWidgets.OnClick(flagButton, UI_OnFlagClick);
        SettingsWidgets.OnClick(languagePrev, () => StepLanguage(-1));
        SettingsWidgets.OnClick(languageNext, () => StepLanguage(1));
        SettingsWidgets.OnClick(privacyButton, UI_OnPrivacyPolicyClick);
        SettingsWidgets.OnClick(helpButton, UI_OnHelpMailClick);
        SettingsWidgets.OnClick(socialButton, UI_OnFacebookClick);
        SettingsWidgets.OnClick(backButton, OnBack);
        SettingsWidgets.OnClick(cheatArea, OnClickCheat);
        Action[] tabs = { UI_OnDisplayClick, UI_OnControllerClick, UI_OnAudioClick, UI_OnUserClick, UI_OnCreditsClick };
        for (int i = 0; i < tabButtons.Length && i < tabs.Length; i++) SettingsWidgets.OnClick(tabButtons[i], tabs[i]);
        for (int i = 0; i < controllerReverseButtons.Length; i++)
        {
            int choice = i;
            SettingsWidgets.OnClick(controllerReverseButtons[i], () => UI_OnControllerReverseClick(choice));
        }
        Action[] sensitivities =
        {
            UI_OnButtonHandleSensitivityValueChange, UI_OnButtonAcceleratorSensitivityValueChange,
            UI_OnTouchHandleSensitivityValueChange, UI_OnTouchAcceleratorSensitivityValueChange, UI_OnAccelerometerSensitivityValueChange,
        };
        for (int i = 0; i < sensitivitySliders.Length && i < sensitivities.Length; i++)
            if (sensitivitySliders[i] != null) sensitivitySliders[i]!.onChange.AddListener(sensitivities[i]);
        if (UI_BGM != null) UI_BGM.onChange.AddListener(UI_OnBGMVolumeValueChange);
        if (UI_effect != null) UI_effect.onChange.AddListener(UI_OnEffectVolumeValueChange);
        // Filled right after the show, so the caller sees the stored settings at once.
        LoadSetting();
        _ = cursor;
    }

    static GameObject? ButtonOf(UISprite? image)
    {
        if (image == null) return null;
        var p = image.transform.parent;
        return p != null && p.gameObject.GetComponent<UIHitBox>() != null ? p.gameObject : image.gameObject;
    }

    static void StepSlider(UISlider? s, int dir)
    {
        if (s != null) s.value = Mathf.Clamp01(s.value + dir * SLIDER_KEY_STEP);
    }

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        cursor.Update();
    }

    /// <summary>Shows the stored settings; a stored VeryLow shows (and becomes) Low.</summary>
    public void LoadSetting()
    {
        var s = GameSetting.instance;
        _loading = true;
        try
        {
            if (sliderMusic != null) sliderMusic.Set(s.BGM, false);
            if (sliderSFX != null) sliderSFX.Set(s.effect, false);
        }
        finally { _loading = false; }
        SetPercent(textMusicVolume, s.BGM);
        SetPercent(textSoundVolume, s.effect);
        openingBGM = s.BGM;
        openingEffect = s.effect;
        switch (s.controller)
        {
            case GameSetting.ControllerType.Button: OnClickController(0); break;
            case GameSetting.ControllerType.Accelerometer1: OnClickController(1); break;
            case GameSetting.ControllerType.Accelerometer2: OnClickController(2); break;
            // The touch schemes have no button here: all three keep their look, nothing is sent.
        }
        switch (s.graphics)
        {
            case GameSetting.GraphicsLevel.VeryLow:
            case GameSetting.GraphicsLevel.Low: OnClickGraphic(0); break;
            case GameSetting.GraphicsLevel.Medium: OnClickGraphic(1); break;
            case GameSetting.GraphicsLevel.High: OnClickGraphic(2); break;
        }
        if (UI_flag != null) UI_flag.Set(s.country);
        ShowLanguage();
        LoadTabs();
    }

    /// <summary>Makes the language of that name current (with its speed unit and texts).</summary>
    public void UI_OnLanguageClick(GameObject clicked)
    {
        if (clicked == null) return;
        SetLanguage(clicked.name);
    }

    void SetLanguage(string name)
    {
        GameSetting.instance.language = name;
        ShowLanguage();
    }

    /// <summary>The next (1) or previous (-1) language of the profile's list, wrapping round.</summary>
    public void StepLanguage(int dir)
    {
        var list = GameData.instance.localizeDatas;
        if (list is null || list.Length == 0) return;
        string current = GameSetting.instance.language;
        int at = Array.FindIndex(list, d => d != null && string.Equals(d.language, current, StringComparison.Ordinal));
        int next = at < 0 ? 0 : ((at + dir) % list.Length + list.Length) % list.Length;
        var d = list[next];
        if (d == null || string.IsNullOrEmpty(d.language)) return;
        SetLanguage(d.language);
    }

    void ShowLanguage()
    {
        var s = GameSetting.instance;
        if (languageLabel != null)
        {
            var list = GameData.instance.localizeDatas;
            var d = list is null ? null : Array.Find(list, x => x != null && string.Equals(x.language, s.language, StringComparison.Ordinal));
            languageLabel.text = d is { showText.Length: > 0 } ? d.showText : s.language;
        }
        if (speedUnitLabel != null) speedUnitLabel.text = s.speedUnit != GameSetting.SpeedUnit.KPH ? "MPH" : "KPH";
        ShowSpeedUnit();
    }

    /// <summary>"75%" for 0.755: the value in hundredths, cut to a whole number.</summary>
    public static string PercentText(float value) => ((int)(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    static void SetPercent(UILabel? label, float value)
    {
        if (label != null) label.text = PercentText(value);
    }

    public void OnClickGraphic(int i)
    {
        var s = GameSetting.instance;
        switch (i)
        {
            case 2: s.graphics = GameSetting.GraphicsLevel.High; break;
            case 1: s.graphics = GameSetting.GraphicsLevel.Medium; break;
            case 0: s.graphics = GameSetting.GraphicsLevel.Low; break;
            default: return;
        }
        _graphicIndex = i;
        Paint(imgGraphicLow, textGraphicLow, i == 0);
        Paint(imgGraphicMedium, textGraphicMedium, i == 1);
        Paint(imgGraphicHigh, textGraphicHigh, i == 2);
    }

    static void Paint(UISprite? image, UILabel? label, bool chosen)
    {
        if (image != null) image.color = chosen ? selectColor : nonSelectColor;
        if (label != null) label.color = chosen ? Color.black : Color.white;
    }

    public void OnClickController(int i)
    {
        if (i < 0 || i > 2) return;
        if (imgController1 != null) imgController1.SetSelect(i == 0);
        if (imgController2 != null) imgController2.SetSelect(i == 1);
        if (imgController3 != null) imgController3.SetSelect(i == 2);
        _controllerIndex = i;
        GameSetting.instance.controller = i switch
        {
            2 => GameSetting.ControllerType.Accelerometer2,
            1 => GameSetting.ControllerType.Accelerometer1,
            _ => GameSetting.ControllerType.Button,
        };
        UI_OnControllerTypeClick();
        Hooks.click("setting", "controller_" + i.ToString(CultureInfo.InvariantCulture));
    }

    public void OnSliderMusic()
    {
        if (_loading || sliderMusic == null) return;
        GameSetting.instance.BGM = sliderMusic.value;
        SetPercent(textMusicVolume, sliderMusic.value);
    }

    public void OnSliderSound()
    {
        if (_loading || sliderSFX == null) return;
        GameSetting.instance.effect = sliderSFX.value;
        SetPercent(textSoundVolume, sliderSFX.value);
    }

    public override void OnBack()
    {
        base.OnBack();
        if (isClose) return;
        var s = GameSetting.instance;
        if (sliderMusic != null) s.BGM = sliderMusic.value;
        if (sliderSFX != null) s.effect = sliderSFX.value;
        if (!s.SaveAndApply()) Debug.LogWarning("[UI_Setting] the settings could not be written; they stay in effect for this run");
        if (s.effect != openingEffect) Hooks.click("setting", "sound");
        if (s.BGM != openingBGM) Hooks.click("setting", "music");
        Close();
    }

    /// <summary>
    /// The hidden opener of the developer build: ten taps in a row, none more than a second after
    /// the one before, open the developer code panel; a longer pause starts the count again.
    /// </summary>
    public void OnClickCheat()
    {
        if (!CreativeBuild.isOn) return;
        var now = Hooks.now();
        // Kept as text with whole seconds, as the gap is measured in whole seconds.
        var whole = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second, now.Kind);
        string nowText = whole.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        if (lastCheatTap is not null && DateTime.TryParseExact(lastCheatTap, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
        {
            double gap = Math.Round((whole - last).TotalSeconds, MidpointRounding.ToEven);
            if (gap > 1)
            {
                cheatTapCount = 0;
                lastCheatTap = nowText;
                return;
            }
        }
        if (cheatTapCount >= 9)
        {
            // One panel per ten taps.
            cheatTapCount = 0;
            var open = Hooks.openCodePanel;
            if (open is null) Debug.LogWarning("[UI_Setting] no developer code panel in this build");
            else open();
        }
        else cheatTapCount++;
        lastCheatTap = nowText;
    }

    public void UI_OnPrivacyPolicyClick() => OpenLink(GameData.instance.privacyPolicyURL, "privacy policy");

    public void UI_OnHelpMailClick() => OpenLink(GameData.instance.helpMailURL, "help mail");

    public void UI_OnFacebookClick() => OpenLink(GameData.instance.facebookURL, "social page");

    static void OpenLink(string? url, string what)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Debug.LogWarning("[UI_Setting] no " + what + " address is configured");
            return;
        }
        Hooks.openUrl(url);
    }

    /// <summary>Opens the country screen; the flag here follows the choice.</summary>
    public void UI_OnFlagClick()
    {
        UI_SelectCountry.Show(() =>
        {
            if (this != null && UI_flag != null) UI_flag.Set(GameSetting.instance.country);
        });
    }

    /// <summary>The sensitivity a slider at s (0 … 1) stands for: 1 … <see cref="CONTROLLER_MAX_SENSITIVITY"/>.</summary>
    public static float SensitivityOf(float s) => s * (CONTROLLER_MAX_SENSITIVITY - 1) + 1f;
}
