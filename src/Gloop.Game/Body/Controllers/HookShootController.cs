using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Physics;
using Gloop.Engine.Scene;
using Gloop.Engine.Tweening;

namespace Gloop.Game.Body.Controllers;

/// <summary>
/// Flies the hook from the slime toward a target along an authored curve, parks it beside the
/// slime while idle and tweens it back on request. States: idle (no target: parked at origin +
/// offset every frame), flying, stuck (stopped with its target kept: it stays where it is),
/// returning (a tween) and disabled (nothing moves it per frame and shots are ignored).
/// </summary>
public sealed class HookShootController : Behaviour
{
    private AnimationCurve _hookCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private Rigidbody? _rb;
    private Transform? _originTransform;
    private Transform? _hookTransform;
    private float _duration = 1f;
    private float _force = 2f;
    private Vector3 _offset;
    private Vector3 _targetPosition = Vector3.Zero;
    private float t;
    [SuppressMessage("Style", "IDE0052", Justification = "Recorded at the first frame and at each shot, as designed; nothing reads it yet.")]
    private Vector3 _startPosition;
    private Collider? _hookCollider;
    private Action? _destinatedCallback;
    private bool _hook = true;
    private bool _enabled = true;

    /// <summary>Maps the flight's time fraction to its position fraction.</summary>
    public AnimationCurve HookCurve
    {
        get => _hookCurve;
        set => _hookCurve = value;
    }

    /// <summary>The body whose velocities are zeroed when a shot starts.</summary>
    public Rigidbody? Body
    {
        get => _rb;
        set => _rb = value;
    }

    /// <summary>Where the hook starts and returns to.</summary>
    public Transform? OriginTransform
    {
        get => _originTransform;
        set => _originTransform = value;
    }

    public Transform? HookTransform
    {
        get => _hookTransform;
        set => _hookTransform = value;
    }

    /// <summary>Flight time in seconds; the return takes half of it.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    /// <summary>Where the idle hook sits, relative to the origin.</summary>
    public Vector3 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>True while a flight is under way.</summary>
    public bool Hook => _hook;

    /// <summary>Whether shots are allowed; also gates the per-frame update. The player manager writes it directly.</summary>
    public bool ShootEnabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>The flight's target as a world point; zero means none.</summary>
    public Vector3 TargetPosition => _targetPosition;

    /// <summary>The flight's progress; 2 once stopped or landed.</summary>
    public float Progress => t;

    public float Force => _force;

    public Collider? HookCollider => _hookCollider;

    protected override void Awake()
    {
        _hookCollider = _hookTransform?.GetComponent<Collider>();
        _rb ??= _originTransform?.GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        if (_originTransform is not null) _startPosition = _originTransform.Position;
    }

    /// <summary>Starts a flight toward <paramref name="target"/>, a vector from the origin; ignored while shooting is disabled.</summary>
    public void StartHook(Vector3 target, Action? destinatedCallback)
    {
        if (!_enabled) return;
        _rb ??= _originTransform?.GetComponent<Rigidbody>();
        if (_rb is not null)
        {
            _rb.AngularVelocity = Vector3.Zero;
            _rb.Velocity = Vector3.Zero;
        }

        // A return still under way would land in the middle of the new flight and clear its target.
        _hookTransform?.KillTweens();
        t = 0f;
        var origin = _originTransform?.Position ?? Vector3.Zero;
        _startPosition = origin;
        _destinatedCallback = destinatedCallback;
        _targetPosition = target + origin;
        _hook = true;
    }

    /// <summary>Stops the flight; the target stays set, so the hook stays where it is.</summary>
    public void StopHook()
    {
        t = 2f;
        _hook = false;
    }

    /// <summary>Tweens the hook back to the origin as it is now; when it arrives the hook is idle.</summary>
    public void ReturnHook()
    {
        if (_hookTransform is null || _originTransform is null) return;
        _hookTransform.TweenMove(_originTransform.Position, _duration * 0.5f)
            .OnComplete(() => _targetPosition = Vector3.Zero);
    }

    /// <summary>
    /// Clears the target, so the hook goes back to its idle place on the next frame. A flight under
    /// way ends with it (without its callback): with no target left it would head for the world's origin.
    /// </summary>
    public void ResetHook()
    {
        _targetPosition = Vector3.Zero;
        if (!_hook) return;
        _hook = false;
        t = 2f;
    }

    public void SetForce(float force) => _force = force;

    public void DisableShoot() => _enabled = false;

    public void EnableShoot() => _enabled = true;

    protected override void Update()
    {
        if (!_enabled || _originTransform is null || _hookTransform is null) return;
        var origin = _originTransform.Position;
        if (IsZero(_targetPosition)) _hookTransform.Position = origin + _offset;
        if (!_hook) return;

        var target = _targetPosition;
        var toTarget = target - origin;
        var start = origin + (toTarget.LengthSquared() > 1e-20f ? Vector3.Normalize(toTarget) : Vector3.Zero);
        var k = Math.Clamp(_hookCurve.Evaluate(t), 0f, 1f);
        _hookTransform.Position = start + (target - start) * k;
        t += Time.DeltaTime / _duration;
        if (t > 1f)
        {
            _targetPosition = Vector3.Zero;
            t = 2f;
            _hook = false;
            _destinatedCallback?.Invoke();
        }
    }

    private static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;
}
