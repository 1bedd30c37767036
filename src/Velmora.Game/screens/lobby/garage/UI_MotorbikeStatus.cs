/*
 * Shows one owned bike's figures on a screen and closes it again. BuildTemplate lays out the empty
 * labels and the back button, Awake wires that button, and Show opens the screen, stores the
 * record and calls Fill to write the texts. Fill runs once per Show, so a record that changes
 * while the screen is open keeps its old figures on display.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Stat = Velmora.Game.GaragePurchases.Stat;

namespace Velmora.Game;

/// <summary>A small screen with one owned bike: its name, rating, upgrade levels and four stats. Back closes it.</summary>
public sealed class UI_MotorbikeStatus : UI_BasicMonitor
{
    /// <summary>
    /// Fill indexes these by the same counter it casts to Stat, so their order must follow Stat's
    /// values 0 to 3.
    /// </summary>
    static readonly string[] StatNames = ["TOP SPEED", "ACCELERATION", "HANDLING", "BRAKE"];

    public UILabel? nameLabel, powerLabel;
    public UILabel?[] statLabels = new UILabel?[4];
    public GameObject? backButton;

    [NonSerialized] public PurchaseMotorbike? record;

    /// <summary>Shows the screen on the stack with that bike.</summary>
    public static UI_MotorbikeStatus? Show(PurchaseMotorbike record)
    {
        var screen = Show<UI_MotorbikeStatus>();
        if (screen == null) return null;
        screen.record = record;
        screen.Fill();
        return screen;
    }

    public override void Awake()
    {
        base.Awake();
        SettingsWidgets.OnClick(backButton, OnBack);
    }

    public override void OnBack()
    {
        base.OnBack();
        Close();
    }

    void Fill()
    {
        if (record is null) return;
        if (nameLabel != null) nameLabel.text = record.data?.modelName ?? "";
        // Both casts drop the fraction, so a rating of 412.9 reads as 412.
        if (powerLabel != null)
            powerLabel.text = string.Format(CultureInfo.InvariantCulture, "PR {0}/{1}", (int)PerformanceRating.RatingOf(record), (int)PerformanceRating.MaxRating(record));
        for (int i = 0; i < statLabels.Length; i++)
        {
            // A missing label skips only its own row.
            if (statLabels[i] is not { } label) continue;
            var s = (Stat)i;
            label.text = string.Format(CultureInfo.InvariantCulture, "{0}   {1:F0}   Lv {2}", StatNames[i], ui_upgrade_panel.ValueOf(record, s), GaragePurchases.LevelOf(record, s));
        }
    }

    public static GameObject BuildTemplate()
    {
        var screen = UIScreenBuilder.NewScreen<UI_MotorbikeStatus>();
        var panel = SettingsWidgets.Frame(screen, "BIKE STATUS", new Vector2(900, 700));
        screen.nameLabel = UIScreenBuilder.Label(panel, "Name", "", 44, Color.white, new Vector2(0, 170), 5, FontStyle.Bold);
        screen.powerLabel = UIScreenBuilder.Label(panel, "Power", "", 36, SettingsWidgets.Accent, new Vector2(0, 110), 5, FontStyle.Bold);
        // Rows step down by 56: i = 0 to 3 gives y = 40, -16, -72 and -128.
        for (int i = 0; i < screen.statLabels.Length; i++)
            screen.statLabels[i] = UIScreenBuilder.Label(panel, "Stat " + i, "", 30, SettingsWidgets.Pale, new Vector2(0, 40 - i * 56), 5);
        screen.backButton = SettingsWidgets.Button(panel, "Back Button", "BACK", new Vector2(0, -270), new Vector2(320, 90), out _, out _);
        return UIScreenBuilder.Finish(screen);
    }
}
