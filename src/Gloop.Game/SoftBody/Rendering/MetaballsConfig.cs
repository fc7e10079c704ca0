using Gloop.Engine.Rendering;

namespace Gloop.Game.SoftBody.Rendering;

/// <summary>
/// How the slime is drawn as one blob, from <c>config/metaballs.json</c>: which layer holds its
/// bones, the blur's resolution divisor and number of passes, and the shaders and look of the
/// compositing step that turns the blurred coverage into the blob's fill and outline.
/// </summary>
public sealed record MetaballsConfig
{
    public const string FileName = "config/metaballs.json";

    /// <summary>Off: the bones are drawn as plain meshes by the pipeline's opaque step.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>The layer whose objects are drawn as metaballs.</summary>
    public int Layer { get; init; }

    public string RenderTargetId { get; init; } = RenderScreenSpaceMetaballs.DefaultRenderTargetId;

    public int Downsample { get; init; } = 1;

    public int BlurPasses { get; init; } = 1;

    /// <summary>The picture height (pixels) the blur is tuned at; its taps scale with the picture from there. 0: fixed taps.</summary>
    public float BlurReferenceHeight { get; init; }

    /// <summary>Content shader of the blur copies (<c>shaders/NAME.fs.glsl</c>).</summary>
    public string BlurShader { get; init; } = "kawase-blur";

    /// <summary>Content shader of the final copy over the camera's colour.</summary>
    public string CompositeShader { get; init; } = "metaball-composite";

    /// <summary>The blob's colour.</summary>
    public Color Color { get; init; }

    /// <summary>The colour of the rim drawn just inside the blob's edge.</summary>
    public Color OutlineColor { get; init; }

    /// <summary>Blurred coverage (0 to 1) at which the blob's edge lies.</summary>
    public float Threshold { get; init; } = 0.5f;

    /// <summary>How much coverage above the edge is drawn as outline.</summary>
    public float OutlineWidth { get; init; } = 0.1f;

    /// <summary>Strength of the light shading and highlight that give the blob its roundness (0 = flat).</summary>
    public float Shine { get; init; }
}
