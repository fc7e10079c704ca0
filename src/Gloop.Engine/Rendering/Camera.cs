using System.Numerics;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward axis (+z when unrotated), with x to
/// the right and y up on screen. Screen points are in pixels of the game's screen, from its
/// bottom-left corner; viewport points are the same as fractions of the screen (0 to 1). The z of
/// a projected point is its depth: the distance in front of the camera along its forward axis,
/// negative behind it. The screen size is the host's (set by the window backend). The camera draws
/// into <see cref="PixelRect"/>: the screen less the strips the platform keeps for itself (see
/// <see cref="RenderWorld.ReservedBottom"/>); viewport points are fractions of that rectangle,
/// screen points are pixels of the whole screen.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private const float DegToRad = MathF.PI / 180f;
    private RenderWorld? _world;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Width and height of the screen in pixels.</summary>
    public Vector2 ScreenSize => Scene.Host.Input.ScreenSize;

    public float PixelWidth => ScreenSize.X;

    public float PixelHeight => ScreenSize.Y;

    /// <summary>Where on the screen the camera draws: x, y of its bottom-left corner and its width and height, in pixels.</summary>
    public (float X, float Y, float Width, float Height) PixelRect
    {
        get
        {
            var size = ScreenSize;
            var world = _world ?? RenderWorld.Of(Scene.Host);
            var bottom = Math.Clamp(world.ReservedBottom, 0f, 0.9f);
            var top = Math.Clamp(world.ReservedTop, 0f, 0.9f - bottom);
            return (0f, size.Y * bottom, size.X, size.Y * (1f - bottom - top));
        }
    }

    /// <summary>Width over height of the rectangle the camera draws into.</summary>
    public float Aspect
    {
        get
        {
            var rect = PixelRect;
            return rect.Height > 0f ? rect.Width / rect.Height : 1f;
        }
    }

    /// <summary>Turns a world point into camera space: x right, y up, z forward (the depth).</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));

    public Vector3 CameraToWorldPoint(Vector3 local) =>
        Transform.Position + Vector3.Transform(local, Transform.Rotation);

    /// <summary>
    /// The viewport position of a world point: x and y from 0 to 1 across the screen from its
    /// bottom-left corner, z the depth. Points behind the camera come out mirrored through the centre.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = WorldToCameraPoint(world);
        var depth = local.Z;
        // A point exactly in the camera's plane has no projection; nudging it keeps the result finite.
        var divisor = MathF.Abs(depth) < 1e-6f ? (depth < 0f ? -1e-6f : 1e-6f) : depth;
        var tanHalf = MathF.Tan(FieldOfView * DegToRad * 0.5f);
        var x = local.X / (divisor * tanHalf * Aspect);
        var y = local.Y / (divisor * tanHalf);
        return new Vector3(0.5f + 0.5f * x, 0.5f + 0.5f * y, depth);
    }

    /// <summary>The screen position of a world point in pixels from the bottom-left corner, z the depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and depth z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tanHalf = MathF.Tan(FieldOfView * DegToRad * 0.5f);
        var depth = viewport.Z;
        var local = new Vector3(
            (viewport.X - 0.5f) * 2f * tanHalf * Aspect * depth,
            (viewport.Y - 0.5f) * 2f * tanHalf * depth,
            depth);
        return CameraToWorldPoint(local);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var rect = PixelRect;
        return new Vector3((screen.X - rect.X) / rect.Width, (screen.Y - rect.Y) / rect.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var rect = PixelRect;
        return new Vector3(rect.X + viewport.X * rect.Width, rect.Y + viewport.Y * rect.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a viewport point (its z is ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var onNearPlane = ViewportToWorldPoint(viewport with { Z = NearClipPlane });
        return new Ray(onNearPlane, onNearPlane - Transform.Position);
    }

    /// <summary>The ray from the near plane through a screen point in pixels (its z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Half the width and height of the view at <paramref name="depth"/> in front of the camera.</summary>
    public Vector2 ViewHalfExtentsAt(float depth)
    {
        var halfHeight = MathF.Abs(depth) * MathF.Tan(FieldOfView * DegToRad * 0.5f);
        return new Vector2(halfHeight * Aspect, halfHeight);
    }

    /// <summary>The main camera of the engine running <paramref name="host"/>: see <see cref="RenderWorld.MainCamera"/>.</summary>
    public static Camera? FindMain(GameHost host) => RenderWorld.Of(host).MainCamera;

    protected internal override void OnEnable()
    {
        _world = RenderWorld.Of(Scene.Host);
        _world.Add(this);
    }

    protected internal override void OnDisable() => _world?.Remove(this);
}
