using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Scene;
using Gloop.Engine.Tweening;

namespace Gloop.Game.Loot.Controllers;

/// <summary>
/// The way through a pipe: its path points from the current entrance to the current exit, the
/// travel time, easing and exit force, the cap that closes the current exit and the entrance
/// trigger, each with its two places. A passage moves what it carries along the path, hands back
/// the exit impulse (the last point's forward axis times the force) and, two seconds later, turns
/// the pipe round: cap and trigger go to the other end and the path is reversed.
/// </summary>
public sealed class PipePathController : Component
{
    /// <summary>Seconds between the release at the exit and the pipe turning round.</summary>
    public const float TurnRoundDelay = 2f;

    private List<Transform> _pathTransforms = new();
    private float _duration;
    private Ease _pathEase;
    private float _force;
    private Collider _wallCollider = null!;
    private Collider _enterTrigger = null!;
    private Transform _enterWallTransform = null!;
    private Transform _finishWallTransform = null!;
    private Transform _enterTriggerTransform = null!;
    private Transform _finishTriggerTransform = null!;
    private Vector3[] _path = [];

    /// <summary>The path points, from the current entrance to the current exit.</summary>
    public IReadOnlyList<Transform> PathTransforms => _pathTransforms;

    public float Duration => _duration;

    public Ease PathEase => _pathEase;

    public float Force => _force;

    public Collider WallCollider => _wallCollider;

    public Collider EnterTrigger => _enterTrigger;

    /// <summary>Sets the authored values; called by prefab code while the pipe is built.</summary>
    public PipePathController Author(
        List<Transform> pathTransforms, float duration, Ease pathEase, float force,
        Collider wallCollider, Collider enterTrigger,
        Transform enterWallTransform, Transform finishWallTransform,
        Transform enterTriggerTransform, Transform finishTriggerTransform)
    {
        _pathTransforms = pathTransforms;
        _duration = duration;
        _pathEase = pathEase;
        _force = force;
        _wallCollider = wallCollider;
        _enterTrigger = enterTrigger;
        _enterWallTransform = enterWallTransform;
        _finishWallTransform = finishWallTransform;
        _enterTriggerTransform = enterTriggerTransform;
        _finishTriggerTransform = finishTriggerTransform;
        _path = new Vector3[pathTransforms.Count];
        return this;
    }

    /// <summary>
    /// Carries <paramref name="root"/> through the pipe along the path in its current order; at the
    /// far end calls <paramref name="callback"/> with the exit impulse. The pipe turns round (to the
    /// finish places when <paramref name="isInversed"/>, else back to the enter places) two seconds later.
    /// </summary>
    public void DoPath(Transform root, bool isInversed, Action<Vector3>? callback)
    {
        _wallCollider.Enabled = false;
        for (var i = 0; i < _pathTransforms.Count; i++) _path[i] = _pathTransforms[i].Position;

        var last = _pathTransforms[^1];
        var sequence = Scene.Tweens.Sequence();
        sequence.Append(root.TweenPath(_path, _duration).SetEase(_pathEase).OnComplete(() => callback?.Invoke(last.Forward * _force)));
        sequence.AppendInterval(TurnRoundDelay);
        sequence.OnComplete(() => TurnRound(isInversed));
    }

    private void TurnRound(bool isInversed)
    {
        _wallCollider.Enabled = true;
        var wallPlace = isInversed ? _finishWallTransform : _enterWallTransform;
        var wall = _wallCollider.Transform;
        wall.Position = wallPlace.Position;
        wall.Rotation = wallPlace.Rotation;
        _enterTrigger.Transform.Position = (isInversed ? _finishTriggerTransform : _enterTriggerTransform).Position;
        _pathTransforms.Reverse();
    }
}
