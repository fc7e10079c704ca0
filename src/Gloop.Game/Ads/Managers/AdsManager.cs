using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Ads.Configs;
using Gloop.Game.Ads.Connectivity;
using Gloop.Game.Ads.Mediation;
using Gloop.Game.Analytics.Enums;
using Gloop.Game.Analytics.Managers;
using R3;

namespace Gloop.Game.Ads.Managers;

/// <summary>
/// Shows interstitials, rewarded videos and the banner through the ad-mediation service, keeps one
/// interstitial and one rewarded ad loaded (reloading with back-off after failures), spaces
/// interstitials by an interval, honours the stored ads-removed flag and reports every ad step to
/// analytics together with the online flag.
/// <para>
/// One manager serves the whole run. It lives in the persistent scene; every load of the game scene
/// builds a fresh copy of the ads object, and that copy finds the earlier manager on its first
/// frame and destroys itself. The shared instance is a service of the engine host
/// (<see cref="InstanceOf"/>), so that several hosts (tests) do not see each other's manager.
/// </para>
/// </summary>
public sealed class AdsManager : Behaviour
{
    public const string ADS_REMOVED = "ads_removed";
    public const string MainScreenPlacement = "MainScreen";
    public const string LevelEndPlacement = "level_end";
    public const string SkippingLevelPlacement = "skipping_level";

    /// <summary>The longest back-off is 2 to this power seconds.</summary>
    public const int MaxRetryExponent = 6;

    private IAdAnalytics? _analyticsManager;
    private bool _subscribed;
    private FullScreenAds? _interstitial;
    private FullScreenAds? _rewarded;

    /// <summary>The live manager of <paramref name="host"/>, or null before one has been created.</summary>
    public static AdsManager? InstanceOf(GameHost host) => host.Services.Find<AdsManager>();

    /// <summary>The ad-mediation service; set by the prefab before the manager is created.</summary>
    public IAdMediation Mediation { get; set; } = null!;

    /// <summary>The key, ad units and interval; set by the prefab before the manager is created.</summary>
    public AdsConfig Settings { get; set; } = null!;

    /// <summary>Source of the online flag; the checker on the same object unless set.</summary>
    public InternetChecker? InternetChecker { get; set; }

    /// <summary>
    /// Receives the ad events. Analytics belongs to the game scene and is rebuilt with it, so a
    /// reference left over from an earlier scene load is replaced by the current scene's manager.
    /// </summary>
    public IAdAnalytics? AnalyticsManager
    {
        get
        {
            if (_analyticsManager is Component { IsDestroyed: true } || _analyticsManager is null) _analyticsManager = FindAnalytics();
            return _analyticsManager;
        }
        set => _analyticsManager = value;
    }

    /// <summary>Least time between two interstitials, in game seconds.</summary>
    public float IntersInterval => Settings.InterstitialIntervalSeconds;

    /// <summary>Game seconds since the last interstitial was shown, counted up to the interval.</summary>
    public float IntersColdown { get; private set; }

    /// <summary>True once the mediation service has said it is initialised.</summary>
    public bool AdsInit { get; private set; }

    public int interRetryAttempt => _interstitial?.RetryAttempt ?? 0;

    public int rewardRetryAttempt => _rewarded?.RetryAttempt ?? 0;

    /// <summary>What the next granted reward runs; kept after it ran.</summary>
    public Action? rewardDelegate { get; private set; }

    /// <summary>Called after the ads-removed flag was written.</summary>
    public Action? OnRemoveAdsStateChanged { get; set; }

    public bool IsAdsRemoved
    {
        get => ADSRemovedGet();
        set
        {
            ADSRemovedSet(value);
            OnRemoveAdsStateChanged?.Invoke();
        }
    }

    public bool IsInternetAvailable => InternetChecker?.IsInternetAvilable ?? false;

    /// <summary>Seconds to wait before reloading after <paramref name="attempt"/> failures in a row: 2, 4, 8, 16, 32, then 64.</summary>
    public static float RetryDelaySeconds(int attempt) => 1 << Math.Clamp(attempt, 0, MaxRetryExponent);

    protected override void Awake()
    {
        InternetChecker ??= GetComponent<InternetChecker>();
        if (InstanceOf(Scene.Host) is null)
        {
            var first = FindManagers().FirstOrDefault();
            if (first is not null) Scene.Host.Services.Register(first);
        }
    }

