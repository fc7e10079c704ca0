/*
 * Checks AdsManager from the outside: tests call its show methods or raise notifications on the
 * fake mediation service, then compare the recorded calls, load times and analytics lines. Most
 * cases start from an initialised AdsFixture, while those about start-up tick the host themselves
 * to look at the state before the service is ready. The fake raises nothing on its own, so
 * loading, display, reward and closing happen only when a test asks for them. Time moves only
 * through frames, which makes intervals and retry delays repeatable; the connectivity probe is the
 * exception, as it answers on another thread.
 */
using Gloop.Engine.Rendering;
using Gloop.Game.Ads.Managers;

namespace Gloop.Game.Tests.Ads;

public sealed class AdsManagerTests
{
    /// <summary>
    /// The delay is 2 to the power of the failure count, capped at 64: 3 failures give 8 seconds, 6
    /// give 64, and 7 or 40 stay at 64. The last row guards the cap against a count large enough to
    /// overflow a plain integer shift.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(40, 64f)]
    public void Retry_delay_doubles_up_to_64_seconds(int failures, float seconds) =>
        Assert.Equal(seconds, AdsManager.RetryDelaySeconds(failures));

    [Fact]
    public void Failed_loads_are_retried_after_2_4_8_16_32_64_64_seconds_and_a_success_starts_over()
    {
        using var ads = new AdsFixture();
        var inters = ads.Mediation.Interstitials;
        // Fails each request from inside Load, so a failure carries the same game time as its
        // request and the gaps between loads equal the retry delays.
        inters.OnLoad = unit => inters.RaiseLoadFailed(unit);
        ads.Initialised();

        // The seven delays add up to 190 seconds, and one more lets the last retry run. Frames of
        // 0.25 seconds are exact in binary, so the gaps can be compared without a tolerance.
        ads.Advance(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1, frame: 0.25f);

        var gaps = inters.LoadTimes.Zip(inters.LoadTimes.Skip(1), static (a, b) => b - a).ToArray();
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, gaps);
        // The first load and its seven retries all failed, which makes eight failures though there
        // are only seven gaps.
        Assert.Equal(8, ads.Manager.interRetryAttempt);

