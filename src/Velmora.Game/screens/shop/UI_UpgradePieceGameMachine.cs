using System.Collections;
using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The slot machine that reveals how a bought amount of upgrade pieces splits over speed, torque,
/// curve and brake: four columns of 14 lights blink, chase, slow down and stop one by one on each
/// kind's count. The split is drawn once and granted, with the price that bought it, before the
/// lights start, so quitting mid-spin keeps exactly what was paid for; the x2 bet takes its oil and
/// pays its extra pieces together, in one save, when the lights stop.
/// </summary>
public sealed partial class UI_UpgradePieceGameMachine : UI_BasicMonitor
{
    public const string ASSET = ASSET_PATH + nameof(UI_UpgradePieceGameMachine);
    public const int GROUP_COUNT = 4;
    public const int LED_COUNT = 14;
    public static readonly Color LED_OFF_COLOR = UIColors.FromBytes(70, 0, 0);
    public static readonly Color LED_ON_COLOR = new(1f, 0f, 0f, 1f);
    public const float STOP_TIME_OUT = 3f;
    public const float INTRO_DELAY = 0f;
    public const string INTRO_AUDIO_ID = "efx_ui_machine_setup_01";
    public const float INTRO_LED_BLINK_TIME = 0.1f;
    public const float LED_NEXT_TIME = 0.01f;
    public const string LED_NEXT_STEP_AUDIO_ID = "efx_ui_ding_01";
    public const float LED_STOP_TIME = 1f;
    public const float LED_STOP_TIME_RATIO = 0.1f;
    public const float LED_STOP_TIME_LIMIT = 0.1f;
    public const float RESULT_DELAY = 0.5f;
    public const string RESULT_AUDIO_ID = "efx_ui_buy_get_05";
    public const float RESULT_LED_BLINK_TIME = 0.2f;
    public const int X2_OIL = 5;

    static readonly RunLocal<UI_UpgradePieceGameMachine?> s_instance = new();

    /// <summary>The open machine, or none.</summary>
    public static UI_UpgradePieceGameMachine? instance => s_instance.Value == null ? null : s_instance.Value;

    /// <summary>One column of lights with its count label.</summary>
    [Serializable]
    public sealed class UI_Group
    {
        public UISprite?[] LEDs = new UISprite?[LED_COUNT];
        public UILabel? label;
        public UITweenColor? labelTweenColor;
        public GameObject? x2;
        public bool labelLock;

        /// <summary>Lights 0 to n - 1 (a bar of n).</summary>
        public int lineOn { set => Light(i => i < value, value); }

        /// <summary>Lights n to 13.</summary>
        public int rLineOn { set => Light(i => i >= value, value); }

        /// <summary>Only light n - 1 (0 lights nothing).</summary>
        public int on { set => Light(i => i == value - 1, value); }

