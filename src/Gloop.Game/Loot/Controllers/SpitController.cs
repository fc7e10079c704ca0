using System.Numerics;
using Gloop.Engine.Scene;

namespace Gloop.Game.Loot.Controllers;

/// <summary>
/// A hook for spitting effects on a box. Spitting itself is carried by the box model's force
/// (the box controller throws the box), so <see cref="Spit"/> does nothing.
/// </summary>
public sealed class SpitController : Behaviour
{
    public void Spit(GameObject subject, Vector3 force)
    {
    }
}
