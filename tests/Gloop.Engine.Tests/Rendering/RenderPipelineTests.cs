/*
 * Checks the order in which the render pipeline calls its passes and its backend during one camera
 * frame. TwoPassFeature creates an ObjectsPass, which draws into a temporary target, and a
 * BlurPass, which blits that target to the camera colour. The passes fill command lists, and
 * RecordingBackend turns each command and each direct backend call into one line of text. The
 * tests then compare that log, or positions in it, with the expected sequence.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Rendering.Pipeline;

namespace Gloop.Engine.Tests.Rendering;

public class RenderPipelineTests
{
    /// <summary>A backend that writes down what the pipeline asked of it.</summary>
    private sealed class RecordingBackend : IRenderBackend
    {
        public List<string> Log { get; } = new();

        public void ExecuteCommandList(CommandList commands)
        {
            // The commands are turned into text during the call, so the log stays valid after a
            // pass gives its list back to the pool.
            foreach (var c in commands.Commands)
            {
                Log.Add(c.Kind switch
                {
                    RenderCommandKind.GetTemporaryTarget => $"get {ShaderProperties.NameOf(c.PropertyId)} {c.Descriptor.Width}x{c.Descriptor.Height}",
                    RenderCommandKind.ReleaseTemporaryTarget => $"release {ShaderProperties.NameOf(c.PropertyId)}",
                    RenderCommandKind.SetGlobalFloat => $"float {ShaderProperties.NameOf(c.PropertyId)}={c.Value}",
                    RenderCommandKind.Blit => $"blit {c.Source}->{c.Destination} via {c.Material?.Name}",
                    RenderCommandKind.DrawRenderers => $"draw layers {c.Draw.LayerMask}",
                    _ => c.Kind.ToString(),
                });
            }
        }

        public void BindPassTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth, ClearFlags clear, Color clearColor) =>
            Log.Add($"bind {color}/{depth} clear {clear}");

        /// <summary>
        /// Only the lower bound decides the label: a range that starts below the transparent queue
        /// is logged as opaques.
        /// </summary>
        public void DrawQueues(in RenderingData data, int minQueue, int maxQueue) =>
            Log.Add(minQueue < RenderQueue.Transparent ? "opaques" : "transparents");

        public void ReleaseTemporaryTargets() => Log.Add("release all");
    }

    /// <summary>
    /// Draws one layer into its own colour target while sharing the camera's depth target. It has
    /// no cleanup of its own, so the log shows no single release for its target, only the final
    /// "release all".
    /// </summary>
    private sealed class ObjectsPass : RenderPass
    {
        private readonly int _target = ShaderProperties.ToId("_TestObjectsRT");

        public override void OnCameraSetup(CommandList commands, in RenderingData data)
        {
            commands.GetTemporaryRT(_target, data.CameraTargetDescriptor);
            ConfigureTarget(RenderTargetIdentifier.Temporary(_target), data.CameraDepthTarget);
            // Clears colour only, because the depth belongs to the camera and already holds the
            // opaques drawn before this pass.
            ConfigureClear(ClearFlags.Color, Color.Clear);
        }

        public override void Execute(IRenderContext context, in RenderingData data)
        {
            var commands = CommandListPool.Get("objects");
            // The mask is a bit field: 1 << 8 is 256, the number expected in the log.
            commands.DrawRenderers(new DrawRenderersSettings(1 << 8));
            context.ExecuteCommandList(commands);
            CommandListPool.Release(commands);
        }
    }

    /// <summary>
    /// Configures no target, which is why the log shows it bound to the camera's colour and depth
    /// with no clear.
    /// </summary>
    private sealed class BlurPass : RenderPass
    {
        private readonly int _tmp = ShaderProperties.ToId("_TestTmp");
        private readonly Material _blit = new("blit", Color.White, "composite");

        /// <summary>
        /// Half of 540x960 gives the 270x480 seen in the log.
        /// </summary>
        public override void Configure(CommandList commands, RenderTargetDescriptor camera) =>
            commands.GetTemporaryRT(_tmp, camera.Width / 2, camera.Height / 2, 0, FilterMode.Bilinear, RenderTextureFormat.ARGB32);

        public override void Execute(IRenderContext context, in RenderingData data)
        {
            var commands = CommandListPool.Get("blur");
            // The scope must close before the list is executed, so that its end marker is in the
            // list. Both markers reach the log through the default arm of the backend's switch.
            using (new ProfilingScope(commands, "blur"))
            {
                commands.SetGlobalFloat("_offset", 1.5f);
                // Finds the other pass's target by name: the same string gives the same id, so the
                // passes need no reference to each other.
                commands.Blit(RenderTargetIdentifier.Temporary(ShaderProperties.ToId("_TestObjectsRT")), data.CameraColorTarget, _blit);
            }

            context.ExecuteCommandList(commands);
            CommandListPool.Release(commands);
        }

        public override void OnCameraCleanup(CommandList commands) => commands.ReleaseTemporaryRT(_tmp);
    }

    /// <summary>
    /// Counts calls to Create and exposes its passes so that tests can change them. Objects and
    /// Blur are null until Create has run, which AddFeature must have caused before a test touches
    /// them.
    /// </summary>
    private sealed class TwoPassFeature : RendererFeature
    {
        public TwoPassFeature() : base("Test") { }

        public int Creates { get; private set; }
        public ObjectsPass Objects { get; private set; } = null!;
        public BlurPass Blur { get; private set; } = null!;

        public override void Create()
        {
            Creates++;
            Objects = new ObjectsPass();
            Blur = new BlurPass();
        }

        public override void AddRenderPasses(RenderPipeline pipeline, in RenderingData data)
        {
            // The enqueue order gives the run order seen in the first test, where neither pass has
            // its event changed.
            pipeline.EnqueuePass(Objects);
            pipeline.EnqueuePass(Blur);
        }
    }

    private static RenderingData Data()
    {
        var host = TestHost.Create();
        // The screen size matches the target descriptor below, so sizes in the log can be traced
        // to 540x960.
        host.Input.ScreenSize = new Vector2(540, 960);
        host.Scenes.Register(0, _ => { });
        var camera = host.Scenes.LoadScene(0).CreateObject("Camera").AddComponent<Camera>();
        return new RenderingData(camera, new RenderTargetDescriptor(540, 960));
    }

    [Fact]
    public void A_camera_frame_sets_up_every_pass_then_draws_and_runs_them_in_order_then_cleans_up()
    {
        var pipeline = new RenderPipeline();
        var feature = new TwoPassFeature();
        pipeline.AddFeature(feature);
        var backend = new RecordingBackend();

        pipeline.RenderCamera(backend, Data());

        Assert.Equal(1, feature.Creates);
        // Both "get" lines come before "opaques", so every pass is set up before anything is
        // drawn. "transparents" follows both passes, and cleanup comes last.
        Assert.Equal(new[]
        {
            "get _TestObjectsRT 540x960",
            "get _TestTmp 270x480",
            "opaques",
            "bind Temporary(_TestObjectsRT)/CameraDepth clear Color",
            "draw layers 256",
            "bind CameraColor/CameraDepth clear None",
            "BeginSample",
            "float _offset=1.5",
            "blit Temporary(_TestObjectsRT)->CameraColor via blit",
            "EndSample",
            "transparents",
            "release _TestTmp",
            "release all",
        }, backend.Log);
    }

    [Fact]
    public void Passes_run_by_event_and_inactive_features_add_nothing()
    {
        var pipeline = new RenderPipeline();
        var feature = new TwoPassFeature();
        pipeline.AddFeature(feature);
        // Moves the first pass behind the transparents while the second keeps its event, so the
        // run order no longer matches the enqueue order.
        feature.Objects.Event = RenderPassEvent.AfterRenderingTransparents;
        var backend = new RecordingBackend();

        pipeline.RenderCamera(backend, Data());
        var transparents = backend.Log.IndexOf("transparents");
        Assert.True(backend.Log.IndexOf("blit Temporary(_TestObjectsRT)->CameraColor via blit") < transparents);
        Assert.True(backend.Log.IndexOf("draw layers 256") > transparents);

        feature.IsActive = false;
        backend.Log.Clear();
        pipeline.RenderCamera(backend, Data());
        // The opaque and transparent draws and the final release happen even when no pass is
        // enqueued.
        Assert.Equal(new[] { "opaques", "transparents", "release all" }, backend.Log);
    }
}
