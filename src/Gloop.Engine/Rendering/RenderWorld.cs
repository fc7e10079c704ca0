namespace Gloop.Engine.Rendering;

/// <summary>
/// What one engine has to draw: its enabled cameras and renderers (they register themselves when
/// enabled and leave when disabled or destroyed) and its render pipeline. The window backend reads
/// it after every frame; a headless run simply never looks.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();

    internal RenderWorld()
    {
    }

    /// <summary>The render world of <paramref name="host"/>.</summary>
    public static RenderWorld Of(GameHost host) => host.RenderWorld;

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled renderers of every kind, in the order they were enabled.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>
    /// The shares of the screen's height, at its bottom and at its top, that the platform keeps for
    /// itself (a banner strip): cameras draw in the rest, so nothing in the scene is hidden under it.
    /// </summary>
    public float ReservedBottom { get; set; }

    public float ReservedTop { get; set; }

    /// <summary>The renderer features and the passes they add each frame.</summary>
    public Pipeline.RenderPipeline Pipeline { get; } = new();

    /// <summary>The first enabled camera tagged <see cref="Camera.MainCameraTag"/>, otherwise the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].GameObject.CompareTag(Camera.MainCameraTag)) return _cameras[i];
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Renderer renderer)
    {
        if (!_renderers.Contains(renderer)) _renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);
}

public static class RenderWorldExtensions
{
    /// <summary>The render world of this engine.</summary>
    public static RenderWorld Rendering(this GameHost host) => RenderWorld.Of(host);
}