        // The pending reload goes through and loads: the count starts over, so the next failure waits 2 seconds.
        inters.OnLoad = null;
        // The eighth failure came at 190 seconds after the first and waits 64, and one of those
        // seconds has passed, so 64 more carry the clock just beyond the pending reload.
        ads.Advance(64, frame: 0.25f);
        // With OnLoad cleared the fake only records the request, so the success must be raised by
        // hand.
        inters.RaiseLoaded("u");
        Assert.Equal(0, ads.Manager.interRetryAttempt);
        var loads = inters.LoadTimes.Count;
        var failedAt = ads.Host.Clock.Time;
        inters.RaiseLoadFailed("u");
        ads.Advance(3, frame: 0.25f);
        // Three seconds cover the 2-second delay but not a second retry, so exactly one new load
        // is expected.
        Assert.Equal(loads + 1, inters.LoadTimes.Count);
        Assert.Equal(failedAt + 2, inters.LoadTimes[^1], 3);
    }

    [Fact]
    public void Rewarded_back_off_has_its_own_counter()
    {
        using var ads = new AdsFixture();
        var rewarded = ads.Mediation.RewardedAds;
        rewarded.OnLoad = unit => rewarded.RaiseLoadFailed(unit);
        ads.Initialised();
        // Failures fall at 0, 2 and 6 seconds and the next retry is due at 14, so 7 seconds leave
        // the rewarded counter at 3. The interstitial fake has no OnLoad hook, so its single load
        // neither fails nor repeats.
        ads.Advance(2 + 4 + 1, frame: 0.25f);

        Assert.Equal(3, ads.Manager.rewardRetryAttempt);
        Assert.Equal(0, ads.Manager.interRetryAttempt);
        Assert.Single(ads.Mediation.Interstitials.LoadTimes);
    }

    [Fact]
    public void Initialisation_passes_the_key_creates_a_white_bottom_banner_loads_both_ads_and_shows_the_banner()
    {
        using var ads = new AdsFixture();
        // Ticks without raising the ready event, to catch the state in between: the key is set
        // before initialisation is requested, and no ad is loaded yet.
        ads.Host.Tick(AdsFixture.Frame);
        Assert.Equal(new[] { "key", "init" }, ads.Mediation.Calls);
        Assert.Equal(ads.Config.SdkKey, ads.Mediation.SdkKey);
        Assert.False(ads.Manager.AdsInit);
        Assert.Empty(ads.Mediation.Interstitials.LoadTimes);

        ads.Mediation.RaiseInitialized();

        Assert.True(ads.Manager.AdsInit);
        // The order matters here: the banner is created, then coloured, and only then shown.
        Assert.Equal(new[] { "create", "color", "show" }, ads.Mediation.Banners.Calls);
        Assert.Equal(Color.White, ads.Mediation.Banners.Background);
        Assert.Single(ads.Mediation.Interstitials.LoadTimes);
        Assert.Single(ads.Mediation.RewardedAds.LoadTimes);
    }

    [Fact]
    public void Interstitials_wait_out_the_interval_and_a_refused_one_reports_nothing()
    {
        using var ads = new AdsFixture(interval: 30f).Initialised();
        var inters = ads.Mediation.Interstitials;
        inters.Ready = true;

        // No interstitial has been shown yet, and still the request at 20 seconds is refused: the
        // interval also holds for the first one.
        ads.Advance(20f);
        ads.Manager.ShowInter("level_end");
        Assert.Empty(inters.Shown);
        Assert.Empty(ads.Analytics.Events);

        // Brings the total to 30.5 seconds. The extra half second keeps the check clear of
        // rounding at the 30-second limit.
        ads.Advance(10.5f);
        ads.Manager.ShowInter("level_end");
        Assert.Equal(new[] { "level_end" }, inters.Shown);
        Assert.Equal(new[] { "available interstitial level_end success 0" }, ads.Analytics.Events);

        // 10 seconds after an interstitial was shown, the next request does nothing at all.
        ads.Advance(10f);
        ads.Manager.ShowInter("level_end");
        Assert.Single(inters.Shown);
        Assert.Single(ads.Analytics.Events);

        // Makes 30.5 seconds since the interstitial that was shown; the refused request in between
        // did not push the limit back.
        ads.Advance(20.5f);
        ads.Manager.ShowInter("level_end");
        Assert.Equal(2, inters.Shown.Count);
    }

    [Fact]
    public void An_interstitial_that_is_not_loaded_is_reported_and_does_not_restart_the_interval()
    {
        using var ads = new AdsFixture(interval: 1f).Initialised();
        ads.Advance(1.5f);

        ads.Manager.ShowInter("level_end");
        ads.Mediation.Interstitials.Ready = true;
        // No frame runs between the two requests, so had the failed one restarted the 1-second
        // interval, this one would be refused without a report.
        ads.Manager.ShowInter("level_end");

        Assert.Equal(new[] { "available interstitial level_end not_available 0", "available interstitial level_end success 0" }, ads.Analytics.Events);
        Assert.Single(ads.Mediation.Interstitials.Shown);
    }

    [Fact]
    public void Nothing_is_shown_before_the_service_is_initialised()
    {
        // A zero interval rules out the waiting time as the reason for the refusal, which leaves
        // only the missing initialisation.
        using var ads = new AdsFixture(interval: 0f);
        ads.Host.Tick(AdsFixture.Frame);
        ads.Mediation.Interstitials.Ready = true;

        ads.Manager.ShowInter("level_end");
        ads.Manager.ShowBaner(AdsManager.MainScreenPlacement);

        Assert.Empty(ads.Mediation.Interstitials.Shown);
        Assert.Empty(ads.Mediation.Banners.Calls);
        Assert.Empty(ads.Analytics.Events);
    }

    [Fact]
    public void A_fresh_install_stores_ads_removed_0_on_first_read()
    {
        using var ads = new AdsFixture();
        // This check has to precede the read of IsAdsRemoved, because that getter itself writes
        // the 0 when the key is missing.
        Assert.False(ads.Store.HasInt(AdsManager.ADS_REMOVED));

        Assert.False(ads.Manager.IsAdsRemoved);
        Assert.Equal(0, ads.Store.Ints[AdsManager.ADS_REMOVED]);
    }

    /// <summary>
    /// The stored number is compared with 1 and not tested for being non-zero, so 2 and -1 both
    /// leave the ads on.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_means_ads_removed(int stored, bool removed)
    {
        var store = new TestStore();
        store.SetInt(AdsManager.ADS_REMOVED, stored);
        using var ads = new AdsFixture(store: store);
        Assert.Equal(removed, ads.Manager.IsAdsRemoved);
    }

    [Fact]
    public void Removed_ads_refuse_interstitials_and_the_banner_silently_but_rewarded_videos_still_show()
    {
        var store = new TestStore();
        // The flag is stored before the fixture is built, so that it already holds when
        // initialisation would show the banner.
        store.SetInt(AdsManager.ADS_REMOVED, 1);
        using var ads = new AdsFixture(interval: 0f, store: store).Initialised();
        ads.Mediation.Interstitials.Ready = true;
        ads.Mediation.RewardedAds.Ready = true;

        ads.Manager.ShowInter("level_end");
        ads.Manager.ShowRewardVideo("skipping_level", () => { });

        Assert.Empty(ads.Mediation.Interstitials.Shown);
        // Only showing is ruled out; the banner may still have been created and coloured.
        Assert.DoesNotContain("show", ads.Mediation.Banners.Calls);
        Assert.Equal(new[] { "skipping_level" }, ads.Mediation.RewardedAds.Shown);
        Assert.Equal(new[] { "available rewarded skipping_level success 0" }, ads.Analytics.Events);
    }

    [Fact]
    public void Writing_the_flag_stores_it_and_then_calls_the_change_callback()
    {
        using var ads = new AdsFixture();
        int? seen = null;
        // Reads the store from within the callback: seeing the new value proves that the write
        // came first, and null would mean that the callback never ran.
        ads.Manager.OnRemoveAdsStateChanged = () => seen = ads.Store.Ints[AdsManager.ADS_REMOVED];

        ads.Manager.IsAdsRemoved = true;
        Assert.Equal(1, seen);
        ads.Manager.IsAdsRemoved = false;
        Assert.Equal(0, seen);
    }

    [Fact]
    public void A_rewarded_request_without_a_ready_video_reports_not_available_and_never_runs_its_action()
    {
        using var ads = new AdsFixture().Initialised();
        var runs = 0;

        ads.Manager.ShowRewardVideo("skipping_level", () => runs++);
        ads.Advance(1f);

        Assert.Equal(0, runs);
        Assert.Empty(ads.Mediation.RewardedAds.Shown);
        Assert.Equal(new[] { "available rewarded skipping_level not_available 0" }, ads.Analytics.Events);

        // The action is kept all the same: a reward granted later runs the action of that request.
        ads.Mediation.RewardedAds.RaiseReward("skipping_level");
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_watched_rewarded_video_reports_each_step_runs_the_action_once_and_loads_the_next()
    {
        using var ads = new AdsFixture().Initialised();
        var rewarded = ads.Mediation.RewardedAds;
        rewarded.Ready = true;
        var first = 0;
        var second = 0;

        ads.Manager.ShowRewardVideo("skipping_level", () => first++);
        // The fake's Show raises nothing, so the second request goes through while the first is
        // still open, and its action replaces the first one. That is why the reward counts as (0,
        // 1).
        ads.Manager.ShowRewardVideo("skipping_level", () => second++);
        rewarded.RaiseDisplayed("skipping_level");
        rewarded.RaiseReward("skipping_level");
        rewarded.RaiseHidden("skipping_level");

        Assert.Equal((0, 1), (first, second));
        Assert.Equal(new[]
        {
            "available rewarded skipping_level success 0",
            "available rewarded skipping_level success 0",
            "started rewarded skipping_level start 0",
            "watch rewarded skipping_level watch 0",
            "watch rewarded skipping_level canceled 0",
        }, ads.Analytics.Events);
        // One load comes from initialisation and one from the hidden notification; the reward
        // itself loads nothing.
        Assert.Equal(2, rewarded.LoadTimes.Count);
        // Running the action does not clear it: the delegate stays set after the reward.
        Assert.NotNull(ads.Manager.rewardDelegate);
    }

    [Fact]
    public void Interstitial_notifications_are_reported_with_their_placement_and_closing_or_failing_loads_the_next()
    {
        using var ads = new AdsFixture().Initialised();
        var inters = ads.Mediation.Interstitials;

        inters.RaiseDisplayed("level_end");
        inters.RaiseClicked("level_end");
        inters.RaiseHidden("level_end");
        // A failed display is reported as "started" with the result "fail", under the placement
        // carried by its AdInfo.
        inters.RaiseDisplayFailed("other");

        Assert.Equal(new[]
        {
            "started interstitial level_end start 0",
            "watch interstitial level_end clicked 0",
            "watch interstitial level_end canceled 0",
            "started interstitial other fail 0",
        }, ads.Analytics.Events);
        // Counts the load at initialisation, one after the hidden notification and one after the
        // failed display. A click starts no load.
        Assert.Equal(3, inters.LoadTimes.Count);
    }

    [Fact]
    public void A_second_ads_manager_destroys_itself_and_the_first_keeps_serving_the_new_scene()
    {
        using var ads = new AdsFixture().Initialised();
        var first = ads.Manager;

        // A reload of the game scene builds another ads object.
        ads.Host.Scenes.LoadScene(0);
        var copy = ads.SpawnAdsObject();
        // The copy is checked only after a frame has run, which gives its removal time to take
        // effect.
        ads.Host.Tick(AdsFixture.Frame);

        Assert.True(copy.IsDestroyed);
        Assert.Same(first, AdsManager.InstanceOf(ads.Host));
        Assert.False(first.IsDestroyed);
        Assert.Equal(new[] { "key", "init" }, ads.Mediation.Calls);
        // Subscribers adds up the handlers of Loaded and LoadFailed, and one manager hooks both,
        // so halving the sum gives the number of managers listening.
        Assert.Equal(1, ads.Mediation.Interstitials.Subscribers / 2);

        // It reports to the analytics of the scene now loaded, not to the torn-down one.
        ads.Mediation.RewardedAds.Ready = true;
        first.ShowRewardVideo("skipping_level", null);
        Assert.Equal(new[] { "available rewarded skipping_level success 0" }, ads.Analytics.Events);
    }

    [Fact]
    public void Each_host_has_its_own_shared_instance()
    {
        // Both hosts are alive at once, so an instance shared across the process would fail one of
        // the two checks.
        using var a = new AdsFixture();
        using var b = new AdsFixture();
        Assert.Same(a.Manager, AdsManager.InstanceOf(a.Host));
        Assert.Same(b.Manager, AdsManager.InstanceOf(b.Host));
    }

    [Fact]
    public void Ad_reports_carry_the_online_flag_of_the_moment()
    {
        using var ads = new AdsFixture(probe: new FixedProbe(true)).Initialised();
        // The probe runs on the thread pool; wait for it, so that the next frames take its answer.
        WaitForProbe(ads);
        ads.Advance(0.1f);
        Assert.True(ads.Manager.IsInternetAvailable);

        // No video is ready, so the result is "not_available", but the closing 1 shows that the
        // flag was read as online.
        ads.Manager.ShowRewardVideo("skipping_level", null);
        Assert.Equal(new[] { "available rewarded skipping_level not_available 1" }, ads.Analytics.Events);
    }

    /// <summary>
    /// Ends when an answer is waiting or when no probe is running, the second case covering an
    /// answer that a frame has already taken. A checker that does not exist yet keeps the wait
    /// going, and after ten seconds the test fails.
    /// </summary>
    private static void WaitForProbe(AdsFixture ads) =>
        Assert.True(SpinWait.SpinUntil(() => ads.Manager.InternetChecker is { } c && (c.HasAnswerWaiting || !c.IsProbing), TimeSpan.FromSeconds(10)),
            "the probe never answered");

    /// <summary>
    /// Returns an already completed task, so the answer depends on nothing but the value given.
    /// </summary>
    private sealed class FixedProbe(bool online) : Gloop.Game.Ads.Connectivity.IConnectivityProbe
    {
        public Task<bool> ProbeAsync(CancellationToken cancellation) => Task.FromResult(online);
    }
}
