/*
 * Checks the blur chain by rendering frames into a recording backend and reading back the recorded
 * blits, targets and samples. In each frame the objects image is copied into the first temporary
 * target, blurred back and forth between two targets, and finally composited onto the camera
 * colour. The last blit is therefore the composite and the ones before it are blur copies, a split
 * that several tests rely on. Other tests cover target size, reuse and release.
 */
using Gloop.Engine.Rendering;
using Gloop.Engine.Rendering.Pipeline;
using Gloop.Game.SoftBody.Rendering;

namespace Gloop.Game.Tests.Rendering;

public class KawaseBlurRenderPassTests
{
    /// <summary>
    /// With 4 passes there are three blur copies at 1.5, 1.5 and 2.5, then the composite at 3.5.
    /// The final offset is the pass count minus 0.5, so a single pass ends at 0.5 but still makes
    /// its one copy.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1.5f }, 0.5f)]
    [InlineData(2, new[] { 1.5f }, 1.5f)]
    [InlineData(3, new[] { 1.5f, 1.5f }, 2.5f)]
    [InlineData(4, new[] { 1.5f, 1.5f, 2.5f }, 3.5f)]
    [InlineData(6, new[] { 1.5f, 1.5f, 2.5f, 3.5f, 4.5f }, 5.5f)]
    public void The_chain_makes_one_blur_copy_per_pass_after_the_second_with_growing_offsets(int passes, float[] blurOffsets, float finalOffset)
    {
        var blits = new MetaballFrame(passes: passes).Render().Blits;

        var blurs = blits.Take(blits.Count - 1).ToList();
        // The first copy is made whatever the pass count; Math.Max keeps a single pass from
        // counting as minus one extra copy.
        Assert.Equal(1 + Math.Max(0, passes - 2), blurs.Count);
        Assert.Equal(blurOffsets, blurs.Select(b => b.GlobalFloat(KawaseBlurRenderPass.OffsetName)));
        Assert.All(blurs, b => Assert.Same(MetaballFrame.Blur, b.Command.Material));

        var final = blits[^1];
        // The offset is a global value that changes between blits, so it is read as it stood at
        // this blit.
        Assert.Equal(finalOffset, final.GlobalFloat(KawaseBlurRenderPass.OffsetName));
        Assert.Same(MetaballFrame.Composite, final.Command.Material);
        Assert.Equal(RenderTargetIdentifier.CameraColor, final.Command.Destination);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_chain_starts_from_the_objects_image_and_ping_pongs_between_its_two_targets(int passes)
    {
        var frame = new MetaballFrame(passes: passes);

        // Two frames: the swap of the targets must not carry over into the next frame.
        for (var f = 0; f < 2; f++)
        {
            var blits = frame.Render().Blits;

            Assert.Equal(MetaballFrame.ObjectsTarget, blits[0].Command.Source);
            Assert.Equal(MetaballFrame.Tmp1, blits[0].Command.Destination);
            for (var i = 1; i < blits.Count; i++)
            {
                // Every copy reads what the one before it wrote, so no blur step is lost.
                Assert.Equal(blits[i - 1].Command.Destination, blits[i].Command.Source);
            }

            var blurTargets = blits.Take(blits.Count - 1).Select(b => b.Command.Destination).Distinct().ToList();
            // A subset rather than an exact match, because 1 or 2 passes make one blur copy and so
            // write only the first target.
            Assert.Subset(new HashSet<RenderTargetIdentifier> { MetaballFrame.Tmp1, MetaballFrame.Tmp2 }, blurTargets.ToHashSet());
        }
    }

    /// <summary>
    /// An odd size loses its fraction: 1081 / 2 gives 540. The last row would truncate to 0 on both
    /// sides (3 / 4 and 2 / 4), and the expected 1 by 1 shows that a side does not drop below one
    /// pixel.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 2, 540, 1170)]
    [InlineData(1081, 2341, 2, 540, 1170)]
    [InlineData(540, 960, 1, 540, 960)]
    [InlineData(540, 960, 3, 180, 320)]
    [InlineData(3, 2, 4, 1, 1)]
    public void Blur_targets_are_the_camera_size_divided_by_the_downsample_truncated(int width, int height, int downsample, int expectedWidth, int expectedHeight)
    {
        var frame = new MetaballFrame(width, height, passes: 3, downsample: downsample).Render();

        foreach (var name in new[] { KawaseBlurRenderPass.TmpName1, KawaseBlurRenderPass.TmpName2 })
        {
            var descriptor = frame.Backend.DescriptorOf(name);
            Assert.Equal((expectedWidth, expectedHeight), (descriptor.Width, descriptor.Height));
            Assert.Equal(0, descriptor.DepthBufferBits);
            Assert.Equal(RenderTextureFormat.ARGB32, descriptor.ColorFormat);
            Assert.Equal(FilterMode.Bilinear, frame.Backend.FilterOf(name));
        }
    }

    [Fact]
    public void Every_frame_reuses_the_same_three_targets_and_releases_them_by_the_end_of_the_camera()
    {
        var frame = new MetaballFrame(passes: 4, downsample: 2);

        for (var f = 0; f < 3; f++)
        {
            frame.Render();

            // Render clears the recorded steps first, so these are the requests of the current
            // frame alone.
            var got = frame.Backend.CommandsOf(RenderCommandKind.GetTemporaryTarget).Select(s => s.Command.PropertyId).ToList();
            Assert.Equal(3, got.Count);
            Assert.Equal(3, got.Distinct().Count());
            Assert.Empty(frame.Backend.HeldTargets);
        }

        // At the peak the objects image and both blur targets are held together.
        Assert.Equal(3, frame.Backend.MostTargetsHeld);
        // The blur's own targets are given back in its cleanup; the objects image by the pipeline.
        var released = frame.Backend.CommandsOf(RenderCommandKind.ReleaseTemporaryTarget).Select(s => ShaderProperties.NameOf(s.Command.PropertyId));
        Assert.Equal(new[] { KawaseBlurRenderPass.TmpName1, KawaseBlurRenderPass.TmpName2 }, released);
    }

    [Fact]
    public void The_blur_records_inside_its_profiling_scope()
    {
        var steps = new MetaballFrame(passes: 3).Render().Backend.Steps;

        var begin = steps.ToList().FindIndex(s => s.Command.Kind == RenderCommandKind.BeginSample && s.Command.Name == RenderScreenSpaceMetaballs.BlurProfilerTag);
        var end = steps.ToList().FindIndex(s => s.Command.Kind == RenderCommandKind.EndSample && s.Command.Name == RenderScreenSpaceMetaballs.BlurProfilerTag);
        // FindIndex gives -1 for a missing sample, so the lower bound of 0 also fails when the
        // scope was never opened.
        Assert.InRange(begin, 0, end);
        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i].IsBlit) Assert.InRange(i, begin, end);
        }
    }

    [Fact]
    public void A_downsample_below_one_is_refused()
    {
        // Zero is the nearest value below the smallest allowed divisor, 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => KawaseBlurRenderPass.BlurTargetSize(new RenderTargetDescriptor(540, 960), 0));
    }
}
