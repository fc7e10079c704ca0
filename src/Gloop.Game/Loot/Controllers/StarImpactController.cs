using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.Tweening;

namespace Gloop.Game.Loot.Controllers;

/// <summary>
/// The star's idle animation (a full turn about the vertical axis while it bobs up and down,
/// looped) and its burst when collected.
/// </summary>
public sealed class StarImpactController : Behaviour
{
    private Sequence? _sequence;
    private bool _isImpacted;

    public ParticleEffect? ImpactParticles { get; set; }

    /// <summary>Seconds of one full idle turn.</summary>
    public float RotationDuration { get; set; } = 3f;

    /// <summary>Height of the idle bob, in world units.</summary>
    public float UpDownAmount { get; set; } = 0.2f;

    /// <summary>Seconds of one bob.</summary>
    public float UpDownDuration { get; set; } = 1.5f;

    /// <summary>The idle animation; killed by <see cref="Impact"/>.</summary>
    public Sequence? Sequence => _sequence;

    protected override void Start()
    {
        // A star collected before its first frame (touched in the fixed steps of the frame its
        // map opened) stays still: there is no idle animation left to kill later.
        if (_isImpacted) return;
        _sequence = Scene.Tweens.Sequence()
            .Append(Transform.TweenRotate(new Vector3(0f, 360f, 0f), RotationDuration, RotateMode.FastBeyond360).SetEase(Ease.Linear))
            .Join(Transform.TweenPunchPosition(new Vector3(0f, UpDownAmount, 0f), UpDownDuration, vibrato: 0f, elasticity: 1f))
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Stops the idle animation where it is and bursts the particles.</summary>
    public void Impact()
    {
        _isImpacted = true;
        _sequence?.Kill();
        ImpactParticles?.Play();
    }
}
