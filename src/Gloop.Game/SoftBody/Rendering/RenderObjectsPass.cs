using Gloop.Engine.Rendering;
using Gloop.Engine.Rendering.Pipeline;

namespace Gloop.Game.SoftBody.Rendering;

/// <summary>
/// Draws every object on the metaball layers into an off-screen colour target of the camera's
/// size, cleared to transparent black and depth-tested against the camera's depth, so the image
/// holds the coverage of the slime's bones as the camera sees them. The target is left to the
/// pipeline to release at the end of the camera; the blur pass reads it in between.
/// </summary>
public sealed class RenderObjectsPass : RenderPass
{
    private static readonly IReadOnlyList<string> ShaderTagIds = new[]
    {
        ShaderPassNames.DefaultUnlit,
        ShaderPassNames.Forward,
        ShaderPassNames.ForwardOnly,
        ShaderPassNames.LegacyForward,
    };

    private readonly int _renderTargetId;
    private readonly string _profilingSampler;
    private readonly DrawRenderersSettings _filteringSettings;
    private RenderTargetIdentifier _renderTargetIdentifier;

    public RenderObjectsPass(string profilerTag, int renderTargetId, int layerMask)
    {
        _profilingSampler = profilerTag;
        _renderTargetId = renderTargetId;
        // Every render queue, only the metaball layers.
        _filteringSettings = new DrawRenderersSettings(layerMask, int.MinValue, int.MaxValue, ShaderTagIds);
    }

    public int RenderTargetId => _renderTargetId;

    public RenderTargetIdentifier RenderTargetIdentifier => _renderTargetIdentifier;

    public string ProfilingSampler => _profilingSampler;

    public DrawRenderersSettings FilteringSettings => _filteringSettings;

    public override void OnCameraSetup(CommandList commands, in RenderingData data)
    {
        var descriptor = data.CameraTargetDescriptor with { ColorFormat = RenderTextureFormat.ARGB32 };
        commands.GetTemporaryRT(_renderTargetId, descriptor);
        _renderTargetIdentifier = RenderTargetIdentifier.Temporary(_renderTargetId);
        ConfigureTarget(_renderTargetIdentifier, data.CameraDepthTarget);
        ConfigureClear(ClearFlags.Color, Color.Clear);
    }

    public override void Execute(IRenderContext context, in RenderingData data)
    {
        var commands = CommandListPool.Get(_profilingSampler);
        try
        {
            using (new ProfilingScope(commands, _profilingSampler))
            {
                commands.DrawRenderers(_filteringSettings);
            }

            context.ExecuteCommandList(commands);
        }
        finally
        {
            CommandListPool.Release(commands);
        }
    }
}
