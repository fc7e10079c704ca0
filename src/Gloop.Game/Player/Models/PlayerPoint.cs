/*
 * Defines one named point, StartPoint, which is also the enum's default value.
 */
namespace Gloop.Game.Player.Models;

public enum PlayerPoint
{
    StartPoint = 0,
}
