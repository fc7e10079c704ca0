using Gloop.Engine.Content;
using Gloop.Game.Ads.Configs;

namespace Gloop.Desktop.Ads;

/// <summary>
/// How the desktop's house ads behave, from the "houseAds" section of <c>config/ads.json</c>: how
/// long the service takes to initialise and each ad to load, which loads and displays fail, and
/// whether loads fail while the device is offline, so that every path of the ads code can be run
/// on purpose.
/// </summary>
public sealed class HouseAdsConfig
{
    public float InitDelaySeconds { get; init; } = 0.5f;

    /// <summary>When true, an ad cannot load while the connectivity probe says offline, as with a real ad network.</summary>
    public bool LoadsFailWhenOffline { get; init; }

    public HouseAdKindConfig Interstitial { get; init; } = new();

    public HouseAdKindConfig Rewarded { get; init; } = new() { LoadDelaySeconds = 2f };

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float CloseButtonDelaySeconds { get; init; } = 3f;

    /// <summary>Length of the rewarded video; the reward is granted when it has played to the end.</summary>
    public float VideoSeconds { get; init; } = 5f;

    public string RewardLabel { get; init; } = "skip";

    public int RewardAmount { get; init; } = 1;

    /// <summary>Height of the banner strip, in reference units.</summary>
    public float BannerHeight { get; init; } = 150f;

    public static HouseAdsConfig Load(ContentLibrary content)
    {
        var root = content.Open(AdsConfig.FileName).Root;
        return root.TryGet("houseAds", out var node) ? Read(node.AsObject()) : new HouseAdsConfig();
    }

    public static HouseAdsConfig Read(ContentNode node)
    {
        var interstitial = node.GetObject("interstitial");
        var rewarded = node.GetObject("rewarded");
        return new HouseAdsConfig
        {
            InitDelaySeconds = node.GetFloatOr("initDelaySeconds", 0.5f, 0f, 60f),
            LoadsFailWhenOffline = node.GetBoolOr("loadsFailWhenOffline", false),
            Interstitial = HouseAdKindConfig.Read(interstitial),
            Rewarded = HouseAdKindConfig.Read(rewarded),
            CloseButtonDelaySeconds = interstitial.GetFloatOr("closeButtonDelaySeconds", 3f, 0f, 60f),
            VideoSeconds = rewarded.GetFloatOr("videoSeconds", 5f, 0f, 120f),
            RewardLabel = rewarded.GetStringOr("rewardLabel", "skip", nonEmpty: true),
            RewardAmount = rewarded.GetIntOr("rewardAmount", 1, 1, 1_000_000),
            BannerHeight = node.TryGet("banner", out var banner) ? banner.AsObject().GetFloatOr("height", 150f, 20f, 600f) : 150f,
        };
    }
}

/// <summary>Loading and display behaviour of one kind of house ad.</summary>
public sealed class HouseAdKindConfig
{
    public float LoadDelaySeconds { get; init; } = 1.5f;

    /// <summary>This many loads of the run fail before the first one succeeds.</summary>
    public int FailFirstLoads { get; init; }

    /// <summary>Chance (0 to 1) that any later load fails.</summary>
    public float LoadFailureChance { get; init; }

    /// <summary>When true, every show fails to display.</summary>
    public bool DisplayFails { get; init; }

    public static HouseAdKindConfig Read(ContentNode node) => new()
    {
        LoadDelaySeconds = node.GetFloatOr("loadDelaySeconds", 1.5f, 0f, 600f),
        FailFirstLoads = node.GetIntOr("failFirstLoads", 0, 0, 1000),
        LoadFailureChance = node.GetFloatOr("loadFailureChance", 0f, 0f, 1f),
        DisplayFails = node.GetBoolOr("displayFails", false),
    };
}
