/*
 * Measures the memory allocated by running frames and expects exactly zero, first for many plain
 * behaviours and then for the rendering components. Both tests build a scene, run 120 frames as a
 * warm-up, and only then measure through Allocations.QuietestOf. Anything that allocates by
 * design, such as creating objects or looking them up, must therefore happen before the measured
 * block.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Tests.Timing;

/// <summary>Steady frames must not allocate: the garbage collector would otherwise stall play now and then.</summary>
public class FrameAllocationTests
{
    /// <summary>
    /// Overrides all three frame callbacks, so the loops for Update, FixedUpdate and LateUpdate
    /// each have a behaviour to work on.
    /// </summary>
    private sealed class DriftBehaviour : Behaviour
    {
        protected internal override void Update() => Transform.LocalPosition += new Vector3(0.1f, 0f, 0f) * Time.DeltaTime;

        protected internal override void FixedUpdate() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f);

        protected internal override void LateUpdate() { }
    }

    /// <summary>
    /// Runs two seconds of game time unmeasured, then measures the given number of frames. The
    /// caller must have loaded its scene already.
    /// </summary>
    private static long AllocatedOverFrames(GameHost host, int frames)
    {
        // Warm up: starts, first bursts and every list growing to its working size.
        for (var i = 0; i < 120; i++) host.Tick(1 / 60f);
        return Allocations.QuietestOf(3, () =>
        {
            for (var i = 0; i < frames; i++) host.Tick(1 / 60f);
        });
    }

    [Fact]
    public void A_scene_of_a_thousand_updating_behaviours_allocates_nothing_per_frame()
    {
        var host = TestHost.Create();
        host.Scenes.Register(0, scene =>
        {
            for (var i = 0; i < 1000; i++) scene.CreateObject($"drifter{i}").AddComponent<DriftBehaviour>();
        });
        host.Scenes.LoadScene(0);

        Assert.Equal(0, AllocatedOverFrames(host, 600));
    }

    [Fact]
    public void The_rendering_model_allocates_nothing_per_frame()
    {
        var host = TestHost.Create();
        host.Scenes.Register(0, scene =>
        {
            var slime = scene.CreateObject("Slime");
            slime.AddComponent<DriftBehaviour>();
            slime.AddComponent<MeshRenderer>().Material = new Material("slime", Color.Green);
            var camera = scene.CreateObject("Camera");
            camera.AddComponent<Camera>();
            var follow = camera.AddComponent<FollowCamera>();
            follow.Target = slime.Transform;
            follow.Confiner = Bounds.FromMinMax(new Vector3(-50), new Vector3(50));

            var stickman = scene.CreateObject("Stickman").AddComponent<Animator>();
            stickman.Controller = new AnimatorController("Stickman")
                .AddState("Walk", 0.5f, loop: true)
                .AddState("Turn", 0.3f, next: "Walk")
                .AddTransition("Walk", "Turn", "Turn");
            // The event raises the trigger that leaves Walk, and Turn leads back to Walk, so the
            // animator keeps changing state instead of settling into one.
            stickman.Controller.States[0].AddEvent(0.5f, () => stickman.SetTrigger("Turn"));

            var sparks = scene.CreateObject("Sparks").AddComponent<ParticleEffect>();
            // Looping keeps particles being born and dying during the measured frames.
            sparks.Loop = true;
            sparks.Lifetime = 0.4f;
            sparks.Gravity = new Vector3(0, -9.81f, 0);
            sparks.Play();

            var rope = scene.CreateObject("Rope").AddComponent<LineRenderer>();
            rope.PositionCount = 8;
        });
        host.Scenes.LoadScene(0);
        // Looked up once, outside Frame, so that the cost of searching is not counted.
        var rope = host.Scenes.Active!.Find("Rope")!.GetComponent<LineRenderer>()!;
        var camera = Camera.FindMain(host)!;

        // What the game does around a frame: move the rope's points and project one to the screen.
        void Frame(int i)
        {
            host.Tick(1 / 60f);
            for (var p = 0; p < rope.PositionCount; p++) rope.SetPosition(p, new Vector3(p, MathF.Sin(i * 0.1f + p), 0));
            _ = camera.WorldToScreenPoint(rope.GetPosition(3));
        }

        // Warms up through Frame and not just Tick, so that the rope and projection calls have
        // also run before measuring.
        for (var i = 0; i < 120; i++) Frame(i);
        var frame = 120;
        var allocated = Allocations.QuietestOf(3, () =>
        {
            // The frame number carries on from 120, also if the block is run again, so the rope
            // keeps moving instead of repeating positions.
            for (var i = 0; i < 200; i++) Frame(frame++);
        });

        Assert.Equal(0, allocated);
    }
}
