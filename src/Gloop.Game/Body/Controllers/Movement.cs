using System.Numerics;
using Gloop.Engine.Scene;

namespace Gloop.Game.Body.Controllers;

/// <summary>Moves its object at a constant world velocity every frame.</summary>
public sealed class Movement : Behaviour
{
    /// <summary>World units per second.</summary>
    public Vector3 movementVector;

    protected override void Update() => Transform.Position += movementVector * Time.DeltaTime;
}
