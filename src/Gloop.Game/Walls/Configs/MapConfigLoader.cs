using System.Numerics;
using Gloop.Engine.Content;
using Gloop.Engine.Tweening;
using Gloop.Game.Core.Configs;
using Gloop.Game.Loot.Configs;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Walls.Configs;

/// <summary>
/// Reads map files (<c>content/levels/*.json</c>) and refuses any broken one, naming the file,
/// the JSON path and what was expected there.
/// </summary>
/// <remarks>
/// A map file is one object:
/// <code>
/// {
///   "name": "First swing",                                   optional label
///   "backdrop": "night",                                      optional: a theme of config/walls.json (default its first)
///   "par": 2,                                                 optional: the fewest shots known to win the map (1 or more)
///   "spawn": [0, 1],                                          where the slime starts
///   "finish": { "position": [8, 6], "mirrored": false },      where the portal stands; mirrored turns it to face left
///   "camera": { "min": [-6, -4], "max": [14, 20], "zoom": 0.8 },   the follow camera stays inside this box;
///                                                             zoom (optional, 1 by default) below 1 shows more of it
///   "walls": [ {
///       "id": "gate",                                         optional, unique in the map (a knob names the wall it opens)
///       "type": "Freeze" | "Slick" | "Damaging" | "Temp",
///       "position": [x, y], "size": [w, h] or [w, h, depth], "angle": degrees about the view axis (default 0),
///       "move": { "points": [[x, y], ...], "duration": s, "loop": true, "ease": "Linear" },   optional, ease a tween easing
///       "spin": { "speed": degrees per second, "axis": [0, 0, 1] },                          optional
///       "pieces": { "columns": 3, "rows": 1, "mass": 0.3 }   Temp walls only, and required there
///   } ],
///   "loot": [ { "kind": "Star", "position": [x, y], ... } ]                 read by <see cref="LootPlacementLoader"/>
/// }
/// </code>
/// Points are [x, y] or [x, y, z] (z defaults to 0); a size's depth defaults to <see cref="DefaultDepth"/>.
/// Unknown fields are refused, so a misspelt one cannot pass unnoticed.
/// </remarks>
public static class MapConfigLoader
{
    /// <summary>The content folder's folder of map files.</summary>
    public const string LevelsFolder = "levels";

    /// <summary>The most walls and loot one map may hold together (see FORMAT.md).</summary>
    public const int MaxWallsAndLoot = 200;

    /// <summary>The highest par a map may give: more shots than that is no par but a typing slip.</summary>
    public const int MaxPar = 99;

    /// <summary>The range of a camera box's zoom: from a view two and a half times as wide as the camera configuration's to one half as wide.</summary>
    public const float MinZoom = 0.4f;

    public const float MaxZoom = 2f;

    /// <summary>The most columns, and the most rows, a breakable thing falls apart into.</summary>
    public const int MaxPiecesPerSide = 16;

    /// <summary>Depth (along the view axis) of a wall or prop whose size gives only width and height.</summary>
    public const float DefaultDepth = ContentShapes.DefaultDepth;

    /// <summary>Every map of the content folder, in the order of their file names (the order gives the map index).</summary>
    public static IReadOnlyList<MapConfig> LoadAll(ContentLibrary content)
    {
        var folder = content.PathOf(LevelsFolder);
        if (!Directory.Exists(folder)) throw new ContentException(LevelsFolder, null, "expected a folder of map files, found nothing");
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var maps = new List<MapConfig>(files.Length);
        foreach (var file in files) maps.Add(Load(content, $"{LevelsFolder}/{Path.GetFileName(file)}"));
        return maps;
    }

    /// <summary>Reads and checks one map file.</summary>
    public static MapConfig Load(ContentLibrary content, string relativePath)
    {
        var file = content.Open(relativePath);
        var root = file.Root.AsObject();
        root.ExpectOnly("name", "backdrop", "par", "spawn", "finish", "camera", "walls", "loot");

        var name = root.GetStringOr("name", Path.GetFileNameWithoutExtension(file.RelativePath));
        var spawnNode = root.Get("spawn");
        var spawn = spawnNode.AsPoint();

        var finishNode = root.GetObject("finish");
        finishNode.ExpectOnly("position", "mirrored");
        var finishPositionNode = finishNode.Get("position");
        var finish = new FinishPointConfig(finishPositionNode.AsPoint(), finishNode.GetBoolOr("mirrored", false));

        var cameraNode = root.GetObject("camera");
        cameraNode.ExpectOnly("min", "max", "zoom");
        var min = cameraNode.Get("min").AsPoint();
        var maxNode = cameraNode.Get("max");
        var max = maxNode.AsPoint();
        if (max.X <= min.X || max.Y <= min.Y)
        {
            throw maxNode.Fail($"expected a corner above and to the right of min [{min.X}, {min.Y}], found [{max.X}, {max.Y}]");
        }

        var camera = new CameraBoxConfig(min, max, cameraNode.GetFloatOr("zoom", 1f, min: MinZoom, max: MaxZoom));
        if (!camera.Contains(spawn)) throw spawnNode.Fail("expected a point inside the camera box");
        if (!camera.Contains(finish.Position)) throw finishPositionNode.Fail("expected a point inside the camera box");

        // Counted before anything is built: every wall and loot is a body, and a map of thousands
        // of overlapping bodies takes minutes to load and then crawls.
        var wallNodes = root.GetArray("walls", minCount: 1);
        var lootNodes = root.GetArrayOr("loot");
        if (wallNodes.Count + lootNodes.Count > MaxWallsAndLoot)
        {
            throw root.Fail($"expected at most {MaxWallsAndLoot} walls and loot together, found {wallNodes.Count + lootNodes.Count} " +
                            $"({wallNodes.Count} walls, {lootNodes.Count} loot)");
        }

        var walls = new List<WallConfig>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var wallNode in wallNodes) walls.Add(ReadWall(wallNode, ids));

