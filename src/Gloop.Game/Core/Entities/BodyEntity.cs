using Gloop.Engine.Scene;

namespace Gloop.Game.Core.Entities;

/// <summary>An entity with a body object of its own, distinct from the base's body transform.</summary>
public class BodyEntity : Entity
{
    public new GameObject Body = null!;
}
