using Gloop.Engine.Physics;
using Gloop.Engine.Scene;

namespace Gloop.Game.Core.Entities;

/// <summary>Something that breaks: the intact object and the pieces it falls into.</summary>
public sealed class DestroyableEntity : Entity
{
    /// <summary>Parent of the broken pieces.</summary>
    public GameObject PiecesParent = null!;

    /// <summary>The pieces' rigid bodies.</summary>
    public List<Rigidbody> Pieces = new();

    /// <summary>The intact object.</summary>
    public GameObject Main = null!;
}
