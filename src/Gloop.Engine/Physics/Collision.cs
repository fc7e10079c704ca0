using Gloop.Engine.Scene;

namespace Gloop.Engine.Physics;

/// <summary>What a behaviour is told about a contact that began or ended.</summary>
public sealed class Collision
{
    public Collision(Collider collider)
    {
        Collider = collider;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
