/*
 * Runs each way of earning a reward by advert through the same two checks: watched to the end it
 * pays exactly once, closed early it pays nothing. Begin sets up one path, presses its button and
 * returns a function that reads the value the reward changes. OpenAdvert calls it, notes the value
 * before payment and waits for the advert card. The tests then only let time pass or press Escape,
 * and read the value again.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Adverts;

/// <summary>Every rewarded button of the game, played through the desktop advert to its end or closed early.</summary>
public sealed class RewardedPathTests
{
    /// <summary>
    /// A new value joins both theories by itself through Paths, but needs a case in Begin and an
    /// entry in Pays, or its tests throw.
    /// </summary>
    public enum Path { RewardButton, CashOffer, DailyDoubled, DailyExtra, WorldRecordTry, AdvertBreak }

    /// <summary>Starts the path's advert and returns what the player would look at afterwards.</summary>
    static Func<int> Begin(AdvertWorld w, Path path)
    {
        var data = w.Data;
        switch (path)
        {
            case Path.RewardButton:
            {
                var canvas = UIScreenBuilder.NewRoot("Scene Canvas", 10);
                var go = UIScreenBuilder.Child(canvas.GetComponent<Canvas>()!, "Free Cash");
                // The Button goes on before the RewardButton because b.button is used below
                // without being assigned here.
                go.AddComponent<Image>();
                go.AddComponent<Button>();
                var b = go.AddComponent<RewardButton>();
                b.position = "shop";
                b.button!.onClick.Invoke();
                return () => data.coin.value;
            }
            case Path.CashOffer:
                PopupOfferCash.ShowOffer("购买")!.OnClickGetCash();
                return () => data.coin.value;
            case Path.DailyDoubled:
            {
                var popup = DailyRewardPopup.Open()!;
                w.Host.Step();
                popup.ReceiveReward(DailyRewardPopup.OFFER_MULTIPLIER);
                return () => data.coin.value;
            }
            case Path.DailyExtra:
            {
                var popup = DailyRewardPopup.Open()!;
                w.Host.Step();
                // The plain reward is taken first, then the extra one is requested. What the
                // advert earns is the right to an extra reward, so the flag is read as 0 or 1 and
                // not the coins.
                popup.ReceiveReward(1);
                popup.RequestExtraDailyReward();
                return () => data.canReceiveExtra ? 1 : 0;
            }
            case Path.WorldRecordTry:
            {
                var ad = data.worldRecordAdvertise;
                ad.dayMaxTry = 2;
                ad.chargeTime = 600;
                ad.maxCharge = 1;
                // The reset comes after the limits and before value and dayTry, which would
                // otherwise be overwritten. One charge and two tries left make the advert button
                // answer.
                ad.ResetToDefault();
                ad.value = 1;
                ad.dayTry = 2;
                var popup = UI_Race_WorldRecordPopup.Show(null)!;
                w.Host.Step();
                popup.UI_OnButtonClick(popup.GetComponent<UI_Race_WorldRecordPopup>()!.advertiseButton!.gameObject);
                // Reads the world record tries gained, not the advert's own dayTry, which goes
                // down.
                return () => data.worldRecord.dayTry;
            }
            case Path.AdvertBreak:
            {
                int completes = 0;
                // Counts completed results alone, so a skipped or failed advert leaves 0.
                UI_Lobby.PlayAdvertise(r => { if (r == AdResult.Complete) completes++; });
                return () => completes;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(path));
    }

    /// <summary>
    /// The expected change in the number Begin's function reads: coins for the first three paths, a
    /// flag, a try or a callback count for the others.
    /// </summary>
    static readonly Dictionary<Path, int> Pays = new()
    {
        [Path.RewardButton] = RewardButton.DEFAULT_CASH,
        [Path.CashOffer] = PopupOfferCash.OFFER_CASH,
        // Day one's 2000 coins, doubled.
        [Path.DailyDoubled] = 4000,
        [Path.DailyExtra] = 1,
        [Path.WorldRecordTry] = 1,
        [Path.AdvertBreak] = 1,
    };

    public static TheoryData<Path> Paths => new(Enum.GetValues<Path>());

    /// <summary>Starts the game alone in the lobby and takes the path up to its advert: what the player looks at, and its value before.</summary>
    static (Func<int> read, int before) OpenAdvert(AdvertWorld w, Path path)
    {
        w.Lobby.Alone();
        w.Start();
        var read = Begin(w, path);
        // Read after Begin, so the plain reward that DailyExtra has already taken is not counted
        // as advert pay.
        int before = read();
        // Some screens open the advert a frame later, behind their own indicator.
        Assert.True(w.Host.RunUntil(() => w.Net.card is not null, 0.5f));
        return (read, before);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_rewarded_button_pays_once_after_its_advert_ran_to_the_end(Path path)
    {
        using var w = new AdvertWorld();
        var (read, before) = OpenAdvert(w, path);
        // Nothing may be paid in the first 4.5 seconds; the payment must then come within the next
        // 4.
        w.Host.RunSeconds(4.5f);
        Assert.Equal(before, read());
        Assert.True(w.Host.RunUntil(() => read() != before, 4f));
        // RunUntil stops at the first change, so these extra seconds give a second payment time to
        // show.
        w.Host.RunSeconds(3f);
        Assert.Equal(before + Pays[path], read());
        Assert.Empty(w.Host.Errors);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_rewarded_button_whose_advert_is_closed_early_pays_nothing(Path path)
    {
        using var w = new AdvertWorld();
        var (read, before) = OpenAdvert(w, path);
        w.Host.RunSeconds(3f);
        w.Press(KeyCode.Escape);
        w.Press(KeyCode.Escape);
        Assert.Null(w.Net.card);
        // 3 + 6 = 9 seconds is beyond the 8.5 by which a watched advert must have paid, so a late
        // payment would be caught.
        w.Host.RunSeconds(6f);
        Assert.Equal(before, read());
    }
}
