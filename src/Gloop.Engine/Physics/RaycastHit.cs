using System.Numerics;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Physics;

/// <summary>What a ray cast struck.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The tag of the hit collider's object.</summary>
    public string Tag => Collider.GameObject.Tag;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;
}
