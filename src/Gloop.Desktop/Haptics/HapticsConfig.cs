using Gloop.Engine.Content;
using Gloop.Engine.Input;

namespace Gloop.Desktop.Haptics;

/// <summary>One kind of camera nudge: how far, how long, how many half swings.</summary>
public readonly record struct NudgeConfig(float Distance, float Seconds, int Wiggles);

/// <summary>The camera nudges that stand in for haptic feedback on the desktop, from <c>config/haptics.json</c>.</summary>
public sealed class HapticsConfig
{
    public const string FileName = "config/haptics.json";

    public NudgeConfig Light { get; init; } = new(0.05f, 0.12f, 3);

    public NudgeConfig Soft { get; init; } = new(0.11f, 0.2f, 3);

    public NudgeConfig For(HapticKind kind) => kind == HapticKind.Light ? Light : Soft;

    /// <summary>The shipped settings, or the defaults when the content folder has no such file.</summary>
    public static HapticsConfig Load(ContentLibrary content)
    {
        if (!content.Exists(FileName)) return new HapticsConfig();
        var root = content.Open(FileName).Root;
        root.ExpectOnly("light", "soft");
        var defaults = new HapticsConfig();
        return new HapticsConfig
        {
            Light = root.TryGet("light", out var light) ? Read(light) : defaults.Light,
            Soft = root.TryGet("soft", out var soft) ? Read(soft) : defaults.Soft,
        };
    }

    private static NudgeConfig Read(ContentNode node)
    {
        node.ExpectOnly("distance", "seconds", "wiggles");
        return new NudgeConfig(node.GetFloat("distance", 0f, 5f), node.GetFloat("seconds", 0.01f, 5f), node.GetIntOr("wiggles", 3, 1, 20));
    }
}
