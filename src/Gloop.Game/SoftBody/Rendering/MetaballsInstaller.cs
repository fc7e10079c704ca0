using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Engine.Rendering.Pipeline;

namespace Gloop.Game.SoftBody.Rendering;

/// <summary>
/// Puts the metaball feature into an engine's render pipeline, once per engine (the pipeline
/// outlives scene loads): makes its blur and compositing materials from the settings, and takes
/// the metaball layer out of the pipeline's own opaque and transparent steps, so the bones are
/// drawn only as the blob. Switched off, the bones go back to being drawn as plain meshes.
/// </summary>
public static class MetaballsInstaller
{
    public const string BlurMaterialName = "MetaballsBlur";
    public const string CompositeMaterialName = "MetaballsComposite";

    /// <summary>Adds (or replaces) the feature in <paramref name="host"/>'s pipeline and returns it.</summary>
    public static RenderScreenSpaceMetaballs Install(GameHost host, MetaballsConfig config)
    {
        var pipeline = host.Rendering().Pipeline;
        for (var i = pipeline.Features.Count - 1; i >= 0; i--)
        {
            if (pipeline.Features[i] is RenderScreenSpaceMetaballs old)
            {
                pipeline.RemoveFeature(old);
                SetLayerDrawnPlainly(pipeline, old.LayerMask, true);
            }
        }

        var feature = new RenderScreenSpaceMetaballs
        {
            RenderTargetId = config.RenderTargetId,
            LayerMask = 1 << config.Layer,
            BlurMaterial = new Material(BlurMaterialName, Color.White, config.BlurShader),
            BlitMaterial = CompositeMaterial(config),
            BlurPasses = config.BlurPasses,
            Downlsample = config.Downsample,
            BlurReferenceHeight = config.BlurReferenceHeight,
        };
        pipeline.AddFeature(feature);
        // The settings are a host service: the slime's look reads its colour from them on every scene load.
        host.Services.Register(config);
        SetActive(host, config.Enabled);
        return feature;
    }

    /// <summary>The settings the feature of <paramref name="host"/> was installed with (the slime's colour among them), if any.</summary>
    public static MetaballsConfig? ConfigOf(GameHost host) => host.Services.Find<MetaballsConfig>();

    /// <summary>The installed feature of <paramref name="host"/>, if any.</summary>
    public static RenderScreenSpaceMetaballs? Find(GameHost host)
    {
        var features = host.Rendering().Pipeline.Features;
        for (var i = 0; i < features.Count; i++)
        {
            if (features[i] is RenderScreenSpaceMetaballs feature) return feature;
        }

        return null;
    }

    /// <summary>Switches the blob on, or off so the bones are drawn as plain meshes again.</summary>
    public static void SetActive(GameHost host, bool active)
    {
        var feature = Find(host) ?? throw new InvalidOperationException("The metaball feature is not installed.");
        feature.IsActive = active;
        SetLayerDrawnPlainly(host.Rendering().Pipeline, feature.LayerMask, !active);
    }

    public static Material CompositeMaterial(MetaballsConfig config)
    {
        var material = new Material(CompositeMaterialName, config.Color, config.CompositeShader)
        {
            RenderQueue = RenderQueue.Transparent,
        };
        material.SetColor("_Color", config.Color);
        material.SetColor("_OutlineColor", config.OutlineColor);
        material.SetFloat("_Threshold", config.Threshold);
        material.SetFloat("_OutlineWidth", config.OutlineWidth);
        material.SetFloat("_Shine", config.Shine);
        return material;
    }

    private static void SetLayerDrawnPlainly(RenderPipeline pipeline, int layerMask, bool plainly)
    {
        if (plainly)
        {
            pipeline.OpaqueLayerMask |= layerMask;
            pipeline.TransparentLayerMask |= layerMask;
        }
        else
        {
            pipeline.OpaqueLayerMask &= ~layerMask;
            pipeline.TransparentLayerMask &= ~layerMask;
        }
    }
}
