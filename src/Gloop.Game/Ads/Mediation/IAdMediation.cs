using Gloop.Engine.Rendering;

namespace Gloop.Game.Ads.Mediation;

/// <summary>
/// The ad-mediation service the ads manager talks to: set the key, initialise, and one channel per
/// kind of advertisement. The platform supplies it (the desktop shows house ads drawn by the game).
/// Every notification is raised on the frame thread.
/// </summary>
public interface IAdMediation
{
    /// <summary>Raised once the service is ready to load ads.</summary>
    event Action? SdkInitialized;

    void SetSdkKey(string sdkKey);

    void InitializeSdk();

    IInterstitialAds Interstitial { get; }

    IRewardedAds Rewarded { get; }

    IBannerAds Banner { get; }
}

/// <summary>A full-screen advertisement that is loaded, then shown once.</summary>
public interface IInterstitialAds
{
    event Action<string, AdInfo>? Loaded;

    event Action<string, AdErrorInfo>? LoadFailed;

    event Action<string, AdInfo>? Displayed;

    event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;

    /// <summary>The advertisement was closed.</summary>
    event Action<string, AdInfo>? Hidden;

    event Action<string, AdInfo>? Clicked;

    void Load(string adUnit);

    bool IsReady(string adUnit);

    void Show(string adUnit, string placement);
}

/// <summary>A full-screen video that grants a reward when watched to the end.</summary>
public interface IRewardedAds : IInterstitialAds
{
    event Action<string, AdReward, AdInfo>? RewardReceived;
}

/// <summary>A strip advertisement that stays on screen while shown.</summary>
public interface IBannerAds
{
    void Create(string adUnit, BannerPosition position);

    /// <summary>Colour of the strip behind the advertisement.</summary>
    void SetBackgroundColor(string adUnit, Color color);

    void Show(string adUnit);

    void Hide(string adUnit);
}

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>What the service tells about an advertisement it loaded or showed.</summary>
public sealed record AdInfo(string AdUnit, string Placement, string NetworkName = "house");

/// <summary>Why a load or a display failed.</summary>
public sealed record AdErrorInfo(int Code, string Message);

/// <summary>What a rewarded video grants.</summary>
public sealed record AdReward(string Label, int Amount);
