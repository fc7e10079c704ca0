using System.Numerics;

namespace Gloop.Engine.Physics;

/// <summary>One point of a contact, in world space. The normal points from the other collider toward this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
