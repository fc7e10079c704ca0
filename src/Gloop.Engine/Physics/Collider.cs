using Gloop.Engine.Scene;

namespace Gloop.Engine.Physics;

/// <summary>A shape that takes part in physics contacts.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
