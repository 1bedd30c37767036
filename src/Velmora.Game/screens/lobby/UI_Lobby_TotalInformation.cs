/*
 * Builds and runs the lobby's side panel. Build creates the widgets in code and stores them in the
 * component's public fields, Awake ties the buttons to their handlers, and Start decides whether
 * the stat editor is shown. The purchase buttons each open another screen and keep no state here.
 * The editor's path runs from the apply button through OnClickApplyStat, which parses the four
 * input fields with Read and hands the numbers to GameData under the selected bike's ID.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The lobby's information panel: shortcuts to the tyre, engine-oil and upgrade-piece purchases,
/// and in creative builds an editor of the selected bike's four stats. Its tab, upgrade-row and
/// close handlers are there for the scene's controls and do nothing.
/// </summary>
public sealed class UI_Lobby_TotalInformation : TuneUpBehaviour
{
    public const string APPLY_TEXT = "Apply Success!";

    public GameObject? goEditMotoStat;
    public UIInput? inputFieldSpeed, inputFieldTorque, inputFieldCornering, inputFieldBrake;
    public GameObject? buttonApply;
    public GameObject? tireRepairButton, engineOilRepairButton, upgradePieceAddButton;

    /// <summary>
    /// Awake fills these four references once; OnClickApplyStat asks GameData.instance again at
    /// each click instead of using the stored one.
    /// </summary>
    [NonSerialized] public GameEnvironment? gameEnvironment;
    [NonSerialized] public GameSetting? gameSetting;
    [NonSerialized] public GameData? gameData;
    [NonSerialized] public LobbyMonitor? lobbyMonitor;
    /// <summary>
    /// Follows the visible setter alone: calling SetActive directly on the game object leaves this
    /// flag as it was.
    /// </summary>
    [NonSerialized] bool _visible = true;

    /// <summary>Stores the flag and shows or hides the panel; nothing calls it.</summary>
    public bool visible
    {
        get => _visible;
        set
        {
            _visible = value;
            gameObject.SetActive(value);
        }
    }

    /// <summary>
    /// The handlers go to whatever objects the button fields hold at this moment, so a button
    /// assigned later gets none from here.
    /// </summary>
    public override void Awake()
    {
        gameEnvironment = GameEnvironment.instance;
        gameSetting = GameSetting.instance;
        gameData = GameData.instance;
        lobbyMonitor = LobbyMonitor.instance;
        SettingsWidgets.OnClick(tireRepairButton, UI_OnBasicMotorbikeTireRepairClick);
        SettingsWidgets.OnClick(engineOilRepairButton, UI_OnBasicMotorbikeEngineOilRepairClick);
        SettingsWidgets.OnClick(upgradePieceAddButton, UI_OnUpgradePieceAddClick);
        SettingsWidgets.OnClick(buttonApply, OnClickApplyStat);
    }

    public override void Start()
    {
        var zuro = ZuroManager.Instance;
        // With no manager the editor is hidden, the same as in a build that is not creative.
        if (goEditMotoStat != null) goEditMotoStat.SetActive(zuro != null && zuro.BUILD_CREATIVE_VERSION);
    }

    public void UI_OnBasicMotorbikeTireRepairClick() => UI_PurchaseTire.Show();

    public void UI_OnBasicMotorbikeEngineOilRepairClick() => UI_PurchaseEngineOil.Show();

    public void UI_OnUpgradePieceAddClick() => UI_PurchaseUpgradePiece.Show(true);

    /// <summary>Stores the four numbers as the selected bike's stat row; a field that is not a number stops it.</summary>
    public void OnClickApplyStat()
    {
        // All four fields are read before anything is stored, so one bad entry leaves the whole
        // stat row untouched. The || chain stops at the first failure.
        if (!Read(inputFieldSpeed, out float speed) || !Read(inputFieldTorque, out float torque)
            || !Read(inputFieldCornering, out float cornering) || !Read(inputFieldBrake, out float brake)) return;
        var data = GameData.instance;
        // -1 marks that no bike is selected; 0 cannot serve, because IDs index the bike table from
        // 0.
        int id = data.selectPurchaseMotorbike?.ID ?? -1;
        Debug.Log(string.Join(' ', id.ToString(CultureInfo.InvariantCulture), Text(speed), Text(torque), Text(cornering), Text(brake)));
        data.SetMotoStats(id, speed, torque, cornering, brake);
        var zuro = ZuroManager.Instance;
        // The message is optional: without a manager the stats have still been stored by the line
        // above.
        if (zuro != null) zuro.ShowText(APPLY_TEXT);
    }

    static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    static bool Read(UIInput? field, out float value)
    {
        // Set first because a missing field skips TryParse, and an out parameter must have a value
        // on every path.
        value = 0f;
        // The invariant culture makes the point the decimal mark on every machine: "1.5" gives
        // 1.5, while "1,5" is refused because NumberStyles.Float allows no thousands separators.
        // Empty text is refused too.
        return field != null && float.TryParse(field.value, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public void Show(bool a, bool b) { }
    public void UI_OnTabBasicClick() { }
    public void UI_OnTabUpgradeClick() { }
    public void UI_OnUpgradeSpeedClick() { }
    public void UI_OnUpgradeTorqueClick() { }
    public void UI_OnUpgradeCurveClick() { }
    public void UI_OnUpgradeBrakeClick() { }
    public void UI_OnCloseClick() { }

    /// <summary>The panel on the lobby screen: three purchase shortcuts and the hidden stat editor.</summary>
    public static UI_Lobby_TotalInformation Build(Component parent)
    {
        var go = UIScreenBuilder.Child(parent, "Total Information");
        // Pinned to the left edge with the lobby's other left-hand buttons, whatever the window's width.
        UIScreenBuilder.Anchor(go.GetRectTransform(), new Vector2(0f, 0.5f), new Vector2(190, -150));
        var info = go.AddComponent<UI_Lobby_TotalInformation>();
        var tap = UIScreenBuilder.Child(go.transform, "Tap");
        // The three buttons are 74 units apart (60, -14, -88): 64 of height plus a gap of 10. Keep
        // that step when adding another.
        info.tireRepairButton = SettingsWidgets.Button(tap.transform, "Tire Repair Button", "TYRES", new Vector2(0, 60), new Vector2(300, 64), out _, out var l1);
        info.engineOilRepairButton = SettingsWidgets.Button(tap.transform, "Engine Oil Repair Button", "ENGINE OIL", new Vector2(0, -14), new Vector2(300, 64), out _, out var l2);
        info.upgradePieceAddButton = SettingsWidgets.Button(tap.transform, "Upgrade Piece Button", "+ PIECES", new Vector2(0, -88), new Vector2(300, 64), out _, out var l3);
        foreach (var l in new[] { l1, l2, l3 }) l.fontSize = 26;

        var edit = UIScreenBuilder.Child(go.transform, "Edit Moto Stat");
        edit.GetRectTransform().anchoredPosition = new Vector2(330, 0);
        // Rows are 60 units apart, which leaves 8 between fields 52 high.
        info.inputFieldSpeed = Field(edit, "Speed", 90);
        info.inputFieldTorque = Field(edit, "Torque", 30);
        info.inputFieldCornering = Field(edit, "Cornering", -30);
        info.inputFieldBrake = Field(edit, "Brake", -90);
        info.buttonApply = SettingsWidgets.Button(edit.transform, "Apply Button", "APPLY", new Vector2(0, -155), new Vector2(220, 60), out _, out var apply);
        apply.fontSize = 26;
        // Starts hidden; Start switches it on through goEditMotoStat, so that reference has to be
        // set below.
        edit.SetActive(false);
        info.goEditMotoStat = edit;
        return info;
    }

    static UIInput Field(GameObject parent, string name, float y)
    {
        // A button with an empty caption serves as the field's box, and its label becomes the one
        // the input writes to.
        var box = SettingsWidgets.Button(parent.transform, name + " Field", "", new Vector2(0, y), new Vector2(220, 52), out _, out var label);
        label.fontSize = 24;
        var input = box.AddComponent<UIInput>();
        input.label = label;
        input.inputType = InputContentType.DecimalNumber;
        input.defaultText = name;
        return input;
    }
}
