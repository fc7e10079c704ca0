using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Gloop.Engine.Content;
using Gloop.Engine.Tweening;
using Gloop.Game.Core.Configs;
using Gloop.Game.Walls.Configs;

namespace Gloop.Game.Loot.Configs;

/// <summary>
/// Reads one loot placement of a map file (an item of its <c>"loot"</c> array) and refuses a broken
/// one, naming the file, the JSON path and what was expected there.
/// </summary>
/// <remarks>
/// A placement is <c>{ "kind": "Star", "position": [x, y], "angle": 0, "attractive": false, ...fields of the kind }</c>;
/// each kind names the fields it adds, and unknown fields are refused.
/// </remarks>
public static class LootPlacementLoader
{
    /// <summary>The least distance between two points of a pipe's path.</summary>
    public const float MinPipeStep = 0.1f;

    /// <summary>The least width and height of a prop's piece: smaller ones would slip through walls.</summary>
    public const float MinPieceSide = 0.1f;

    /// <summary>Reads the placement at <paramref name="node"/>; a knob must open one of <paramref name="wallIds"/>.</summary>
    public static LootPlacementConfig Read(ContentNode node, IReadOnlySet<string> wallIds)
    {
        node.AsObject();
        var kindNode = node.Get("kind");
        if (kindNode.Kind == JsonValueKind.String && kindNode.AsString() == "Portal")
        {
            throw kindNode.Fail("expected a loot kind a map places, found \"Portal\": the portal stands at the map's finish point");
        }

        var kind = kindNode.AsEnum<LootKindEnum>();
        string[] common = ["kind", "position", "angle", "attractive"];
        string[] extra = kind switch
        {
            LootKindEnum.Knob => ["opens", "direction", "openWallDirection"],
            LootKindEnum.Stickman => ["points", "facing"],
            LootKindEnum.Pipe => ["path", "duration", "ease", "force"],
            LootKindEnum.Destroyable => ["size", "pieces"],
            _ => [],
        };
        node.ExpectOnly([.. common, .. extra]);

        var file = node.File.RelativePath;
        var path = node.Path;
        var position = node.Get("position").AsPoint();
        var angle = node.GetFloatOr("angle", 0f);
        var attractive = node.GetBoolOr("attractive", false);

        switch (kind)
        {
            case LootKindEnum.Box:
                return new BoxPlacementConfig(file, path, position, angle, attractive);
            case LootKindEnum.Star:
                return new StarPlacementConfig(file, path, position, angle, attractive);
            case LootKindEnum.Knob:
            {
                var opensNode = node.Get("opens");
                var opens = opensNode.AsString(nonEmpty: true);
                if (!wallIds.Contains(opens)) throw opensNode.Fail($"expected the id of a wall of this map, found \"{opens}\"");
                var direction = node.TryGet("direction", out var d) ? d.AsPoint() : Vector3.Zero;
                var openDirection = node.TryGet("openWallDirection", out var o) ? o.AsPoint() : new Vector3(0, -20, 0);
                return new KnobPlacementConfig(file, path, position, angle, attractive, opens, direction, openDirection);
            }
            case LootKindEnum.Stickman:
            {
                // A patrol walks between two points; a stickman without points stands guard.
                var points = new List<Vector3>();
                if (node.TryGet("points", out var pointsNode))
                {
                    var items = pointsNode.AsArray();
                    if (items.Count != 2) throw pointsNode.Fail($"expected the two points of a patrol, found {items.Count}");
                    points.AddRange(items.Select(p => p.AsPoint()));
                }

                var facesLeft = false;
                if (node.TryGet("facing", out var facingNode))
                {
                    var facing = facingNode.AsString();
                    if (facing is not ("left" or "right")) throw facingNode.Fail($"expected \"left\" or \"right\", found \"{facing}\"");
                    facesLeft = facing == "left";
                }

                return new StickmanPlacementConfig(file, path, position, angle, attractive, points, facesLeft);
            }
            case LootKindEnum.Pipe:
            {
                var pathNode = node.Get("path");
                var items = pathNode.AsArray();
                if (items.Count < 2) throw pathNode.Fail($"expected a path of at least two points (its two openings), found {items.Count}");
                var points = new List<Vector3>(items.Count);
                foreach (var item in items)
                {
                    var point = item.AsPoint();
                    // A point on top of the one before leaves no way to go between them.
                    if (points.Count > 0 && Vector3.DistanceSquared(points[^1], point) < MinPipeStep * MinPipeStep)
                    {
                        throw item.Fail(string.Create(CultureInfo.InvariantCulture,
                            $"expected a point at least {MinPipeStep} from the one before, found one {Vector3.Distance(points[^1], point):0.###} away"));
                    }

                    points.Add(point);
                }

                var ease = node.GetEnumOr("ease", Ease.Linear);
                var force = node.GetFloat("force", min: 0f);
                return new PipePlacementConfig(file, path, position, angle, attractive, points, node.Get("duration").AsPositive(), ease, force);
            }
            case LootKindEnum.Destroyable:
            {
                var size = node.Get("size").AsSize();
                var piecesNode = node.Get("pieces");
                var pieces = MapConfigLoader.ReadPieces(piecesNode);
                var piece = MathF.Min(size.X / pieces.Columns, size.Y / pieces.Rows);
                if (piece < MinPieceSide)
                {
                    throw piecesNode.Fail(string.Create(CultureInfo.InvariantCulture,
                        $"expected pieces at least {MinPieceSide} across, found {pieces.Columns} × {pieces.Rows} pieces of {size.X / pieces.Columns:0.###} × {size.Y / pieces.Rows:0.###} in a prop of {size.X} × {size.Y}"));
                }

                return new DestroyablePlacementConfig(file, path, position, angle, attractive, size, pieces.Columns, pieces.Rows, pieces.Mass);
            }
            default:
                throw kindNode.Fail($"expected a loot kind a map places, found \"{kind}\"");
        }
    }
}
