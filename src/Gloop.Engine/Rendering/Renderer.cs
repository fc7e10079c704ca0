using Gloop.Engine.Scene;

namespace Gloop.Engine.Rendering;

/// <summary>
/// Something drawn by the backend: a mesh, a line, particles. It is drawn while it is enabled and
/// its object is active, on its object's layer, with its material (or the backend's default).
/// </summary>
public abstract class Renderer : Behaviour
{
    private RenderWorld? _world;

    /// <summary>Shared by reference; null draws with the backend's default material.</summary>
    public Material? Material { get; set; }

    /// <summary>Within one render queue, lower orders draw first.</summary>
    public int SortingOrder { get; set; }

    public int Layer => GameObject.Layer;

    /// <summary>The render queue the material asks for, or the opaque queue without a material.</summary>
    public int RenderQueueValue => Material?.RenderQueue ?? RenderQueue.Geometry;

    protected internal override void OnEnable()
    {
        _world = RenderWorld.Of(Scene.Host);
        _world.Add(this);
    }

    protected internal override void OnDisable() => _world?.Remove(this);
}
