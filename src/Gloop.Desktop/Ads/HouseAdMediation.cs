using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Game.Ads.Mediation;
using R3;

namespace Gloop.Desktop.Ads;

/// <summary>
/// The desktop's ad-mediation service: house ads drawn by the game itself in the persistent
/// scene, so that every ad path of the game runs for real. Initialising, loading and failing
/// follow <see cref="HouseAdsConfig"/>; delays count game seconds on the host's clock and every
/// notification is raised inside the frame loop.
/// </summary>
public sealed class HouseAdMediation : IAdMediation
{
    private readonly GameHost _host;
    private bool _initialising;
    private string? _sdkKey;

    public HouseAdMediation(GameHost host, HouseAdsConfig config, Func<bool>? isOnline = null, int seed = 7)
    {
        _host = host;
        Config = config;
        IsOnline = isOnline ?? (static () => true);
        var random = new Random(seed);
        Interstitials = new HouseFullscreenAds(this, HouseAdKind.Interstitial, config.Interstitial, random);
        RewardedAds = new HouseFullscreenAds(this, HouseAdKind.Rewarded, config.Rewarded, random);
        Banners = new HouseBannerAds(host, config);
    }

    public event Action? SdkInitialized;

    public HouseAdsConfig Config { get; }

    public GameHost Host => _host;

    /// <summary>Whether the device counts as online, for <see cref="HouseAdsConfig.LoadsFailWhenOffline"/>.</summary>
    public Func<bool> IsOnline { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Whether a key was given (the key itself is never shown or logged).</summary>
    public bool HasSdkKey => !string.IsNullOrEmpty(_sdkKey);

    public HouseFullscreenAds Interstitials { get; }

    public HouseFullscreenAds RewardedAds { get; }

    public HouseBannerAds Banners { get; }

    public IInterstitialAds Interstitial => Interstitials;

    public IRewardedAds Rewarded => RewardedAds;

    public IBannerAds Banner => Banners;

    /// <summary>The full-screen ad on screen now, if any.</summary>
    public HouseAdOverlay? OpenOverlay => Interstitials.Overlay ?? RewardedAds.Overlay;

    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey;

    public void InitializeSdk()
    {
        if (IsInitialized || _initialising) return;
        _initialising = true;
        After(Config.InitDelaySeconds, () =>
        {
            IsInitialized = true;
            _initialising = false;
            SdkInitialized?.Invoke();
        });
    }

    /// <summary>Runs <paramref name="action"/> after this many game seconds, inside the frame loop, whatever scene loads meanwhile.</summary>
    internal void After(float seconds, Action action) =>
        Observable.Timer(TimeSpan.FromSeconds(seconds), _host.Time).Subscribe(action, static (_, a) => a());

    /// <summary>Colours and texts of the house ads.</summary>
    internal static class Look
    {
        public static readonly Color Backdrop = new(0.08f, 0.09f, 0.14f, 0.97f);
        public static readonly Color Card = new(0.42f, 0.83f, 0.45f);
        public static readonly Color CardText = new(0.05f, 0.2f, 0.07f);
        public static readonly Color Text = new(0.95f, 0.95f, 0.95f);
        public static readonly Color Button = new(0.95f, 0.95f, 0.95f);
        public static readonly Color ButtonText = new(0.1f, 0.1f, 0.1f);
    }
}

public enum HouseAdKind
{
    Interstitial,
    Rewarded,
}
