namespace Gloop.Game.Core.Interfaces;

/// <summary>Marks a source of player input.</summary>
public interface IInput
{
}
