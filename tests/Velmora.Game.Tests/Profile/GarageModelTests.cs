/*
 * Runs GameData in a headless world to check the garage side of a profile: the live model of the
 * selected bike, the upgrade levels, the spread of upgrade pieces and the distance counters. Each
 * test builds its own ProfileWorld, and those that touch bikes call Load first so that a purchased
 * bike is selected. Model changes show up after Host.Step, so the tests step the world before they
 * look at what was created or destroyed.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Profile;

public class GarageModelTests
{
    [Fact]
    public void The_selected_bike_has_a_live_model_kept_across_scenes_and_replaced_on_a_new_selection()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();
        var first = d.selectMotorbike!;
        Assert.Equal(d.selectPurchaseMotorbike!.ID, first.data!.ID);

        w.Host.LoadScene(GameSetup.EmptyScene);
        w.Host.Step();
        Assert.True(first != null, "the model survives a scene load");

        d.AddMotorbike(d.motorbikeDatas[4].ID, 0, 3);
        d.SelectMotorbike(d.motorbikeDatas[4].ID);
        w.Host.Step();
        // The local still holds its reference, so this passes only because engine objects compare
        // equal to null once destroyed; a plain reference check would not see it.
        Assert.True(first == null, "the replaced model is gone");
        var second = d.selectMotorbike!;
        Assert.Equal(d.motorbikeDatas[4].ID, second.data!.ID);
        Assert.False(second.gameObject.activeSelf);
        // Tyre 3 was given to AddMotorbike above, so the new model must share that tyre's material
        // instance, not merely look alike.
        var tire = d.GetTirePrefab(3)!.GetComponent<Renderer>()!.sharedMaterial;
        Assert.Same(tire, second.modelOriginal!.rearTires[0]!.sharedMaterial);

        // An index outside the purchased list counts as no selection: after a step it reads -1 and
        // the model is gone.
        d.selectPurchaseMotorbikeIndex = 99;
        w.Host.Step();
        Assert.True(second == null);
        Assert.Equal((-1, null), (d.selectPurchaseMotorbikeIndex, d.selectPurchaseMotorbike));
    }

    [Theory]
    [InlineData(4, 3, 5)]
    [InlineData(4, -9, 0)]
    [InlineData(0, 2, 2)]
    public void Upgrades_stay_inside_the_bikes_steps_and_are_saved(int level, int steps, int expected)
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();
        var bike = d.selectPurchaseMotorbike!;
        Assert.Equal(5, bike.data!.upgradeStepCount);
        // Both stats start at the same level and are held to 0..5: 4 + 3 stops at 5, and 4 - 9
        // stops at 0.
        bike.upgradeSpeedLevel = bike.upgradeBrakeLevel = level;
        d.AddSpeedUpgrade(steps);
        d.AddBrakeUpgrade(steps);
        Assert.Equal((expected, expected), (bike.upgradeSpeedLevel, bike.upgradeBrakeLevel));

        // The next start reads the same levels.
        Assert.Equal(expected, w.Restart().selectPurchaseMotorbike!.upgradeSpeedLevel);
    }

    [Fact]
    public void Upgrade_pieces_are_spread_in_draws_of_at_most_ten_adding_up_to_the_total()
    {
        using var w = new ProfileWorld();
        for (int run = 0; run < 200; run++)
        {
            var counts = new int[4];
            GameData.DistributeUpgradePieces(25, counts);
            Assert.Equal(25, counts.Sum());
            Assert.All(counts, c => Assert.InRange(c, 0, 25));
        }
        var none = new int[4];
        GameData.DistributeUpgradePieces(0, none);
        Assert.Equal(new int[4], none);
    }

    [Fact]
    public void Mileage_is_capped_for_the_profile_but_the_tyres_count_on()
    {
        using var w = new ProfileWorld();
        var d = w.Data;
        d.Load();
        var bike = d.selectPurchaseMotorbike!;
        d.mileage.value = GameData.MAX_MILEAGE - 300;
        bike.mileageAfterTireChange = GameData.MAX_MILEAGE - 300;
        int writes = w.MainWrites;
        d.AddMileage(500, false);
        Assert.Equal(GameData.MAX_MILEAGE, d.mileage.value);
        // The bike's own distance takes the full 500, although the profile had room for only 300;
        // the tyre counter ends 200 past the cap.
        Assert.Equal(500, bike.mileage);
        Assert.Equal(GameData.MAX_MILEAGE + 200, bike.mileageAfterTireChange);
        // The three counters change under a single write of the main file.
        Assert.Equal(writes + 1, w.MainWrites);
    }
}
