using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Configs;
using Gloop.Game.Loot.Controllers;

namespace Gloop.Game.Loot.Prefabs;

/// <summary>
/// A pipe along the placement's path (points relative to the placement's position, in its turned
/// frame): a tube of straight segments with a rim at each opening, a cap closing the current exit,
/// and the entrance: a trigger sphere on the loot layer in the first opening that carries the
/// pipe's entity, its configuration and its path, with a glow behind it that shows which end takes
/// the slime in. The cap and the entrance each have a place at both ends; the end points' forward
/// axes point out of the pipe, so the last one gives the direction a passage flings the slime.
/// </summary>
public sealed class PipePrefab : Prefab
{
    /// <summary>The tube's outer width; the slime (about a unit across) fits inside.</summary>
    public const float Diameter = 1.5f;

    public const float RimDiameter = 1.8f;
    public const float RimLength = 0.3f;
    public const float TriggerRadius = 0.8f;
    public const float CapThickness = 0.2f;

    /// <summary>How far behind the plane of play the entrance's glow lies, and how wide it is.</summary>
    public const float GlowDepth = 1.2f;

    public const float GlowDiameter = 2.6f;

    private static readonly Color TubeColor = new(0.36f, 0.62f, 0.52f);
    private static readonly Color RimColor = new(0.24f, 0.46f, 0.4f);
    private static readonly Color MouthColor = new(0.06f, 0.09f, 0.1f);
    private static readonly Color CapColor = new(0.5f, 0.52f, 0.56f);
    private static readonly Color GlowColor = new(1f, 0.92f, 0.45f);

    private readonly PipePlacementConfig _placement;

    public PipePrefab(PipePlacementConfig placement) : base("Pipe")
    {
        _placement = placement;
    }

    protected override void Build(GameObject root)
    {
        var scene = root.Scene;
        var path = _placement.Path;
        var tube = scene.CreateObject("Tube", root.Transform);
        var tubeMaterial = new Material("Pipe Tube", TubeColor);
        for (var i = 0; i + 1 < path.Count; i++) AddSegment(tube, path[i], path[i + 1], tubeMaterial);
        for (var i = 1; i + 1 < path.Count; i++) AddPart(tube, "Bend", PrimitiveMesh.Sphere, path[i], Quaternion.Identity, new Vector3(Diameter), tubeMaterial);

        var points = new List<Transform>(path.Count);
        for (var i = 0; i < path.Count; i++)
        {
            var point = scene.CreateObject($"Point {i}", root.Transform);
            point.Transform.LocalPosition = path[i];
            point.Transform.LocalRotation = Facing(Outward(path, i));
            points.Add(point.Transform);
        }

        var rimMaterial = new Material("Pipe Rim", RimColor);
        var mouthMaterial = new Material("Pipe Mouth", MouthColor);
        AddOpening(tube, path[0], Outward(path, 0), rimMaterial, mouthMaterial);
        AddOpening(tube, path[^1], Outward(path, path.Count - 1), rimMaterial, mouthMaterial);

        // The cap closes the exit: at first the last point, after a passage the first.
        var enterWall = Place(root, "Enter Wall Place", points[^1]);
        var finishWall = Place(root, "Finish Wall Place", points[0]);
        var enterTrigger = Place(root, "Enter Trigger Place", points[0]);
        var finishTrigger = Place(root, "Finish Trigger Place", points[^1]);

        var cap = scene.CreateObject("Cap", root.Transform);
        cap.Layer = scene.Physics.Config.Layer("Walls");
        cap.Transform.Position = enterWall.Position;
        cap.Transform.Rotation = enterWall.Rotation;
        var capCollider = cap.AddComponent<BoxCollider>();
        capCollider.Size = new Vector3(Diameter, Diameter, CapThickness);
        AddPart(cap, "Body", PrimitiveMesh.Cube, Vector3.Zero, Quaternion.Identity, capCollider.Size, new Material("Pipe Cap", CapColor));

        var entrance = scene.CreateObject("Entrance", root.Transform);
        entrance.Layer = scene.Physics.Config.Layer(PortalPrefab.LootLayerName);
        entrance.Tag = "ActionAim";
        entrance.Transform.Position = enterTrigger.Position;
        var trigger = entrance.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.IsTrigger = true;
        var glow = AddPart(entrance, "Glow", PrimitiveMesh.Sphere, new Vector3(0, 0, GlowDepth), Quaternion.Identity,
            new Vector3(GlowDiameter, GlowDiameter, 0.1f), new Material("Pipe Entrance", GlowColor));

        entrance.AddComponent<PipePathController>().Author(
            points, _placement.Duration, _placement.Ease, _placement.Force,
            capCollider, trigger, enterWall, finishWall, enterTrigger, finishTrigger);
        var entity = entrance.AddComponent<Entity>().Author(EntityType.Loot, glow);
        entrance.AddComponent<PipeConfig>().Author("Pipe", entity, _placement.Attractive);
    }

