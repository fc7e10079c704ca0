using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Game.Loot.Controllers;

/// <summary>A stickman's striking hand: an event of its hit animation calls <see cref="PlayParticle"/> at the moment of the blow.</summary>
public sealed class HandAnimatorController : Behaviour
{
    public ParticleEffect? Particles { get; set; }

    public void PlayParticle() => Particles?.Play();
}
