namespace Gloop.Game.Core.Interfaces;

/// <summary>Marks something that turns bodies.</summary>
public interface IRotable
{
}
