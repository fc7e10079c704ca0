using System.Numerics;
using Gloop.Engine.Scene;
using Gloop.Game.Core.Interfaces;
using R3;

namespace Gloop.Game.Body.Controllers;

/// <summary>
/// Turns its object a fraction of the remaining way toward a target transform every physics
/// step, or back to the orientation it had on its first frame when there is no target; turns
/// toward a direction on request and publishes the signed size of the remaining turn.
/// </summary>
public sealed class RotationController : Behaviour, IRotable
{
    /// <summary>Rotations whose dot product exceeds this count as equal (the 32-bit value of 0.999999).</summary>
    private const float EqualRotationsDot = 0.999999f;

    private const float RadToDeg = 57.29578f;

    private bool _setDefault = true;
    private float _angularSpeed = 0.04f;
    private Transform? _activeTarget;
    private Quaternion _defaultRotation = Quaternion.Identity;
    private bool _isDead;

    /// <summary>The signed remaining turn of the last <see cref="LookTowards"/>, in [−1, 1].</summary>
    public ReactiveProperty<float> Angle { get; } = new(0f);

    /// <summary>The world rotation set by the last <see cref="LookTowards"/>; all four components zero at first.</summary>
    public ReactiveProperty<Quaternion> Rotation { get; } = new(new Quaternion(0f, 0f, 0f, 0f));

    public Transform? ActiveTarget => _activeTarget;

    public bool IsDead => _isDead;

    /// <summary>Sets the authored values; called by prefab code while the object is built.</summary>
    public RotationController Author(bool setDefault, float angularSpeed)
    {
        _setDefault = setDefault;
        _angularSpeed = angularSpeed;
        return this;
    }

    public void SetActiveTarget(Transform? target) => _activeTarget = target;

    public void RemoveTarget(Transform target)
    {
        if (ReferenceEquals(_activeTarget, target)) _activeTarget = null;
    }

    public void Play() => _isDead = false;

    public void Stop() => _isDead = true;

    /// <summary>One turning step toward <paramref name="direction"/>.</summary>
    public void LookTowards(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-10f || _isDead)
        {
            Angle.Value = 0f;
            return;
        }

        var r = Transform.Rotation;
        var q = LookRotation(direction);
        var turned = Interpolate(r, q, _angularSpeed);
        var dot = Quaternion.Dot(r, q);
        var a = dot > EqualRotationsDot ? 0f : 2f * MathF.Acos(MathF.Min(MathF.Abs(dot), 1f)) * RadToDeg;
        var f = Math.Clamp(a / 180f, 0f, 1f);
        var s = q.ToEulerDegrees().Y - r.ToEulerDegrees().Y >= 0f ? 1f : -1f;
        Transform.Rotation = turned;
        Rotation.Value = turned;
        Angle.Value = f * s;
    }

    protected override void Start() => _defaultRotation = Transform.LocalRotation;

    protected override void FixedUpdate()
    {
        if (_isDead) return;
        if (_activeTarget is not null)
        {
            var toTarget = _activeTarget.Position - Transform.Position;
            // A target on the object's own position gives no direction to face.
            if (toTarget.LengthSquared() < 1e-10f) return;
            Transform.Rotation = Interpolate(Transform.Rotation, LookRotation(toTarget), _angularSpeed);
        }
        else if (_setDefault)
        {
            Transform.LocalRotation = Interpolate(Transform.LocalRotation, _defaultRotation, _angularSpeed);
        }
    }

    /// <summary>Normalised linear interpolation of rotations, the factor clamped to [0, 1].</summary>
    private static Quaternion Interpolate(Quaternion from, Quaternion to, float factor) =>
        Quaternion.Normalize(Quaternion.Lerp(from, to, Math.Clamp(factor, 0f, 1f)));

    private static Quaternion LookRotation(Vector3 forward) => QuaternionExtensions.LookRotation(forward, Vector3.UnitY);
}
