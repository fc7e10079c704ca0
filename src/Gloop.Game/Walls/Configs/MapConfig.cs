using System.Numerics;
using Gloop.Engine.Tweening;
using Gloop.Game.Loot.Configs;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Walls.Configs;

/// <summary>One map as its file describes it: walls, loot, where the slime starts and where the portal stands.</summary>
public sealed record MapConfig(
    string SourceFile,
    string Name,
    Vector3 SpawnPoint,
    FinishPointConfig FinishPoint,
    CameraBoxConfig CameraBox,
    IReadOnlyList<WallConfig> Walls,
    IReadOnlyList<LootPlacementConfig> Loot)
{
    /// <summary>The backdrop theme the map names, or null for the default one.</summary>
    public string? Backdrop { get; init; }

    /// <summary>The fewest shots known to win the map (found by the solver), or null where none is given.</summary>
    public int? Par { get; init; }
}

/// <summary>Where the exit portal stands; a mirrored finish point turns the portal to face left.</summary>
public sealed record FinishPointConfig(Vector3 Position, bool Mirrored);

/// <summary>
/// The box the follow camera is kept inside while the map is open, and how near it stands: a zoom
/// below 1 puts it farther away than the camera configuration says, to see more of the map.
/// </summary>
public sealed record CameraBoxConfig(Vector3 Min, Vector3 Max, float Zoom = 1f)
{
    public Vector3 Center => (Min + Max) / 2f;

    public Vector3 Size => Max - Min;

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;
}

/// <summary>One wall: a box of a given type, optionally moving through points and spinning.</summary>
public sealed record WallConfig(
    string? Id,
    WallType Type,
    Vector3 Position,
    Vector3 Size,
    float Angle,
    WallMovementConfig? Movement,
    WallSpinConfig? Spin,
    WallPiecesConfig? Pieces)
{
    /// <summary>The rotation of the box about the view axis (z), from its angle in degrees.</summary>
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Angle * MathF.PI / 180f);
}

/// <summary>The points a moving wall visits in turn, the time of each leg, and the leg's easing.</summary>
public sealed record WallMovementConfig(IReadOnlyList<Vector3> Points, float Duration, bool Loop, Ease Ease);

/// <summary>A steady spin about a world axis through the wall's own position, in degrees per second.</summary>
public sealed record WallSpinConfig(Vector3 Axis, float Speed);

/// <summary>How a temporary wall breaks: a grid of equal pieces, each a rigid body of the given mass.</summary>
public sealed record WallPiecesConfig(int Columns, int Rows, float Mass);
