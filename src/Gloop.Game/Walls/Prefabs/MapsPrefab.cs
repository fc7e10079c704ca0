using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.Tweening;
using Gloop.Game.Core.Entities;
using Gloop.Game.Core.Prefabs;
using Gloop.Game.Loot.Prefabs;
using Gloop.Game.Player.Models;
using Gloop.Game.Walls.Configs;
using Gloop.Game.Walls.Containers;
using Gloop.Game.Walls.Controllers;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Walls.Prefabs;

/// <summary>
/// Builds every map of the game from its file, under one object holding the walls container:
/// each map is an inactive object with its spawn and finish points, its walls and its loot, in
/// file order (the map index). The walls manager switches one map on at a time.
/// </summary>
/// <remarks>
/// A wall is an object on the "Walls" physics layer at the wall's pose, carrying its entity, its
/// wall container and its box collider (a moving wall also a kinematic rigid body); its look is a
/// unit cube child scaled to the wall's size, so that the wall's own transform stays unscaled for
/// the slime that sticks to it. A temporary wall is a group holding the intact wall ("Main", the
/// entity) and its inactive pieces, rigid bodies on the default layer; a moving wall's points are
/// objects of the map, so they stay put while it moves.
/// <para>
/// Looks: every map has a backdrop sheet far behind its walls in its theme; every wall is drawn
/// with the wall shader (its type's surface), drops a soft shadow on the backdrop, a moving wall
/// shows its track and a spinning one a bolt on its pivot. Backdrop, shadows and tracks sit in
/// the render queues below the walls', drawn first and flat.
/// </para>
/// </remarks>
public sealed class MapsPrefab : Prefab
{
    /// <summary>The object name of the maps' parent.</summary>
    public const string RootName = "Walls";

    /// <summary>The physics layer of walls, by its name in the physics configuration.</summary>
    public const string WallLayerName = "Walls";

    /// <summary>The depth range of the camera boxes around the plane of play.</summary>
    private const float CameraBoxDepth = 2f;

    /// <summary>Render queues of what lies flat behind the walls: the backdrop first, then shadows, then tracks.</summary>
    public const int BackdropQueue = RenderQueue.Background;

    public const int ShadowQueue = RenderQueue.Geometry - 50;
    public const int TrackQueue = RenderQueue.Geometry - 40;

    /// <summary>How far past the camera box the backdrop sheet reaches, per unit of its depth behind the plane of play.</summary>
    private const float BackdropReach = 1.5f;

    private readonly IReadOnlyList<MapConfig> _maps;
    private readonly WallLooksConfig _looks;

    // Made afresh for every copy: a scene load never shares materials with the one before.
    private Dictionary<WallType, Material> _materials = new();
    private Material _shadowMaterial = null!;
    private Material _trackMaterial = null!;
    private Material _pivotMaterial = null!;
    private int _wallLayer;

    public MapsPrefab(IReadOnlyList<MapConfig> maps, WallLooksConfig looks) : base(RootName)
    {
        _maps = maps;
        _looks = looks;
    }

    protected override void Build(GameObject root)
    {
        _materials = Enum.GetValues<WallType>().ToDictionary(t => t, t => WallMaterial(_looks, t));
        var shadow = _looks.Shadow;
        _shadowMaterial = new Material("Wall Shadow", shadow.Color, shadow.Shader) { RenderQueue = ShadowQueue };
        _shadowMaterial.SetFloat("_Softness", shadow.Softness);
        _trackMaterial = new Material("Wall Track", _looks.Track.Color) { RenderQueue = TrackQueue };
        _pivotMaterial = new Material("Wall Pivot", _looks.Pivot.Color);
        _wallLayer = root.Scene.Physics.Config.Layer(WallLayerName);
        var walls = root.AddComponent<WallsContainer>();
        for (var index = 0; index < _maps.Count; index++) BuildMap(root, index, _maps[index]);
        walls.FindMaps();
    }

    private void BuildMap(GameObject parent, int index, MapConfig config)
    {
        var scene = parent.Scene;
        var map = scene.CreateObject($"Map {index} {config.Name}", parent.Transform);

        var spawn = scene.CreateObject("SpawnPoint", map.Transform);
        spawn.Transform.LocalPosition = config.SpawnPoint;
        var finish = scene.CreateObject("FinishPoint", map.Transform);
        finish.Transform.LocalPosition = config.FinishPoint.Position;
        if (config.FinishPoint.Mirrored) finish.Transform.LocalScale = new Vector3(-1, 1, 1);

        var box = config.CameraBox;
        var confiner = Bounds.FromMinMax(
            new Vector3(box.Min.X, box.Min.Y, -CameraBoxDepth / 2),
            new Vector3(box.Max.X, box.Max.Y, CameraBoxDepth / 2));
        var container = map.AddComponent<MapContainer>().Author(index, spawn.Transform, finish.Transform, confiner);
        container.Par = config.Par;
        container.CameraZoom = config.CameraBox.Zoom;

        BuildBackdrop(map, config);
        for (var i = 0; i < config.Walls.Count; i++) BuildWall(map, i, config.Walls[i]);
        container.FindWalls();
        foreach (var placement in config.Loot) LootPlacementPrefabs.Place(placement, map.Transform);

        // Every map waits switched off; opening a map switches it on.
        map.SetActive(false);
    }

