using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Game.Vfx;

/// <summary>
/// A keyed particle effect that game code places and plays. Every transform operation acts on the
/// particle effect's own transform, and every operation returns the effect, so calls chain:
/// <c>GetVisualEffect(Confetti).SetPosition(point).AddOffset().Play()</c>.
/// </summary>
public sealed class VisualEffect : Behaviour
{
    private Vector3 _offset;

    public VisualEffectEnum Key { get; set; }

    /// <summary>The displacement <see cref="AddOffset()"/> adds (authored, replaced by <see cref="AddOffset(Vector3)"/>).</summary>
    public Vector3 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>The particle effect it drives (authored).</summary>
    public ParticleEffect ParticleSystem { get; set; } = null!;

    private Transform Target => ParticleSystem.Transform;

    public VisualEffect SetPosition(Vector3 position)
    {
        Target.Position = position;
        return this;
    }

    /// <summary>Moves the effect by the stored offset from where it is now (twice moves it twice).</summary>
    public VisualEffect AddOffset()
    {
        Target.Position += _offset;
        return this;
    }

    /// <summary>Stores <paramref name="offset"/> for this and later calls, then moves the effect by it.</summary>
    public VisualEffect AddOffset(Vector3 offset)
    {
        _offset = offset;
        return AddOffset();
    }

    public VisualEffect SetScale(Vector3 scale)
    {
        Target.LocalScale = scale;
        return this;
    }

    public VisualEffect SetRotation(Quaternion rotation)
    {
        Target.Rotation = rotation;
        return this;
    }

    /// <summary>Sets the world rotation from Euler angles in degrees (applied z, then x, then y, as the engine does).</summary>
    public VisualEffect SetRotation(Vector3 eulerDegrees)
    {
        Target.EulerAngles = eulerDegrees;
        return this;
    }

    /// <summary>Hangs the effect under <paramref name="parent"/>, keeping where it is.</summary>
    public VisualEffect SetParent(Transform? parent)
    {
        Target.SetParent(parent, worldPositionStays: true);
        return this;
    }

    public VisualEffect Play()
    {
        ParticleSystem.Play();
        return this;
    }

    public VisualEffect Pause()
    {
        ParticleSystem.Pause();
        return this;
    }

    public VisualEffect Stop()
    {
        ParticleSystem.Stop();
        return this;
    }

    /// <summary>Stops emitting, with or without the child effects, letting live particles fade or clearing them.</summary>
    public VisualEffect Stop(bool withChildren, ParticleStopBehavior behaviour)
    {
        ParticleSystem.Stop(withChildren, behaviour);
        return this;
    }
}
