namespace Gloop.Game.Walls.Models;

/// <summary>How a wall answers a touch of the slime. The names are the ones map files use.</summary>
public enum WallType
{
    /// <summary>Holds the bone that touched it.</summary>
    Freeze = 0,

    /// <summary>Does nothing: the slime slides off.</summary>
    Slick = 1,

    /// <summary>Kills the slime.</summary>
    Damaging = 2,

    /// <summary>Holds the slime, shakes for two seconds and breaks into its pieces.</summary>
    Temp = 3,
}