    private void BuildWall(GameObject map, int index, WallConfig config)
    {
        var scene = map.Scene;
        var name = config.Id is null ? $"Wall {index} {config.Type}" : $"Wall {index} {config.Type} {config.Id}";

        GameObject entityObject;
        GameObject moved;
        Entity entity;
        if (config.Type == WallType.Temp)
        {
            var group = scene.CreateObject(name, map.Transform);
            Place(group, config);
            entityObject = scene.CreateObject("Main", group.Transform);
            var destroyable = entityObject.AddComponent<DestroyableEntity>();
            destroyable.Main = entityObject;
            destroyable.PiecesParent = BuildPieces(group, config, destroyable.Pieces);
            entity = destroyable;
            moved = group;
        }
        else
        {
            entityObject = scene.CreateObject(name, map.Transform);
            Place(entityObject, config);
            entity = entityObject.AddComponent<Entity>();
            moved = entityObject;
        }

        var body = PrefabLooks.AddCubeLook(entityObject, config.Size, _materials[config.Type]);
        AddShadow(entityObject, config.Size);
        if (config.Type == WallType.Temp)
        {
            var crack = body.GameObject.AddComponent<WallCrackController>();
            crack.Renderer = body.GetComponent<MeshRenderer>();
            crack.Shaken = entityObject.Transform;
            crack.Seconds = WallTempController.HoldSeconds;
        }

        entityObject.Layer = _wallLayer;
        entityObject.AddComponent<BoxCollider>().Size = config.Size;
        entity.Author(EntityType.Wall, body);
        entityObject.AddComponent<WallContainer>().Author(entity, config.Type);
        entityObject.Tag = AimTagOf(config.Type);
        // The slime is parented to the wall that holds it (hooked or frozen to it).
        entityObject.Transform.EnsureChildCapacity(entityObject.Transform.ChildCount + 1);

        if (config.Movement is null && config.Spin is null) return;

        // Moved by code, pushing what it meets; a temporary wall moves as a whole, pieces included.
        var rigidbody = moved.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;

        var points = new List<Transform>();
        var movement = config.Movement;
        if (config.Spin is not null) AddPivot(entityObject, config.Size);
        if (movement is not null)
        {
            AddTrack(map, name, movement, config.Size.Z);
            for (var k = 0; k < movement.Points.Count; k++)
            {
                var point = scene.CreateObject($"{name} point {k}", map.Transform);
                point.Transform.LocalPosition = movement.Points[k];
                points.Add(point.Transform);
            }
        }

        moved.AddComponent<WallMovementController>().Author(
            points,
            movement?.Duration ?? 0f,
            movement?.Loop ?? false,
            movement?.Ease ?? Ease.Linear,
            config.Spin?.Axis ?? Vector3.UnitZ,
            config.Spin?.Speed ?? 0f);
    }

    /// <summary>The inactive parent of a temporary wall's pieces: a grid of equal boxes covering the wall.</summary>
    private GameObject BuildPieces(GameObject group, WallConfig config, List<Rigidbody> bodies)
    {
        var scene = group.Scene;
        var pieces = scene.CreateObject("Pieces", group.Transform);
        pieces.AddComponent<WallTempDestractionController>();
        var grid = config.Pieces!;
        var size = new Vector3(config.Size.X / grid.Columns, config.Size.Y / grid.Rows, config.Size.Z);
        var corner = new Vector3(-config.Size.X / 2, -config.Size.Y / 2, 0);
        for (var row = 0; row < grid.Rows; row++)
        {
            for (var column = 0; column < grid.Columns; column++)
            {
                var piece = scene.CreateObject($"Piece {row * grid.Columns + column}", pieces.Transform);
                piece.Transform.LocalPosition = corner + new Vector3((column + 0.5f) * size.X, (row + 0.5f) * size.Y, 0);
                PrefabLooks.AddCubeLook(piece, size, _materials[WallType.Temp]);
                piece.AddComponent<BoxCollider>().Size = size;
                var rigidbody = piece.AddComponent<Rigidbody>();
                rigidbody.Mass = grid.Mass;
                bodies.Add(rigidbody);
            }
        }

        pieces.SetActive(false);
        return pieces;
    }

