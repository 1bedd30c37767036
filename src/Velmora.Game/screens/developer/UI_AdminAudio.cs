/*
 * Lets a developer pick a sound and change its volume and pitch range while the game runs. Start
 * wires the sliders, clones one entry per catalogue item and selects the first. Selecting an entry
 * looks its item up by the entry's name and loads the item's values into the sliders; the slider
 * handlers then write to selectedItem, so the selection has to be set before they run.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The developer's sound tuning screen: one entry per sound of the catalogue, and sliders for the
/// chosen sound's volume, base pitch and top pitch. The changes act on the running sounds and are
/// not saved.
/// </summary>
public sealed class UI_AdminAudio : UI_BasicMonitor
{
    /// <summary>
    /// Pitch at the right end of a slider. Sliders run from 0 to 1, so a pitch of 1 sits at 0.1.
    /// </summary>
    public const float MAX_PITCH = 10f;
    public const float ENTRY_STEP_X = 250f, ENTRY_STEP_Y = 43f;
    public const int ENTRIES_PER_ROW = 5;
    /// <summary>
    /// The clones take this group from the template's toggle. The bike screen has a number of its
    /// own, which keeps the two lists apart.
    /// </summary>
    public const int TOGGLE_GROUP = 7301;

    /// <summary>
    /// The entry that Start clones; destroyed and null once the list is made.
    /// </summary>
    public GameObject? UI_item;
    public UISlider? UI_controllerVolume, UI_controllerBasePitch, UI_controllerMaxPitch;
    public UILabel? UI_controllerVolumeLabel, UI_controllerBasePitchLabel, UI_controllerMaxPitchLabel;

    [NonSerialized] public UIToggle? selectedToggle;
    [NonSerialized] public AudioController.Item? selectedItem;
    [NonSerialized] public readonly List<UIToggle> entries = new();

    public override void Start()
    {
        base.Start();
        // Depends on the button being named Back in BuildTemplate.
        SettingsWidgets.OnClick(transform.Find("Panel/Back")?.gameObject, OnBack);
        if (UI_controllerVolume != null) UI_controllerVolume.onChange.AddListener(UI_OnVolumeValueChange);
        if (UI_controllerBasePitch != null) UI_controllerBasePitch.onChange.AddListener(UI_OnBasePitchValueChange);
        if (UI_controllerMaxPitch != null) UI_controllerMaxPitch.onChange.AddListener(UI_OnMaxPitchValueChange);
        if (UI_item == null) return;
        var start = UI_item.transform.localPosition;
        var items = AudioController.instance.items;
        for (int i = 0; i < items.Length; i++)
        {
            // An empty slot is skipped but still counts in i, so its cell in the grid stays blank.
            if (items[i] is not { } item) continue;
            var go = Instantiate(UI_item, UI_item.transform.parent);
            // UI_OnItemClick passes this name to IDToBaseItem, so it must stay the item's ID.
            go.name = item.ID;
            // Fills rows of five: item 7 lands in column 2, row 1, which is 500 right of the
            // template and 43 below it.
            go.transform.localPosition = start + new Vector3(i % ENTRIES_PER_ROW * ENTRY_STEP_X, -(i / ENTRIES_PER_ROW) * ENTRY_STEP_Y, 0f);
            if (go.GetComponentInChildren<UILabel>() is { } label) label.text = item.ID;
            var toggle = go.GetComponent<UIToggle>();
            if (toggle == null) continue;
            // Only the toggle that turns on selects; the one that turns off is ignored. The
            // variable belongs to this pass of the loop, so each listener keeps its own toggle.
            toggle.onChange.AddListener(() => { if (toggle.value) UI_OnItemClick(toggle); });
            entries.Add(toggle);
        }
        Destroy(UI_item);
        UI_item = null;
        if (entries.Count > 0) UI_OnItemClick(entries[0]);
    }

    public void UI_OnItemClick(UIToggle toggle)
    {
        if (toggle == null) return;
        selectedToggle = toggle;
        // Should this raise onChange, the listener comes back here with the value already true and
        // goes no deeper.
        if (!toggle.value) toggle.value = true;
        selectedItem = AudioController.instance.IDToBaseItem(toggle.gameObject.name);
        // With no item found, the sliders stay where they are and their handlers do nothing.
        if (selectedItem is not { } item) return;
        // Read before the sliders move: each slider writes its own value back as it changes.
        float volume = item.maxVolume, basePitch = item.minPitch, topPitch = item.maxPitch;
        Show(UI_controllerVolume, volume, UI_OnVolumeValueChange);
        Show(UI_controllerBasePitch, basePitch / MAX_PITCH, UI_OnBasePitchValueChange);
        Show(UI_controllerMaxPitch, topPitch / MAX_PITCH, UI_OnMaxPitchValueChange);
    }

    /// <summary>
    /// Calls the handler itself, so the label and the item are brought up to date even when the
    /// slider already stood at this value.
    /// </summary>
    static void Show(UISlider? slider, float value, Action changed)
    {
        if (slider == null) return;
        slider.Set(value, false);
        changed();
    }

    public void UI_OnVolumeValueChange()
    {
        if (selectedItem is not { } item || UI_controllerVolume == null) return;
        float v = UI_controllerVolume.value;
        SetLabel(UI_controllerVolumeLabel, v * 100f);
        item.maxVolume = v;
        // The difference is kept in step with both ends: a minimum of 0.4 and a slider at 0.9 give
        // 0.5, with the label at 90.
        item.diffVolume = v - item.minVolume;
    }

    public void UI_OnBasePitchValueChange()
    {
        if (selectedItem is not { } item || UI_controllerBasePitch == null) return;
        float p = UI_controllerBasePitch.value * MAX_PITCH;
        SetLabel(UI_controllerBasePitchLabel, p);
        item.minPitch = p;
        // The top pitch stays put and the span changes: base 1.2 under a top of 1.5 leaves 0.3.
        item.diffPitch = item.maxPitch - p;
    }

    public void UI_OnMaxPitchValueChange()
    {
        if (selectedItem is not { } item || UI_controllerMaxPitch == null) return;
        float p = UI_controllerMaxPitch.value * MAX_PITCH;
        SetLabel(UI_controllerMaxPitchLabel, p);
        item.maxPitch = p;
        // The counterpart for the top end: the base pitch stays and the span follows the top.
        item.diffPitch = p - item.minPitch;
    }

    static void SetLabel(UILabel? label, float value)
    {
        if (label != null) label.text = MathUtil.FormatOneDecimal(value);
    }

    public override void OnBack() => Close();

    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_AdminAudio>();
        var panel = SettingsWidgets.Frame(screen, "SOUNDS", new Vector2(1400f, 960f));
        screen.UI_item = DeveloperWidgets.Entry(panel, new Vector2(-500f, 330f), new Vector2(240f, 38f), TOGGLE_GROUP);
        (screen.UI_controllerVolume, screen.UI_controllerVolumeLabel) = DeveloperWidgets.SliderRow(panel, "Volume", "VOLUME", -200f);
        (screen.UI_controllerBasePitch, screen.UI_controllerBasePitchLabel) = DeveloperWidgets.SliderRow(panel, "Base Pitch", "BASE PITCH", -290f);
        (screen.UI_controllerMaxPitch, screen.UI_controllerMaxPitchLabel) = DeveloperWidgets.SliderRow(panel, "Max Pitch", "MAX PITCH", -380f);
        DeveloperWidgets.Button(panel, "Back", "BACK", new Vector2(580f, 420f));
        return UIScreenBuilder.Finish(screen);
    }
}