        void Light(Func<int, bool> lit, int n)
        {
            for (int i = 0; i < LEDs.Length; i++)
                if (LEDs[i] is { } led) led.color = lit(i) ? LED_ON_COLOR : LED_OFF_COLOR;
            if (!labelLock && label != null) label.text = n.ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    public AnimationCurve stopTimeCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public UI_Group[] UI_groups = [new(), new(), new(), new()];
    public GameObject? UI_x2LED;
    public GameObject? UI_stopButton, UI_tryAgainButton, UI_x2Button, UI_quitButton;
    public GameObject? UI_simpleTryAgainButton, UI_simpleOKButton;
    public UITweenColor? UI_tryAgainButtonTweenColor;
    public UILabel? UI_x2Oil;

    /// <summary>Pieces of this run not yet on the profile (0 once granted).</summary>
    [NonSerialized] public int totalPieces;
    [NonSerialized] public int[] pieces = new int[GROUP_COUNT];
    [NonSerialized] public int doubleNumber;
    [NonSerialized] public bool stopRequested;
    [NonSerialized] public int finishedGroups;
    [NonSerialized] bool _resultShown;
    [NonSerialized] bool _betSettled;
    [NonSerialized] readonly int[] _undoubled = new int[GROUP_COUNT];
    [NonSerialized] readonly int[] _positions = new int[GROUP_COUNT];
    [NonSerialized] readonly bool[] _stopped = new bool[GROUP_COUNT];

    /// <summary>Plays an interface sound; tests replace it.</summary>
    internal static Action<string> playSound = DefaultPlay;

    internal static void ResetSound() => playSound = DefaultPlay;

    static void DefaultPlay(string id)
    {
        if (AudioController.exists) AudioController.instance.Play(id, null);
    }

    // ---- drawing and granting ----

    /// <summary>Splits <paramref name="total"/> pieces over the four kinds, at most ten at a time, each kind within one column.</summary>
    public static int[] Draw(int total)
    {
        var split = new int[GROUP_COUNT];
        if (total <= 0) return split;
        // A column shows at most 14 lights: a share above that could never be stopped on.
        total = Math.Min(total, GROUP_COUNT * LED_COUNT);
        while (true)
        {
            Array.Clear(split);
            GameData.DistributeUpgradePieces(total, split);
            if (Array.TrueForAll(split, n => n <= LED_COUNT)) return split;
        }
    }

    /// <summary>Adds a split to the profile's pieces (in the caller's save transaction, or one of its own).</summary>
    public static void Grant(int[] split)
    {
        var data = GameData.instance;
        SecurePrefs.RunAndSave(() =>
        {
            data.upgradeSpeedPiece.value += split[0];
            data.upgradeTorquePiece.value += split[1];
            data.upgradeCurvePiece.value += split[2];
            data.upgradeBrakePiece.value += split[3];
            return true;
        });
    }

    /// <summary>Draws and grants <paramref name="total"/> pieces at once, then reveals them on a new machine.</summary>
    public static UI_UpgradePieceGameMachine? Show(int total)
    {
        var split = Draw(total);
        Grant(split);
        return Show(split);
    }

    /// <summary>Reveals a split that is already on the profile; the open machine closes first.</summary>
    public static UI_UpgradePieceGameMachine? Show(int[] granted)
    {
        var open = instance;
        if (open != null)
        {
            open.Close();
            s_instance.Value = null;
        }
        var machine = Show<UI_UpgradePieceGameMachine>();
        if (machine == null) return null;
        machine.totalPieces = 0;
        Array.Copy(granted, machine.pieces, GROUP_COUNT);
        return machine;
    }

    /// <summary>Pays what is still owed of this run; nothing twice.</summary>
    public void GivePieces()
    {
        if (totalPieces <= 0) return;
        totalPieces = 0;
        Grant(pieces);
    }

    // ---- the screen ----

    public override void Awake()
    {
        base.Awake();
        s_instance.Value = this;
        SettingsWidgets.OnClick(UI_stopButton, UI_OnStopClick);
        SettingsWidgets.OnClick(UI_x2Button, UI_On2xClick);
        SettingsWidgets.OnClick(UI_simpleTryAgainButton, UI_OnTryAgainClick);
        SettingsWidgets.OnClick(UI_tryAgainButton, UI_OnTryAgainClick);
        SettingsWidgets.OnClick(UI_simpleOKButton, OnOK);
        SettingsWidgets.OnClick(UI_quitButton, OnOK);
    }

    public override void Start()
    {
        base.Start();
        SetActive(UI_stopButton, false);
        SetActive(UI_tryAgainButton, false);
        SetActive(UI_x2Button, false);
        SetActive(UI_quitButton, false);
        SetActive(UI_simpleTryAgainButton, true);
        SetActive(UI_simpleOKButton, true);
        SetEnabled(UI_simpleTryAgainButton, false);
        SetEnabled(UI_simpleOKButton, false);
        if (UI_x2Oil != null) UI_x2Oil.text = X2_OIL.ToString(CultureInfo.InvariantCulture);
        SetActive(UI_x2LED, false);
        LockLabels(true);
        foreach (var g in UI_groups)
        {
            g.lineOn = 0;
            SetActive(g.x2, false);
        }
        StartCoroutine(ShowRoutine());
        Invoke(UI_OnStopClick, STOP_TIME_OUT);
    }

    public bool resultShown => _resultShown;

    /// <summary>The result's buttons take presses.</summary>
    public bool okEnabled => Enabled(UI_simpleOKButton);

    public void UI_OnStopClick() => stopRequested = true;

    public void UI_OnTryAgainClick()
    {
        if (!okEnabled) return;
        UI_PurchaseUpgradePiece.Show(false);
    }

    void OnOK()
    {
        if (okEnabled) Close();
    }

    public override void OnBack()
    {
        base.OnBack();
        OnOK();
    }

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.AnyGamepadButtonDown(GamepadButton.A)) OnOK();
        else if (Input.GetKeyDown(KeyCode.R) || Input.AnyGamepadButtonDown(GamepadButton.Y)) UI_OnTryAgainClick();
    }

