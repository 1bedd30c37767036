/*
 * Checks the two ways to free coins, a `RewardButton` and the `PopupOfferCash` popup, from the
 * press to the change in the coin balance. `World` decides through `adsEnable` whether a request
 * is granted at once or finds no advert ready. Payment comes with a delay, so the tests note the
 * balance first, run the host for a while and then compare.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Manager;

namespace Velmora.Game.Tests.Adverts;

public sealed class FreeCashTests
{
    /// <summary>
    /// The caller has to dispose the returned world.
    /// </summary>
    static (ManagerWorld world, AdManager ads) World(bool adsGrant)
    {
        var world = new ManagerWorld();
        world.Alone();
        var ads = AdManager.Instance;
        // Without adverts a developer build grants at once; with them the desktop network has none ready.
        ads.adsEnable = !adsGrant;
        return (world, ads);
    }

    static RewardButton Button(int? cash)
    {
        var canvas = UIScreenBuilder.NewRoot("Scene Canvas", 10);
        var go = UIScreenBuilder.Child(canvas.GetComponent<Canvas>()!, "Free Cash");
        // Kept inactive while it is assembled and switched on last, so the button starts with its
        // position and cash already set.
        go.SetActive(false);
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        var b = go.AddComponent<RewardButton>();
        b.position = "lobby";
        b.cashFxPosition = "top";
        // Null leaves the component's own amount alone, which is the 2000 case.
        if (cash is { } c) b.cash = c;
        go.SetActive(true);
        return b;
    }

    [Theory]
    [InlineData(null, 2000)]
    [InlineData(500, 500)]
    public void A_free_cash_button_pays_its_cash_after_the_burst(int? cash, int paid)
    {
        var (world, _) = World(adsGrant: true);
        // A deconstructed variable cannot be declared with `using`, so a second name takes care of
        // disposal.
        using var _w = world;
        int before = world.Data.coin.value;
        var b = Button(cash);
        b.button!.onClick.Invoke();
        // The placement ends with the button's `position`, here "lobby".
        Assert.Equal("get_cash_offer_lobby", AdManager.rewardedPlacement);
        world.Host.RunSeconds(1f);
        // After one second the burst is still under way; by 2.5 s the coins have been added.
        Assert.Equal(before, world.Data.coin.value);
        world.Host.RunSeconds(1.5f);
        Assert.Equal(before + paid, world.Data.coin.value);
        var cashEvent = Assert.Single(world.Analytics.Cash);
        // This name carries `cashFxPosition`, "top", and not `position`. The value is found by its
        // prefix, so the test does not depend on its key.
        Assert.Equal("get_free_cash_top_ads", cashEvent.Values.First(v => v.StartsWith("get_", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_cash_offer_pays_1000_for_a_watched_advert_and_hides()
    {
        var (world, _) = World(adsGrant: true);
        using var _w = world;
        int before = world.Data.coin.value;
        var popup = PopupOfferCash.ShowOffer("购买")!;
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal("CONTINUE BUYING", popup.textContent!.text);
        world.Host.Step();
        // Enter presses the selected advert button.
        InputState.Current.SetKey(KeyCode.Return, true);
        // Steps between press and release so that a frame sees the key down.
        world.Host.Step();
        InputState.Current.SetKey(KeyCode.Return, false);
        world.Host.Step();
        Assert.Equal(PopupOfferCash.PLACEMENT, AdManager.rewardedPlacement);
        world.Host.RunSeconds(3f);
        Assert.Equal(before + 1000, world.Data.coin.value);
        Assert.False(popup.gameObject.activeSelf);
        // The manager's template stays hidden and untouched.
        Assert.NotSame(ZuroManager.Instance!.popupOfferCash, popup.gameObject);
    }

    [Fact]
    public void No_advert_pays_nothing()
    {
        var (world, _) = World(adsGrant: false);
        using var _w = world;
        int before = world.Data.coin.value;
        var popup = PopupOfferCash.ShowOffer("x")!;
        // Tries both routes, popup and button, against the same missing advert.
        popup.OnClickGetCash();
        Button(null).GetReward();
        // Longer than the 2.5 s in which a granted reward arrives.
        world.Host.RunSeconds(3f);
        Assert.Equal(before, world.Data.coin.value);
        // The offer stays open after a failed request, whereas a paid one hides it.
        Assert.True(popup.gameObject.activeSelf);
        Assert.Empty(world.Analytics.Cash);
    }

    [Fact]
    public void Back_closes_the_cash_offer()
    {
        var (world, _) = World(adsGrant: true);
        using var _w = world;
        var popup = PopupOfferCash.ShowOffer("x")!;
        world.Host.Step();
        InputState.Current.SetKey(KeyCode.Escape, true);
        world.Host.Step();
        InputState.Current.SetKey(KeyCode.Escape, false);
        world.Host.Step();
        Assert.False(popup.gameObject.activeSelf);
    }
}
