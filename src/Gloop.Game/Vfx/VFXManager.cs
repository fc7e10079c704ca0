using Gloop.Engine.Scene;

namespace Gloop.Game.Vfx;

/// <summary>Hands out the scene's particle effects by key: asking twice for one key gives the same effect.</summary>
public sealed class VFXManager : Behaviour
{
    public List<VisualEffect> Effects { get; } = new();

    /// <summary>The first effect with this key; none when there is none.</summary>
    public VisualEffect? GetVisualEffect(VisualEffectEnum type)
    {
        foreach (var effect in Effects)
        {
            if (effect.Key == type) return effect;
        }

        return null;
    }
}
