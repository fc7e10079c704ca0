using System.Numerics;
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
///   "spawn": [0, 1],                                          where the slime starts
///   "finish": { "position": [8, 6], "mirrored": false },      where the portal stands; mirrored turns it to face left
///   "camera": { "min": [-6, -4], "max": [14, 20] },           the follow camera stays inside this box
///   "walls": [ {
///       "id": "gate",                                         optional, unique in the map (a knob names the wall it opens)
///       "type": "Freeze" | "Slick" | "Damaging" | "Temp",
///       "position": [x, y], "size": [w, h] or [w, h, depth], "angle": degrees about the view axis (default 0),
///       "move": { "points": [[x, y], ...], "duration": s, "loop": true, "ease": "Linear" },   optional
///       "spin": { "speed": degrees per second, "axis": [0, 0, 1] },                          optional
///       "pieces": { "columns": 3, "rows": 1, "mass": 0.3 }   Temp walls only, and required there
///   } ],
///   "loot": [ { "kind": "Star", "position": [x, y], "angle": 0, "attractive": false, ...fields of the kind } ]
/// }
/// </code>
/// Points are [x, y] or [x, y, z] (z defaults to 0); a size's depth defaults to <see cref="DefaultDepth"/>.
/// Unknown fields are refused, so a misspelt one cannot pass unnoticed.
/// </remarks>
public static class MapConfigLoader
{
    /// <summary>Depth (along the view axis) of a wall or prop whose size gives only width and height.</summary>
    public const float DefaultDepth = 2f;

    private static readonly string[] EaseNames =
    [
        "Linear", "InSine", "OutSine", "InOutSine", "InQuad", "OutQuad", "InOutQuad", "InCubic", "OutCubic", "InOutCubic",
        "InQuart", "OutQuart", "InOutQuart", "InQuint", "OutQuint", "InOutQuint", "InExpo", "OutExpo", "InOutExpo",
        "InCirc", "OutCirc", "InOutCirc", "InBack", "OutBack", "InOutBack", "InElastic", "OutElastic", "InOutElastic",
        "InBounce", "OutBounce", "InOutBounce",
    ];

    /// <summary>Every map of a content folder's <c>levels</c> directory, in the order of their file names (the map index).</summary>
    public static IReadOnlyList<MapConfig> LoadFolder(string levelsDirectory, string displayRoot)
    {
        if (!Directory.Exists(levelsDirectory))
        {
            throw new InvalidDataException($"{Display(levelsDirectory, displayRoot)}: expected a folder of map files, found nothing");
        }

        var files = Directory.GetFiles(levelsDirectory, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var maps = new List<MapConfig>(files.Length);
        foreach (var file in files) maps.Add(Parse(Display(file, displayRoot), File.ReadAllText(file)));
        return maps;
    }

    /// <summary>Reads one map file's text; <paramref name="file"/> is the name used in messages.</summary>
    public static MapConfig Parse(string file, string text)
    {
        var root = ContentJsonNode.Parse(file, text);
        root.OnlyFields("name", "spawn", "finish", "camera", "walls", "loot");

        var name = root.TryGet("name", out var nameNode) ? nameNode.String() : Path.GetFileNameWithoutExtension(file);
        var spawnNode = root.Required("spawn");
        var spawn = spawnNode.Vector();

        var finishNode = root.Required("finish");
        finishNode.OnlyFields("position", "mirrored");
        var finishPositionNode = finishNode.Required("position");
        var finish = new FinishPointConfig(
            finishPositionNode.Vector(),
            finishNode.TryGet("mirrored", out var mirroredNode) && mirroredNode.Bool());

        var cameraNode = root.Required("camera");
        cameraNode.OnlyFields("min", "max");
        var min = cameraNode.Required("min").Vector();
        var maxNode = cameraNode.Required("max");
        var max = maxNode.Vector();
        if (max.X <= min.X || max.Y <= min.Y) throw maxNode.Fail($"a corner above and to the right of min [{min.X}, {min.Y}]");
        var camera = new CameraBoxConfig(min, max);
        if (!camera.Contains(spawn)) throw spawnNode.Fail("a point inside the camera box");
        if (!camera.Contains(finish.Position)) throw finishPositionNode.Fail("a point inside the camera box");

        var wallsNode = root.Required("walls");
        var walls = new List<WallConfig>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var wallNode in wallsNode.Items()) walls.Add(ReadWall(wallNode, ids));
        if (walls.Count == 0) throw wallsNode.Fail("at least one wall");

        var loot = new List<LootPlacementConfig>();
        if (root.TryGet("loot", out var lootNode))
        {
            foreach (var item in lootNode.Items()) loot.Add(ReadLoot(item, ids));
        }

        return new MapConfig(file, name, spawn, finish, camera, walls, loot);
    }

