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

    /// <summary>A freezing wall: the hook holds where it strikes.</summary>
    FreezeAim = 6,

    /// <summary>A slick wall: nothing holds on it.</summary>
    SlickAim = 7,

    /// <summary>A temporary wall: it holds, then breaks.</summary>
    TempAim = 8,
}
