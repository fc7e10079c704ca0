namespace Gloop.Game.Player.Models;

/// <summary>The slime's abilities, each with an integer level.</summary>
public enum CharacteristicEnum
{
    JumpForce = 0,
    HookForce = 1,
    HookRange = 2,
}
