/*
 * Holds the names under which analytics events carry values such as level, time, result and ad
 * placement; changing a string renames that key in the reported data.
 */
namespace Gloop.Game.Analytics.Enums;

/// <summary>The parameter keys of the analytics events.</summary>
public static class AMKeysEnum
{
    public const string LEVEL_NUMBER = "level_number";
    public const string LEVEL_COUNT = "level_count";
    public const string LEVEL_LOOP = "level_loop";
    public const string LEVEL_RANDOM = "level_random";
    public const string TIME = "time";
    public const string RESULT = "result";
    public const string AD_TYPE = "ad_type";
    public const string PLACEMENT = "placement";
    public const string CONNECTION = "connection";
}
