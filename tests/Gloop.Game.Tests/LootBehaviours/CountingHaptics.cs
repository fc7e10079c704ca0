using Gloop.Engine.Input;

namespace Gloop.Game.Tests.LootBehaviours;

/// <summary>Counts the light haptics the game plays (the portal's catch, a prop's touch).</summary>
internal sealed class CountingHaptics : IHaptics
{
    public int Light { get; private set; }

    public void Play(HapticKind kind)
    {
        if (kind == HapticKind.Light) Light++;
    }
}
