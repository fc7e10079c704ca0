using System.Numerics;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Tweening;

/// <summary>
/// Tweens of a transform, run by the tween manager of the transform's scene. The transform is
/// their target: <see cref="KillTweens"/> stops them, and they stop quietly when the object is
/// destroyed.
/// </summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 to, float duration) =>
        Tweens(transform).Add(new Vector3Tween(Tweens(transform), () => transform.Position, v => transform.Position = v, to, duration, transform));

    /// <summary>Moves the position relative to the parent to <paramref name="to"/>.</summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 to, float duration) =>
        Tweens(transform).Add(new Vector3Tween(Tweens(transform), () => transform.LocalPosition, v => transform.LocalPosition = v, to, duration, transform));

    /// <summary>Changes the local scale to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        Tweens(transform).Add(new Vector3Tween(Tweens(transform), () => transform.LocalScale, v => transform.LocalScale = v, to, duration, transform));

    /// <summary>Changes the local scale to <paramref name="to"/> on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float to, float duration) =>
        transform.TweenScale(new Vector3(to), duration);

    /// <summary>Turns the world rotation toward Euler angles in degrees.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens(transform).Add(new RotationTween(Tweens(transform), () => transform.Rotation, q => transform.Rotation = q, euler, duration, mode, transform));

    /// <summary>Turns the rotation relative to the parent toward Euler angles in degrees.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens(transform).Add(new RotationTween(Tweens(transform), () => transform.LocalRotation, q => transform.LocalRotation = q, euler, duration, mode, transform));

    /// <summary>
    /// Kicks the local position out by <paramref name="punch"/> and lets it swing back: vibrato is
    /// swings per second after the kick, elasticity (0 to 1) how far back swings pass the start.
    /// </summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, float vibrato = 10f, float elasticity = 1f) =>
        Tweens(transform).Add(new PunchTween(Tweens(transform), () => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration,
            vibrato, elasticity, transform));

    /// <summary>Kicks the local scale out by <paramref name="punch"/> and lets it swing back (see <see cref="TweenPunchPosition"/>).</summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, float vibrato = 10f, float elasticity = 1f) =>
        Tweens(transform).Add(new PunchTween(Tweens(transform), () => transform.LocalScale, v => transform.LocalScale = v, punch, duration,
            vibrato, elasticity, transform));

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> per axis: vibrato is shakes
    /// per second, randomness (0 to 180 degrees) how far each shake turns from straight back, and
    /// fade-out shrinks the shake toward its end. Returns exactly to the start.
    /// </summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, Vector3 strength, float vibrato = 10f,
        float randomness = 90f, bool fadeOut = true) =>
        Tweens(transform).Add(ShakeTween.OfVector(Tweens(transform), () => transform.LocalPosition, v => transform.LocalPosition = v, duration,
            strength, vibrato, randomness, fadeOut, transform));

    public static Tween TweenShakePosition(this Transform transform, float duration, float strength = 1f, float vibrato = 10f,
        float randomness = 90f, bool fadeOut = true) =>
        transform.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis (see <see cref="TweenShakePosition(Transform, float, Vector3, float, float, bool)"/>).</summary>
    public static Tween TweenShakeRotation(this Transform transform, float duration, Vector3 strength, float vibrato = 10f,
        float randomness = 90f, bool fadeOut = true) =>
        Tweens(transform).Add(ShakeTween.OfRotation(Tweens(transform), () => transform.LocalRotation, q => transform.LocalRotation = q, duration,
            strength, vibrato, randomness, fadeOut, transform));

    /// <summary>Moves the world position along straight segments from where it is through <paramref name="points"/>.</summary>
    public static Tween TweenPath(this Transform transform, ReadOnlySpan<Vector3> points, float duration) =>
        Tweens(transform).Add(new PathTween(Tweens(transform), () => transform.Position, v => transform.Position = v, points, duration, transform));

    /// <summary>Moves the local position along straight segments from where it is through <paramref name="points"/>.</summary>
    public static Tween TweenLocalPath(this Transform transform, ReadOnlySpan<Vector3> points, float duration) =>
        Tweens(transform).Add(new PathTween(Tweens(transform), () => transform.LocalPosition, v => transform.LocalPosition = v, points, duration,
            transform));

    /// <summary>Stops the tweens of this transform where they are (or at their ends); returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tweens(transform).Kill(transform, complete);

    private static TweenManager Tweens(Transform transform) => transform.Scene.Tweens;
}
