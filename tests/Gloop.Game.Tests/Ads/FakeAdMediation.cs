/*
 * Replaces the mediation service with objects that keep lists of what was asked of them and send
 * notifications only through their Raise methods. FakeAdMediation hands out one fake each for
 * interstitials, rewarded videos and the banner, typed both as the interface the game uses and as
 * the class the tests drive. The rewarded fake inherits everything from the interstitial one and
 * adds the reward event. Nothing follows by itself: a load does not make an ad ready, and a show
 * does not report a display.
 */
using Gloop.Engine.Rendering;
using Gloop.Game.Ads.Mediation;

namespace Gloop.Game.Tests.Ads;

/// <summary>A mediation service the test drives by hand: it records every call and raises notifications on request.</summary>
internal sealed class FakeAdMediation : IAdMediation
{
    public event Action? SdkInitialized;

    /// <summary>
    /// Holds "key" and "init" in the order of the calls, so a test can check that the key was
    /// passed first.
    /// </summary>
    public List<string> Calls { get; } = new();

    public string? SdkKey { get; private set; }

    public FakeInterstitials Interstitials { get; } = new("interstitial");

    public FakeRewarded RewardedAds { get; } = new();

    public FakeBanner Banners { get; } = new();

    public IInterstitialAds Interstitial => Interstitials;

    public IRewardedAds Rewarded => RewardedAds;

    public IBannerAds Banner => Banners;

    public void SetSdkKey(string sdkKey)
    {
        SdkKey = sdkKey;
        Calls.Add("key");
    }

    public void InitializeSdk() => Calls.Add("init");

    public void RaiseInitialized() => SdkInitialized?.Invoke();

    internal class FakeInterstitials(string kind) : IInterstitialAds
    {
        public event Action<string, AdInfo>? Loaded;
        public event Action<string, AdErrorInfo>? LoadFailed;
        public event Action<string, AdInfo>? Displayed;
        public event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;
        public event Action<string, AdInfo>? Hidden;
        public event Action<string, AdInfo>? Clicked;

        public string Kind { get; } = kind;

        /// <summary>Game times of the load requests.</summary>
        public List<double> LoadTimes { get; } = new();

        public List<string> Shown { get; } = new();

        public bool Ready { get; set; }

        /// <summary>Runs on every load request (for example to fail it at once).</summary>
        public Action<string>? OnLoad { get; set; }

        /// <summary>
        /// Returns 0 until a test or fixture supplies a clock, in which case LoadTimes still counts
        /// requests but says nothing about when they came.
        /// </summary>
        public Func<double> Clock { get; set; } = static () => 0;

        public void Load(string adUnit)
        {
            // Recorded before the hook runs, so a hook that fails the load at once finds its own
            // request already in the list.
            LoadTimes.Add(Clock());
            OnLoad?.Invoke(adUnit);
        }

        public bool IsReady(string adUnit) => Ready;

        /// <summary>
        /// Records the placement even when Ready is false, so a caller that skips the IsReady check
        /// shows up in the list.
        /// </summary>
        public void Show(string adUnit, string placement) => Shown.Add(placement);

        /// <summary>
        /// A load result belongs to no placement, hence the empty one. The display notifications
        /// below use a fixed unit "u" and carry the placement in AdInfo, where the reports take it
        /// from.
        /// </summary>
        public void RaiseLoaded(string adUnit) => Loaded?.Invoke(adUnit, new AdInfo(adUnit, ""));
        public void RaiseLoadFailed(string adUnit) => LoadFailed?.Invoke(adUnit, new AdErrorInfo(204, "no fill"));
        public void RaiseDisplayed(string placement) => Displayed?.Invoke("u", new AdInfo("u", placement));
        public void RaiseDisplayFailed(string placement) => DisplayFailed?.Invoke("u", new AdErrorInfo(1, "broken"), new AdInfo("u", placement));
        public void RaiseHidden(string placement) => Hidden?.Invoke("u", new AdInfo("u", placement));
        public void RaiseClicked(string placement) => Clicked?.Invoke("u", new AdInfo("u", placement));

        /// <summary>
        /// An event without handlers is null and counts as 0. The other events are left out, so a
        /// listener hooked to both of these counts as 2.
        /// </summary>
        public int Subscribers => (Loaded?.GetInvocationList().Length ?? 0) + (LoadFailed?.GetInvocationList().Length ?? 0);
    }

    internal sealed class FakeRewarded() : FakeInterstitials("rewarded"), IRewardedAds
    {
        public event Action<string, AdReward, AdInfo>? RewardReceived;

        public void RaiseReward(string placement) => RewardReceived?.Invoke("u", new AdReward("skip", 1), new AdInfo("u", placement));
    }

    internal sealed class FakeBanner : IBannerAds
    {
        public List<string> Calls { get; } = new();

        public Color Background { get; private set; }

        /// <summary>
        /// Stays null until Create is called, which tells a banner never created from one created
        /// at some position.
        /// </summary>
        public BannerPosition? Position { get; private set; }

        public void Create(string adUnit, BannerPosition position)
        {
            Position = position;
            Calls.Add("create");
        }

        public void SetBackgroundColor(string adUnit, Color color)
        {
            Background = color;
            Calls.Add("color");
        }

        public void Show(string adUnit) => Calls.Add("show");

        public void Hide(string adUnit) => Calls.Add("hide");
    }
}
