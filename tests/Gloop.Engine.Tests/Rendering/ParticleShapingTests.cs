/*
 * Checks the optional settings that change where particles start, how they are emitted, how they
 * move and how they look. Each test passes a callback to Effect, which applies it to a fresh
 * component before the first tick, then calls Play and advances the returned host in steps of 1/60
 * s. Where a test builds two effects, each has its own host, so ticking one leaves the other
 * alone. Emission checks accept a range of counts, while the geometry is compared to a few
 * decimals.
 */
using System.Numerics;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Tests.Rendering;

/// <summary>The optional shaping of particle effects: start shapes, steady emission, palette, swirl and pull, size over life.</summary>
public class ParticleShapingTests
{
    private static (GameHost Host, ParticleEffect Effect) Effect(Action<ParticleEffect> author)
    {
        var host = TestHost.Create();
        host.Scenes.Register(0, _ => { });
        var scene = host.Scenes.LoadScene(0);
        var obj = scene.CreateObject("Effect");
        obj.Transform.Position = new Vector3(1, 2, 0);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Seed = 3;
        // The callback runs after the seed is set and before the first tick, so a test can
        // override the seed and the host's first frame already sees the authored values.
        author(effect);
        host.Tick(0f);
        return (host, effect);
    }

    [Fact]
    public void A_ring_starts_its_particles_on_the_circle_heading_along_it_and_a_cone_keeps_them_near_up()
    {
        var (_, ring) = Effect(e => { e.Shape = ParticleShape.Ring; e.Radius = 2f; e.Count = 30; });
        ring.Play();
        foreach (var p in ring.Particles)
        {
            var r = p.Position - ring.Transform.Position;
            Assert.Equal(2f, r.Length(), 3);
            // A zero dot product means the velocity is at right angles to the radius, which is the
            // direction along the circle.
            Assert.Equal(0f, Vector3.Dot(r, p.Velocity), 3);
        }

        var (_, cone) = Effect(e => { e.Shape = ParticleShape.Cone; e.ConeAngle = 20f; e.Count = 50; });
        cone.Play();
        // The Y of a unit vector is the cosine of its angle from straight up, so within 20 degrees
        // means Y of at least about 0.94.
        var cos = MathF.Cos(20f * MathF.PI / 180f);
        foreach (var p in cone.Particles) Assert.True(Vector3.Normalize(p.Velocity).Y >= cos - 1e-4f, $"{p.Velocity}");
    }

    [Fact]
    public void Steady_emission_adds_its_rate_and_a_single_effect_stops_after_one_lifetime_while_a_looping_one_goes_on()
    {
        var (host, effect) = Effect(e => { e.Count = 0; e.Rate = 50f; e.Lifetime = 1f; });
        effect.Play();
        Assert.True(effect.IsPlaying);
        for (var i = 0; i < 30; i++) host.Tick(1f / 60f);
        // Half a second at 50 a second is 25 particles; the range allows for rounding in the
        // summed steps.
        Assert.InRange(effect.Particles.Length, 23, 26);

        // This brings the total to 3 s: one lifetime of emission and one more for the last
        // particle to die need only 2 s.
        for (var i = 0; i < 150; i++) host.Tick(1f / 60f);
        Assert.False(effect.IsAlive);
        Assert.False(effect.IsPlaying);

        var (loopHost, looping) = Effect(e => { e.Count = 0; e.Rate = 50f; e.Lifetime = 0.5f; e.Loop = true; });
        looping.Play();
        for (var i = 0; i < 300; i++) loopHost.Tick(1f / 60f);
        Assert.True(looping.IsPlaying);
        // Once births and deaths balance, the count stays near rate times lifetime: 50 * 0.5 = 25.
        Assert.InRange(looping.Particles.Length, 20, 27);
    }

    [Fact]
    public void Swirl_turns_particles_about_where_they_were_born_and_pull_draws_them_in()
    {
        // Speed is zero so that swirl alone moves the particles and the radius must stay 1.
        var (host, effect) = Effect(e => { e.Shape = ParticleShape.Ring; e.Radius = 1f; e.Speed = 0f; e.Count = 8; e.Lifetime = 5f; e.Swirl = MathF.PI; });
        effect.Play();
        var first = effect.Particles[0].Position - effect.Transform.Position;
        for (var i = 0; i < 30; i++) host.Tick(1f / 60f);
        var turned = effect.Particles[0].Position - effect.Transform.Position;
        Assert.Equal(1f, turned.Length(), 3);
        // Half a second at pi a second: a quarter turn, counter-clockwise.
        var angle = MathF.Atan2(first.X * turned.Y - first.Y * turned.X, Vector3.Dot(first, turned));
        // The angle comes from the cross and dot products and is signed, so a clockwise quarter
        // turn would give -pi/2 and fail.
        Assert.Equal(MathF.PI / 2f, angle, 2);

        var (pullHost, pulled) = Effect(e => { e.Shape = ParticleShape.Ring; e.Radius = 2f; e.Speed = 0f; e.Count = 8; e.Lifetime = 5f; e.Pull = 4f; });
        pulled.Play();
        for (var i = 0; i < 20; i++) pullHost.Tick(1f / 60f);
        foreach (var p in pulled.Particles) Assert.True((p.Position - pulled.Transform.Position).Length() < 1.9f);
    }

    [Fact]
    public void Each_particle_takes_a_palette_colour_fades_and_grows_to_its_end_size()
    {
        var palette = new[] { new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1) };
        var (host, effect) = Effect(e => { e.Count = 60; e.Palette = palette; e.Size = 0.5f; e.EndSize = 3f; e.Lifetime = 1f; });
        effect.Play();
        Assert.All(effect.Particles.ToArray(), p => Assert.Contains(p.Color, palette));
        Assert.Equal(3, effect.Particles.ToArray().Select(p => p.Color).Distinct().Count());
        Assert.Equal(0.5f, effect.SizeOf(effect.Particles[0]), 4);
        for (var i = 0; i < 30; i++) host.Tick(1f / 60f);
        // EndSize acts as a multiple of Size: halfway from 1 to 3 is 2, so the size is 0.5 * 2 =
        // 1. As an absolute size it would give 1.75.
        Assert.Equal(0.5f * 2f, effect.SizeOf(effect.Particles[0]), 1);
        Assert.Equal(0.5f, effect.ColorOf(effect.Particles[0]).A, 1);
    }
}
