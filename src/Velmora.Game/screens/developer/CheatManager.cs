using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The developer build's code panel: a keypad whose codes grant currency, the level and every
/// item, show the frame rate, or arm a level jump. A code that acts reloads the scene, which
/// takes the panel with it. The panel also leads to the sound and bike tuning screens.
/// </summary>
public sealed class CheatManager : Behaviour
{
    public const int SORTING_ORDER = 950;

    /// <summary>Characters an entry holds at most.</summary>
    public const int MAX_ENTRY = 8;

    public const int CHEAT_VALUE = 10000000;
    public const int CHEAT_LEVEL = 50;

    public const string TOAST_SUCCESS = "CHEAT SUCCESSFULLY!!!";
    public const string TOAST_FPS = "FPS SHOWED!!";
    public const string TOAST_LEVEL_ARMED = "HACK LEVEL ACTIVE!!";
    public const string TOAST_WRONG = "INCORRECT PASSWORD!";
    public const string TOAST_UNLOCK_TO = "UNLOCK TO LEVEL ";

    static readonly RunLocal<CheatManager?> s_instance = new();

    /// <summary>The panel that started last, or none.</summary>
    public static CheatManager? Instance => s_instance.Value == null ? null : s_instance.Value;

    public Text? textPass;

    /// <summary>The full-unlock code.</summary>
    public string accessCode = "5729";
    public string fpsCode = "7364";
    public string levelCode = "9384";
    public string coinCode = "5964";

    [NonSerialized] public bool levelEntryArmed;

    static readonly KeyCode[] s_digits =
    [
        KeyCode.Alpha0, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4,
        KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9,
    ];

    static readonly KeyCode[] s_keypad =
    [
        KeyCode.Keypad0, KeyCode.Keypad1, KeyCode.Keypad2, KeyCode.Keypad3, KeyCode.Keypad4,
        KeyCode.Keypad5, KeyCode.Keypad6, KeyCode.Keypad7, KeyCode.Keypad8, KeyCode.Keypad9,
    ];

