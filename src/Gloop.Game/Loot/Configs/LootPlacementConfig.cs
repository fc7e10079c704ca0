using System.Numerics;
using Gloop.Engine.Tweening;

namespace Gloop.Game.Loot.Configs;

/// <summary>The kinds of loot a map file can place. The exit portal is not placed: it stands at the finish point.</summary>
public enum LootKindEnum
{
    Box,
    Knob,
    Star,
    Stickman,
    Pipe,
    Destroyable,
}

/// <summary>
/// One loot object placed in a map file. <see cref="JsonPath"/> locates it in <see cref="SourceFile"/>,
/// so whatever builds it later can still name the place of a problem.
/// </summary>
public abstract record LootPlacementConfig(string SourceFile, string JsonPath, Vector3 Position, float Angle, bool Attractive)
{
    public abstract LootKindEnum Kind { get; }
}

public sealed record BoxPlacementConfig(string SourceFile, string JsonPath, Vector3 Position, float Angle, bool Attractive)
    : LootPlacementConfig(SourceFile, JsonPath, Position, Angle, Attractive)
{
    public override LootKindEnum Kind => LootKindEnum.Box;
}

public sealed record StarPlacementConfig(string SourceFile, string JsonPath, Vector3 Position, float Angle, bool Attractive)
    : LootPlacementConfig(SourceFile, JsonPath, Position, Angle, Attractive)
{
    public override LootKindEnum Kind => LootKindEnum.Star;
}

/// <summary>A push button: its button moves by <see cref="Direction"/> and the wall named <see cref="Opens"/> slides by <see cref="OpenWallDirection"/>.</summary>
public sealed record KnobPlacementConfig(
    string SourceFile, string JsonPath, Vector3 Position, float Angle, bool Attractive,
    string Opens, Vector3 Direction, Vector3 OpenWallDirection)
    : LootPlacementConfig(SourceFile, JsonPath, Position, Angle, Attractive)
{
    public override LootKindEnum Kind => LootKindEnum.Knob;
}

/// <summary>
/// An enemy patrolling between its two <see cref="Points"/>, or, with none, standing guard facing
/// right (left when <see cref="FacesLeft"/>).
/// </summary>
public sealed record StickmanPlacementConfig(
    string SourceFile, string JsonPath, Vector3 Position, float Angle, bool Attractive, IReadOnlyList<Vector3> Points, bool FacesLeft = false)
    : LootPlacementConfig(SourceFile, JsonPath, Position, Angle, Attractive)
{
    public override LootKindEnum Kind => LootKindEnum.Stickman;
}

/// <summary>A pipe carrying the slime along <see cref="Path"/> in <see cref="Duration"/> seconds and releasing it with <see cref="Force"/>.</summary>
public sealed record PipePlacementConfig(
    string SourceFile, string JsonPath, Vector3 Position, float Angle, bool Attractive,
    IReadOnlyList<Vector3> Path, float Duration, Ease Ease, float Force)
    : LootPlacementConfig(SourceFile, JsonPath, Position, Angle, Attractive)
{
    public override LootKindEnum Kind => LootKindEnum.Pipe;
}

/// <summary>A prop that breaks into a grid of pieces when loot or an enemy touches it.</summary>
public sealed record DestroyablePlacementConfig(
    string SourceFile, string JsonPath, Vector3 Position, float Angle, bool Attractive,
    Vector3 Size, int Columns, int Rows, float Mass)
    : LootPlacementConfig(SourceFile, JsonPath, Position, Angle, Attractive)
{
    public override LootKindEnum Kind => LootKindEnum.Destroyable;
}
