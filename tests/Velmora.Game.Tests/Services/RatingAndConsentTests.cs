/*
 * Runs the rate popup, the level-based rating prompt and the advert consent step in a headless
 * host, where time moves on when a test runs seconds or frames. The scripted review and consent
 * services answer inside the call, so a test chooses the outcome by the strings and flags it hands
 * them. The popup tests go through RateWorld, which loads the profile, clones the popup and
 * gathers its notices and closings; the others build a ProfileWorld themselves. The services and
 * hooks being replaced are static, so a test sets them before the popup or component that uses
 * them acts.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Profile;

namespace Velmora.Game.Tests.Services;

public class RatingAndConsentTests
{
    /// <summary>
    /// Both steps answer before they return. A null error means that step succeeded, so the two
    /// strings select success, a failed request or a failed launch.
    /// </summary>
    sealed class ScriptedReview(string? requestError, string? launchError) : IReviewService
    {
        /// <summary>
        /// Counts launches, which shows whether the flow got past the request.
        /// </summary>
        public int launches;
        public void RequestReviewFlow(Action<string?, object?> onDone) => onDone(requestError, requestError is null ? "info" : null);
        public void LaunchReviewFlow(object reviewInfo, Action<string?> onDone) { launches++; onDone(launchError); }
    }

    /// <summary>A loaded profile and the rate popup from its template, its notices and closings counted; the notice hook is put back after.</summary>
    sealed class RateWorld : IDisposable
    {
        public readonly ProfileWorld World = new();
        public readonly List<string> Notices = new();
        public readonly RateGamePopup Popup;
        int _closed;

        public RateWorld()
        {
            World.Data.Load();
            RateGamePopup.showText = Notices.Add;
            Popup = ObjectHelper.CloneResource<RateGamePopup>(RateGamePopup.TEMPLATE_PATH)!;
            Popup.CloseAction = () => _closed++;
        }

        public int closed => _closed;
        public GameData Data => World.Data;
        public HeadlessHost Host => World.Host;

        public void Dispose()
        {
            // The hook is static and would otherwise go on adding to this world's list after the
            // test.
            RateGamePopup.showText = null;
            World.Dispose();
        }
    }

    [Fact]
    public void Fewer_than_four_stars_only_thank_the_player_and_leave_the_game_unrated()
    {
        using var w = new RateWorld();
        var popup = w.Popup;
        popup.Show();
        Assert.True(popup.gameObject.activeSelf);
        Assert.All(popup.imagesStarGold, g => Assert.True(g!.gameObject.activeSelf));
        // The popup is active at once but its opacity takes simulated time; after 0.35 seconds it
        // must have reached full.
        w.Host.RunSeconds(0.35f);
        Assert.Equal(1f, popup.canvasGroup!.alpha);

        popup.SelectStar(3);
        // Gold and gray stars complement each other: with 3 chosen, the first three places are
        // gold and the last two gray.
        Assert.Equal([true, true, true, false, false], popup.imagesStarGold.Select(g => g!.gameObject.activeSelf));
        Assert.Equal([false, false, false, true, true], popup.imagesStarGray.Select(g => g!.gameObject.activeSelf));
        popup.Submit();

        Assert.False(w.Data.isRated);
        Assert.Equal([RateGamePopup.THANKS], w.Notices);
        Assert.Equal(1, w.closed);
        Assert.False(popup.gameObject.activeSelf);
    }

    /// <summary>
    /// The rows are a clean run, a failed request and a failed launch. Either failure must lead to
    /// the store, and the thanks appear just when the store does not.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("request failed", null, true)]
    [InlineData(null, "launch failed", true)]
    public void Five_stars_run_the_review_flow_and_a_failing_flow_sends_the_player_to_the_store(string? requestError, string? launchError, bool store)
    {
        using var w = new RateWorld();
        var review = new ScriptedReview(requestError, launchError);
        RateGamePopup.reviewService = review;
        var popup = w.Popup;
        popup.Show();
        // No star is selected first: Show leaves all five gold, so this submits five.
        popup.Submit();
        // Checked before time runs on, so the rating is recorded by Submit itself and does not
        // wait for the review flow.
        Assert.True(w.Data.isRated);
        w.Host.RunSeconds(1.2f);

        Assert.Equal(1, w.closed);
        Assert.Equal(store, w.Host.Log.Any(e => e.Message == "Show store"));
        Assert.Equal(store ? [] : [RateGamePopup.THANKS], w.Notices);
        // A failed request stops before the launch, giving 0; a launch that fails was still
        // attempted, giving 1.
        Assert.Equal(requestError is null ? 1 : 0, review.launches);
    }

    [Fact]
    public void Keys_choose_the_stars_submit_and_close()
    {
        using var w = new RateWorld();
        var popup = w.Popup;
        popup.Show();
        // Starting from five stars, the presses go 5, 4, 3 and back to 4.
        Screens.ScreenFixtures.Press(w.Host, KeyCode.LeftArrow);
        Screens.ScreenFixtures.Press(w.Host, KeyCode.LeftArrow);
        Screens.ScreenFixtures.Press(w.Host, KeyCode.RightArrow);
        Assert.Equal(4, popup.selectedStars);
        // One more step left gives 3, which is below four, so Return ends in thanks and an unrated
        // game.
        Screens.ScreenFixtures.Press(w.Host, KeyCode.LeftArrow);
        Screens.ScreenFixtures.Press(w.Host, KeyCode.Return);
        Assert.Equal([RateGamePopup.THANKS], w.Notices);
        Assert.False(w.Data.isRated);

        popup.Show();
        Screens.ScreenFixtures.Press(w.Host, KeyCode.Escape);
        // One closing came from the submit and the second from Escape.
        Assert.Equal(2, w.closed);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void The_store_address_goes_only_through_the_safe_opener()
    {
        using var w = new RateWorld();
        var popup = w.Popup;
        // The profile's web store page is opened as it is.
        Assert.StartsWith("https://", w.Data.marketURL, StringComparison.Ordinal);
        Assert.Equal(w.Data.marketURL, RateGamePopup.StoreAddress());
        popup.ShowStore();
        Assert.DoesNotContain(w.World.Warnings, m => m.Contains("refused to open", StringComparison.Ordinal));

        // Without one, the phone store's own scheme is not a web address: the opener refuses it with a line.
        w.Data.androidMarketURL = "";
        Assert.Equal("market://details?id=" + RateGamePopup.PACKAGE_IDENTIFIER, RateGamePopup.StoreAddress());
        popup.ShowStore();
        Assert.Contains(w.World.Warnings, m => m.Contains("refused to open 'market://", StringComparison.Ordinal));
        // No stars were submitted in this test, so the flag was set by ShowStore.
        Assert.True(w.Data.isRated);
    }

    [Fact]
    public void The_prompt_is_offered_once_per_listed_level_and_never_after_rating()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        w.Host.LoadScene(PreInitialize.NEXT_LOAD_LEVEL_NAME);
        var zuro = ZuroManager.Instance!;
        RemoteConfigControl.levelRateData = "1|2";
        RemoteConfigControl.ParseRateLevels();
        int unlocked = zuro.GetNumLevelMapUnlocked();
        // Parsing replaces the list made from "1|2", so the level unlocked now is the one listed
        // level.
        RemoteConfigControl.levelRateData = unlocked.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RemoteConfigControl.ParseRateLevels();
        // rateState holds the levels already offered; an entry for this level would suppress the
        // first offer.
        zuro.rateState.Clear();

        var first = RateGamePopup.TryOffer();
        Assert.NotNull(first);
        Assert.True(first!.gameObject.activeSelf);
        Assert.Equal([unlocked], zuro.rateState);
        // The offer is written to the preferences as well as to memory, as the bare level number
        // when there is one entry.
        Assert.Equal(unlocked.ToString(System.Globalization.CultureInfo.InvariantCulture), PlatformPrefs.GetString(ZuroManager.RATE_STATE_KEY));
        Assert.Null(RateGamePopup.TryOffer());

        // With the record cleared, the level no longer blocks the offer, so the null below comes
        // from isRated.
        zuro.rateState.Clear();
        w.Data.isRated = true;
        Assert.Null(RateGamePopup.TryOffer());
    }

    /// <summary>
    /// Answers the update and the form inside the call. The form reports no error, so the update
    /// error and the permission to request adverts are what a test varies.
    /// </summary>
    sealed class ScriptedConsent(string? updateError, bool canRequestAds) : IConsentService
    {
        public void RequestConsentInfoUpdate(bool tagUnderAgeOfConsent, Action<string?> onDone) => onDone(updateError);
        public void LoadAndShowConsentFormIfRequired(Action<string?> onDismissed) => onDismissed(null);
        public bool CanRequestAds() => canRequestAds;
        public void ShowConsentFlowForExistingUser(Action onDone) => onDone();
    }

    [Fact]
    public void A_failed_consent_update_still_starts_the_adverts_and_the_banner_follows_two_seconds_after_the_network()
    {
        using var w = new ProfileWorld();
        w.Data.Load();
        var net = new FakeAdNetwork();
        AdManager.network = net;
        GDPRScript.service = new ScriptedConsent("consent server down", true);

        new GameObject("consent").AddComponent<GDPRScript>();
        w.Host.Step();
        Assert.Equal(["init"], net.calls);
        Assert.Contains("consent server down", w.Errors);

        // This second separates the start of the component from the start of the network, so the
        // test can tell which one the banner delay counts from.
        w.Host.RunSeconds(1f);
        net.Start();
        // An error is not consent: nothing records it as granted.
        Assert.Contains("consent False", net.calls);
        Assert.DoesNotContain("consent True", net.calls);
        // By now 2.9 seconds have passed since the consent step but 1.9 since the network came up,
        // so the banner must still be hidden. The next 0.2 brings that to 2.1 and shows it.
        w.Host.RunSeconds(1.9f);
        Assert.False(AdManager.Instance.IsBannerVisible());
        w.Host.RunSeconds(0.2f);
        Assert.True(AdManager.Instance.IsBannerVisible());
    }

    [Fact]
    public void A_refusal_that_forbids_ad_requests_never_starts_the_adverts()
    {
        using var w = new ProfileWorld();
        var net = new FakeAdNetwork();
        AdManager.network = net;
        GDPRScript.service = new ScriptedConsent(null, false);

        new GameObject("consent").AddComponent<GDPRScript>();
        w.Host.RunFrames(3);

        // Not even "init" is recorded: without permission the network is not initialised at all.
        Assert.Empty(net.calls);
    }
}
