/*
 * Checks the feature as a whole: what its objects pass draws and into which target, where both
 * passes fall in the frame, when settings take effect and that a warm frame allocates nothing.
 * Most tests render through MetaballFrame and search the recorded steps; the allocation test swaps
 * in a backend that only counts commands, since recording would allocate by itself.
 */
using Gloop.Engine.Rendering;
using Gloop.Engine.Rendering.Pipeline;
using Gloop.Game.SoftBody.Rendering;

namespace Gloop.Game.Tests.Rendering;

public class RenderScreenSpaceMetaballsTests
{
    [Fact]
    public void The_objects_pass_draws_only_the_metaball_layer_into_a_cleared_target_of_the_camera_size_with_the_camera_depth()
    {
        var frame = new MetaballFrame(1080, 2340).Render();
        var steps = frame.Backend.Steps.ToList();

        var target = frame.Backend.DescriptorOf(RenderScreenSpaceMetaballs.DefaultRenderTargetId);
        // The size and the 24 depth bits follow the camera, but the colour format is ARGB32 rather
        // than the camera's default.
        Assert.Equal(new RenderTargetDescriptor(1080, 2340, RenderTextureFormat.ARGB32, 24), target);

        var bind = Assert.Single(steps, s => s.Kind == RecordedStepKind.BindPassTarget && s.Command.Destination == MetaballFrame.ObjectsTarget);
        Assert.Equal(RenderTargetIdentifier.CameraDepth, bind.Command.Depth);
        // Only colour is cleared. The depth bound here is the camera's own, and clearing it would
        // wipe what the opaque scene wrote.
        Assert.Equal(ClearFlags.Color, bind.Command.Clear);
        Assert.Equal(Color.Clear, bind.Command.ClearColor);

        var draw = Assert.Single(frame.Backend.CommandsOf(RenderCommandKind.DrawRenderers));
        Assert.Equal(MetaballFrame.ObjectsTarget, draw.Target);
        Assert.Equal(1 << MetaballFrame.SlimeLayer, draw.Command.Draw.LayerMask);
        // The queue range is left fully open, so the layer mask alone decides which objects are
        // drawn, whatever queue their material uses.
        Assert.Equal((int.MinValue, int.MaxValue), (draw.Command.Draw.MinRenderQueue, draw.Command.Draw.MaxRenderQueue));
        Assert.Equal(
            new[] { ShaderPassNames.DefaultUnlit, ShaderPassNames.Forward, ShaderPassNames.ForwardOnly, ShaderPassNames.LegacyForward },
            draw.Command.Draw.ShaderPasses);
    }

    [Fact]
    public void Both_passes_run_after_the_opaque_scene_and_before_the_transparent_one_objects_first()
    {
        var steps = new MetaballFrame(passes: 2).Render().Backend.Steps.ToList();

        // Keeps the step indices of the queue draws: the first is the opaque step and the second
        // the transparent one.
        var queues = steps.Select((s, i) => (s, i)).Where(p => p.s.Kind == RecordedStepKind.DrawQueues).Select(p => p.i).ToList();
        var objects = steps.FindIndex(s => s.Kind == RecordedStepKind.Command && s.Command.Kind == RenderCommandKind.DrawRenderers);
        var firstBlit = steps.FindIndex(s => s.IsBlit);
        var lastBlit = steps.FindLastIndex(s => s.IsBlit);

        Assert.Equal(2, queues.Count);
        // The whole order in one condition: opaque, objects, blits, transparent. A missing objects
        // draw or blit has index -1 and fails it too, and the message then lists all steps.
        Assert.True(queues[0] < objects && objects < firstBlit && lastBlit < queues[1], string.Join("\n", steps.Select(s => $"{s.Kind} {s.Command.Kind}")));
        // The composite lands on the camera's own colour, where the opaque scene was drawn.
        Assert.Equal(RenderTargetIdentifier.CameraColor, steps[lastBlit].Target);
    }

    [Fact]
    public void Authored_values_take_effect_at_the_next_create()
    {
        var frame = new MetaballFrame(passes: 1, downsample: 1);
        frame.Feature.BlurPasses = 4;
        frame.Feature.Downlsample = 2;
        frame.Feature.LayerMask = 1 << 3;

        frame.Render();
        // Still the old settings: one pass makes one blur copy plus the composite, at the full
        // width of 540.
        Assert.Equal(2, frame.Blits.Count);
        Assert.Equal(540, frame.Backend.DescriptorOf(KawaseBlurRenderPass.TmpName1).Width);

        frame.Feature.Create();
        frame.Render();
        // After Create, four passes make three blur copies plus the composite, and the width is
        // 540 / 2 = 270.
        Assert.Equal(4, frame.Blits.Count);
        Assert.Equal(270, frame.Backend.DescriptorOf(KawaseBlurRenderPass.TmpName1).Width);
        Assert.Equal(1 << 3, Assert.Single(frame.Backend.CommandsOf(RenderCommandKind.DrawRenderers)).Command.Draw.LayerMask);
    }

    [Fact]
    public void A_downsample_below_one_fails_at_create_and_a_feature_that_was_never_created_says_so()
    {
        var feature = new RenderScreenSpaceMetaballs { Downlsample = 0 };

        Assert.Throws<InvalidOperationException>(feature.Create);
        // Adding the feature to a pipeline fails in the same way as calling Create directly, so a
        // bad value is caught before any frame is drawn.
        Assert.Throws<InvalidOperationException>(() => new RenderPipeline().AddFeature(feature));
        // A working frame lends its pipeline and data, so the feature that was never created is
        // the only possible cause of the exception.
        var frame = new MetaballFrame();
        Assert.Throws<InvalidOperationException>(() => feature.AddRenderPasses(frame.Pipeline, frame.Data));
    }

    [Fact]
    public void A_frame_allocates_nothing_once_warm()
    {
        var frame = new MetaballFrame(passes: 4, downsample: 2);
        var backend = new NullBackend();
        // The first frames may fill caches and grow lists, so they are run before anything is
        // measured.
        for (var i = 0; i < 5; i++) frame.Pipeline.RenderCamera(backend, frame.Data);

        var quietest = Allocations.QuietestOf(3, () =>
        {
            // A hundred frames per run, so an allocation that happens only now and then is still
            // likely to show.
            for (var i = 0; i < 100; i++) frame.Pipeline.RenderCamera(backend, frame.Data);
        });

        Assert.Equal(0, quietest);
        // Without this check the test would also pass if the pipeline had handed over no commands
        // at all.
        Assert.True(backend.Commands > 0);
    }

    /// <summary>Runs nothing, so only the feature's and the pipeline's own allocations are counted.</summary>
    private sealed class NullBackend : IRenderBackend
    {
        public int Commands { get; private set; }

        /// <summary>
        /// Adds up a plain integer and keeps no reference to the list, so counting costs no
        /// allocation.
        /// </summary>
        public void ExecuteCommandList(CommandList commands) => Commands += commands.Commands.Count;

        public void BindPassTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth, ClearFlags clear, Color clearColor) { }

        public void DrawQueues(in RenderingData data, int minQueue, int maxQueue) { }

        public void ReleaseTemporaryTargets() { }
    }
}
