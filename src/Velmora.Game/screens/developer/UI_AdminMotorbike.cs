/*
 * Tunes bikes by storing, per stat, an offset from the bike's own value. Start makes sure each
 * catalogue bike has a tuning record in the settings, then lists the records and selects the
 * first. Selecting one works out the bike's base values and sets each slider to base plus offset;
 * moving a slider goes through Apply, which stores the difference in the record. The base fields
 * and selectedAdmin must therefore belong to the same bike. Offsets change in memory at once and
 * are written by OnBack.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The developer's bike tuning screen: one entry per catalogue bike, and for the chosen bike a
/// slider per stat (top speed, torque, cornering, brake) beside a bar of the bike's own value. The
/// offsets live in the settings' tuning records, saved when the screen is left.
/// </summary>
public sealed class UI_AdminMotorbike : UI_BasicMonitor
{
    public const float ENTRY_STEP_Y = 57.8f;
    public const int TOGGLE_GROUP = 7302;

    public GameObject? UI_reset, UI_item, UI_controller;
    public UISlider? UI_speed, UI_torque, UI_curve, UI_brake;
    public UILabel? UI_speedLabel, UI_torqueLabel, UI_curveLabel, UI_brakeLabel;
    public UISlider? UI_defaultSpeed, UI_defaultTorque, UI_defaultCurve, UI_defaultBrake;

    /// <summary>
    /// The chosen bike's stats without the offset, in the units the labels show. UI_OnItemClick
    /// sets them before any handler runs, because Apply subtracts them.
    /// </summary>
    [NonSerialized] public float baseSpeed, baseTorque, baseCurve, baseBrake;
    [NonSerialized] public UIToggle? selectedToggle;
    [NonSerialized] public GameSetting.AdminMotorbike? selectedAdmin;
    [NonSerialized] public readonly List<UIToggle> entries = new();

    /// <summary>
    /// The shop's limits serve as full scale: a slider's 0 to 1 is multiplied by them, and a base
    /// value is divided by them.
    /// </summary>
    static float MaxSpeed => UI_Shop.MAX_SPEED;
    static float MaxTorque => UI_Shop.MAX_TORQUE;
    static float MaxCurve => UI_Shop.MAX_CURVE;
    static float MaxBrake => UI_Shop.MAX_BRAKE;

    public override void Start()
    {
        base.Start();
        SettingsWidgets.OnClick(transform.Find("Panel/Back")?.gameObject, OnBack);
        SettingsWidgets.OnClick(UI_reset, UI_OnResetClick);
        Listen(UI_speed, UI_OnSpeedValueChange);
        Listen(UI_torque, UI_OnTorqueValueChange);
        Listen(UI_curve, UI_OnCurveValueChange);
        Listen(UI_brake, UI_OnBrakeValueChange);

        var settings = GameSetting.instance;
        var list = settings.adminMotorbikes;
        foreach (var bike in GameData.instance.motorbikeDatas)
        {
            if (bike == null) continue;
            string name = bike.companyModelName;
            var admin = settings.GetAdminMotorbike(name);
            if (admin is null)
            {
                // The new record goes into the settings' own list, so it is there for the entries
                // below and for later visits.
                admin = new GameSetting.AdminMotorbike { companyModelName = name };
                list.Add(admin);
            }
            var template = bike.prefab;
            // Set anew on each visit. It is null when the bike has no prefab or the prefab has no
            // controller, and selecting such a bike then stops before the sliders are set.
            admin.motorbike = template != null ? template.GetComponent<MotorbikeController>() : null;
        }

        if (list.Count == 0)
        {
            // Nothing to tune: no list and no reset.
            Remove(ref UI_reset);
            Remove(ref UI_item);
            // The stat rows are children of this group, so they go with it.
            Remove(ref UI_controller);
            return;
        }
        if (UI_item == null) return;
        var start = UI_item.transform.localPosition;
        // Walks the records rather than the catalogue, so a stored record whose bike is not in the
        // catalogue gets an entry too.
        for (int i = 0; i < list.Count; i++)
        {
            var go = Instantiate(UI_item, UI_item.transform.parent);
            // The name is the key by which UI_OnItemClick finds the record again.
            go.name = list[i].companyModelName ?? "";
            go.transform.localPosition = start - new Vector3(0f, i * ENTRY_STEP_Y, 0f);
            if (go.GetComponentInChildren<UILabel>() is { } label) label.text = go.name;
            var toggle = go.GetComponent<UIToggle>();
            if (toggle == null) continue;
            toggle.onChange.AddListener(() => { if (toggle.value) UI_OnItemClick(toggle); });
            entries.Add(toggle);
        }
        // Only after the last clone, since the entries are copied from it.
        Remove(ref UI_item);
        if (entries.Count > 0) UI_OnItemClick(entries[0]);
    }

    static void Listen(UISlider? slider, Action changed)
    {
        if (slider != null) slider.onChange.AddListener(changed);
    }

    /// <summary>
    /// Takes the field by reference so that it is cleared along with the object, and later null
    /// checks see it as gone.
    /// </summary>
    static void Remove(ref GameObject? go)
    {
        if (go != null) Destroy(go);
        go = null;
    }

    public void UI_OnItemClick(UIToggle toggle)
    {
        if (toggle == null) return;
        selectedToggle = toggle;
        if (!toggle.value) toggle.value = true;
        selectedAdmin = GameSetting.instance.GetAdminMotorbike(toggle.gameObject.name);
        if (selectedAdmin is not { } admin || admin.motorbike is not MotorbikeController bike) return;
        // A bike with a top speed above zero is asked for its own totals, and so is one with no
        // catalogue record to fall back on.
        if (bike.speed.top > 0f || bike.data == null)
        {
            baseSpeed = bike.speed.totalTop;
            baseTorque = bike.TotalTorque(0f);
            // Both branches divide by the same number, so the cornering offset is stored in the
            // divided unit as well.
            baseCurve = bike.totalCurveResistance / UI_Shop.SHOW_CURVE_DIV;
            baseBrake = bike.TotalBrakeTorque(0f);
        }
        else
        {
            // A template not ridden yet holds no stats of its own: its catalogue record has them.
            var d = bike.data;
            baseSpeed = d.speed;
            baseTorque = d.torque;
            baseCurve = d.curve / UI_Shop.SHOW_CURVE_DIV;
            baseBrake = d.brake;
        }
        // Taken before the sliders are set, because each Show call ends in a handler that writes
        // to this record.
        float speed = admin.speed, torque = admin.torque, curve = admin.curve, brake = admin.brake;
        Show(UI_speed, UI_defaultSpeed, baseSpeed, speed, MaxSpeed, UI_OnSpeedValueChange);
        Show(UI_torque, UI_defaultTorque, baseTorque, torque, MaxTorque, UI_OnTorqueValueChange);
        Show(UI_curve, UI_defaultCurve, baseCurve, curve, MaxCurve, UI_OnCurveValueChange);
        Show(UI_brake, UI_defaultBrake, baseBrake, brake, MaxBrake, UI_OnBrakeValueChange);
    }

    /// <summary>
    /// The bar shows the bare value and the slider the value with its offset. With a max of 200, a
    /// value of 120 and an offset of 30, the bar stands at 0.6 and the slider at 0.75; the handler
    /// then turns 0.75 back into 150 - 120 = 30, so selecting a bike leaves its offset as it was,
    /// apart from rounding.
    /// </summary>
    static void Show(UISlider? stat, UISlider? own, float value, float offset, float max, Action changed)
    {
        if (own != null) own.Set(value / max, false);
        if (stat == null) return;
        stat.Set((value + offset) / max, false);
        changed();
    }

    /// <summary>
    /// Each handler reads its base field at the time of the call, so it follows the current
    /// selection; the lambda only names the offset to set.
    /// </summary>
    public void UI_OnSpeedValueChange() => Apply(UI_speed, UI_speedLabel, MaxSpeed, baseSpeed, static (a, v) => a.speed = v);
    public void UI_OnTorqueValueChange() => Apply(UI_torque, UI_torqueLabel, MaxTorque, baseTorque, static (a, v) => a.torque = v);
    public void UI_OnCurveValueChange() => Apply(UI_curve, UI_curveLabel, MaxCurve, baseCurve, static (a, v) => a.curve = v);
    public void UI_OnBrakeValueChange() => Apply(UI_brake, UI_brakeLabel, MaxBrake, baseBrake, static (a, v) => a.brake = v);

    void Apply(UISlider? slider, UILabel? label, float max, float baseValue, Action<GameSetting.AdminMotorbike, float> setOffset)
    {
        if (slider == null || selectedAdmin is not { } admin) return;
        float a = slider.value * max;
        if (label != null) label.text = MathUtil.FormatOneDecimal(a);
        // Below the base the offset is negative: 0.5 of 200 is 100, and against a base of 120 that
        // stores -20.
        setOffset(admin, a - baseValue);
    }

    public void UI_OnResetClick()
    {
        foreach (var a in GameSetting.instance.adminMotorbikes)
        {
            if (a is null) continue;
            // Clears the offsets of the whole list, not just those of the chosen bike.
            a.speed = a.torque = a.curve = a.brake = 0f;
        }
        // Selecting the same entry again moves the sliders back to the base values and refreshes
        // the labels.
        if (selectedToggle != null) UI_OnItemClick(selectedToggle);
    }

    public override void OnBack()
    {
        // A failed write is only logged, and the screen closes either way.
        if (!GameSetting.instance.SaveSettings()) Debug.LogWarning("[UI_AdminMotorbike] the tuning could not be written; it stays in effect for this run");
        Close();
    }

    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_AdminMotorbike>();
        var panel = SettingsWidgets.Frame(screen, "BIKES", new Vector2(1500f, 960f));
        screen.UI_item = DeveloperWidgets.Entry(panel, new Vector2(-520f, 330f), new Vector2(400f, 50f), TOGGLE_GROUP);
        // Groups the stat rows so that Start can remove them in one step.
        var controller = UIScreenBuilder.Group(panel, "Controller");
        screen.UI_controller = controller;
        (screen.UI_speed, screen.UI_speedLabel, screen.UI_defaultSpeed) = StatRow(controller, "Speed", "SPEED", 250f);
        (screen.UI_torque, screen.UI_torqueLabel, screen.UI_defaultTorque) = StatRow(controller, "Torque", "TORQUE", 120f);
        (screen.UI_curve, screen.UI_curveLabel, screen.UI_defaultCurve) = StatRow(controller, "Curve", "CORNERING", -10f);
        (screen.UI_brake, screen.UI_brakeLabel, screen.UI_defaultBrake) = StatRow(controller, "Brake", "BRAKE", -140f);
        screen.UI_reset = DeveloperWidgets.Button(panel, "Reset", "RESET", new Vector2(200f, -380f));
        // Not kept in a field: Start finds it by the path Panel/Back, so the name matters.
        DeveloperWidgets.Button(panel, "Back", "BACK", new Vector2(620f, 420f));
        return UIScreenBuilder.Finish(screen);
    }

    // The stat's slider, its value, and under it a thin bar of the bike's own value.
    static (UISlider, UILabel, UISlider) StatRow(GameObject parent, string name, string title, float y)
    {
        // The shift of 280 leaves room for the list on the left: title at -140, slider at 320,
        // value at 700.
        var (slider, label) = DeveloperWidgets.SliderRow(parent.transform, name, title, y, 280f);
        // The same x and width as the slider above, so the two fills can be compared by eye.
        var own = SettingsWidgets.Slider(parent.transform, name + " Default", new Vector2(320f, y - 44f), 560f);
        // Without its hit box the bar takes no drag, and with the thumb hidden it does not look
        // like a control. The slider's object must carry a UIHitBox, or this line throws.
        own.gameObject.GetComponent<UIHitBox>()!.enabled = false;
        if (own.thumb != null) own.thumb.gameObject.SetActive(false);
        return (slider, label, own);
    }
}
