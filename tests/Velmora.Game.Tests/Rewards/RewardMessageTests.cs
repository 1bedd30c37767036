/*
 * Checks the message that shows what a player has just gained, and the static helpers behind its
 * level bar, percentages and wear figures. World() loads a profile, initializes the shared
 * GamePlaying and opens an empty scene. Show takes the pending differences kept in the game data
 * and gives null when there are none, so a test has to change a value before it can get a screen.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Profile;

namespace Velmora.Game.Tests.Rewards;

/// <summary>The reward message over a loaded profile in an empty scene.</summary>
public class RewardMessageTests
{
    static ProfileWorld World()
    {
        var w = new ProfileWorld();
        w.Data.Load();
        GamePlaying.instance.Initialize();
        w.Host.LoadScene(GameSetup.EmptyScene);
        return w;
    }

    [Fact]
    public void It_shows_what_changed_counts_it_up_from_zero_and_consumes_the_changes()
    {
        using var w = World();
        var d = w.Data;
        Assert.Null(UI_RewardMessage.Show("Reward", "Well done"));
        d.ClearItemDifferences();
        d.coin.value += 1234;
        d.AddExperience(30);
        // Only the difference is set and the mileage total is left alone, so the text checked
        // below must come from the difference.
        d.mileage.different = 2500;

        var screen = UI_RewardMessage.Show("Reward", "Well done");
        Assert.NotNull(screen);
        // Showing the message uses up the differences, which is why the second call returns null
        // while the first screen is still open.
        Assert.False(d.isDifferent);
        Assert.Null(UI_RewardMessage.Show("Reward", "Again"));
        Assert.Equal(("Reward", "Well done"), (screen!.UI_title!.text, screen.UI_contents!.text));
        // The figures count up from zero, so they are read only after the animation has had time
        // to end.
        w.Host.RunSeconds(1.5f);

        Assert.Equal("1,234", screen.UI_coin.value!.text);
        Assert.Equal("30", screen.UI_experience.value!.text);
        Assert.Equal(1f, screen.UI_coin.root!.alpha);
        // What did not change stays dimmed with its scene value.
        Assert.Equal(UI_RewardMessage.DISABLE_COLOR.a, screen.UI_oil.root!.alpha);
        Assert.Equal("0", screen.UI_oil.value!.text);
        Assert.Equal(GameEnvironment.instance.GetDistanceText(2500, 1000f, true), screen.UI_mileage!.text);
        // The race set-up names no track: no restart.
        Assert.False(screen.UI_restartButton!.activeSelf);
        screen.OnBack();
        Assert.True(screen.isClose);
    }

    /// <summary>
    /// Thresholds are running totals, and the entry at a level is what it takes to leave it. For 85
    /// from level 0 the entries 0 and 40 are passed, giving level 2, and the fill is (85 - 40) /
    /// (130 - 40) = 0.5.
    /// </summary>
    [Theory]
    // experience, from level, level reached, ratio, next threshold
    [InlineData(20, 1, 1, 0.5f, 40)]
    [InlineData(40, 1, 2, 0f, 130)]
    [InlineData(85, 0, 2, 0.5f, 130)]
    [InlineData(0, 0, 1, 0f, 40)]
    [InlineData(1_000_000, 3, 3, -1f, -1)]   // beyond the last level: nothing changes
    [InlineData(10, 99, 99, -1f, -1)]        // a level past the table: nothing changes
    public void The_level_bar_reads_the_level_reached_its_fill_and_the_next_threshold(int exp, int from, int level, float ratio, int next)
    {
        using var w = World();
        w.Data.levelExperienceDatas = [0, 40, 130, 260];
        int l = from;
        // Starting at -1, a value no fill or threshold takes, shows whether the method wrote
        // anything.
        float r = -1f;
        int n = -1;
        UI_RewardMessage.GetExperienceInformation(exp, ref l, ref r, ref n);
        Assert.Equal((level, next), (l, n));
        Assert.Equal(ratio, r, 3);
    }

    [Theory]
    [InlineData(0.875f, "87.5%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    [InlineData(0.5f, "50%")]
    public void A_condition_reads_as_a_percentage_without_a_trailing_zero(float ratio, string text)
        => Assert.Equal(text, UI_RewardMessage.ConditionText(ratio));

    [Fact]
    public void The_tyres_are_new_below_a_metre_and_worn_out_past_their_life()
    {
        using var w = World();
        var bike = w.Data.selectPurchaseMotorbike!;
        Assert.NotNull(bike.tireData);
        int life = bike.tireData!.mileage;
        // With this counter at 0 the argument alone sets the wear: a quarter of the life leaves
        // 0.75, and beyond the life the ratio stops at 0. The three-decimal tolerance absorbs the
        // integer division.
        bike.mileageAfterTireChange = 0;
        Assert.Equal(1f, UI_RewardMessage.GetTireConditionRatio(0));
        Assert.Equal(0.75f, UI_RewardMessage.GetTireConditionRatio(life / 4), 3);
        Assert.Equal(0f, UI_RewardMessage.GetTireConditionRatio(life + 1));
        // The same distance leaves the engine oil at full, so the oil does not wear by the tyre's
        // life.
        Assert.Equal(1f, UI_RewardMessage.GetEngineOilConditionRatio(life + 1));
    }
}
