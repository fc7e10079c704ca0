namespace Gloop.Game.Levels.Models;

/// <summary>The level being played: which map it is on.</summary>
public sealed class LevelModel
{
    public LevelModel(int mapIndex)
    {
        MapIndex = mapIndex;
    }

    /// <summary>Index into the maps of the walls container.</summary>
    public int MapIndex { get; }
}
