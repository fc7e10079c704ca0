/*
 * Drives the ads manager against the house ad service by ticking a game host by hand, so that
 * delays, loads and retries pass in simulated time. Each test builds its own HouseRig, advances it
 * until the ads are loaded, asks the manager for an ad, then clicks on the open overlay or
 * advances further. Results are read from the service, the manager's retry counters and the event
 * strings of the recording analytics. The rig's connectivity probe is the offline one throughout.
 */
using Gloop.Desktop.Ads;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;
using Gloop.Game.Ads.Configs;
using Gloop.Game.Ads.Connectivity;
using Gloop.Game.Ads.Managers;
using Gloop.Game.Ads.Prefabs;
using Gloop.Game.Analytics.Enums;
using Gloop.Game.Analytics.Managers;

namespace Gloop.Desktop.Tests.Ads;

/// <summary>The game's ads manager over the desktop's house ads, headless: every ad path end to end.</summary>
public sealed class HouseAdMediationTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void After_initialising_both_ads_load_and_the_white_banner_shows_at_the_bottom()
    {
        // With a delay of 0.5 s, the 24 frames of the first advance end at 0.4 s, just before
        // initialisation, and the next 12 end at 0.6 s, just after it.
        using var rig = new HouseRig(new HouseAdsConfig { InitDelaySeconds = 0.5f });
        rig.Advance(0.4f);
        Assert.False(rig.Manager.AdsInit);

        rig.Advance(0.2f);
        Assert.True(rig.Manager.AdsInit);
        Assert.True(rig.Service.HasSdkKey);
        Assert.True(rig.Service.Banners.IsShown(rig.Config.BannerAdUnit));
        Assert.Equal(Color.White, rig.Service.Banners.BackgroundOf(rig.Config.BannerAdUnit)!.Color);

        rig.Advance(2.1f);
        Assert.True(rig.Service.Interstitial.IsReady(rig.Config.InterstitialAdUnit));
        Assert.True(rig.Service.Rewarded.IsReady(rig.Config.RewardedAdUnit));
    }

    [Fact]
    public void An_interstitial_shows_can_be_clicked_closes_after_its_delay_and_the_next_one_loads()
    {
        // An interval of 0 keeps the rig's default of 30 s between interstitials from holding back
        // the one asked for at 3 s.
        using var rig = new HouseRig(new HouseAdsConfig { CloseButtonDelaySeconds = 3f }, interval: 0f);
        rig.Advance(3f);

        rig.Manager.ShowInter("level_end");
        var overlay = rig.Service.OpenOverlay!;
        Assert.Equal(HouseAdKind.Interstitial, overlay.Kind);
        // Clicking the card leaves the overlay open: it is only reported as "clicked", and the
        // close button still follows its own delay.
        overlay.Card.Click();
        // The button is checked on both sides of its 3 s delay: at 2.5 s it is still inactive, at
        // 3.1 s it is active.
        rig.Advance(2.5f);
        Assert.False(overlay.CloseButton.GameObject.ActiveSelf);
        rig.Advance(0.6f);
        Assert.True(overlay.CloseButton.GameObject.ActiveSelf);
        overlay.CloseButton.Click();
        // The destruction of the overlay object is checked after one more frame, not straight
        // after the click.
        rig.Advance(Frame);

        Assert.True(overlay.GameObject.IsDestroyed);
        Assert.Null(rig.Service.OpenOverlay);
        Assert.Equal(new[]
        {
            "available interstitial level_end success",
            "started interstitial level_end start",
            "watch interstitial level_end clicked",
            "watch interstitial level_end canceled",
        }, rig.Analytics.Events);
        // One request is the load made at the start, the other follows the close; the new ad is
        // then given 2 s to become ready.
        Assert.Equal(2, rig.Service.Interstitials.LoadRequests);
        rig.Advance(2f);
        Assert.True(rig.Service.Interstitial.IsReady(rig.Config.InterstitialAdUnit));
    }

    [Fact]
    public void A_rewarded_video_counts_down_grants_the_reward_once_and_then_can_be_closed()
    {
        using var rig = new HouseRig(new HouseAdsConfig { VideoSeconds = 5f });
        rig.Advance(3f);
        var rewards = 0;

        rig.Manager.ShowRewardVideo("skipping_level", () => rewards++);
        var overlay = rig.Service.OpenOverlay!;
        // At 4.9 s of 5 only 0.1 s is left, yet the text must read 1 s: the countdown rounds up
        // and does not show zero before the reward is granted.
        rig.Advance(4.9f);
        Assert.Equal(0, rewards);
        Assert.Equal("Reward in 1 s", overlay.Countdown.Value);
        rig.Advance(0.2f);
        Assert.Equal(1, rewards);
        // Runs a second past the grant at 5 s, so that a reward paid again on a later frame, or by
        // the close, would show up in the count.
        rig.Advance(1f);
        overlay.CloseButton.Click();
        rig.Advance(Frame);

        Assert.Equal(1, rewards);
        Assert.Equal(new[]
        {
            "available rewarded skipping_level success",
            "started rewarded skipping_level start",
            "watch rewarded skipping_level watch",
            "watch rewarded skipping_level canceled",
        }, rig.Analytics.Events);
    }

    [Fact]
    public void The_countdown_runs_on_real_time_while_the_game_is_paused()
    {
        using var rig = new HouseRig(new HouseAdsConfig { VideoSeconds = 2f });
        rig.Advance(3f);
        var rewards = 0;
        rig.Manager.ShowRewardVideo("skipping_level", () => rewards++);
        // Time is stopped only after the ad has opened; the 2.1 s of ticks that follow must still
        // finish the 2 s video.
        rig.Host.Clock.TimeScale = 0f;

        rig.Advance(2.1f);

        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Failing_loads_back_off_and_the_ad_arrives_once_a_load_succeeds()
    {
        var config = new HouseAdsConfig { InitDelaySeconds = 0f, Rewarded = new HouseAdKindConfig { LoadDelaySeconds = 1f, FailFirstLoads = 3 } };
        using var rig = new HouseRig(config);

        // Loads at 0, 1+2, 4+4, 9+8: the first three fail after a second each, the fourth succeeds.
        rig.Advance(17.5f, frame: 0.25f);
        // At 17.5 s the fourth load, asked for at 17 s, is still running, so three failures are
        // counted and nothing is ready. It ends at 18 s, before the second check at 18.5 s, and
        // its success sets the counter back to 0.
        Assert.Equal(3, rig.Manager.rewardRetryAttempt);
        Assert.False(rig.Service.Rewarded.IsReady(rig.Config.RewardedAdUnit));

        rig.Advance(1f, frame: 0.25f);
        Assert.Equal(4, rig.Service.RewardedAds.LoadRequests);
        Assert.Equal(0, rig.Manager.rewardRetryAttempt);
        Assert.True(rig.Service.Rewarded.IsReady(rig.Config.RewardedAdUnit));
    }

    [Fact]
    public void Offline_loads_fail_when_the_content_says_so()
    {
        // The other tests run with the same offline probe and still expect their loads to succeed,
        // so this setting alone is what makes the load fail here.
        var config = new HouseAdsConfig { InitDelaySeconds = 0f, LoadsFailWhenOffline = true };
        using var rig = new HouseRig(config);
        rig.Advance(2.5f);

        Assert.False(rig.Service.Interstitial.IsReady(rig.Config.InterstitialAdUnit));
        Assert.Equal(1, rig.Manager.interRetryAttempt);
    }

    [Fact]
    public void A_display_failure_is_reported_and_a_new_load_follows()
    {
        var config = new HouseAdsConfig { InitDelaySeconds = 0f, Rewarded = new HouseAdKindConfig { LoadDelaySeconds = 0.5f, DisplayFails = true } };
        using var rig = new HouseRig(config);
        rig.Advance(1f);
        var rewards = 0;

        // No frame is run between this call and the checks, so the failure report and the request
        // for a new load must both happen within the call itself.
        rig.Manager.ShowRewardVideo("skipping_level", () => rewards++);

        Assert.Null(rig.Service.OpenOverlay);
        Assert.Equal(0, rewards);
        Assert.Equal(new[] { "available rewarded skipping_level success", "started rewarded skipping_level fail" }, rig.Analytics.Events);
        Assert.Equal(2, rig.Service.RewardedAds.LoadRequests);
    }

    [Fact]
    public void The_overlay_survives_a_scene_load_and_still_reports_its_close()
    {
        using var rig = new HouseRig(new HouseAdsConfig(), interval: 0f);
        rig.Advance(3f);
        rig.Manager.ShowInter("level_end");
        var overlay = rig.Service.OpenOverlay!;

        // Loading scene 0 runs the rig's registered builder again, which puts a new, empty
        // recorder into rig.Analytics. The check below passes only if the close is reported to
        // that new recorder, and it reads just the last event.
        rig.Host.Scenes.LoadScene(0);
        rig.Advance(4f);
        overlay.CloseButton.Click();

        Assert.Equal("watch interstitial level_end canceled", rig.Analytics.Events[^1]);
    }

    [Fact]
    public void The_shipped_house_ad_settings_load()
    {
        // Reads the content folder of the repository, unlike the rig, which uses the test's output
        // folder and takes its settings from code.
        var content = new ContentLibrary(ShippedContent());
        var config = HouseAdsConfig.Load(content);
        Assert.True(config.VideoSeconds > 0f);
        Assert.True(config.Interstitial.LoadDelaySeconds > 0f);
    }

    private static string ShippedContent() => TestFolders.RepositoryContent;

    private sealed class HouseRig : IDisposable
    {
        /// <summary>
        /// The order matters: the scene builder is registered before scene 0 is loaded, and the
        /// service exists before the prefab that receives it. The manager goes into the persistent
        /// scene, so a later LoadScene leaves it in place.
        /// </summary>
        public HouseRig(HouseAdsConfig houseConfig, float interval = 30f)
        {
            Host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(AppContext.BaseDirectory));
            Config = new AdsConfig
            {
                SdkKey = new string('k', 86),
                InterstitialAdUnit = "00000000000000aa",
                RewardedAdUnit = "00000000000000bb",
                BannerAdUnit = "00000000000000cc",
                InterstitialIntervalSeconds = interval,
                Connectivity = new ConnectivityConfig { ProbeUrl = new Uri("http://127.0.0.1:9/") },
            };
            // The manager does not exist yet, so the service gets a function that looks it up at
            // each call; until there is one, the answer is false.
            Service = new HouseAdMediation(Host, houseConfig, () => AdsManager.InstanceOf(Host)?.IsInternetAvailable ?? false);
            Host.Scenes.Register(0, scene => Analytics = scene.CreateObject("Game").AddComponent<RecordingAnalytics>());
            Host.Scenes.LoadScene(0);
            Manager = Host.Scenes.Persistent.Instantiate(new AdsPrefab(Config, Service, OfflineConnectivityProbe.Instance)).GetComponent<AdsManager>()!;
        }

        public GameHost Host { get; }

        public AdsConfig Config { get; }

        public HouseAdMediation Service { get; }

        public AdsManager Manager { get; }

        /// <summary>
        /// Set by the scene builder, so it is replaced at each load of scene 0; read it through the
        /// rig instead of keeping a reference across a load.
        /// </summary>
        public RecordingAnalytics Analytics { get; private set; } = null!;

        /// <summary>
        /// Turns a duration into whole frames, at least one. Rounding matters because the float
        /// quotient may fall just under a whole number: 0.4 s at 1/60 must give 24 frames, not 23.
        /// </summary>
        public void Advance(float seconds, float frame = Frame)
        {
            var frames = Math.Max(1, (int)Math.Round(seconds / frame));
            for (var i = 0; i < frames; i++) Host.Tick(frame);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Writes each call as one line of text, in call order, so a test can compare a whole ad's
    /// history at once. The ad type is printed by its enum member name, so renaming a member
    /// changes the expected strings. The connection flag is left out.
    /// </summary>
    private sealed class RecordingAnalytics : Component, IAdAnalytics
    {
        public List<string> Events { get; } = new();

        public void LogAdAvailable(AdTypeEnum adType, string placement, string result, bool connection) => Events.Add($"available {adType} {placement} {result}");

        public void LogAdStarted(AdTypeEnum adType, string placement, string result, bool connection) => Events.Add($"started {adType} {placement} {result}");

        public void LogAdWatch(AdTypeEnum adType, string placement, string result, bool connection) => Events.Add($"watch {adType} {placement} {result}");
    }
}
