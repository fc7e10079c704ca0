using Gloop.Engine.Rendering;
using Gloop.Engine.Rendering.Pipeline;

namespace Gloop.Game.SoftBody.Rendering;

/// <summary>
/// Blurs the metaball image with a chain of four-tap Kawase blurs at 1/<see cref="Downsample"/>
/// of the camera's resolution, ping-ponging between two temporary targets, then draws the result
/// over the camera's colour through the compositing material, which turns the soft coverage into
/// one blob with an outline. Each copy sees the global float "_offset", the tap distance in texels.
/// With a <see cref="ReferenceHeight"/>, the distances are those of a picture that high and grow
/// and shrink with the camera's picture, so the blob blurs alike, and keeps its body, at any size.
/// </summary>
public sealed class KawaseBlurRenderPass : RenderPass
{
    public const string OffsetName = "_offset";
    public const string TmpName1 = "tmpBlurRT1";
    public const string TmpName2 = "tmpBlurRT2";

    private static readonly int OffsetId = ShaderProperties.ToId(OffsetName);

    private readonly string _profilingSampler;
    private readonly int _blurSourceId;
    private readonly int _tmpId1 = ShaderProperties.ToId(TmpName1);
    private readonly int _tmpId2 = ShaderProperties.ToId(TmpName2);
    private RenderTargetIdentifier _blurSourceIdentifier;
    private RenderTargetIdentifier _tmpRT1;
    private RenderTargetIdentifier _tmpRT2;

    public KawaseBlurRenderPass(string profilerTag, int blurSourceId)
    {
        _profilingSampler = profilerTag;
        _blurSourceId = blurSourceId;
    }

    public Material? BlurMaterial { get; set; }

    public Material? BlitMaterial { get; set; }

    /// <summary>Blur passes: 1 + max(0, Passes − 2) blur copies, then the compositing copy.</summary>
    public int Passes { get; set; } = 1;

    /// <summary>Divisor of the blur targets' width and height; at least 1.</summary>
    public int Downsample { get; set; } = 1;

    /// <summary>The picture height, in pixels, at which the tap distances apply as they are; 0 keeps them at every size.</summary>
    public float ReferenceHeight { get; set; }

    public string ProfilingSampler => _profilingSampler;

    public override void OnCameraSetup(CommandList commands, in RenderingData data) =>
        _blurSourceIdentifier = RenderTargetIdentifier.Temporary(_blurSourceId);

    public override void Configure(CommandList commands, RenderTargetDescriptor cameraTargetDescriptor)
    {
        var (width, height) = BlurTargetSize(cameraTargetDescriptor, Downsample);
        commands.GetTemporaryRT(_tmpId1, width, height, 0, FilterMode.Bilinear, RenderTextureFormat.ARGB32);
        commands.GetTemporaryRT(_tmpId2, width, height, 0, FilterMode.Bilinear, RenderTextureFormat.ARGB32);
        _tmpRT1 = RenderTargetIdentifier.Temporary(_tmpId1);
        _tmpRT2 = RenderTargetIdentifier.Temporary(_tmpId2);
    }

    public override void Execute(IRenderContext context, in RenderingData data)
    {
        var commands = CommandListPool.Get(_profilingSampler);
        try
        {
            using (new ProfilingScope(commands, _profilingSampler))
            {
                var scale = OffsetScale(data.CameraTargetDescriptor.Height, ReferenceHeight);
                commands.SetGlobalFloat(OffsetId, 1.5f * scale);
                commands.Blit(_blurSourceIdentifier, _tmpRT1, BlurMaterial);

                for (var i = 1; i <= Passes - 2; i++)
                {
                    commands.SetGlobalFloat(OffsetId, (i + 0.5f) * scale);
                    commands.Blit(_tmpRT1, _tmpRT2, BlurMaterial);
                    (_tmpRT1, _tmpRT2) = (_tmpRT2, _tmpRT1);
                }

                commands.SetGlobalFloat(OffsetId, (Passes - 0.5f) * scale);
                commands.Blit(_tmpRT1, data.CameraColorTarget, BlitMaterial);
            }

            context.ExecuteCommandList(commands);
        }
        finally
        {
            CommandListPool.Release(commands);
        }
    }

    public override void OnCameraCleanup(CommandList commands)
    {
        commands.ReleaseTemporaryRT(_tmpId1);
        commands.ReleaseTemporaryRT(_tmpId2);
    }

    /// <summary>How the tap distances scale for a picture <paramref name="height"/> pixels high.</summary>
    public static float OffsetScale(int height, float referenceHeight) =>
        referenceHeight > 0f ? Math.Max(1, height) / referenceHeight : 1f;

    /// <summary>
    /// The blur targets' size: the camera's divided by <paramref name="downsample"/>, truncated,
    /// but never below one pixel (a tiny window with a large divisor still gets a drawable target).
    /// </summary>
    public static (int Width, int Height) BlurTargetSize(RenderTargetDescriptor camera, int downsample)
    {
        if (downsample < 1) throw new ArgumentOutOfRangeException(nameof(downsample), downsample, "The blur's downsample must be at least 1.");
        return (Math.Max(1, camera.Width / downsample), Math.Max(1, camera.Height / downsample));
    }
}
