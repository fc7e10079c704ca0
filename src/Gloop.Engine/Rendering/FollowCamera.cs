using System.Numerics;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Rendering;

/// <summary>
/// Moves its object after a target: towards the target's position plus <see cref="Offset"/>,
/// smoothed over <see cref="Damping"/> seconds, then kept inside the confiner box. With a camera on
/// the same object the whole view is kept inside the box, measured at the depth of the box's
/// centre, as long as the box is large enough; along an axis where the box is smaller than the
/// view, the view is centred on the box. Runs after every other update of the frame, so it sees
/// where the target ended up.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    private Camera? _camera;
    private bool _snapNext = true;

    public Transform? Target { get; set; }

    public Vector3 Offset { get; set; } = new(0f, 0f, -10f);

    /// <summary>
    /// How near the camera stands, as a factor of <see cref="Offset"/>: at 0.5 it stands twice as
    /// far from the target and sees twice as much. Replace it with the confiner to change levels.
    /// </summary>
    public float Zoom
    {
        get => _zoom;
        set => _zoom = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the zoom must be above 0");
    }

    private float _zoom = 1f;

    /// <summary>Seconds the camera takes to close most (about 63 %) of the gap; 0 follows rigidly.</summary>
    public float Damping { get; set; } = 0.15f;

    /// <summary>The world box the view must stay inside, or null for none. Replace it to change levels.</summary>
    public Bounds? Confiner { get; set; }

    protected internal override void Awake() => _camera = GetComponent<Camera>();

    protected internal override void OnEnable() => _snapNext = true;

    /// <summary>Jumps straight to the target on the next update (after a teleport or a new level).</summary>
    public void SnapToTarget() => _snapNext = true;

    protected internal override void LateUpdate()
    {
        if (Target is null || Target.IsDestroyed) return;
        var desired = Target.Position + Offset / _zoom;
        Vector3 position;
        var dt = Time.DeltaTime;
        if (_snapNext || Damping <= 0f)
        {
            position = desired;
        }
        else
        {
            var blend = 1f - MathF.Exp(-dt / Damping);
            position = Vector3.Lerp(Transform.Position, desired, blend);
        }

        _snapNext = false;
        Transform.Position = Confine(position);
    }

    /// <summary>The nearest position to <paramref name="position"/> that keeps the view inside the confiner.</summary>
    public Vector3 Confine(Vector3 position)
    {
        if (Confiner is not { } box) return position;
        var half = Vector2.Zero;
        if (_camera is not null && !_camera.IsDestroyed)
        {
            var depth = box.Center.Z - position.Z;
            half = _camera.ViewHalfExtentsAt(depth);
        }

        var min = box.Min;
        var max = box.Max;
        return new Vector3(
            ClampAxis(position.X, min.X + half.X, max.X - half.X),
            ClampAxis(position.Y, min.Y + half.Y, max.Y - half.Y),
            position.Z);
    }

    private static float ClampAxis(float value, float low, float high) =>
        low > high ? (low + high) * 0.5f : Math.Clamp(value, low, high);
}
