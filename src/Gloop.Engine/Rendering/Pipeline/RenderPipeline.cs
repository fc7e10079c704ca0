namespace Gloop.Engine.Rendering.Pipeline;

/// <summary>What the pipeline asks of the backend beyond running command lists.</summary>
public interface IRenderBackend : IRenderContext
{
    /// <summary>Binds the targets a pass configured and clears them as it asked.</summary>
    void BindPassTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth, ClearFlags clear, Color clearColor);

    /// <summary>Draws the camera's renderers in this render queue range into the camera's target.</summary>
    void DrawQueues(in RenderingData data, int minQueue, int maxQueue);

    /// <summary>Releases every temporary target still held at the end of a camera.</summary>
    void ReleaseTemporaryTargets();
}

/// <summary>
/// The frame recipe for one camera: opaque geometry, the passes after it, transparent geometry,
/// the passes after that, then the cleanup of every pass. Renderer features enqueue their passes
/// for every camera; passes run in their event order and, within an event, in the order enqueued.
/// </summary>
public sealed class RenderPipeline
{
    private readonly List<RendererFeature> _features = new();
    private readonly List<RenderPass> _queue = new();
    private readonly List<RenderPass> _sorted = new();

    public IReadOnlyList<RendererFeature> Features => _features;

    /// <summary>
    /// Layers the pipeline itself draws in its opaque step (within the camera's culling mask).
    /// A feature that draws some layers its own way (the metaball slime) takes them out of here,
    /// so they are not drawn twice; its passes still see them through the camera's culling mask.
    /// </summary>
    public int OpaqueLayerMask { get; set; } = -1;

    /// <summary>Layers the pipeline itself draws in its transparent step (within the camera's culling mask).</summary>
    public int TransparentLayerMask { get; set; } = -1;

    /// <summary>The layers the pipeline's own step for this render queue draws.</summary>
    public int LayerMaskForQueue(int renderQueue) => renderQueue < RenderQueue.Transparent ? OpaqueLayerMask : TransparentLayerMask;

    /// <summary>The passes enqueued for the camera being drawn.</summary>
    public IReadOnlyList<RenderPass> ActivePasses => _queue;

    /// <summary>Adds a feature and creates it.</summary>
    public void AddFeature(RendererFeature feature)
    {
        _features.Add(feature);
        feature.Create();
    }

    public bool RemoveFeature(RendererFeature feature) => _features.Remove(feature);

    /// <summary>Called by features from <see cref="RendererFeature.AddRenderPasses"/>.</summary>
    public void EnqueuePass(RenderPass pass) => _queue.Add(pass);

    /// <summary>Draws one camera through <paramref name="backend"/>.</summary>
    public void RenderCamera(IRenderBackend backend, in RenderingData data)
    {
        _queue.Clear();
        for (var i = 0; i < _features.Count; i++)
        {
            if (_features[i].IsActive) _features[i].AddRenderPasses(this, data);
        }

        // Stable order: by event, then as enqueued.
        _sorted.Clear();
        _sorted.AddRange(_queue);
        for (var i = 1; i < _sorted.Count; i++)
        {
            var pass = _sorted[i];
            var j = i - 1;
            while (j >= 0 && _sorted[j].Event > pass.Event)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }

            _sorted[j + 1] = pass;
        }

        for (var i = 0; i < _sorted.Count; i++)
        {
            var pass = _sorted[i];
            pass.ResetTarget();
            var setup = CommandListPool.Get("CameraSetup");
            try
            {
                pass.OnCameraSetup(setup, data);
                pass.Configure(setup, data.CameraTargetDescriptor);
                backend.ExecuteCommandList(setup);
            }
            finally
            {
                CommandListPool.Release(setup);
            }
        }

        var next = 0;
        next = RunPassesUpTo(backend, data, next, RenderPassEvent.BeforeRenderingOpaques);
        backend.DrawQueues(data, int.MinValue, RenderQueue.Transparent - 1);
        next = RunPassesUpTo(backend, data, next, RenderPassEvent.AfterRenderingOpaques);
        backend.DrawQueues(data, RenderQueue.Transparent, int.MaxValue);
        RunPassesUpTo(backend, data, next, (RenderPassEvent)int.MaxValue);

        for (var i = 0; i < _sorted.Count; i++)
        {
            var cleanup = CommandListPool.Get("CameraCleanup");
            try
            {
                _sorted[i].OnCameraCleanup(cleanup);
                backend.ExecuteCommandList(cleanup);
            }
            finally
            {
                CommandListPool.Release(cleanup);
            }
        }

        backend.ReleaseTemporaryTargets();
        _queue.Clear();
        _sorted.Clear();
    }

    private int RunPassesUpTo(IRenderBackend backend, in RenderingData data, int next, RenderPassEvent last)
    {
        while (next < _sorted.Count && _sorted[next].Event <= last)
        {
            var pass = _sorted[next++];
            backend.BindPassTarget(pass.ColorTarget, pass.DepthTarget, pass.ClearFlags, pass.ClearColor);
            pass.Execute(backend, data);
        }

        return next;
    }
}