    /// <summary>The aim kind a wall of this type shows the aim line and marker with (the ray reports the tag).</summary>
    public static string AimTagOf(WallType type) => type switch
    {
        WallType.Damaging => nameof(AimsEnum.EnemyAim),
        WallType.Freeze => nameof(AimsEnum.FreezeAim),
        WallType.Slick => nameof(AimsEnum.SlickAim),
        WallType.Temp => nameof(AimsEnum.TempAim),
        _ => nameof(AimsEnum.EnabledAim),
    };

    /// <summary>The material walls of <paramref name="type"/> share: the wall shader showing that type's surface.</summary>
    public static Material WallMaterial(WallLooksConfig looks, WallType type)
    {
        var material = new Material($"Wall {type}", looks.ColorOf(type), looks.Shader);
        material.SetFloat(WallLooksConfig.LookProperty, (int)type);
        material.SetFloat(WallLooksConfig.CrackProperty, 0f);
        return material;
    }

    /// <summary>The map's backdrop: a sheet in its theme, far enough behind the walls to drift slowly, wide enough to fill every view of the camera box.</summary>
    private void BuildBackdrop(GameObject map, MapConfig config)
    {
        var theme = _looks.BackdropNamed(config.Backdrop) ?? _looks.Backdrops[0];
        var sheet = map.Scene.CreateObject("Backdrop " + theme.Name, map.Transform);
        var box = config.CameraBox;
        var reach = 2f * BackdropReach * (theme.Depth + CameraReach / box.Zoom);
        sheet.Transform.LocalPosition = new Vector3(box.Center.X, box.Center.Y, theme.Depth);
        sheet.Transform.LocalScale = new Vector3(box.Size.X + reach, box.Size.Y + reach, 1f);
        var material = new Material("Backdrop " + theme.Name, Color.White, theme.Shader) { RenderQueue = BackdropQueue };
        material.SetColor("_TopColor", theme.Top);
        material.SetColor("_BottomColor", theme.Bottom);
        material.SetColor("_PatternColor", theme.PatternColor);
        material.SetFloat("_Pattern", (int)theme.Pattern);
        material.SetFloat("_PatternScale", theme.PatternScale);
        var renderer = sheet.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Quad;
        renderer.Material = material;
    }

    /// <summary>How far from the plane of play the camera may stand at zoom 1, for sizing the backdrop; a generous bound.</summary>
    private const float CameraReach = 30f;

    /// <summary>A soft shadow just behind the wall, moved down and aside as the light falls; it moves and turns with the wall.</summary>
    private void AddShadow(GameObject wall, Vector3 size)
    {
        var shadow = _looks.Shadow;
        var obj = wall.Scene.CreateObject("Shadow", wall.Transform);
        obj.Transform.LocalPosition = new Vector3(shadow.Offset.X, shadow.Offset.Y, size.Z / 2f + 0.05f);
        obj.Transform.LocalScale = new Vector3(size.X + 2f * shadow.Softness, size.Y + 2f * shadow.Softness, 1f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Quad;
        renderer.Material = _shadowMaterial;
    }

    /// <summary>A faint line through a moving wall's points, behind the walls; closed when the wall loops through more than two points.</summary>
    private void AddTrack(GameObject map, string name, WallMovementConfig movement, float depth)
    {
        if (movement.Points.Count < 2) return;
        var line = map.Scene.CreateObject(name + " track", map.Transform).AddComponent<LineRenderer>();
        line.Material = _trackMaterial;
        line.Color = _looks.Track.Color;
        line.Width = _looks.Track.Width;
        line.UseWorldSpace = false;
        line.Loop = movement.Loop && movement.Points.Count > 2;
        line.PositionCount = movement.Points.Count;
        for (var i = 0; i < movement.Points.Count; i++) line.SetPosition(i, movement.Points[i] with { Z = movement.Points[i].Z + depth / 2f + 0.05f });
    }

    /// <summary>A bolt on the face of a spinning wall, at the point it turns about.</summary>
    private void AddPivot(GameObject wall, Vector3 size)
    {
        var pivot = _looks.Pivot;
        var obj = wall.Scene.CreateObject("Pivot", wall.Transform);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -size.Z / 2f - 0.04f);
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        obj.Transform.LocalScale = new Vector3(pivot.Size, 0.04f, pivot.Size);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cylinder;
        renderer.Material = _pivotMaterial;
    }

    private static void Place(GameObject obj, WallConfig config)
    {
        obj.Transform.LocalPosition = config.Position;
        obj.Transform.LocalRotation = config.Rotation;
    }

}
