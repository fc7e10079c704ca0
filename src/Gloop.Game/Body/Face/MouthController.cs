using System.Numerics;
using Gloop.Engine.Scene;
using Gloop.Engine.Tweening;

namespace Gloop.Game.Body.Face;

/// <summary>A mouth that pulses for ever from its first frame: a scale punch, looped.</summary>
public sealed class MouthController : Behaviour
{
    private Vector3 _scale = new(0.2f, 0.2f, 0f);
    private float _scaleDuration = 1f;
    private Sequence? _sequence;

    /// <summary>The punch added to the scale at the top of each pulse.</summary>
    public Vector3 Scale
    {
        get => _scale;
        set => _scale = value;
    }

    /// <summary>Seconds of one pulse.</summary>
    public float ScaleDuration
    {
        get => _scaleDuration;
        set => _scaleDuration = value;
    }

    public Sequence? Pulse => _sequence;

    protected override void Start()
    {
        _sequence = Scene.Tweens.Sequence()
            .Append(Transform.TweenPunchScale(_scale, _scaleDuration, vibrato: 0f, elasticity: 0f))
            .SetLoops(-1);
    }
}
