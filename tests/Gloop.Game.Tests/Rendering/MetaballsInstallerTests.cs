/*
 * Boots the whole game and checks that the metaball feature and the pipeline's layer masks agree.
 * While the feature is active it alone draws the slime layer, so that layer is taken out of the
 * opaque and transparent masks; when it is inactive the masks cover every layer again.
 */
using Gloop.Engine.Rendering;
using Gloop.Game.SoftBody.Rendering;

namespace Gloop.Game.Tests.Rendering;

public class MetaballsInstallerTests
{
    private const int SlimeMask = 1 << 8;

    [Fact]
    public void The_booted_game_draws_the_slime_layer_only_through_the_feature()
    {
        using var game = new GameTestHost();
        var pipeline = game.Host.Rendering().Pipeline;

        var feature = Assert.Single(pipeline.Features.OfType<RenderScreenSpaceMetaballs>());
        Assert.True(feature.IsActive);
        Assert.Equal(SlimeMask, feature.LayerMask);
        Assert.Equal(0, pipeline.OpaqueLayerMask & SlimeMask);
        Assert.Equal(0, pipeline.TransparentLayerMask & SlimeMask);
        // Only bit 8 is cleared, so no other layer disappears from the plain drawing.
        Assert.Equal(~SlimeMask, pipeline.OpaqueLayerMask);
        Assert.NotNull(feature.BlurPass);
        Assert.Same(feature.BlitMaterial, feature.BlurPass!.BlitMaterial);

        // A scene reload keeps the one feature.
        game.Host.Scenes.LoadScene(0);
        game.Step();
        Assert.Single(pipeline.Features.OfType<RenderScreenSpaceMetaballs>());
    }

    [Fact]
    public void Switched_off_the_bones_are_drawn_plainly_again_and_installing_again_replaces_the_feature()
    {
        using var game = new GameTestHost();
        var pipeline = game.Host.Rendering().Pipeline;

        MetaballsInstaller.SetActive(game.Host, false);
        Assert.False(MetaballsInstaller.Find(game.Host)!.IsActive);
        // -1 has every bit set, which means all layers are drawn plainly.
        Assert.Equal(-1, pipeline.OpaqueLayerMask);
        MetaballsInstaller.SetActive(game.Host, true);
        Assert.Equal(~SlimeMask, pipeline.OpaqueLayerMask);

        // Installed with another layer and switched off: the old exclusion of layer 8 must be
        // undone, and layer 3 must not be excluded while nothing else draws it.
        var again = MetaballsInstaller.Install(game.Host, new MetaballsConfig { Layer = 3, Enabled = false });
        Assert.Same(again, Assert.Single(pipeline.Features.OfType<RenderScreenSpaceMetaballs>()));
        Assert.False(again.IsActive);
        Assert.Equal(-1, pipeline.OpaqueLayerMask);
        Assert.Equal(-1, pipeline.TransparentLayerMask);
    }
}
