/*
 * Checks the screen that explains race rewards, and the text it uses for finishing places. Open
 * fills a fresh world with the small catalogue built by Race and Catalogue, shows the screen and
 * steps it, and the tests then compare rows and labels with numbers derived from that catalogue.
 * Every tier starts from a different basis, so the first value label tells which group and tier is
 * on display. The second class swaps the static text source and puts it back after each case.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Manager;
using Velmora.Game.Tests.Screens;

namespace Velmora.Game.Tests.Adverts;

public sealed class RewardExplainTests
{
    /// <summary>
    /// A star of -1 marks a locked race, 0 or more an open one. Each reward is the basis plus its
    /// own offset, so a swapped label shows up: basis 20 reads 20, 1,020, 22, 23, 24, 25. First
    /// place adds 1000 to bring in the thousands separator.
    /// </summary>
    static CampaignData Race(int star, int basis) => new()
    {
        star = star,
        rewardExperience = basis,
        reward1PositionCoin = basis + 1000,
        reward2PositionCoin = basis + 2,
        reward3PositionCoin = basis + 3,
        rewardElsePositionCoin = basis + 4,
        rewardClearCoin = basis + 5,
    };

    /// <summary>Two groups: the first open in its amateur and pro tiers, the second locked unless told.</summary>
    static void Catalogue(GameData data, bool secondOpen)
    {
        // The 99 race is open too but comes second in its tier, so a 99 in the labels would mean
        // the wrong race was read.
        data.campaignGroupDatas =
        [
            new CampaignGroupData { class_ = "C", amateurs = [Race(3, 10), Race(0, 99)], pros = [Race(0, 20)], championships = [Race(-1, 30)] },
            new CampaignGroupData { class_ = "B", amateurs = [Race(secondOpen ? 0 : -1, 40)], pros = [Race(-1, 50)], championships = [Race(-1, 60)] },
        ];
        // The ranks cover the three title forms: equal ends give one place, 4 to 10 gives a span,
        // and a max of -1 leaves the end open, as in "11th~".
        data.worldRecordRewardDatas =
        [
            new WorldRecordRewardData { rank = new intMinMax { min = 1, max = 1 }, oil = 1500 },
            new WorldRecordRewardData { rank = new intMinMax { min = 4, max = 10 }, oil = 300 },
            new WorldRecordRewardData { rank = new intMinMax { min = 11, max = -1 }, oil = 20 },
        ];
        // Equal ends must print as a single number and unequal ones as a span, here "1" and "2~4".
        data.practiceRewardData = new PracticeRewardData
        {
            experience = 5, coin = 1200, upgradePiece = new intMinMax { min = 1, max = 1 },
            newRecordExperience = 15, newRecordCoin = 3000, newRecordUpgradePiece = new intMinMax { min = 2, max = 4 },
        };
    }

    static UI_RaceRewardExplain Open(ManagerWorld w, bool secondOpen = false, Action<GameData>? change = null)
    {
        w.Alone();
        Catalogue(w.Data, secondOpen);
        // Runs after the catalogue is filled and before the screen is shown, so a test can
        // overwrite entries that the screen will read.
        change?.Invoke(w.Data);
        var screen = UI_RaceRewardExplain.Show()!;
        w.Host.Step();
        w.Host.Step();
        return screen;
    }

    /// <summary>
    /// The first six labels run experience, 1st, 2nd, 3rd, 4th and below, clear bonus.
    /// </summary>
    static string[] Values(UI_RaceRewardExplain s) => s.valueLabels.Take(6).Select(l => l!.text).ToArray();

    static string[] Titles(List<UI_RaceRewardExplain_UILinker> rows) => rows.Select(r => r.title!.text).ToArray();

    /// <summary>
    /// Taking off ROW_OFFSET makes the first row 0, so the expected numbers are pure spacing.
    /// </summary>
    static float[] Ys(List<UI_RaceRewardExplain_UILinker> rows) => rows.Select(r => r.transform.localPosition.Y - UI_RaceRewardExplain_UILinker.ROW_OFFSET).ToArray();

    [Fact]
    public void The_columns_are_laid_out_from_the_catalogue()
    {
        using var w = new ManagerWorld();
        var s = Open(w);
        // A value sits 28 below its title and the next title 40 below that, so a section takes 68:
        // the sixth starts at 5 × 68 = 340.
        Assert.Equal([0f, -28f, -68f, -96f, -136f, -164f, -204f, -232f, -272f, -300f, -340f, -368f], Ys(s.campaignRows));
        Assert.Equal(["[Finished]", "EXP", "[1st]", "", "[2nd]", "", "[3rd]", "", "[4th~]", "", "[+Clear]", ""], Titles(s.campaignRows));
        // Coin rows show the coin icon only.
        Assert.True(s.campaignRows[3].coinIcon!.gameObject.activeSelf);
        Assert.False(s.campaignRows[3].oilIcon!.gameObject.activeSelf);

        // Here a value is 40 below its title and the next title 70 further, 110 for each rank.
        Assert.Equal([0f, -40f, -110f, -150f, -220f, -260f], Ys(s.worldRecordRows));
        Assert.Equal(["[↑1st]", "", "[↑4th~10th]", "", "[↑11th~]", ""], Titles(s.worldRecordRows));
        Assert.Equal("1,500", s.worldRecordRows[1].value!.text);
        Assert.True(s.worldRecordRows[1].oilIcon!.gameObject.activeSelf);

        Assert.Equal([0f, -40f, -80f, -120f, -190f, -230f, -270f, -310f], Ys(s.practiceRows));
        // Rows 0 and 4 are the headings of the two blocks, so they are left out and six values
        // remain.
        Assert.Equal(["5", "1,200", "1", "15", "3,000", "2~4"], s.practiceRows.Where((_, i) => i != 0 && i != 4).Select(r => r.value!.text));
        Assert.True(s.practiceRows[7].upgradeBoxIcon!.gameObject.activeSelf);
        Assert.Equal("[New Record]", s.practiceRows[4].title!.text);
    }

    [Fact]
    public void It_opens_at_the_last_open_group_and_its_highest_open_tier()
    {
        using var w = new ManagerWorld();
        var s = Open(w, secondOpen: true);
        // Group 1 has just its amateur tier open, so tier 0 is chosen although group 0 has a
        // higher tier open.
        Assert.Equal((1, 0), (s.UI_campaignClasss.value, s.UI_campaignTypes.value));
        Assert.Equal(["40", "1,040", "42", "43", "44", "45"], Values(s));

        using var w2 = new ManagerWorld();
        s = Open(w2);
        // The first race of the pro tier, not the later ones.
        Assert.Equal((0, 1), (s.UI_campaignClasss.value, s.UI_campaignTypes.value));
        Assert.Equal(["20", "1,020", "22", "23", "24", "25"], Values(s));
    }

    [Fact]
    public void With_no_open_group_no_toggle_is_on_and_the_values_are_those_of_group_0()
    {
        using var w = new ManagerWorld();
        var s = Open(w, change: d =>
        {
            // Locks every race in all three tiers, which leaves the screen no group to select.
            foreach (var g in d.campaignGroupDatas)
                foreach (var r in g.amateurs.Concat(g.pros).Concat(g.championships)) r.star = -1;
        });
        Assert.DoesNotContain(s.UI_campaignClasss.toggles, t => t!.value);
        Assert.Equal(["10", "1,010", "12", "13", "14", "15"], Values(s));
    }

    [Fact]
    public void Clicks_and_arrows_change_the_tier_and_the_group_and_back_closes()
    {
        using var w = new ManagerWorld();
        var s = Open(w);
        // Mouse: the championship tier.
        PopupDriver.Click(w.Host, s.UI_campaignTypes.toggles[2]!.gameObject);
        Assert.Equal(["30", "1,030", "32", "33", "34", "35"], Values(s));

        // Keys: right on the group row, then down to the tier row and left.
        ScreenFixtures.Press(w.Host, KeyCode.RightArrow);
        Assert.Equal(1, s.UI_campaignClasss.value);
        // The tier survives the change of group: championship stays chosen, so group 1 shows 60.
        // Its races are locked, yet they can be browsed.
        Assert.Equal("60", Values(s)[0]);
        ScreenFixtures.Press(w.Host, KeyCode.DownArrow);
        ScreenFixtures.Press(w.Host, KeyCode.LeftArrow);
        Assert.Equal(["50", "1,050", "52", "53", "54", "55"], Values(s));

        ScreenFixtures.Press(w.Host, KeyCode.Escape);
        Assert.True(s.isClose);
    }
}

/// <summary>
/// The text source is static and would leak into later tests, so Dispose resets it after each case.
/// </summary>
public sealed class LapPositionTextTests : IDisposable
{
    public void Dispose() => Localization.UseSource(null);

    /// <summary>
    /// Places 1 to 3 have keys of their own; from 4 on the number is joined to the Position_th
    /// text. 12 must not be taken for a 2nd.
    /// </summary>
    [Theory]
    [InlineData(1, "1위")]
    [InlineData(3, "3위")]
    [InlineData(4, "4위")]
    [InlineData(12, "12위")]
    public void Places_take_the_table_s_texts(int n, string text)
    {
        using var host = ScreenFixtures.Host();
        Localization.UseSource("KEY,Korean\n1st,1위\n2nd,2위\n3rd,3위\nPosition_th,위\n");
        Assert.Equal(text, UI_RaceRewardExplain.LapPositionToString(n));
    }
}
