namespace Gloop.Game.Core.Entities;

/// <summary>The kinds of game thing; contacts, ray hits and model look-ups tell things apart by it.</summary>
public enum EntityType
{
    Player = 0,
    Enemy = 1,
    Loot = 2,
    Station = 3,
    Wall = 4,
}
