namespace Gloop.Engine.Rendering.Pipeline;

/// <summary>When in a camera's frame a pass runs.</summary>
public enum RenderPassEvent
{
    BeforeRenderingOpaques = 200,

    /// <summary>The default for added passes: after opaque geometry has been drawn.</summary>
    AfterRenderingOpaques = 300,

    AfterRenderingTransparents = 500,

    AfterRendering = 1000,
}

/// <summary>What a pass is told about the camera being drawn.</summary>
public readonly record struct RenderingData(Camera Camera, RenderTargetDescriptor CameraTargetDescriptor)
{
    public RenderTargetIdentifier CameraColorTarget => RenderTargetIdentifier.CameraColor;

    public RenderTargetIdentifier CameraDepthTarget => RenderTargetIdentifier.CameraDepth;
}

/// <summary>Runs the command lists that passes record; the window backend implements it.</summary>
public interface IRenderContext
{
    void ExecuteCommandList(CommandList commands);
}

/// <summary>
/// One step of drawing a camera. For every camera and frame the pipeline calls, in order: camera
/// setup, configure (with the camera's target shape), then execute at the pass's event, and at the
/// end of the camera, camera cleanup. A pass may pick its target in setup or configure with
/// <see cref="ConfigureTarget(RenderTargetIdentifier)"/> and <see cref="ConfigureClear"/>; the pipeline binds and clears
/// it just before execute. Without a configured target a pass draws into the camera's target.
/// </summary>
public abstract class RenderPass
{
    public RenderPassEvent Event { get; set; } = RenderPassEvent.AfterRenderingOpaques;

    public RenderTargetIdentifier ColorTarget { get; private set; } = RenderTargetIdentifier.CameraColor;

    public RenderTargetIdentifier DepthTarget { get; private set; } = RenderTargetIdentifier.CameraDepth;

    public ClearFlags ClearFlags { get; private set; }

    public Color ClearColor { get; private set; }

    /// <summary>Chooses the colour and depth targets execute draws into.</summary>
    public void ConfigureTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth)
    {
        ColorTarget = color;
        DepthTarget = depth;
    }

    public void ConfigureTarget(RenderTargetIdentifier color) => ConfigureTarget(color, RenderTargetIdentifier.None);

    /// <summary>What the pipeline clears when it binds the target, just before execute.</summary>
    public void ConfigureClear(ClearFlags flags, Color color)
    {
        ClearFlags = flags;
        ClearColor = color;
    }

    public virtual void OnCameraSetup(CommandList commands, in RenderingData data) { }

    public virtual void Configure(CommandList commands, RenderTargetDescriptor cameraTargetDescriptor) { }

    public abstract void Execute(IRenderContext context, in RenderingData data);

    public virtual void OnCameraCleanup(CommandList commands) { }

    /// <summary>Back to the camera's target and no clearing, before the pass is set up for a camera.</summary>
    internal void ResetTarget()
    {
        ColorTarget = RenderTargetIdentifier.CameraColor;
        DepthTarget = RenderTargetIdentifier.CameraDepth;
        ClearFlags = ClearFlags.None;
        ClearColor = default;
    }
}

/// <summary>
/// A plug-in of the render pipeline: created once (and again whenever its settings change), then
/// asked for every camera and frame to enqueue the passes it wants run.
/// </summary>
public abstract class RendererFeature
{
    protected RendererFeature(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsActive { get; set; } = true;

    public abstract void Create();

    public abstract void AddRenderPasses(RenderPipeline pipeline, in RenderingData data);
}
