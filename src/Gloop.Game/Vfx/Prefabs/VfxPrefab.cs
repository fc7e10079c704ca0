using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Vfx.Configs;

namespace Gloop.Game.Vfx.Prefabs;

/// <summary>
/// The scene's particle effects, one per key, tuned from the effects content: each is a
/// <see cref="VisualEffect"/> driving a particle effect on a child object of its own (which the
/// effect moves). The root carries the <see cref="VFXManager"/> that lists them.
/// </summary>
public sealed class VfxPrefab : Prefab
{
    private readonly EffectsConfig _config;

    public VfxPrefab(EffectsConfig config) : base("Effects") => _config = config;

    public static VFXManager ManagerOf(GameObject root) => root.GetComponent<VFXManager>()!;

    protected override void Build(GameObject root)
    {
        var manager = root.AddComponent<VFXManager>();
        var seed = 11;
        foreach (var (key, settings) in _config.Effects)
        {
            var obj = root.Scene.CreateObject(key.ToString(), root.Transform);
            var particles = root.Scene.CreateObject("Particles", obj.Transform).AddComponent<ParticleEffect>();
            settings.ApplyTo(particles);
            particles.Seed = seed++;
            var effect = obj.AddComponent<VisualEffect>();
            effect.Key = key;
            effect.Offset = settings.Offset;
            effect.ParticleSystem = particles;
            manager.Effects.Add(effect);
        }
    }
}