    /// <summary>The way out of the pipe at point <paramref name="i"/>: away from its neighbour at the ends, along the path between.</summary>
    private static Vector3 Outward(IReadOnlyList<Vector3> path, int i)
    {
        var direction = i == 0 ? path[0] - path[1] : path[i] - path[i - 1];
        return Vector3.Normalize(direction);
    }

    /// <summary>A turn whose forward (z) axis is <paramref name="direction"/>, a direction in the plane of play.</summary>
    private static Quaternion Facing(Vector3 direction)
    {
        // Forward along the direction, up toward the camera: the turn about z, then a quarter turn about the new side axis.
        var angle = MathF.Atan2(direction.Y, direction.X);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
    }

    private static Transform Place(GameObject root, string name, Transform at)
    {
        var place = root.Scene.CreateObject(name, root.Transform);
        place.Transform.Position = at.Position;
        place.Transform.Rotation = at.Rotation;
        return place.Transform;
    }

    /// <summary>A straight piece of tube between two points: a cylinder (its axis is y) turned onto the segment.</summary>
    private static void AddSegment(GameObject tube, Vector3 from, Vector3 to, Material material)
    {
        var along = to - from;
        var angle = MathF.Atan2(along.Y, along.X) - MathF.PI / 2f;
        AddPart(tube, "Segment", PrimitiveMesh.Cylinder, (from + to) / 2f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle),
            new Vector3(Diameter, along.Length() / 2f, Diameter), material);
    }

    /// <summary>A rim around the opening at <paramref name="local"/> and the dark mouth inside it, facing <paramref name="outward"/>.</summary>
    private static void AddOpening(GameObject tube, Vector3 local, Vector3 outward, Material rim, Material mouth)
    {
        var angle = MathF.Atan2(outward.Y, outward.X) - MathF.PI / 2f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        AddPart(tube, "Rim", PrimitiveMesh.Cylinder, local - outward * (RimLength / 2f), turn, new Vector3(RimDiameter, RimLength / 2f, RimDiameter), rim);
        AddPart(tube, "Mouth", PrimitiveMesh.Cylinder, local + outward * 0.01f, turn, new Vector3(Diameter * 0.8f, 0.02f, Diameter * 0.8f), mouth);
        // Seen from the camera the mouth is edge-on; a dark oval on the rim's face shows the hole all the same.
        AddPart(tube, "Hole", PrimitiveMesh.Sphere, local - outward * (RimLength / 2f) + new Vector3(0, 0, -RimDiameter / 2f - 0.02f), turn,
            new Vector3(Diameter * 0.75f, RimLength * 0.8f, 0.02f), mouth);
    }

    private static Transform AddPart(GameObject parent, string name, PrimitiveMesh mesh, Vector3 position, Quaternion rotation, Vector3 size, Material material)
    {
        var part = parent.Scene.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = rotation;
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part.Transform;
    }
}
