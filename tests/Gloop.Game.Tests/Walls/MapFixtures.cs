/*
 * Builds map and wall configs directly, without JSON or the loader's checks, so a test can have a
 * map with no walls, which the loader would refuse.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Storage;
using Gloop.Game.Loot.Configs;
using Gloop.Game.Walls.Configs;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Tests.Walls;

/// <summary>Small maps built in code, and a host with a scene to build them in.</summary>
internal static class MapFixtures
{
    /// <summary>
    /// Only a Temp wall gets pieces, three in one row; tests count them.
    /// </summary>
    public static WallConfig Wall(WallType type, float x = 0, float y = 0, string? id = null) =>
        new(id, type, new Vector3(x, y, 0), new Vector3(4, 1, 2), 0f, null, null,
            type == WallType.Temp ? new WallPiecesConfig(3, 1, 0.3f) : null);

    public static MapConfig Map(string name, params WallConfig[] walls) => Map(name, mirrored: false, walls);

    /// <summary>
    /// Spawn, finish and camera box are fixed, and tests assert these numbers, so change both
    /// together.
    /// </summary>
    public static MapConfig Map(string name, bool mirrored, params WallConfig[] walls) =>
        new($"levels/{name}.json", name, new Vector3(1, 2, 0), new FinishPointConfig(new Vector3(3, 8, 0), mirrored),
            new CameraBoxConfig(new Vector3(-9, -3, 0), new Vector3(9, 20, 0)), walls, Array.Empty<LootPlacementConfig>());

    /// <summary>
    /// The caller owns the host and must dispose it.
    /// </summary>
    public static GameHost Host() => new(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
}
