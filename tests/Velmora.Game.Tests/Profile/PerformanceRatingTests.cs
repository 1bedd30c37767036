/*
 * Checks the rating formula and the fully-upgraded test on a purchased bike whose catalog stats
 * are set to round numbers, so that the expected ratings can be worked out by hand.
 */
namespace Velmora.Game.Tests.Profile;

public class PerformanceRatingTests
{
    /// <summary>
    /// Overwrites the first catalog record of this world, so bikes made from it share their base
    /// stats and differ only in upgrade levels.
    /// </summary>
    static PurchaseMotorbike Bike(ProfileWorld w, int speedLevel = 0, int torqueLevel = 0, int curveLevel = 0, int brakeLevel = 0)
    {
        var data = w.Data.motorbikeDatas[0];
        data.speed = 200f;
        data.torque = 50f;
        data.curve = 100f;
        data.brake = 80f;
        data.upgradeSpeed = 5f;
        return new PurchaseMotorbike(data.ID, 0, 0)
        {
            upgradeSpeedLevel = speedLevel, upgradeTorqueLevel = torqueLevel, upgradeCurveLevel = curveLevel, upgradeBrakeLevel = brakeLevel,
        };
    }

    [Fact]
    public void A_bike_rates_speed_twice_torque_a_fifth_of_curve_and_twice_brake()
    {
        using var w = new ProfileWorld();
        var bike = Bike(w);
        // Speed counts once and torque twice: 200 + 2 × 50 + 100 / 5 + 2 × 80 = 480. Two speed
        // levels of 5 add 10 below.
        Assert.Equal(480f, PerformanceRating.RatingOf(bike));
        Assert.Equal(490f, PerformanceRating.RatingAtLevels(bike, 2, 0, 0, 0));
        Assert.Equal(PerformanceRating.MaxRating(bike), PerformanceRating.RatingAtLevels(bike, 9, 9, 9, 9));
        // Saved levels past the top count as the top.
        Assert.Equal(PerformanceRating.MaxRating(bike), PerformanceRating.RatingOf(Bike(w, 7, 7, 7, 7)));
    }

    /// <summary>
    /// The top level is 5 and anything above it counts as full, but a single stat at 4 is enough to
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5, 5, true)]
    [InlineData(9, 5, 6, 5, true)]
    [InlineData(5, 5, 4, 5, false)]
    [InlineData(4, 9, 9, 9, false)]
    public void Fully_upgraded_means_every_stat_at_the_top(int s, int t, int c, int b, bool full)
    {
        using var w = new ProfileWorld();
        Assert.Equal(full, PerformanceRating.IsFullyUpgraded(Bike(w, s, t, c, b)));
    }
}
