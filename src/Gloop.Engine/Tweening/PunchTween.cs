using System.Numerics;

namespace Gloop.Engine.Tweening;

/// <summary>
/// Kicks a vector out by the punch and lets it swing back to where it was, like a struck spring.
/// The value goes out to start + punch, then swings <c>vibrato × duration</c> more times across its
/// start with shrinking reach, and comes to rest exactly on the start. Elasticity (0 to 1) is how
/// far the back swings go past the start relative to the forward ones: 0 never passes the start.
/// </summary>
internal sealed class PunchTween : PropertyTween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _punch;
    private readonly float[] _keys;
    private Vector3 _start;

    public PunchTween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration,
        float vibrato, float elasticity, object? target)
        : base(manager, target, duration)
    {
        if (float.IsNaN(vibrato) || vibrato < 0f) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "Vibrato is zero or more.");
        _getter = getter;
        _setter = setter;
        _punch = punch;
        _keys = BuildKeys((int)MathF.Round(vibrato * duration), Math.Clamp(elasticity, 0f, 1f));
    }

    private protected override bool SupportsSpeed => false;

    private protected override void Begin() => _start = _getter();

    private protected override void Apply(float progress)
    {
        if (progress <= 0f || progress >= 1f)
        {
            _setter(_start);
            return;
        }

        var segments = _keys.Length - 1;
        var position = progress * segments;
        var segment = Math.Min((int)position, segments - 1);
        var s = position - segment;
        // Ease in and out of every turning point, so the swing slows where it turns.
        var w = (1f - MathF.Cos(MathF.PI * s)) / 2f;
        var amount = _keys[segment] * (1f - w) + _keys[segment + 1] * w;
        _setter(_start + _punch * amount);
    }

    /// <summary>Turning points as fractions of the punch: 0, 1, then alternating shrinking swings, then 0.</summary>
    private static float[] BuildKeys(int swings, float elasticity)
    {
        var segments = swings + 2;
        var keys = new float[segments + 1];
        keys[1] = 1f;
        for (var k = 2; k < segments; k++)
        {
            var reach = 1f - (k - 1f) / (segments - 1f);
            keys[k] = (k & 1) == 0 ? -reach * elasticity : reach;
        }

        return keys;
    }
}
