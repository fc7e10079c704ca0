using Gloop.Engine.Content;
using Gloop.Engine.Physics;

namespace Gloop.Game.SoftBody.Rendering;

/// <summary>
/// Reads and checks <c>config/metaballs.json</c>. The layer is named as in the physics
/// configuration's layer table, which names the drawing layers too. Broken settings fail naming
/// the file, the JSON path and what was expected.
/// </summary>
public static class MetaballsConfigLoader
{
    public static MetaballsConfig Load(ContentLibrary content) =>
        Read(content.Open(MetaballsConfig.FileName).Root, PhysicsConfig.For(content));

    public static MetaballsConfig Read(ContentNode root, PhysicsConfig layers)
    {
        root.ExpectOnly("enabled", "layer", "renderTargetId", "downsample", "blurPasses", "blurReferenceHeight", "blurShader", "composite");
        var composite = root.GetObject("composite");
        composite.ExpectOnly("shader", "color", "outlineColor", "threshold", "outlineWidth", "shine");

        var layerNode = root.Get("layer");
        var layerName = layerNode.AsString(nonEmpty: true);
        var layer = layers.NameToLayer(layerName);
        if (layer < 0) throw layerNode.Fail($"expected a layer named in {PhysicsConfig.FileName}, found \"{layerName}\"");

        return new MetaballsConfig
        {
            Enabled = root.GetBoolOr("enabled", true),
            Layer = layer,
            RenderTargetId = root.GetStringOr("renderTargetId", RenderScreenSpaceMetaballs.DefaultRenderTargetId, nonEmpty: true),
            Downsample = root.GetInt("downsample", 1, 16),
            BlurPasses = root.GetInt("blurPasses", 1, 16),
            BlurReferenceHeight = root.GetFloatOr("blurReferenceHeight", 0f, 0f, 16384f),
            BlurShader = ShaderName(root.Get("blurShader")),
            CompositeShader = ShaderName(composite.Get("shader")),
            Color = composite.GetColor("color"),
            OutlineColor = composite.GetColor("outlineColor"),
            Threshold = composite.GetFloat("threshold", 0.01f, 0.99f),
            OutlineWidth = composite.GetFloat("outlineWidth", 0f, 0.99f),
            Shine = composite.GetFloatOr("shine", 0f, 0f, 1f),
        };
    }

    /// <summary>A shader is named by its file name without folder or extension, so content cannot point outside its shaders folder.</summary>
    private static string ShaderName(ContentNode node)
    {
        var name = node.AsString(nonEmpty: true);
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            {
                throw node.Fail($"expected a shader name of letters, digits, '-' or '_', found \"{name}\"");
            }
        }

        return name;
    }
}
