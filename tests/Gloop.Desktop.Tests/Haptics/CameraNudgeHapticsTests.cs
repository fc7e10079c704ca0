/*
 * Drives CameraNudgeHaptics with the shipped haptics settings on a host without a window, and
 * checks the offset it gives the camera. The constructor installs the haptics on a fresh host for
 * each test, and Run ticks that host and records CurrentOffset after each frame. The tests look at
 * the shape and length of a nudge, at which kind wins when two overlap, and at how the offset is
 * applied to a camera.
 */
using System.Numerics;
using Gloop.Desktop.Haptics;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Input;
using Gloop.Engine.Rendering;
using Gloop.Engine.Storage;

namespace Gloop.Desktop.Tests.Haptics;

public sealed class CameraNudgeHapticsTests : IDisposable
{
    /// <summary>
    /// Fine steps of about 4 milliseconds, so that even a wait of 0.01 seconds spans several
    /// frames.
    /// </summary>
    private const float Frame = 1f / 240f;

    private readonly GameHost _host = new(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
    private readonly HapticsConfig _config;
    private readonly CameraNudgeHaptics _haptics;

    public CameraNudgeHapticsTests()
    {
        _config = HapticsConfig.Load(_host.Content);
        _haptics = new CameraNudgeHaptics(_host.Clock, _config);
        _host.Haptics = _haptics;
        _host.Tick(Frame);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_shipped_light_nudge_is_smaller_and_shorter_than_the_soft_one()
    {
        Assert.True(_config.Light.Distance < _config.Soft.Distance);
        Assert.True(_config.Light.Seconds <= _config.Soft.Seconds);
    }

    [Theory]
    [InlineData(HapticKind.Light)]
    [InlineData(HapticKind.Soft)]
    public void A_nudge_dips_first_stays_within_its_distance_and_is_over_after_its_time(HapticKind kind)
    {
        var nudge = _config.For(kind);
        _haptics.Play(kind);
        // The extra 0.05 seconds are about twelve frames past the end, so the last offset must be
        // back at exactly zero.
        var offsets = Run(nudge.Seconds + 0.05f);

        var first = offsets.First(o => o != 0f);
        Assert.True(first < 0f, $"the first move is down: {first}");
        var peak = offsets.Max(MathF.Abs);
        Assert.InRange(peak, nudge.Distance * 0.3f, nudge.Distance);
        Assert.Equal(0f, offsets[^1]);
        Assert.Equal(0f, _haptics.CurrentOffset);
    }

    [Fact]
    public void A_light_tap_during_a_soft_nudge_does_not_cut_it_short_but_a_soft_one_restarts_a_light_one()
    {
        _haptics.Play(HapticKind.Soft);
        Run(0.02f);
        _haptics.Play(HapticKind.Light);
        // With the 0.02 seconds already run, this stops 0.02 seconds before the soft nudge ends.
        // An offset above the light distance can then only come from the soft nudge.
        var afterLight = Run(_config.Soft.Seconds - 0.04f);
        Assert.True(afterLight.Max(MathF.Abs) > _config.Light.Distance, "the soft nudge played on");

        // Lets the first nudge die out, so that the second half starts from rest.
        Run(1f);
        _haptics.Play(HapticKind.Light);
        Run(0.01f);
        _haptics.Play(HapticKind.Soft);
        var afterSoft = Run(_config.Soft.Seconds);
        Assert.True(afterSoft.Max(MathF.Abs) > _config.Light.Distance, "the soft nudge took over");
    }

    [Fact]
    public void The_drawn_camera_moves_along_its_own_up_axis_and_only_while_nudged()
    {
        var scene = _host.Scenes.Persistent;
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        // A quarter turn about Z lays the camera's up axis on its side, so an offset along the
        // world's Y axis would fail the check below.
        camera.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Assert.Equal(Vector3.Zero, CameraNudgeHaptics.OffsetOf(_host, camera));

        _haptics.Play(HapticKind.Soft);
        // A quarter of the first wiggle: with two wiggles, an eighth of the whole time.
        Run(_config.Soft.Seconds / (4f * _config.Soft.Wiggles));
        var offset = CameraNudgeHaptics.OffsetOf(_host, camera);
        Assert.True(offset.Length() > 0f);
        // The cross product of two unit vectors has the sine of their angle as its length, so it
        // is near zero for the same and for the opposite direction.
        Assert.True(Vector3.Cross(Vector3.Normalize(offset), camera.Transform.Up).Length() < 1e-4f, $"{offset} along {camera.Transform.Up}");

        _host.Haptics = new NoHaptics();
        Assert.Equal(Vector3.Zero, CameraNudgeHaptics.OffsetOf(_host, camera));
    }

    [Fact]
    public void Slow_motion_does_not_stretch_a_nudge()
    {
        // At this scale game time covers only a tenth of the nudge during the run, so the offset
        // is back at zero only if the nudge follows real time.
        _host.Clock.TimeScale = 0.1f;
        _haptics.Play(HapticKind.Soft);
        Run(_config.Soft.Seconds + 0.01f);
        Assert.Equal(0f, _haptics.CurrentOffset);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time and returns the offset after each.</summary>
    private List<float> Run(float seconds)
    {
        var offsets = new List<float>();
        for (var t = 0f; t < seconds; t += Frame)
        {
            _host.Tick(Frame);
            offsets.Add(_haptics.CurrentOffset);
        }

        return offsets;
    }
}
