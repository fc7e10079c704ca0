using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Game.Body.Face;

/// <summary>Plays the nose's two particle effects on request (from animations or controls).</summary>
public sealed class NoseAnimationController : Behaviour
{
    public ParticleEffect? Drops { get; set; }

    public ParticleEffect? Confetti { get; set; }

    public void PlayConfetti() => Confetti?.Play();

    public void PlayDrops() => Drops?.Play();
}