    static readonly string[] s_digitText = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>Makes the panel from the manager's template (the settings' hidden opener calls it); only in the developer build.</summary>
    public static void Open()
    {
        if (!CreativeBuild.isOn) return;
        var zuro = ZuroManager.Instance;
        GameObject? template = zuro != null ? zuro.prefabCheat : null;
        if ((template == null || template.GetComponent<CheatManager>() == null) && Templates.Exists(ZuroManager.CHEAT_PATH))
            template = Resources.Load<GameObject>(ZuroManager.CHEAT_PATH);
        if (template == null || template.GetComponent<CheatManager>() == null)
        {
            Debug.LogWarning("[CheatManager] no code panel template");
            return;
        }
        var panel = Instantiate(template);
        panel.SetActive(true);
    }

    public string entry => textPass != null ? textPass.text ?? "" : "";

    [NonSerialized] UI_CodePanelFocus? _focus;
    [NonSerialized] Canvas? _canvas;

    // The panel holds the focus while it is up: the screen under it takes no key (the lobby's
    // Enter would start a race) and the back key closes the panel.
    public override void Start()
    {
        s_instance.Value = this;
        _canvas = gameObject.GetComponent<Canvas>();
        _focus = UI.Show<UI_CodePanelFocus>();
        if (_focus != null) _focus.panel = this;
    }

    public override void OnDestroy()
    {
        if (_focus != null && !_focus.isClose) _focus.Close();
    }

    /// <summary>A key of the keypad: types its character while the entry has room.</summary>
    public void Type(string key)
    {
        if (textPass == null || string.IsNullOrEmpty(key)) return;
        var text = entry;
        if (text.Length >= MAX_ENTRY) return;
        textPass.text = text + key;
    }

    public void OnClickBackspace()
    {
        var text = entry;
        if (textPass == null || text.Length == 0) return;
        textPass.text = text[..^1];
    }

    public void OnClickOK()
    {
        var data = GameData.instance;
        var zuro = ZuroManager.Instance;
        string text = entry;
        if (levelEntryArmed)
        {
            // Not a level: nothing changes and the jump stays armed.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) return;
            var races = zuro != null ? zuro.listRaceDatas : null;
            if (races is null || races.Count == 0) return;
            n = Math.Min(n, races.Count);
            SecurePrefs.RunAndSave(() =>
            {
                for (int i = 0; i < n - 1; i++) races[i].star = 3;
                races[n - 1].star = 0;
                data.numLevelUnlock = n;
                data.SaveCampaignDatas();
                return true;
            });
            levelEntryArmed = false;
            Toast(TOAST_UNLOCK_TO + n.ToString(CultureInfo.InvariantCulture));
            Reload();
            return;
        }
        if (text == accessCode)
        {
            Toast(TOAST_SUCCESS);
            int raceCount = zuro != null ? zuro.listRaceDatas.Count : data.numLevelUnlock;
            SecurePrefs.RunAndSave(() =>
            {
                data.coin.value = CHEAT_VALUE;
                data.oil.value = CHEAT_VALUE;
                data.level.value = CHEAT_LEVEL;
                data.UnlockAllCampaignRaces();
                data.removeAdvertise = true;
                data.isUnlockAllCampaign = true;
                data.UnlockAllItems();
                data.numLevelUnlock = raceCount;
                return data.SaveProfile();
            });
            var ads = AdManager.Instance;
            ads.adsEnable = false;
            ads.SetBannerVisibility(false);
            Reload();
            return;
        }
        if (text == fpsCode)
        {
            if (zuro != null) zuro.showFPS = true;
            Toast(TOAST_FPS);
            Reload();
            return;
        }
        if (text == levelCode)
        {
            levelEntryArmed = true;
            Toast(TOAST_LEVEL_ARMED);
            if (textPass != null) textPass.text = "";
            return;
        }
        if (text == coinCode)
        {
            SecurePrefs.RunAndSave(() =>
            {
                data.coin.value = CHEAT_VALUE;
                return true;
            });
            Reload();
            return;
        }
        Toast(TOAST_WRONG);
    }

    /// <summary>The sound tuning screen (developer build only, as this panel is).</summary>
    public void OnClickAudio() => UI.Show<UI_AdminAudio>();

    /// <summary>The bike tuning screen.</summary>
    public void OnClickMotorbike() => UI.Show<UI_AdminMotorbike>();

    // Closing without a code: a panel the player cannot leave would hold the screen until a reload.
    public void OnClickClose() => Destroy(gameObject);

    // The keyboard types like the keypad: digits, Backspace, Enter. A tuning screen opened from
    // the panel draws under its canvas, so the panel steps aside while one is on top.
    public override void Update()
    {
        bool onTop = _focus == null || ReferenceEquals(UI.focus, _focus);
        if (_canvas != null && _canvas.enabled != onTop) _canvas.enabled = onTop;
        if (!onTop) return;
        for (int i = 0; i < s_digits.Length; i++)
            if (Input.GetKeyDown(s_digits[i]) || Input.GetKeyDown(s_keypad[i])) Type(s_digitText[i]);
        if (Input.GetKeyDown(KeyCode.Backspace)) OnClickBackspace();
        // Enter on a selected key presses that key instead.
        bool enter = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);
        if (enter && EventSystem.current.currentSelectedGameObject == null) OnClickOK();
    }

    static void Toast(string text)
    {
        var zuro = ZuroManager.Instance;
        if (zuro != null) zuro.ShowText(text);
        else Debug.Log("[CheatManager] " + text);
    }

    static void Reload() => SceneManager.LoadScene(SceneManager.GetActiveScene().name);

    public static GameObject BuildTemplate() => CheatPanelTemplate.Build();
}

/// <summary>The code panel's place on the screen stack: it takes the focus and the back key for the panel.</summary>
public sealed class UI_CodePanelFocus : UI_BasicMonitor
{
    [NonSerialized] public CheatManager? panel;

    public override void OnBack()
    {
        if (panel != null) panel.OnClickClose();
        else Close();
    }

    public static GameObject BuildTemplate() => UIScreenBuilder.Finish(UIScreenBuilder.NewScreen<UI_CodePanelFocus>());
}

/// <summary>A key of the code panel: its object's name is the character it types.</summary>
public sealed class NumpadController : Behaviour
{
    public string key = "";
    public CheatManager? cheat;

    public override void Start()
    {
        key = gameObject.name;
        var button = gameObject.GetComponent<Button>();
        if (button != null) button.onClick.AddListener(OnClick);
        if (transform.childCount > 0 && transform.GetChild(0).gameObject.GetComponent<Text>() is { } label) label.text = key;
    }

    public void OnClick()
    {
        var panel = cheat != null ? cheat : CheatManager.Instance;
        if (panel != null) panel.Type(key);
    }
}
