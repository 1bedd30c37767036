/*
 * Builds the upgrade panel's widget tree in code and hands the widgets to the ui_upgrade_panel
 * that will drive them. Build adds that component to the hub object, creates the header, calls
 * StatRow once per stat, then adds the cost strip, the maxed states and the buttons. StatRow
 * returns its row's component, highlight and marker pair as a tuple, which Build spreads over the
 * panel's fields. Only the starting look is set here: texts hold placeholders and the maxed states
 * begin hidden.
 */
using System.Numerics;
using Velmora.Engine;
using static Velmora.Game.HubWidgets;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>Fills the hub's upgrade frame: the bike's name, four stat rows with level pips, the ratings and cost, the maxed states and the buttons.</summary>
public static class UpgradePanelBuild
{
    static readonly Color RowBack = new(1f, 1f, 1f, 0.06f);
    static readonly Color PipOff = new(1f, 1f, 1f, 0.18f);
    static readonly Color Green = UIColors.FromBytes(40, 170, 90);

    public static ui_upgrade_panel Build(ui_lobby_kid kid, LobbyCameraController? camera)
    {
        var go = kid.gameObject;
        // The panel wakes when it first opens; everything it binds must exist by then.
        var panel = go.AddComponent<ui_upgrade_panel>();
        panel.cameraController = camera;
        var card = Box(go, "Motor Card", new Vector2(0, 205), new Vector2(120, 50));
        panel.motorCard = Img(card, Color.white);
        panel.motorCard.enabled = false;
        panel.motorName = Label(go, "Motor Name", "", 32, Color.white, new Vector2(0, 210), new Vector2(480, 46));
        var stars = new GameObject?[5];
        // Five stars 34 apart, centred on x = 0: i = 0 gives -68, i = 2 gives 0, i = 4 gives 68.
        for (int i = 0; i < stars.Length; i++)
        {
            var star = Box(go, "Star " + i, new Vector2(-68 + i * 34, 176), new Vector2(22, 22));
            Img(star, Gold);
            stars[i] = star;
        }
        panel.stars = stars;

        (panel.topSpeedBar, panel.topSpeedVfxGO, panel.topSpeedVfx) = StatRow(go, "Top Speed", "TOP SPEED", 122);
        (panel.accelBar, panel.accelVfxGO, panel.accelVfx) = StatRow(go, "Accel", "ACCELERATION", 62);
        (panel.handlingBar, panel.handlingVfxGO, panel.handlingVfx) = StatRow(go, "Handling", "HANDLING", 2);
        (panel.brakeBar, panel.brakeVfxGO, panel.brakeVfx) = StatRow(go, "Brake", "BRAKE", -58);

        // The power, cost and missing-coins labels share this parent, so the panel can toggle them
        // as one through upgradeStatsGO.
        var stats = Box(go, "Upgrade Stats", new Vector2(0, -130), new Vector2(500, 80));
        Label(stats, "Power Label", "PR", 26, Muted, new Vector2(-200, 20), new Vector2(60, 36));
        panel.currentPower = Label(stats, "Current Power", "0", 30, Color.white, new Vector2(-120, 20), new Vector2(100, 36));
        Label(stats, "Arrow", ">", 28, Accent, new Vector2(-55, 20), new Vector2(30, 36));
        panel.upgradePower = Label(stats, "Upgrade Power", "0", 30, UIColors.FromBytes(120, 230, 140), new Vector2(10, 20), new Vector2(100, 36));
        var coin = Box(stats, "Coin", new Vector2(95, 20), new Vector2(30, 30));
        Img(coin, Gold);
        Label(coin, "Mark", "$", 20, UIColors.FromBytes(90, 50, 0), Vector2.Zero, new Vector2(30, 30));
        panel.upgradeCashText = Label(stats, "Upgrade Cash Text", "0", 30, Gold, new Vector2(180, 20), new Vector2(130, 36), TextAnchor.MiddleLeft);
        panel.missingText = Label(stats, "Missing Text", "", 22, Warning, new Vector2(0, -20), new Vector2(480, 30));
        panel.upgradeStatsGO = stats;

        // Has the same place and size as Get New Bike Group below, so the two are alternatives:
        // showing both would stack one button over the other.
        var upgrade = Box(go, "Upgrade Group", new Vector2(-115, -240), new Vector2(240, 80));
        panel.upgradeBtn = Button(upgrade, "Upgrade Button", "UPGRADE", Vector2.Zero, new Vector2(230, 72), Accent, 28);
        panel.upgradeGO = upgrade;

        // Overlaps the stats box (y -130, height 80), so it starts hidden and fits only in that
        // box's place.
        panel.statMaxGO = Label(go, "Stat Max", "MAX LEVEL", 30, Gold, new Vector2(0, -125), new Vector2(480, 44)).gameObject;
        panel.statMaxGO.SetActive(false);
        var total = Label(go, "Total Max", "FULLY UPGRADED", 24, UIColors.FromBytes(120, 230, 140), new Vector2(0, -165), new Vector2(480, 36)).gameObject;
        total.SetActive(false);
        panel.totalMaxGO = total;
        var newBike = Box(go, "Get New Bike Group", new Vector2(-115, -240), new Vector2(240, 80));
        panel.getNewBikeBtn = Button(newBike, "Get New Bike Button", "NEXT BIKE", Vector2.Zero, new Vector2(230, 72), UIColors.FromBytes(60, 120, 220), 26);
        newBike.SetActive(false);
        panel.getNewBikeGO = newBike;

        panel.raceBtn = Button(go, "Race Button", "RACE", new Vector2(125, -240), new Vector2(210, 72), Green, 28);
        return panel;
    }

