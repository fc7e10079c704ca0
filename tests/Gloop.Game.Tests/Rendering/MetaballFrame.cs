/*
 * Sets up a small render pipeline for the metaball tests and exposes what one frame recorded. The
 * constructor makes a camera in an empty scene and adds the configured feature; each Render call
 * then draws one frame and returns the same object, so a test can chain straight into Blits or
 * Backend.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Rendering;
using Gloop.Engine.Rendering.Pipeline;
using Gloop.Engine.Storage;
using Gloop.Game.SoftBody.Rendering;

namespace Gloop.Game.Tests.Rendering;

/// <summary>
/// A pipeline holding only the metaball feature, drawn for one camera of a chosen size into a
/// recording backend: what the feature's passes asked of the GPU, frame by frame.
/// </summary>
internal sealed class MetaballFrame
{
    public const int SlimeLayer = 8;

    /// <summary>
    /// The two materials are shared by all frames, so tests can tell a blur copy from the composite
    /// by reference.
    /// </summary>
    public static readonly Material Blur = new("blur", Color.White, "kawase-blur");
    public static readonly Material Composite = new("composite", Color.Green, "metaball-composite");

    public MetaballFrame(int width = 540, int height = 960, int passes = 1, int downsample = 1)
    {
        var host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(AppContext.BaseDirectory));
        host.Input.ScreenSize = new Vector2(width, height);
        // Scene 0 is registered with an empty builder so that LoadScene has something to load and
        // the camera is alone in it.
        host.Scenes.Register(0, _ => { });
        var camera = host.Scenes.LoadScene(0).CreateObject("Camera").AddComponent<Camera>();
        // The frame size comes from this descriptor, which has to agree with the screen size set
        // above.
        Data = new RenderingData(camera, new RenderTargetDescriptor(width, height, RenderTextureFormat.Default, 24));

        Feature = new RenderScreenSpaceMetaballs
        {
            LayerMask = 1 << SlimeLayer,
            BlurMaterial = Blur,
            BlitMaterial = Composite,
            BlurPasses = passes,
            Downlsample = downsample,
        };
        // Added only once its settings are in place, because the feature takes them over when it
        // is created and later changes wait for the next Create.
        Pipeline.AddFeature(Feature);
    }

    public RenderPipeline Pipeline { get; } = new();

    public RenderScreenSpaceMetaballs Feature { get; }

    public RenderingData Data { get; }

    public RecordingRenderBackend Backend { get; } = new();

    public static RenderTargetIdentifier ObjectsTarget => RenderTargetIdentifier.Temporary(ShaderProperties.ToId(RenderScreenSpaceMetaballs.DefaultRenderTargetId));

    public static RenderTargetIdentifier Tmp1 => RenderTargetIdentifier.Temporary(ShaderProperties.ToId(KawaseBlurRenderPass.TmpName1));

    public static RenderTargetIdentifier Tmp2 => RenderTargetIdentifier.Temporary(ShaderProperties.ToId(KawaseBlurRenderPass.TmpName2));

    /// <summary>Draws one frame; the backend keeps this frame's steps only.</summary>
    public MetaballFrame Render()
    {
        Backend.ClearSteps();
        Pipeline.RenderCamera(Backend, Data);
        return this;
    }

    /// <summary>
    /// A new list on each read, so a result already taken is not emptied when the next Render
    /// clears the steps.
    /// </summary>
    public List<RecordedStep> Blits => Backend.Blits.ToList();
}