    protected override void Start()
    {
        if (InstanceOf(Scene.Host) is null) Scene.Host.Services.Register(this);

        // An earlier manager survives scene loads and keeps serving; this copy goes. (Only the copy
        // goes: two managers made in the same frame must not both destroy themselves.)
        if (InstanceOf(Scene.Host) != this && FindManagers().Count > 1)
        {
            Scene.Destroy(GameObject);
            return;
        }

        Mediation.SdkInitialized += OnSdkInitialized;
        _subscribed = true;
        Mediation.SetSdkKey(Settings.SdkKey);
        Mediation.InitializeSdk();
    }

    protected override void Update()
    {
        if (IntersColdown < IntersInterval) IntersColdown += Time.DeltaTime;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            Mediation.SdkInitialized -= OnSdkInitialized;
            _interstitial?.Unsubscribe();
            _rewarded?.Unsubscribe();
            _subscribed = false;
        }

        Scene.Host.Services.Unregister(this);
    }

    public void InitializeBannerAds()
    {
        Mediation.Banner.Create(Settings.BannerAdUnit, BannerPosition.BottomCenter);
        Mediation.Banner.SetBackgroundColor(Settings.BannerAdUnit, Color.White);
    }

    /// <summary>Registers the six interstitial handlers (clicked, displayed, display failed, hidden, loaded, load failed), then loads one.</summary>
    public void InitializeInterstitialAds()
    {
        _interstitial ??= new FullScreenAds(this, Mediation.Interstitial, AdTypeEnum.interstitial, LoadInterstitial);
        _interstitial.Subscribe();
        LoadInterstitial();
    }

    /// <summary>Registers the same six handlers for rewarded videos and the reward-received one, then loads one.</summary>
    public void InitializeRewardedAds()
    {
        _rewarded ??= new FullScreenAds(this, Mediation.Rewarded, AdTypeEnum.rewarded, LoadRewardedAd, OnRewardedRewardReceived);
        _rewarded.Subscribe();
        LoadRewardedAd();
    }

    public void LoadInterstitial() => Mediation.Interstitial.Load(Settings.InterstitialAdUnit);

    public void LoadRewardedAd() => Mediation.Rewarded.Load(Settings.RewardedAdUnit);

    /// <summary>Loads both full-screen ads and shows the banner.</summary>
    public void RequestAllAds()
    {
        LoadInterstitial();
        LoadRewardedAd();
        ShowBaner(MainScreenPlacement);
    }

    /// <summary>
    /// Shows an interstitial unless the service is not ready, ads are removed or the last one was
    /// shown less than the interval ago (then nothing is reported). An ad that is not loaded is
    /// reported as "not_available".
    /// </summary>
    public void ShowInter(string placement)
    {
        if (!AdsInit || ADSRemovedGet() || IntersColdown < IntersInterval) return;
        if (!Mediation.Interstitial.IsReady(Settings.InterstitialAdUnit))
        {
            AnalyticsManager?.LogAdAvailable(AdTypeEnum.interstitial, placement, "not_available", IsInternetAvailable);
            return;
        }

        IntersColdown = 0f;
        AnalyticsManager?.LogAdAvailable(AdTypeEnum.interstitial, placement, "success", IsInternetAvailable);
        Mediation.Interstitial.Show(Settings.InterstitialAdUnit, placement);
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="func"/> runs when its reward is granted, and never
    /// when no video is ready. Rewarded videos ignore the interval and the ads-removed flag.
    /// </summary>
    public void ShowRewardVideo(string placement, Action? func)
    {
        rewardDelegate = func;
        if (!Mediation.Rewarded.IsReady(Settings.RewardedAdUnit))
        {
            AnalyticsManager?.LogAdAvailable(AdTypeEnum.rewarded, placement, "not_available", IsInternetAvailable);
            return;
        }

        AnalyticsManager?.LogAdAvailable(AdTypeEnum.rewarded, placement, "success", IsInternetAvailable);
        Mediation.Rewarded.Show(Settings.RewardedAdUnit, placement);
    }

    /// <summary>Shows the banner once the service is ready, unless ads are removed. The placement is not used.</summary>
    public void ShowBaner(string placement)
    {
        if (!AdsInit || ADSRemovedGet()) return;
        Mediation.Banner.Show(Settings.BannerAdUnit);
    }

    public void HideBanner() => Mediation.Banner.Hide(Settings.BannerAdUnit);

    public void DestroyBanner() { }

    /// <summary>Whether ads are removed; the first read on a fresh install stores 0.</summary>
    public bool ADSRemovedGet()
    {
        var store = Scene.Host.Store;
        if (!store.HasInt(ADS_REMOVED)) store.SetInt(ADS_REMOVED, 0);
        return store.GetInt(ADS_REMOVED) == 1;
    }

    public void ADSRemovedSet(bool value) => Scene.Host.Store.SetInt(ADS_REMOVED, value ? 1 : 0);

    private void OnSdkInitialized()
    {
        var shared = InstanceOf(Scene.Host) ?? this;
        shared.AdsInit = true;
        InitializeBannerAds();
        InitializeInterstitialAds();
        InitializeRewardedAds();
        ShowBaner(MainScreenPlacement);
    }

    private void ScheduleReload(int attempt, Action load)
    {
        // A game-time timer of the host: it fires inside the frame loop and outlives scene loads.
        Observable.Timer(TimeSpan.FromSeconds(RetryDelaySeconds(attempt)), Scene.Host.Time).Subscribe(load, static (_, reload) => reload());
    }

    private void OnRewardedRewardReceived(string adUnit, AdReward reward, AdInfo info)
    {
        AnalyticsManager?.LogAdWatch(AdTypeEnum.rewarded, info.Placement, "watch", IsInternetAvailable);
        rewardDelegate?.Invoke();
    }

    /// <summary>Every live ads manager, the persistent scene's first.</summary>
    private List<AdsManager> FindManagers()
    {
        var scenes = Scene.Host.Scenes;
        var all = scenes.Persistent.FindAll<AdsManager>();
        if (scenes.Active is { IsUnloaded: false } active) all.AddRange(active.FindAll<AdsManager>());
        all.RemoveAll(static m => m.IsDestroyed);
        return all;
    }

    private IAdAnalytics? FindAnalytics()
    {
        var active = Scene.Host.Scenes.Active;
        if (active is null || active.IsUnloaded) return null;
        var found = active.FindAll<IAdAnalytics>();
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>
    /// The notifications of one kind of full-screen advertisement (interstitial or rewarded), which
    /// both kinds handle alike: each step is reported to analytics under the kind's type, a failed
    /// load is retried with back-off on the kind's own counter, and a display that failed or ended
    /// loads the next one.
    /// </summary>
    private sealed class FullScreenAds(
        AdsManager manager, IInterstitialAds ads, AdTypeEnum type, Action load, Action<string, AdReward, AdInfo>? rewardReceived = null)
    {
        public int RetryAttempt { get; private set; }

        public void Subscribe()
        {
            ads.Clicked += OnClicked;
            ads.Displayed += OnDisplayed;
            ads.DisplayFailed += OnDisplayFailed;
            ads.Hidden += OnHidden;
            ads.Loaded += OnLoaded;
            ads.LoadFailed += OnLoadFailed;
            if (ads is IRewardedAds rewarded && rewardReceived is not null) rewarded.RewardReceived += rewardReceived;
        }

        public void Unsubscribe()
        {
            ads.Clicked -= OnClicked;
            ads.Displayed -= OnDisplayed;
            ads.DisplayFailed -= OnDisplayFailed;
            ads.Hidden -= OnHidden;
            ads.Loaded -= OnLoaded;
            ads.LoadFailed -= OnLoadFailed;
            if (ads is IRewardedAds rewarded && rewardReceived is not null) rewarded.RewardReceived -= rewardReceived;
        }

        private void OnLoaded(string adUnit, AdInfo info) => RetryAttempt = 0;

        private void OnLoadFailed(string adUnit, AdErrorInfo error)
        {
            RetryAttempt++;
            manager.ScheduleReload(RetryAttempt, load);
        }

        private void OnDisplayed(string adUnit, AdInfo info) =>
            manager.AnalyticsManager?.LogAdStarted(type, info.Placement, "start", manager.IsInternetAvailable);

        private void OnDisplayFailed(string adUnit, AdErrorInfo error, AdInfo info)
        {
            manager.AnalyticsManager?.LogAdStarted(type, info.Placement, "fail", manager.IsInternetAvailable);
            load();
        }

        private void OnClicked(string adUnit, AdInfo info) =>
            manager.AnalyticsManager?.LogAdWatch(type, info.Placement, "clicked", manager.IsInternetAvailable);

        private void OnHidden(string adUnit, AdInfo info)
        {
            manager.AnalyticsManager?.LogAdWatch(type, info.Placement, "canceled", manager.IsInternetAvailable);
            load();
        }
    }
}
