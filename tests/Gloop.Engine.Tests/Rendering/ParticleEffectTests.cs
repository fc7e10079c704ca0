/*
 * Checks how a particle effect behaves as seen by its callers: speed, lifetime, seeding, stopping,
 * pausing, reach to child effects and looping. Each test takes its own host and effect from
 * Effect, calls Play, and then moves time only through host.Tick, so the numbers follow from the
 * tick lengths passed in. Positions takes snapshots for tests that compare two moments or two
 * effects.
 */
using System.Numerics;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    private static (GameHost host, ParticleEffect effect) Effect(int seed = 7)
    {
        var host = TestHost.Create();
        host.Scenes.Register(0, _ => { });
        var scene = host.Scenes.LoadScene(0);
        var obj = scene.CreateObject("Boom");
        obj.Transform.Position = new Vector3(1, 2, 3);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Seed = seed;
        effect.Count = 12;
        effect.Speed = 4f;
        effect.Lifetime = 0.5f;
        // A frame of zero length lets the host take in the new component while no effect time
        // passes.
        host.Tick(0f);
        return (host, effect);
    }

    /// <summary>
    /// Copies the positions into a new array, so a snapshot keeps its values while later ticks move
    /// the particles.
    /// </summary>
    private static Vector3[] Positions(ParticleEffect e)
    {
        var result = new Vector3[e.Particles.Length];
        for (var i = 0; i < result.Length; i++) result[i] = e.Particles[i].Position;
        return result;
    }

    [Fact]
    public void A_burst_flies_out_at_its_speed_and_dies_after_its_lifetime()
    {
        var (host, effect) = Effect();
        effect.Play();
        Assert.True(effect.IsPlaying);
        Assert.Equal(12, effect.Particles.Length);

        host.Tick(0.1f);
        foreach (var p in effect.Particles)
        {
            // Speed 4 for 0.1 s gives a distance of 0.4 from the object's own position.
            Assert.Equal(0.4f, Vector3.Distance(new Vector3(1, 2, 3), p.Position), 3);
            Assert.True(effect.ColorOf(p).A is > 0f and < 1f);
        }

        // Five more ticks bring the total to 0.6 s, past the 0.5 s lifetime.
        for (var i = 0; i < 5; i++) host.Tick(0.1f);
        Assert.Equal(0, effect.Particles.Length);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void The_same_seed_plays_the_same_particles()
    {
        var (hostA, a) = Effect(seed: 3);
        var (hostB, b) = Effect(seed: 3);
        var (hostC, c) = Effect(seed: 4);
        a.Play();
        b.Play();
        c.Play();
        hostA.Tick(0.1f);
        hostB.Tick(0.1f);
        hostC.Tick(0.1f);

        Assert.Equal(Positions(a), Positions(b));
        Assert.NotEqual(Positions(a), Positions(c));
    }

    [Fact]
    public void Stop_lets_live_particles_fly_on_unless_told_to_clear_them()
    {
        var (host, effect) = Effect();
        effect.Play();
        effect.Stop();
        Assert.False(effect.IsPlaying);
        host.Tick(0.1f);
        Assert.Equal(12, effect.Particles.Length);

        effect.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, effect.Particles.Length);
    }

    [Fact]
    public void Pause_freezes_the_particles_and_play_resumes_them()
    {
        var (host, effect) = Effect();
        effect.Play();
        host.Tick(0.1f);
        effect.Pause();
        var frozen = Positions(effect);
        host.Tick(0.1f);
        Assert.Equal(frozen, Positions(effect));

        // Only 0.2 s of unpaused time will have passed after the next tick, so no particle has
        // reached its lifetime yet.
        effect.Play();
        host.Tick(0.1f);
        Assert.NotEqual(frozen, Positions(effect));
        Assert.Equal(12, effect.Particles.Length); // resumed, not a new burst
    }

    [Fact]
    public void Play_and_stop_reach_child_effects()
    {
        var (host, effect) = Effect();
        var child = host.Scenes.Active!.CreateObject("Sparks", effect.Transform).AddComponent<ParticleEffect>();
        child.Count = 3;

        effect.Play();
        Assert.True(child.IsPlaying);
        Assert.Equal(3, child.Particles.Length);

        // The order matters: the first stop must spare the child, so that the second can show that
        // an already stopped parent still passes the call on.
        effect.Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear);
        Assert.True(child.IsPlaying);
        effect.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void A_looping_effect_bursts_again_every_lifetime()
    {
        var (host, effect) = Effect();
        effect.Loop = true;
        effect.Play();
        // Twelve ticks make 0.6 s, so the first burst is dead by now and the 12 particles counted
        // below belong to the second.
        for (var i = 0; i < 12; i++) host.Tick(0.05f);

        Assert.True(effect.IsPlaying);
        Assert.Equal(12, effect.Particles.Length);
    }
}
