using Gloop.Engine.Scene;

namespace Gloop.Game.Core.Entities;

/// <summary>
/// Marks a scene object as a game thing of a given <see cref="EntityType"/> and gives typed
/// references to its parts. Its values are authored in prefab code and never change at run time.
/// </summary>
public class Entity : Behaviour, IEntity<EntityType>
{
    private EntityType _type;
    private Transform? _body;

    public virtual EntityType Type => _type;

    /// <summary>The transform of the thing's visible body (a collected star switches it off).</summary>
    public Transform? Body => _body;

    /// <summary>Sets the authored values; called by prefab code while the object is built.</summary>
    public Entity Author(EntityType type, Transform? body = null)
    {
        _type = type;
        _body = body;
        return this;
    }
}
