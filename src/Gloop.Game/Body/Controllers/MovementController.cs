using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Scene;
using Gloop.Game.Core.Interfaces;
using R3;

namespace Gloop.Game.Body.Controllers;

/// <summary>
/// Moves its object toward target transforms every frame: by time (each frame closes the given
/// fraction of the remaining way, reaching the target when the time is up) or by speed (a straight
/// step, never overshooting), calling back on arrival in every frame the arrival holds. It can
/// also push its body at a velocity with <see cref="MoveOn"/>.
/// </summary>
public sealed class MovementController : Behaviour, IMovable
{
    [Flags]
    public enum MovementType
    {
        None = 0,
        Lerp = 1,
        MoveTowards = 2,
    }

    private readonly Dictionary<MovementType, Transform> _targets = new();
    private MovementType _type = MovementType.Lerp;
    private float _speed;
    private float _duration;
    private Rigidbody? _rigidbody;
    private Transform? _childTransform;
    private bool _isDead;
    private float t;
    private Action? _finishCallback;

    /// <summary>The last velocity set by <see cref="MoveOn"/>; zero after <see cref="Stop"/>.</summary>
    public ReactiveProperty<Vector3> Velocity { get; } = new(Vector3.Zero);

    /// <summary>The object's position at the last <see cref="MoveOn"/>.</summary>
    public ReactiveProperty<Vector3> Position { get; } = new(Vector3.Zero);

    public MovementType Type => _type;

    public float Speed => _speed;

    /// <summary>Time of an interpolated move; the loot box controller also writes it.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    public bool IsDead => _isDead;

    /// <summary>Sets the authored values; called by prefab code while the object is built.</summary>
    public MovementController Author(MovementType type, float speed, float duration, Rigidbody? rigidbody = null,
        Transform? childTransform = null)
    {
        _type = type;
        _speed = speed;
        _duration = duration;
        _rigidbody = rigidbody;
        _childTransform = childTransform;
        return this;
    }

    /// <summary>Sets the target of one mode, replacing any earlier one.</summary>
    public void AddTarget(Transform target, MovementType type) => _targets[type] = target;

    /// <summary>Removes the first entry whose transform is <paramref name="target"/>; at most one.</summary>
    public void RemoveTarget(Transform target)
    {
        foreach (var (type, transform) in _targets)
        {
            if (!ReferenceEquals(transform, target)) continue;
            _targets.Remove(type);
            return;
        }
    }

    public void RemoveAllTargets() => _targets.Clear();

    /// <summary>Runs again and restarts an interpolated move from its beginning.</summary>
    public void Play()
    {
        _isDead = false;
        t = 0f;
    }

    public void Stop()
    {
        _isDead = true;
        if (_rigidbody is not null) _rigidbody.Velocity = Vector3.Zero;
        Velocity.Value = Vector3.Zero;
    }

    public void SetCallback(Action? finishCallback) => _finishCallback = finishCallback;

    public void SetDuration(float duration) => _duration = duration;

    public void MoveOn(Vector3 direction)
    {
        if (_isDead) return;
        var v = direction * _speed;
        if (_rigidbody is not null) _rigidbody.Velocity = v;
        Velocity.Value = v;
        Position.Value = Transform.Position;
    }

    protected override void Update()
    {
        if (_isDead) return;
        var dt = Time.DeltaTime;

        if ((_type & MovementType.Lerp) != 0 && _targets.TryGetValue(MovementType.Lerp, out var lerpTarget))
        {
            if (t < 1f)
            {
                // A zero duration arrives at once (a zero-length frame would otherwise give 0/0).
                t += _duration > 0f ? dt / _duration : float.PositiveInfinity;
            }
            else
            {
                _finishCallback?.Invoke();
            }

            var position = Transform.Position;
            Transform.Position = position + (lerpTarget.Position - position) * Math.Clamp(t, 0f, 1f);
            if (_childTransform is not null) _childTransform.Position = Transform.Position;
        }

        if ((_type & MovementType.MoveTowards) != 0 && _targets.TryGetValue(MovementType.MoveTowards, out var speedTarget))
        {
            var goal = speedTarget.Position;
            Transform.Position = MoveTowards(Transform.Position, goal, dt * _speed);
            if (_childTransform is not null) _childTransform.Position = Transform.Position;
            if (Vector3.Distance(Transform.Position, goal) <= 1f) _finishCallback?.Invoke();
        }
    }

    /// <summary>A straight step from <paramref name="from"/> toward <paramref name="to"/> of at most <paramref name="maxStep"/>.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        if (distance <= maxStep || distance == 0f) return to;
        return from + delta / distance * maxStep;
    }
}
