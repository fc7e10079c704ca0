namespace Gloop.Game.Ads.Configs;

/// <summary>Reads and checks <c>config/ads.json</c>.</summary>
public static class AdsConfigLoader
{
    public static AdsConfig Load(string contentRoot) =>
        Read(ContentJson.Load(AdsConfig.FileName, Path.Combine(contentRoot, AdsConfig.FileName)));

    public static AdsConfig Read(ContentJson root)
    {
        var connectivity = root.Object("connectivity");
        return new AdsConfig
        {
            SdkKey = SdkKey(root),
            InterstitialAdUnit = AdUnit(root, "interstitialAdUnit"),
            RewardedAdUnit = AdUnit(root, "rewardedAdUnit"),
            BannerAdUnit = AdUnit(root, "bannerAdUnit"),
            InterstitialIntervalSeconds = root.Number("interstitialIntervalSeconds", 0f, 3600f),
            Connectivity = new ConnectivityConfig
            {
                ProbeUrl = ProbeUrl(connectivity),
                TimeoutSeconds = connectivity.Number("timeoutSeconds", 0.1f, 30f),
                CooldownSeconds = connectivity.Number("cooldownSeconds", 0.5f, 600f),
            },
        };
    }

    /// <summary>86 characters of letters, digits, '-' and '_'. The message never quotes the key.</summary>
    private static string SdkKey(ContentJson root)
    {
        var key = root.String("sdkKey");
        var ok = key.Length == 86;
        foreach (var c in key) ok &= char.IsAsciiLetterOrDigit(c) || c is '-' or '_';
        if (!ok) throw root.Child("sdkKey").Fail("an SDK key of 86 letters, digits, '-' or '_'");
        return key;
    }

    private static string AdUnit(ContentJson root, string name)
    {
        var unit = root.String(name);
        var ok = unit.Length == 16;
        foreach (var c in unit) ok &= char.IsAsciiDigit(c) || c is >= 'a' and <= 'f';
        if (!ok) throw root.Child(name).Fail("an ad unit of 16 lowercase hexadecimal digits");
        return unit;
    }

    private static Uri ProbeUrl(ContentJson connectivity)
    {
        var text = connectivity.String("probeUrl");
        if (!Uri.TryCreate(text, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https"))
        {
            throw connectivity.Child("probeUrl").Fail("an absolute http:// address");
        }

        return url;
    }
}
