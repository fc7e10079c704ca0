namespace Gloop.Engine.Physics;

/// <summary>The physics world of one scene. (Placeholder: the physics layer fills this in.)</summary>
public sealed class PhysicsWorld : IDisposable
{
    public PhysicsWorld(Scene.Scene scene)
    {
        Scene = scene;
    }

    public Scene.Scene Scene { get; }

    /// <summary>One fixed step of the simulation, followed by the contact callbacks.</summary>
    internal void Step(float dt) { }

    public void Dispose() { }
}
