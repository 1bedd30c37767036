/*
 * Fires the manager's coin burst on a headless clock and checks when its coins reach the balance.
 * Each test builds its own ManagerWorld, takes the manager from Alone() and notes the balance
 * before the burst, so the assertions compare differences and not absolute amounts.
 * PlayFxCashBlast leaves a pending payment, which is settled by running the clock, quitting or
 * loading another scene. The balance, the pending count and the recorded "cash" events must then
 * agree.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Manager;

/// <summary>The coin burst pays its coins once: when it lands, or at once if the run ends or the scene changes first.</summary>
public class CashBlastTests
{
    /// <summary>
    /// Reads the live balance on each access, so a test has to copy it before the burst to have
    /// something to compare with.
    /// </summary>
    static int Coins => GameData.instance.coin.value;

    [Theory]
    [InlineData(250, 250)]
    [InlineData(null, 1000)]
    public void Pays_after_the_flight_in_one_save_and_logs_it(int? amount, int paid)
    {
        using var w = new ManagerWorld();
        var m = w.Alone();
        var target = new GameObject("Coin counter").transform;
        int before = Coins, writes = w.Profile.MainWrites;

        // A null amount leaves the argument out, so the row that expects 1000 checks the
        // parameter's default.
        if (amount is { } a) m.PlayFxCashBlast(target, new Vector3(1f, 2f, 3f), "offer", a);
        else m.PlayFxCashBlast(target, new Vector3(1f, 2f, 3f), "offer");
        Assert.True(m.fx_cash_blast!.isPlaying);
        Assert.Equal(new Vector3(1f, 2f, 3f), m.fx_cash_blast.transform.position);

        // The two runs bracket the landing: nothing is paid at 1.7 s, everything by 1.9 s.
        w.Host.RunSeconds(1.7f);
        Assert.Equal(before, Coins);
        Assert.Equal(1, m.pendingCashCount);

        w.Host.RunSeconds(0.2f);
        Assert.Equal(before + paid, Coins);
        Assert.Equal(writes + 1, w.Profile.MainWrites);
        var cash = Assert.Single(w.Analytics.Cash);
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), cash["cost"]);
        Assert.Equal("offer", cash["position"]);

        // Runs well past the landing, so a second payment or a second event would show up here.
        w.Host.RunSeconds(3f);
        Assert.Equal(before + paid, Coins);
        Assert.Single(w.Analytics.Cash);
        Assert.Equal(0, m.pendingCashCount);
    }

    [Fact]
    public void A_quit_during_the_flight_pays_at_once_and_the_coins_are_in_the_saved_file()
    {
        using var w = new ManagerWorld();
        var m = w.Alone();
        int before = Coins;
        // Two bursts are in flight together, so the quit has to settle both: 250 + 1000 = 1250,
        // with one event for each.
        m.PlayFxCashBlast(null, Vector3.Zero, "reward", 250);
        m.PlayFxCashBlast(null, Vector3.Zero, "lobby", 1000);
        w.Host.RunSeconds(0.5f);

        Application.Quit();
        w.Host.Step();

        Assert.Equal(before + 1250, Coins);
        Assert.Equal(2, w.Analytics.Cash.Count());
        Assert.Equal(0, m.pendingCashCount);
        // Checks the balance of the reloaded profile, since coins added only in memory would be
        // lost with the quit.
        var again = w.Profile.Restart();
        Assert.Equal(before + 1250, again.coin.value);
    }

    [Fact]
    public void A_scene_change_during_the_flight_pays_at_once_and_the_landing_pays_nothing_more()
    {
        using var w = new ManagerWorld();
        var m = w.Alone();
        int before = Coins;
        m.PlayFxCashBlast(null, Vector3.Zero, "shop", 250);
        w.Host.RunSeconds(0.5f);

        SceneManager.LoadScene(GameSetup.EmptyScene);
        w.Host.Step();
        Assert.Equal(GameSetup.EmptyScene, SceneManager.GetActiveScene().name);
        Assert.Equal(before + 250, Coins);

        w.Host.RunSeconds(3f);
        // The manager outlives the scene, so its landing time does pass during these 3 seconds and
        // must find nothing left to pay.
        Assert.Same(m, ZuroManager.Instance);
        Assert.Equal(before + 250, Coins);
        Assert.Single(w.Analytics.Cash);
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void The_burst_pulls_its_coins_to_the_target()
    {
        using var w = new ManagerWorld();
        var m = w.Alone();
        var target = new GameObject("Counter").transform;
        target.position = new Vector3(0f, 10f, 0f);
        m.PlayFxCashBlast(target, Vector3.Zero, "test", 1);
        w.Host.Step();
        Assert.True(m.fx_cash_blast!.particleCount > 0);
        w.Host.RunSeconds(1.75f);
        // Every coin has reached the counter (or is about to) by the time they pay.
        var buffer = new Particle[m.fx_cash_blast.main.maxParticles];
        int n = m.fx_cash_blast.GetParticles(buffer);
        // The burst starts 10 units below the target, so a distance under 5 means that the coin
        // has covered more than half of the way.
        for (int i = 0; i < n; i++) Assert.True(Vector3.Distance(buffer[i].position, target.position) < 5f);
    }
}
