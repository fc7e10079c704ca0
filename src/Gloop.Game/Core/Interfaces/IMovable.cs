using System.Numerics;

namespace Gloop.Game.Core.Interfaces;

/// <summary>Something that can be moved along a direction.</summary>
public interface IMovable
{
    void MoveOn(Vector3 direction);
}
