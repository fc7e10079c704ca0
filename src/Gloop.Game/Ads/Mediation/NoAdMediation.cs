using Gloop.Engine.Rendering;

namespace Gloop.Game.Ads.Mediation;

/// <summary>The mediation service of a platform without ads: it never initialises and never has an ad ready.</summary>
public sealed class NoAdMediation : IAdMediation, IRewardedAds, IBannerAds
{
    // Nothing is ever raised: the events only need to accept subscribers.
#pragma warning disable CS0067
    public event Action? SdkInitialized;
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdErrorInfo>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdReward, AdInfo>? RewardReceived;
#pragma warning restore CS0067

    public IInterstitialAds Interstitial => this;

    public IRewardedAds Rewarded => this;

    public IBannerAds Banner => this;

    public void SetSdkKey(string sdkKey) { }

    public void InitializeSdk() { }

    public void Load(string adUnit) { }

    public bool IsReady(string adUnit) => false;

    public void Show(string adUnit, string placement) { }

    public void Create(string adUnit, BannerPosition position) { }

    public void SetBackgroundColor(string adUnit, Color color) { }

    public void Show(string adUnit) { }

    public void Hide(string adUnit) { }
}
