namespace Gloop.Game.Core.Entities;

/// <summary>Something that says what kind of game thing it is.</summary>
public interface IEntity<out T>
{
    T Type { get; }
}