    private static WallConfig ReadWall(ContentJsonNode node, HashSet<string> ids)
    {
        node.OnlyFields("id", "type", "position", "size", "angle", "move", "spin", "pieces");
        string? id = null;
        if (node.TryGet("id", out var idNode))
        {
            id = idNode.String();
            if (id.Length == 0 || !ids.Add(id)) throw idNode.Fail("a wall id not empty and not used by another wall of this map");
        }

        var type = node.Required("type").Enum<WallType>();
        var position = node.Required("position").Vector();
        var size = ReadSize(node.Required("size"));
        var angle = node.TryGet("angle", out var angleNode) ? angleNode.Float() : 0f;

        WallMovementConfig? movement = null;
        if (node.TryGet("move", out var moveNode))
        {
            moveNode.OnlyFields("points", "duration", "loop", "ease");
            var pointsNode = moveNode.Required("points");
            var points = pointsNode.Items().Select(p => p.Vector(position.Z)).ToList();
            if (points.Count == 0) throw pointsNode.Fail("at least one point");
            movement = new WallMovementConfig(
                points,
                Positive(moveNode.Required("duration")),
                !moveNode.TryGet("loop", out var loopNode) || loopNode.Bool(),
                moveNode.TryGet("ease", out var easeNode) ? Ease(easeNode) : "Linear");
        }

        WallSpinConfig? spin = null;
        if (node.TryGet("spin", out var spinNode))
        {
            spinNode.OnlyFields("speed", "axis");
            var speed = spinNode.Required("speed").Float();
            var axis = Vector3.UnitZ;
            if (spinNode.TryGet("axis", out var axisNode))
            {
                axis = axisNode.Vector();
                if (axis.LengthSquared() < 1e-8f) throw axisNode.Fail("an axis that is not the zero vector");
            }

            spin = new WallSpinConfig(Vector3.Normalize(axis), speed);
        }

        WallPiecesConfig? pieces = null;
        if (node.TryGet("pieces", out var piecesNode))
        {
            if (type != WallType.Temp) throw piecesNode.Fail("no pieces: only a Temp wall breaks into pieces");
            pieces = ReadPieces(piecesNode);
        }
        else if (type == WallType.Temp)
        {
            throw new InvalidDataException($"{node.File}: {node.Path}.pieces: expected the pieces of this Temp wall, found nothing (the field is missing)");
        }

        return new WallConfig(id, type, position, size, angle, movement, spin, pieces);
    }

    private static WallPiecesConfig ReadPieces(ContentJsonNode node)
    {
        node.OnlyFields("columns", "rows", "mass");
        var columnsNode = node.Required("columns");
        var columns = columnsNode.Int();
        if (columns < 1) throw columnsNode.Fail("a whole number of 1 or more");
        var rowsNode = node.Required("rows");
        var rows = rowsNode.Int();
        if (rows < 1) throw rowsNode.Fail("a whole number of 1 or more");
        if (columns * rows < 2) throw rowsNode.Fail("at least two pieces in all (columns × rows)");
        return new WallPiecesConfig(columns, rows, Positive(node.Required("mass")));
    }

