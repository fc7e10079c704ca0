using System.Numerics;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Tweening;

/// <summary>
/// Shakes a position or rotation around where it was and returns it there exactly. The shake
/// visits <c>vibrato × duration</c> random points (at least one), each on the far side of the last:
/// the direction reverses and then turns by a random angle of up to <c>randomness</c> degrees
/// (0 to 180; 0 shakes straight back and forth). Each axis reaches at most its strength; with
/// fade-out the reach shrinks toward the end. The points come from the manager's seeded random
/// numbers, so a replayed run shakes the same way.
/// </summary>
internal sealed class ShakeTween : PropertyTween
{
    private readonly Func<Vector3>? _getPosition;
    private readonly Action<Vector3>? _setPosition;
    private readonly Func<Quaternion>? _getRotation;
    private readonly Action<Quaternion>? _setRotation;
    private readonly Vector3[] _keys;
    private Vector3 _startPosition;
    private Quaternion _startRotation;

    private ShakeTween(TweenManager manager, Func<Vector3>? getPosition, Action<Vector3>? setPosition, Func<Quaternion>? getRotation,
        Action<Quaternion>? setRotation, float duration, Vector3 strength, float vibrato, float randomness, bool fadeOut, object? target)
        : base(manager, target, duration)
    {
        _getPosition = getPosition;
        _setPosition = setPosition;
        _getRotation = getRotation;
        _setRotation = setRotation;
        if (float.IsNaN(vibrato) || vibrato < 0f) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "Vibrato is zero or more.");
        var points = Math.Max(1, (int)MathF.Round(vibrato * duration));
        _keys = BuildKeys(points, strength, Math.Clamp(randomness, 0f, 180f), fadeOut, new Random(manager.NextSeed()));
    }

    /// <summary>Shakes a vector (a position): the offsets are added to it.</summary>
    public static ShakeTween OfVector(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, float duration,
        Vector3 strength, float vibrato, float randomness, bool fadeOut, object? target)
        => new(manager, getter, setter, null, null, duration, strength, vibrato, randomness, fadeOut, target);

    /// <summary>Shakes a rotation: the offsets are Euler angles in degrees about the object's own axes.</summary>
    public static ShakeTween OfRotation(TweenManager manager, Func<Quaternion> getter, Action<Quaternion> setter, float duration,
        Vector3 strength, float vibrato, float randomness, bool fadeOut, object? target)
        => new(manager, null, null, getter, setter, duration, strength, vibrato, randomness, fadeOut, target);

    private protected override bool SupportsSpeed => false;

    private protected override void Begin()
    {
        if (_getPosition is not null) _startPosition = _getPosition();
        if (_getRotation is not null) _startRotation = _getRotation();
    }

    private protected override void Apply(float progress)
    {
        var offset = Offset(Math.Clamp(progress, 0f, 1f));
        _setPosition?.Invoke(_startPosition + offset);
        _setRotation?.Invoke(offset == Vector3.Zero ? _startRotation : _startRotation * QuaternionExtensions.FromEulerDegrees(offset));
    }

    private Vector3 Offset(float progress)
    {
        if (progress <= 0f || progress >= 1f) return Vector3.Zero;
        var segments = _keys.Length - 1;
        var position = progress * segments;
        var segment = Math.Min((int)position, segments - 1);
        var s = position - segment;
        return _keys[segment] * (1f - s) + _keys[segment + 1] * s;
    }

    private static Vector3[] BuildKeys(int points, Vector3 strength, float randomness, bool fadeOut, Random random)
    {
        var keys = new Vector3[points + 2];
        // Directions stay on the axes that have a strength, so a shake in y and z alone is as strong as its numbers say.
        var mask = new Vector3(strength.X != 0f ? 1f : 0f, strength.Y != 0f ? 1f : 0f, strength.Z != 0f ? 1f : 0f);
        var axes = (int)(mask.X + mask.Y + mask.Z);
        if (axes == 0) return keys;
        var direction = RandomDirection(mask, random);
        for (var i = 1; i <= points; i++)
        {
            if (i > 1) direction = Turn(-direction, mask, axes, randomness, random);
            var reach = fadeOut ? 1f - (i - 1f) / points : 1f;
            keys[i] = direction * strength * reach;
        }

        return keys;
    }

    /// <summary>
    /// Turns <paramref name="direction"/> by up to <paramref name="maxDegrees"/>: in the plane of the
    /// two shaken axes, about a random perpendicular axis when all three shake, not at all when one does.
    /// </summary>
    private static Vector3 Turn(Vector3 direction, Vector3 mask, int axes, float maxDegrees, Random random)
    {
        if (maxDegrees <= 0f || axes == 1) return direction;
        var angle = (float)(random.NextDouble() * 2 - 1) * maxDegrees * MathF.PI / 180f;
        Vector3 axis;
        if (axes == 2)
        {
            axis = Vector3.One - mask;
        }
        else
        {
            axis = Vector3.Cross(direction, RandomDirection(Vector3.One, random));
            if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(direction, MathF.Abs(direction.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            axis = Vector3.Normalize(axis);
        }

        return Vector3.Normalize(Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(axis, angle)) * mask);
    }

    /// <summary>A random unit vector on the axes of <paramref name="mask"/>.</summary>
    private static Vector3 RandomDirection(Vector3 mask, Random random)
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f) * mask;
            var lengthSquared = v.LengthSquared();
            if (lengthSquared is > 1e-4f and <= 1f) return v / MathF.Sqrt(lengthSquared);
        }
    }
}
