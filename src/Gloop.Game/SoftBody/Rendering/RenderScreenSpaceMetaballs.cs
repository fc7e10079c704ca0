using Gloop.Engine.Rendering;
using Gloop.Engine.Rendering.Pipeline;

namespace Gloop.Game.SoftBody.Rendering;

/// <summary>
/// The renderer feature that draws the slime's bones as one soft blob: every object on
/// <see cref="LayerMask"/> is drawn off screen (<see cref="RenderObjectsPass"/>), blurred and
/// composited over the camera's colour (<see cref="KawaseBlurRenderPass"/>). Its settings are
/// authored values; changing them takes effect at the next <see cref="Create"/>.
/// </summary>
public sealed class RenderScreenSpaceMetaballs : RendererFeature
{
    public const string PassTag = "RenderScreenSpaceMetaballs";
    public const string BlurProfilerTag = "KawaseBlur";
    public const string DefaultRenderTargetId = "_RenderMetaballsRT";

    private string _renderTargetId = DefaultRenderTargetId;
    private int _layerMask;
    private Material? _blurMaterial;
    private Material? _blitMaterial;
    private int _blurPasses = 1;
    private int _downlsample = 1;
    private float _blurReferenceHeight;
    private RenderObjectsPass? _renderObjectsPass;
    private KawaseBlurRenderPass? _blurPass;

    public RenderScreenSpaceMetaballs() : base(PassTag) { }

    /// <summary>Name of the off-screen target the bones are drawn into.</summary>
    public string RenderTargetId
    {
        get => _renderTargetId;
        set => _renderTargetId = value;
    }

    /// <summary>Layers whose objects are drawn as metaballs, one bit per layer.</summary>
    public int LayerMask
    {
        get => _layerMask;
        set => _layerMask = value;
    }

    public Material? BlurMaterial
    {
        get => _blurMaterial;
        set => _blurMaterial = value;
    }

    public Material? BlitMaterial
    {
        get => _blitMaterial;
        set => _blitMaterial = value;
    }

    public int BlurPasses
    {
        get => _blurPasses;
        set => _blurPasses = value;
    }

    /// <summary>Divisor of the blur targets' width and height; must be at least 1.</summary>
    public int Downlsample
    {
        get => _downlsample;
        set => _downlsample = value;
    }

    /// <summary>The picture height at which the blur's tap distances were set; 0 keeps them at every size.</summary>
    public float BlurReferenceHeight
    {
        get => _blurReferenceHeight;
        set => _blurReferenceHeight = value;
    }

    public RenderObjectsPass? RenderObjectsPass => _renderObjectsPass;

    public KawaseBlurRenderPass? BlurPass => _blurPass;

    public override void Create()
    {
        if (_downlsample < 1) throw new InvalidOperationException($"{PassTag}: the downsample must be at least 1, found {_downlsample}.");
        ArgumentException.ThrowIfNullOrEmpty(_renderTargetId);

        var id = ShaderProperties.ToId(_renderTargetId);
        _renderObjectsPass = new RenderObjectsPass(PassTag, id, _layerMask);
        _blurPass = new KawaseBlurRenderPass(BlurProfilerTag, id)
        {
            Downsample = _downlsample,
            Passes = _blurPasses,
            ReferenceHeight = _blurReferenceHeight,
            BlitMaterial = _blitMaterial,
            BlurMaterial = _blurMaterial,
        };
    }

    public override void AddRenderPasses(RenderPipeline pipeline, in RenderingData data)
    {
        if (_renderObjectsPass is null || _blurPass is null) throw new InvalidOperationException($"{PassTag} was not created.");
        pipeline.EnqueuePass(_renderObjectsPass);
        pipeline.EnqueuePass(_blurPass);
    }
}
