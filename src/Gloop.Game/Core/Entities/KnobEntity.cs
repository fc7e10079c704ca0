using Gloop.Engine.Scene;

namespace Gloop.Game.Core.Entities;

/// <summary>A push button: where it rests and the part that moves.</summary>
public sealed class KnobEntity : Entity
{
    public GameObject Origin = null!;

    public GameObject Button = null!;
}