    private static LootPlacementConfig ReadLoot(ContentJsonNode node, HashSet<string> wallIds)
    {
        var kindNode = node.Required("kind");
        if (kindNode.String() == "Portal") throw kindNode.Fail("a placeable loot kind: the portal stands at the map's finish point");
        var kind = kindNode.Enum<LootKindEnum>();

        string[] common = ["kind", "position", "angle", "attractive"];
        string[] extra = kind switch
        {
            LootKindEnum.Knob => ["opens", "direction", "openWallDirection"],
            LootKindEnum.Stickman => ["points"],
            LootKindEnum.Pipe => ["path", "duration", "ease", "force"],
            LootKindEnum.Destroyable => ["size", "pieces"],
            _ => [],
        };
        node.OnlyFields([.. common, .. extra]);

        var file = node.File;
        var path = node.Path;
        var position = node.Required("position").Vector();
        var angle = node.TryGet("angle", out var angleNode) ? angleNode.Float() : 0f;
        var attractive = node.TryGet("attractive", out var attractiveNode) && attractiveNode.Bool();

        switch (kind)
        {
            case LootKindEnum.Box:
                return new BoxPlacementConfig(file, path, position, angle, attractive);
            case LootKindEnum.Star:
                return new StarPlacementConfig(file, path, position, angle, attractive);
            case LootKindEnum.Knob:
            {
                var opensNode = node.Required("opens");
                var opens = opensNode.String();
                if (!wallIds.Contains(opens)) throw opensNode.Fail("the id of a wall of this map");
                var direction = node.TryGet("direction", out var d) ? d.Vector() : Vector3.Zero;
                var openDirection = node.TryGet("openWallDirection", out var o) ? o.Vector() : new Vector3(0, -20, 0);
                return new KnobPlacementConfig(file, path, position, angle, attractive, opens, direction, openDirection);
            }
            case LootKindEnum.Stickman:
            {
                var pointsNode = node.Required("points");
                var points = pointsNode.Items().Select(p => p.Vector()).ToList();
                if (points.Count == 0) throw pointsNode.Fail("at least one point");
                return new StickmanPlacementConfig(file, path, position, angle, attractive, points);
            }
            case LootKindEnum.Pipe:
            {
                var pathNode = node.Required("path");
                var points = pathNode.Items().Select(p => p.Vector()).ToList();
                if (points.Count < 2) throw pathNode.Fail("at least two points");
                var ease = node.TryGet("ease", out var easeNode) ? Ease(easeNode) : "Linear";
                var forceNode = node.Required("force");
                var force = forceNode.Float();
                if (force < 0) throw forceNode.Fail("a number of 0 or more");
                return new PipePlacementConfig(file, path, position, angle, attractive, points, Positive(node.Required("duration")), ease, force);
            }
            case LootKindEnum.Destroyable:
            {
                var size = ReadSize(node.Required("size"));
                var pieces = ReadPieces(node.Required("pieces"));
                return new DestroyablePlacementConfig(file, path, position, angle, attractive, size, pieces.Columns, pieces.Rows, pieces.Mass);
            }
            default:
                throw kindNode.Fail("a placeable loot kind");
        }
    }

    private static Vector3 ReadSize(ContentJsonNode node)
    {
        var size = node.Vector(DefaultDepth);
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw node.Fail("a size whose every component is above 0");
        return size;
    }

    private static float Positive(ContentJsonNode node)
    {
        var value = node.Float();
        if (value <= 0) throw node.Fail("a number above 0");
        return value;
    }

    private static string Ease(ContentJsonNode node)
    {
        var text = node.String();
        if (Array.IndexOf(EaseNames, text) < 0) throw node.Fail("an easing name such as Linear, InOutSine or OutQuad");
        return text;
    }

    private static string Display(string path, string root)
    {
        var relative = Path.GetRelativePath(root, path);
        return relative.StartsWith("..", StringComparison.Ordinal) ? path : relative.Replace('\\', '/');
    }
}
