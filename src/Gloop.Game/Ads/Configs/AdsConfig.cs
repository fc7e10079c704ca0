namespace Gloop.Game.Ads.Configs;

/// <summary>
/// The ad settings from <c>config/ads.json</c>: the mediation key and ad units, the interstitial
/// interval and the connectivity probe. The key is a secret of the studio's ad account: it is
/// handed to the mediation service and never written to a log (<see cref="ToString"/> hides it).
/// </summary>
public sealed class AdsConfig
{
    public const string FileName = "config/ads.json";

    public required string SdkKey { get; init; }

    public required string InterstitialAdUnit { get; init; }

    public required string RewardedAdUnit { get; init; }

    public required string BannerAdUnit { get; init; }

    /// <summary>Least time between two interstitials, in game seconds.</summary>
    public float InterstitialIntervalSeconds { get; init; } = 30f;

    public required ConnectivityConfig Connectivity { get; init; }

    public override string ToString() =>
        $"AdsConfig(SdkKey=<hidden>, Interstitial={InterstitialAdUnit}, Rewarded={RewardedAdUnit}, Banner={BannerAdUnit}, " +
        $"Interval={InterstitialIntervalSeconds}s, Probe={Connectivity.ProbeUrl})";
}

/// <summary>How the game finds out whether the device is online.</summary>
public sealed class ConnectivityConfig
{
    /// <summary>A plain-HTTP page that is always up; a successful answer means online.</summary>
    public required Uri ProbeUrl { get; init; }

    /// <summary>A probe that has no answer by then counts as offline.</summary>
    public float TimeoutSeconds { get; init; } = 3f;

    /// <summary>Least real time between the starts of two probes.</summary>
    public float CooldownSeconds { get; init; } = 5f;
}
