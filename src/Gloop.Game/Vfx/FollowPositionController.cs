using Gloop.Engine.Scene;

namespace Gloop.Game.Vfx;

/// <summary>
/// Keeps its object at a target's position after every frame while the target is active, so an
/// effect that lives outside a moving hierarchy (and outlives its hiding) still plays in the right place.
/// </summary>
public sealed class FollowPositionController : Behaviour
{
    public Transform? Target { get; set; }

    protected override void LateUpdate()
    {
        if (Target is null || !Target.GameObject.ActiveInHierarchy) return;
        Transform.Position = Target.Position;
    }
}