    /// <summary>
    /// Builds one row at height y and returns what the panel binds: the stats component, the
    /// highlight object and the VfxGO. The highlight isn't stored on the stats component, so the
    /// tuple hands it to the caller.
    /// </summary>
    static (MotorUpgradeStats, GameObject, VfxGO) StatRow(GameObject parent, string name, string label, float y)
    {
        var row = Box(parent, name, new Vector2(0, y), new Vector2(480, 52));
        var back = Img(row, RowBack);
        var stats = row.AddComponent<MotorUpgradeStats>();
        stats.button = row.AddComponent<Button>();
        stats.button.targetGraphic = back;
        stats.button.colors = KeyColors;
        stats.unActiveColor = PipOff;
        stats.currentLevelColor = Accent;

        // The chosen row's highlight sits behind its text.
        var highlight = Box(row, "Highlight", Vector2.Zero, new Vector2(480, 52));
        Img(highlight, Accent.WithAlpha(0.22f));
        highlight.SetActive(false);
        // A bar 8 wide at x = -236 spans -240 to -232, flush with the left edge of the 480 wide
        // row.
        var frame = Box(row, "Active Frame", new Vector2(-236, 0), new Vector2(8, 52));
        Img(frame, Accent);
        frame.SetActive(false);
        stats.activeFrameGO = frame;

        Label(row, "Label", label, 22, Muted, new Vector2(-120, 0), new Vector2(210, 44), TextAnchor.MiddleLeft);
        stats.statsText = Label(row, "Value", "0", 28, Color.white, new Vector2(10, 0), new Vector2(80, 44), TextAnchor.MiddleRight);
        // One pip per upgrade level. The array length follows FULL_UPGRADE_LEVEL but the step of
        // 26 is fixed, so more levels push the pips right, towards the plus sign at x = 218.
        var pips = new Image?[PerformanceRating.FULL_UPGRADE_LEVEL];
        for (int i = 0; i < pips.Length; i++)
        {
            var pip = Box(row, "Pip " + i, new Vector2(80 + i * 26, 0), new Vector2(20, 20));
            pips[i] = Img(pip, PipOff);
        }
        stats.progression = pips;

        var vfx = row.AddComponent<VfxGO>();
        var plus = Label(row, "Upgradeable", "+", 30, UIColors.FromBytes(120, 230, 140), new Vector2(218, 0), new Vector2(30, 44)).gameObject;
        stats.upgradeableGO = plus;
        // The plus sign is shared: the stats component and the VfxGO both hold it, so hiding it
        // through one affects the other.
        vfx.normal = plus;
        var max = Label(row, "Max", "MAX", 18, Gold, new Vector2(212, 0), new Vector2(46, 44)).gameObject;
        max.SetActive(false);
        vfx.max = max;
        return (stats, highlight, vfx);
    }
}
