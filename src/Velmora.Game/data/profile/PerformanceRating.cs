namespace Velmora.Game;

/// <summary>One number for a bike's speed, torque, curve and brake: the rating the garage and standings show.</summary>
public static class PerformanceRating
{
    /// <summary>The top upgrade level; higher saved levels count as this.</summary>
    public const int FULL_UPGRADE_LEVEL = 5;

    public static bool IsFullyUpgraded(PurchaseMotorbike bike) =>
        bike.upgradeSpeedLevel >= FULL_UPGRADE_LEVEL && bike.upgradeTorqueLevel >= FULL_UPGRADE_LEVEL
        && bike.upgradeCurveLevel >= FULL_UPGRADE_LEVEL && bike.upgradeBrakeLevel >= FULL_UPGRADE_LEVEL;

    public static float RatingOf(float speed, float torque, float curve, float brake)
    {
        float s1 = 2f * torque + speed;
        float s2 = 2f * curve / GameSetting.CURVE_DISPLAY_DIV;
        return 2f * brake + (s1 + s2);
    }

    public static float RatingOf(PurchaseMotorbike bike) => RatingAtLevels(bike, 0, 0, 0, 0);

    /// <summary>The rating if the four levels were raised by these steps (the upgrade screen's preview).</summary>
    public static float RatingAtLevels(PurchaseMotorbike bike, int speed, int torque, int curve, int brake) =>
        AtLevels(bike, Level(bike.upgradeSpeedLevel + speed), Level(bike.upgradeTorqueLevel + torque),
            Level(bike.upgradeCurveLevel + curve), Level(bike.upgradeBrakeLevel + brake));

    public static float MaxRating(PurchaseMotorbike bike) =>
        AtLevels(bike, FULL_UPGRADE_LEVEL, FULL_UPGRADE_LEVEL, FULL_UPGRADE_LEVEL, FULL_UPGRADE_LEVEL);

    /// <summary>The player's bike rates at its owned levels; any other at its live values without boosts.</summary>
    public static float RatingOf(MotorbikeController bike)
    {
        if (bike.user)
        {
            var owned = bike.data is { } data ? GameData.instance.GetPurchaseMotorbike(data.ID) : null;
            return owned is null ? 0f : RatingOf(owned);
        }
        bike.SetExtraValue(0f, false);
        bike.SetModifier(0f, false);
        return RatingOf(bike.speed.totalTop, bike.TotalTorque(0f), bike.totalCurveResistance, bike.TotalBrakeTorque(0f));
    }

    static int Level(int level) => Math.Min(level, FULL_UPGRADE_LEVEL);

    static float AtLevels(PurchaseMotorbike bike, int s, int t, int c, int b)
    {
        if (bike.data is not { } d) return 0f;
        return RatingOf(
            d.speed + d.GetUpgradeValue(d.upgradeSpeed, s, false, true),
            d.torque + d.GetUpgradeValue(d.upgradeTorque, t, false, true),
            d.curve + d.GetUpgradeValue(d.upgradeCurve, c, false, true),
            d.brake + d.GetUpgradeValue(d.upgradeBrake, b, false, true));
    }
}
