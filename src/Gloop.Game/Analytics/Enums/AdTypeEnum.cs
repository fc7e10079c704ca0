namespace Gloop.Game.Analytics.Enums;

/// <summary>The kind of advertisement an ad event is about; reported by name.</summary>
public enum AdTypeEnum
{
    interstitial = 0,
    rewarded = 1,
}
