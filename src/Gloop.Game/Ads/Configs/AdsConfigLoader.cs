/*
 * Turns the JSON ad settings into an AdsConfig, stopping at the first value that breaks its rule.
 * Load opens the file and passes its root to Read, which sends the key, the ad units and the probe
 * address through private checkers that return the accepted value or throw the failure built by
 * that value's node.
 */
using Gloop.Engine.Content;

namespace Gloop.Game.Ads.Configs;

/// <summary>Reads and checks <c>config/ads.json</c>; broken settings fail naming the file, the JSON path and what was expected.</summary>
public static class AdsConfigLoader
{
    public static AdsConfig Load(ContentLibrary content) => Read(content.Open(AdsConfig.FileName).Root);

    public static AdsConfig Read(ContentNode root)
    {
        var connectivity = root.GetObject("connectivity");
        // Initialisers run in written order, so when several values are bad, the topmost one here
        // is reported.
        return new AdsConfig
        {
            SdkKey = SdkKey(root.Get("sdkKey")),
            InterstitialAdUnit = AdUnit(root.Get("interstitialAdUnit")),
            RewardedAdUnit = AdUnit(root.Get("rewardedAdUnit")),
            BannerAdUnit = AdUnit(root.Get("bannerAdUnit")),
            InterstitialIntervalSeconds = root.GetFloat("interstitialIntervalSeconds", 0f, 3600f),
            Connectivity = new ConnectivityConfig
            {
                ProbeUrl = ProbeUrl(connectivity.Get("probeUrl")),
                TimeoutSeconds = connectivity.GetFloat("timeoutSeconds", 0.1f, 30f),
                CooldownSeconds = connectivity.GetFloat("cooldownSeconds", 0.5f, 600f),
            },
        };
    }

    /// <summary>86 characters of letters, digits, '-' and '_'. The message never quotes the key.</summary>
    private static string SdkKey(ContentNode node)
    {
        var key = node.AsString();
        var ok = key.Length == 86;
        foreach (var c in key) ok &= char.IsAsciiLetterOrDigit(c) || c is '-' or '_';
        // Only the length is reported: "found 86 characters" therefore means a forbidden
        // character, not a wrong length.
        if (!ok) throw node.Fail($"expected an SDK key of 86 letters, digits, '-' or '_', found {key.Length} characters (not shown)");
        return key;
    }

    private static string AdUnit(ContentNode node)
    {
        var unit = node.AsString();
        var ok = unit.Length == 16;
        // Uppercase fails: sixteen characters ending in 'A' have the right length but still clear
        // ok.
        foreach (var c in unit) ok &= char.IsAsciiDigit(c) || c is >= 'a' and <= 'f';
        if (!ok) throw node.Fail($"expected an ad unit of 16 lowercase hexadecimal digits, found \"{unit}\"");
        return unit;
    }

    private static Uri ProbeUrl(ContentNode node)
    {
        var text = node.AsString();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https"))
        {
            throw node.Fail($"expected an absolute http:// address, found \"{text}\"");
        }

        return url;
    }
}
