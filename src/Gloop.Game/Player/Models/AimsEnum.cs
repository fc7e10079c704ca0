namespace Gloop.Game.Player.Models;

/// <summary>What the aim ray points at; the ray reports it by name, matched against object tags.</summary>
public enum AimsEnum
{
    None = 0,
    EnabledAim = 1,
    DisabledAim = 2,
    EnemyAim = 3,
    ActionAim = 4,
    ShootAim = 5,
}
