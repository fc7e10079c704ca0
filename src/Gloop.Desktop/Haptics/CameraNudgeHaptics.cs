using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Input;
using Gloop.Engine.Rendering;
using Gloop.Engine.Timing;

namespace Gloop.Desktop.Haptics;

/// <summary>
/// Haptic feedback on the desktop: the drawn camera dips a little and springs back, dying away
/// over the nudge's time. Only the picture moves; the game's camera, and everything placed by it,
/// stays where it is. Times are real (unscaled) seconds, so a nudge plays out the same in slow
/// motion. A new nudge replaces one still playing, keeping the larger of the two.
/// </summary>
public sealed class CameraNudgeHaptics : IHaptics
{
    private readonly GameClock _clock;
    private readonly HapticsConfig _config;
    private NudgeConfig _nudge;
    private double _startedAt = double.NegativeInfinity;

    public CameraNudgeHaptics(GameClock clock, HapticsConfig config)
    {
        _clock = clock;
        _config = config;
    }

    public void Play(HapticKind kind)
    {
        var next = _config.For(kind);
        var now = _clock.UnscaledTime;
        if (Envelope(now) * _nudge.Distance > next.Distance) return;
        _nudge = next;
        _startedAt = now;
    }

    /// <summary>The camera's offset now, along its own up axis, in world units (negative: down).</summary>
    public float CurrentOffset => OffsetAt(_clock.UnscaledTime);

    /// <summary>The offset at real time <paramref name="time"/>: a swing that starts downwards and fades out.</summary>
    public float OffsetAt(double time)
    {
        var envelope = Envelope(time);
        if (envelope <= 0f) return 0f;
        var t = (float)(time - _startedAt);
        return -_nudge.Distance * envelope * MathF.Sin(MathF.PI * _nudge.Wiggles * t / _nudge.Seconds);
    }

    /// <summary>The world-space offset of <paramref name="camera"/>'s drawing when <paramref name="host"/> nudges the camera; zero otherwise.</summary>
    public static Vector3 OffsetOf(GameHost host, Camera camera) =>
        host.Haptics is CameraNudgeHaptics nudge && nudge.CurrentOffset is var offset and not 0f ? camera.Transform.Up * offset : Vector3.Zero;

    /// <summary>1 when a nudge starts, falling to 0 at its end (and 0 outside it).</summary>
    private float Envelope(double time)
    {
        var t = (float)(time - _startedAt);
        if (t < 0f || t >= _nudge.Seconds || _nudge.Seconds <= 0f) return 0f;
        var left = 1f - t / _nudge.Seconds;
        return left * left;
    }
}
