using System.Numerics;

namespace Gloop.Engine.Input;

/// <summary>
/// Pointer positions held to a grid of canvas units (the UI's reference units), fine enough that
/// no one can see or feel it (1/32 of a unit, a small fraction of a pixel at any window size).
/// Pixels and canvas units round differently at each window size, so the same drag would differ in
/// the last bits of its aim from one size to the next, and one such bit is enough for a replay to
/// play another run. A position on the grid goes to pixels and back within far less than half a
/// step, so it comes back to the same grid point at every size: the engine puts every pointer event
/// on the grid as it arrives, a replay puts its recorded positions on it, and the joystick measures
/// its drags on it.
/// </summary>
public static class PointerGrid
{
    /// <summary>Grid steps per canvas unit: a power of two, so that every grid point and every difference of two is exact.</summary>
    public const float StepsPerUnit = 32f;

    /// <summary>The grid point nearest to a length or place in canvas units.</summary>
    public static float Snap(float units) => MathF.Round(units * StepsPerUnit) / StepsPerUnit;

    public static Vector2 Snap(Vector2 units) => new(Snap(units.X), Snap(units.Y));

    /// <summary>A point in pixels moved to the nearest grid point, at <paramref name="pixelsPerUnit"/> pixels per canvas unit.</summary>
    public static Vector2 SnapPixels(Vector2 pixels, float pixelsPerUnit) => Snap(pixels / pixelsPerUnit) * pixelsPerUnit;
}
