using System.Numerics;
using Gloop.Engine.Rendering;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// What one camera sees this frame, in its own space (x right, y up, z the depth): tells whether
/// a box can show on screen at all (so nothing off screen is drawn) and which pixels it can cover
/// (so the slime's off-screen work is limited to where the slime is).
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _position;
    private readonly Quaternion _inverseRotation;
    private readonly float _tanX;
    private readonly float _tanY;
    private readonly float _near;
    private readonly float _far;
    private readonly Vector2 _screen;
    private readonly Vector4 _rect;

    public ViewVolume(Camera camera, Vector2 screenSize, Vector3 nudge = default)
    {
        var t = camera.Transform;
        _position = t.Position + nudge;
        _inverseRotation = Quaternion.Conjugate(t.Rotation);
        _tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var (x, y, width, height) = camera.PixelRect;
        _rect = new Vector4(x, y, width, height);
        _tanX = _tanY * (height > 0f ? width / height : 1f);
        _near = camera.NearClipPlane;
        _far = camera.FarClipPlane;
        _screen = screenSize;
    }

    /// <summary>
    /// Whether the box <paramref name="center"/> ± <paramref name="half"/> in the space of
    /// <paramref name="localToWorld"/> can be seen, and the screen rectangle (pixels from the
    /// bottom-left corner) that holds it; the whole screen when part of it is behind the camera.
    /// </summary>
    public bool Sees(in Matrix4x4 localToWorld, Vector3 center, Vector3 half, out ScreenRect rect)
    {
        // Left, right, bottom, top, near, far: a box is out of view when all its corners are
        // outside one of these planes.
        int outLeft = 0, outRight = 0, outBottom = 0, outTop = 0, outNear = 0, outFar = 0;
        var minX = float.MaxValue;
        var minY = float.MaxValue;
        var maxX = float.MinValue;
        var maxY = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                center.X + ((i & 1) == 0 ? -half.X : half.X),
                center.Y + ((i & 2) == 0 ? -half.Y : half.Y),
                center.Z + ((i & 4) == 0 ? -half.Z : half.Z));
            var p = Vector3.Transform(Vector3.Transform(corner, localToWorld) - _position, _inverseRotation);
            if (p.X < -p.Z * _tanX) outLeft++;
            if (p.X > p.Z * _tanX) outRight++;
            if (p.Y < -p.Z * _tanY) outBottom++;
            if (p.Y > p.Z * _tanY) outTop++;
            if (p.Z < _near) outNear++;
            if (p.Z > _far) outFar++;
            if (p.Z < _near) continue;
            var sx = _rect.X + (0.5f + 0.5f * p.X / (p.Z * _tanX)) * _rect.Z;
            var sy = _rect.Y + (0.5f + 0.5f * p.Y / (p.Z * _tanY)) * _rect.W;
            minX = MathF.Min(minX, sx);
            maxX = MathF.Max(maxX, sx);
            minY = MathF.Min(minY, sy);
            maxY = MathF.Max(maxY, sy);
        }

        if (outLeft == 8 || outRight == 8 || outBottom == 8 || outTop == 8 || outNear == 8 || outFar == 8)
        {
            rect = default;
            return false;
        }

        rect = outNear > 0 ? ScreenRect.Full(_screen) : new ScreenRect(minX, minY, maxX, maxY).ClipTo(_screen);
        return true;
    }
}

/// <summary>A rectangle of screen pixels from the bottom-left corner; empty when its maximum is not above its minimum.</summary>
internal readonly record struct ScreenRect(float MinX, float MinY, float MaxX, float MaxY)
{
    public static ScreenRect Empty => new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    public static ScreenRect Full(Vector2 screen) => new(0f, 0f, screen.X, screen.Y);

    public bool IsEmpty => MaxX <= MinX || MaxY <= MinY;

    public float Width => MaxX - MinX;

    public float Height => MaxY - MinY;

    public ScreenRect Union(ScreenRect other) =>
        IsEmpty ? other : other.IsEmpty ? this : new(MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY));

    public ScreenRect Grow(float by) => Grow(by, by);

    public ScreenRect Grow(float x, float y) => IsEmpty ? this : new(MinX - x, MinY - y, MaxX + x, MaxY + y);

    public ScreenRect Scale(float x, float y) => IsEmpty ? this : new(MinX * x, MinY * y, MaxX * x, MaxY * y);

    public ScreenRect ClipTo(Vector2 screen) =>
        new(MathF.Max(MinX, 0f), MathF.Max(MinY, 0f), MathF.Min(MaxX, screen.X), MathF.Min(MaxY, screen.Y));

    /// <summary>The whole pixels that hold the rectangle.</summary>
    public ScreenRect Snapped() => IsEmpty ? this : new(MathF.Floor(MinX), MathF.Floor(MinY), MathF.Ceiling(MaxX), MathF.Ceiling(MaxY));
}