    public override void OnClosed()
    {
        base.OnClosed();
        // A machine closed before its result still owes nothing: the split was granted at the start.
        GivePieces();
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    /// <summary>The x2 bet: each press moves the bet to the next count (0 is none); the oil is taken when the lights stop.</summary>
    public void UI_On2xClick()
    {
        if (GameData.instance.oil.value < X2_OIL)
        {
            UI_Popup.ShowOK(UI_Popup.DEFAULT_TITLE, UI_AdvertisePurchase.OIL_LOW_KEY, UI_PurchaseOil.Open, true, UI_Popup.DEFAULT_AUTO_CLOSE_TIME);
            return;
        }
        doubleNumber++;
        if (doubleNumber > LED_COUNT) doubleNumber = 0;
        if (UI_x2LED == null) return;
        UI_x2LED.SetActive(doubleNumber != 0);
        if (doubleNumber != 0)
        {
            var p = UI_x2LED.transform.localPosition;
            UI_x2LED.transform.localPosition = new System.Numerics.Vector3((doubleNumber - 1) * 16.1f - 81f, p.Y, p.Z);
        }
    }

    // The bet and its prize in one save: the oil, and a kind whose count equals the bet paid once more.
    void SettleBet()
    {
        if (_betSettled) return;
        _betSettled = true;
        int bet = doubleNumber;
        if (bet <= 0) return;
        var extra = new int[GROUP_COUNT];
        for (int k = 0; k < GROUP_COUNT; k++)
            if (pieces[k] > 0 && pieces[k] == bet) extra[k] = pieces[k];
        if (!ItemPurchase.Buy(GameData.instance.oil, X2_OIL, () => Grant(extra)).bought) doubleNumber = 0;
    }

    void LockLabels(bool locked)
    {
        foreach (var g in UI_groups) g.labelLock = locked;
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    static void SetEnabled(GameObject? go, bool on)
    {
        var b = go == null ? null : go.GetComponent<UIButton>();
        if (b != null) b.isEnabled = on;
    }

    static bool Enabled(GameObject? go)
    {
        var b = go == null ? null : go.GetComponent<UIButton>();
        return b != null && b.isEnabled && go!.activeInHierarchy;
    }

    // ---- the show ----

    IEnumerator ShowRoutine()
    {
        yield return Wait(INTRO_DELAY);
        playSound(INTRO_AUDIO_ID);
        for (int n = 0; n < 3; n++)
        {
            foreach (var g in UI_groups) g.lineOn = LED_COUNT;
            yield return Wait(INTRO_LED_BLINK_TIME);
            foreach (var g in UI_groups) g.lineOn = 0;
            yield return Wait(INTRO_LED_BLINK_TIME);
        }
        for (int n = 0; n <= LED_COUNT; n++)
        {
            foreach (var g in UI_groups) g.lineOn = n;
            yield return Wait(LED_NEXT_TIME);
        }
        for (int n = 1; n <= LED_COUNT; n++)
        {
            foreach (var g in UI_groups) g.rLineOn = n;
            yield return Wait(LED_NEXT_TIME);
        }
        for (int k = 0; k < GROUP_COUNT; k++) _positions[k] = Velmora.Engine.Random.Range(0, LED_COUNT + 1);
        LockLabels(false);
        while (!stopRequested)
        {
            for (int k = 0; k < GROUP_COUNT; k++)
            {
                UI_groups[k].on = _positions[k];
                _positions[k] = Next(_positions[k]);
            }
            playSound(LED_NEXT_STEP_AUDIO_ID);
            yield return Wait(LED_NEXT_TIME);
        }
        for (int k = 0; k < GROUP_COUNT; k++) _positions[k] = Next(_positions[k]);
        SetEnabled(UI_x2Button, false);
        SettleBet();

        float d = LED_NEXT_TIME, t = 0f;
        int stopped = 0;
        while (true)
        {
            if (finishedGroups == GROUP_COUNT)
            {
                yield return Wait(RESULT_DELAY);
                break;
            }
            if (stopped == GROUP_COUNT)
            {
                yield return null;
                continue;
            }
            for (int k = 0; k < GROUP_COUNT; k++)
            {
                if (_stopped[k]) continue;
                UI_groups[k].on = _positions[k];
                if (d >= LED_STOP_TIME_LIMIT && _positions[k] == pieces[k])
                {
                    _stopped[k] = true;
                    stopped++;
                    StartCoroutine(ShowBar(k));
                }
                else _positions[k] = Next(_positions[k]);
            }
            playSound(LED_NEXT_STEP_AUDIO_ID);
            yield return Wait(d);
            t += d / LED_STOP_TIME;
            d = LED_NEXT_TIME + stopTimeCurve.Evaluate(t) * LED_STOP_TIME_RATIO;
        }

        LockLabels(true);
        for (int k = 0; k < GROUP_COUNT; k++)
        {
            _undoubled[k] = pieces[k];
            if (pieces[k] > 0 && pieces[k] == doubleNumber)
            {
                pieces[k] *= 2;
                SetActive(UI_groups[k].x2, true);
            }
            if (UI_groups[k].label != null) UI_groups[k].label!.text = pieces[k].ToString("N0", CultureInfo.InvariantCulture);
        }
        GivePieces();
        _resultShown = true;
        playSound(RESULT_AUDIO_ID);
        SetEnabled(UI_simpleTryAgainButton, true);
        SetEnabled(UI_simpleOKButton, true);
        for (int n = 0; n < 4; n++)
        {
            foreach (var g in UI_groups) g.lineOn = 0;
            yield return Wait(RESULT_LED_BLINK_TIME);
            for (int k = 0; k < GROUP_COUNT; k++) UI_groups[k].lineOn = _undoubled[k];
            yield return Wait(RESULT_LED_BLINK_TIME);
        }
    }

    IEnumerator ShowBar(int k)
    {
        yield return Wait(RESULT_DELAY);
        UI_groups[k].lineOn = pieces[k];
        finishedGroups++;
    }

    static int Next(int position) => position >= LED_COUNT ? 0 : position + 1;

    // Every wait lasts at least one frame.
    static object? Wait(float seconds) => seconds > 0f ? Yielder.WaitSeconds(seconds) : null;
}
