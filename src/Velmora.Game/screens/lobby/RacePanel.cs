/*
 * Keeps one mode tab of the race panel chosen and logs the presses. Awake connects each tab's
 * button to ModeHolder.Select and then chooses the first tab. Select shows its own page and calls
 * back into OnModeSelected, which logs the mode and deselects the other holders. modePlays and the
 * buttons must be filled in before Awake runs.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The mode switch of the hub's race panel: a row of mode tabs, each showing its own panel with a
/// border on the chosen tab (the second is the one a tournament request opens), and three buttons
/// that report their press: campaign, time attack and a coming-soon teaser.
/// </summary>
public sealed class RacePanel : Behaviour
{
    [Serializable]
    public sealed class ModeHolder
    {
        public string modeName = "";
        public GameObject? modePanelGO;
        public GameObject? borderGO;
        public Button? button;
        [NonSerialized] public Action<ModeHolder>? onSelect;
        [NonSerialized] public bool isSelected;

        /// <summary>
        /// Does nothing on the tab already chosen, so pressing it again logs nothing. The flag is
        /// set after the callback, which deselects only the other holders.
        /// </summary>
        public void Select()
        {
            if (isSelected) return;
            if (modePanelGO != null) modePanelGO.SetActive(true);
            if (borderGO != null) borderGO.SetActive(true);
            onSelect?.Invoke(this);
            isSelected = true;
        }

        public void Deselect()
        {
            if (modePanelGO != null) modePanelGO.SetActive(false);
            if (borderGO != null) borderGO.SetActive(false);
            isSelected = false;
        }
    }

    public const string POSITION = "select_mode";

    public ModeHolder[] modePlays = Array.Empty<ModeHolder>();
    public Button? campaignBtn, timeAttackBtn, commingSoonBtn;
    /// <summary>
    /// Lets the first OnEnable pass without choosing a tab. Awake has just chosen one, and
    /// selecting tab 0 here would undo a tournament request.
    /// </summary>
    [NonSerialized] public bool wasEnabled;

    public override void Awake()
    {
        foreach (var holder in modePlays)
        {
            var h = holder;
            if (h.button != null) h.button.onClick.AddListener(h.Select);
            h.onSelect = OnModeSelected;
        }
        if (modePlays.Length > 0)
        {
            var monitor = LobbyMonitor.instance!;
            // The request is cleared once used, so it opens the second tab one time only. With a
            // single tab it stays set.
            if (monitor.tournamentPopupRaceRequest && modePlays.Length > 1)
            {
                modePlays[1].Select();
                monitor.tournamentPopupRaceRequest = false;
            }
            else modePlays[0].Select();
        }
        if (campaignBtn != null) campaignBtn.onClick.AddListener(static () => AnalyticsLogger.LogButtonClick(POSITION, "campaign"));
        if (timeAttackBtn != null) timeAttackBtn.onClick.AddListener(() => OnceOnly(timeAttackBtn, "time_attack"));
        if (commingSoonBtn != null) commingSoonBtn.onClick.AddListener(() => OnceOnly(commingSoonBtn, "comming_soon"));
    }

    /// <summary>
    /// Logs the press and then disables the button, so further presses are not logged while it
    /// stays disabled.
    /// </summary>
    static void OnceOnly(Button button, string name)
    {
        AnalyticsLogger.LogButtonClick(POSITION, name);
        button.interactable = false;
    }

    public void OnModeSelected(ModeHolder holder)
    {
        foreach (var h in modePlays)
        {
            if (ReferenceEquals(h, holder)) AnalyticsLogger.LogButtonClick(POSITION, "mode_" + h.modeName);
            else h.Deselect();
        }
    }

    public override void OnEnable()
    {
        if (!wasEnabled)
        {
            wasEnabled = true;
            return;
        }
        // Showing the panel again returns to the first tab: if tab 1 was open, this selects tab 0,
        // whose callback hides page 1.
        if (modePlays.Length > 0) modePlays[0].Select();
    }
}
