namespace Gloop.Game.Vfx;

/// <summary>The particle effects by key; each key is one effect in the scene.</summary>
public enum VisualEffectEnum
{
    None = 0,
    Confetti = 1,
    Firework = 2,
    Smoke = 3,
    Hearts = 4,
    Vortex = 5,
    Explosion = 6,
    Burst = 7,
}