        var loot = new List<LootPlacementConfig>();
        foreach (var item in lootNodes) loot.Add(LootPlacementLoader.Read(item, ids));

        // Which theme it names is checked against the themes in config/walls.json, once both are read.
        var backdrop = root.TryGet("backdrop", out var backdropNode) ? backdropNode.AsString(nonEmpty: true) : null;
        int? par = root.TryGet("par", out var parNode) ? parNode.AsInt(min: 1, max: MaxPar) : null;
        return new MapConfig(file.RelativePath, name, spawn, finish, camera, walls, loot) { Backdrop = backdrop, Par = par };
    }

    private static WallConfig ReadWall(ContentNode node, HashSet<string> ids)
    {
        node.AsObject().ExpectOnly("id", "type", "position", "size", "angle", "move", "spin", "pieces");
        string? id = null;
        if (node.TryGet("id", out var idNode))
        {
            id = idNode.AsString(nonEmpty: true);
            if (!ids.Add(id)) throw idNode.Fail($"expected an id no other wall of this map has, found \"{id}\" again");
        }

        var type = node.GetEnum<WallType>("type");
        var position = node.Get("position").AsPoint();
        var size = node.Get("size").AsSize();
        var angle = node.GetFloatOr("angle", 0f);

        WallMovementConfig? movement = null;
        if (node.TryGet("move", out var moveNode))
        {
            moveNode.AsObject().ExpectOnly("points", "duration", "loop", "ease");
            var points = moveNode.GetArray("points", minCount: 1).Select(p => p.AsPoint(position.Z)).ToList();
            movement = new WallMovementConfig(
                points,
                moveNode.Get("duration").AsPositive(),
                moveNode.GetBoolOr("loop", true),
                moveNode.GetEnumOr("ease", Ease.Linear));
        }

        WallSpinConfig? spin = null;
        if (node.TryGet("spin", out var spinNode))
        {
            spinNode.AsObject().ExpectOnly("speed", "axis");
            var speed = spinNode.GetFloat("speed");
            var axis = Vector3.UnitZ;
            if (spinNode.TryGet("axis", out var axisNode))
            {
                axis = axisNode.AsPoint();
                if (axis.LengthSquared() < 1e-8f) throw axisNode.Fail("expected an axis, found the zero vector");
            }

            spin = new WallSpinConfig(Vector3.Normalize(axis), speed);
        }

        WallPiecesConfig? pieces = null;
        if (node.TryGet("pieces", out var piecesNode))
        {
            if (type != WallType.Temp) throw piecesNode.Fail($"expected no pieces on a {type} wall: only a Temp wall breaks into pieces");
            pieces = ReadPieces(piecesNode);
        }
        else if (type == WallType.Temp)
        {
            // Reported at the field that is missing, as a required accessor would.
            node.Get("pieces");
        }

        return new WallConfig(id, type, position, size, angle, movement, spin, pieces);
    }

    /// <summary>Reads how a breakable thing falls apart: <c>{ "columns": 3, "rows": 1, "mass": 0.3 }</c>.</summary>
    internal static WallPiecesConfig ReadPieces(ContentNode node)
    {
        node.AsObject().ExpectOnly("columns", "rows", "mass");
        var columns = node.GetInt("columns", min: 1, max: MaxPiecesPerSide);
        var rowsNode = node.Get("rows");
        var rows = rowsNode.AsInt(min: 1, max: MaxPiecesPerSide);
        if (columns * rows < 2) throw rowsNode.Fail("expected at least two pieces in all (columns × rows), found one");
        return new WallPiecesConfig(columns, rows, node.Get("mass").AsPositive());
    }
}
