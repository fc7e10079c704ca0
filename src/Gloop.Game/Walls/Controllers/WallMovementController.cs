using System.Collections;
using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Scene;
using Gloop.Engine.Timing;
using Gloop.Engine.Tweening;

namespace Gloop.Game.Walls.Controllers;

/// <summary>
/// Makes its object (a wall) travel through a list of points, one leg of <c>_movementDuration</c>
/// seconds after another, starting again from the first point when looping; and spin in place
/// about a world axis. The legs start when the object is switched on and stop when it is switched
/// off (a leg under way finishes); switched on again, the object starts again from the first
/// point, wherever it is. The points are read as each leg starts, so moving points are followed.
/// </summary>
public sealed class WallMovementController : Behaviour
{
    private bool _loop;
    private float _movementDuration;
    private Ease _ease = Ease.Linear;
    private Vector3 _rotationAxis = Vector3.UnitZ;
    private float _rotationAngularSpeed;
    private List<Transform> _targetPoints = new();
    private WaitForSeconds? _waiter;
    private Tween? _leg;
    private Rigidbody? _body;

    public bool Loop => _loop;

    public float MovementDuration => _movementDuration;

    public IReadOnlyList<Transform> TargetPoints => _targetPoints;

    /// <summary>Sets the authored values; called by prefab code while the object is built.</summary>
    public WallMovementController Author(IEnumerable<Transform> targetPoints, float movementDuration, bool loop, Ease ease,
        Vector3 rotationAxis, float rotationAngularSpeed)
    {
        _targetPoints = targetPoints.ToList();
        _movementDuration = movementDuration;
        _loop = loop;
        _ease = ease;
        _rotationAxis = rotationAxis;
        _rotationAngularSpeed = rotationAngularSpeed;
        return this;
    }

    /// <summary>The wait of one leg is fixed from the duration on creation; later changes do not alter it.</summary>
    protected override void Awake()
    {
        _waiter = new WaitForSeconds(_movementDuration);
        _body = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (_rotationAngularSpeed == 0f || _rotationAxis.LengthSquared() < 1e-12f) return;
        var degrees = _rotationAngularSpeed * Time.DeltaTime;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(_rotationAxis), degrees * MathF.PI / 180f);
        // Spinning about an axis through the object's own position leaves the position as it is.
        var rotation = turn * Transform.Rotation;
        if (_body is not null) _body.MoveRotation(rotation);
        else Transform.Rotation = rotation;
    }

    protected override void OnEnable() => StartRoutine(MovementRoutine());

    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator MovementRoutine()
    {
        // With no point there is no leg to wait on: the routine ends rather than loop without waiting.
        if (_targetPoints.Count == 0) yield break;
        do
        {
            foreach (var point in _targetPoints)
            {
                StartLeg(point.Position);
                yield return _waiter;
            }
        }
        while (_loop);
    }

    /// <summary>A wall with a (kinematic) body travels there in the next physics step, pushing what it meets; one without is placed there.</summary>
    private void MoveTo(Vector3 position)
    {
        if (_body is not null) _body.MovePosition(position);
        else Transform.Position = position;
    }

    /// <summary>Moves toward <paramref name="to"/> with the one tween this wall keeps for all its legs (a new one only if it was killed).</summary>
    private void StartLeg(Vector3 to)
    {
        if (_leg is null || _leg.IsKilled)
        {
            _leg = Scene.Tweens.To(() => Transform.Position, MoveTo, to, _movementDuration).SetTarget(Transform).SetEase(_ease).SetAutoKill(false);
            return;
        }

        // The last leg ends in this frame's tween update; it is finished first so the next one starts where it ends.
        if (!_leg.IsComplete) _leg.Complete();
        _leg.ChangeEndValue(to).Restart();
    }
}
