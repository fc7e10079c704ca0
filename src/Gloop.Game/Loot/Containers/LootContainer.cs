using Gloop.Engine.Scene;
using Gloop.Game.Loot.Configs;

namespace Gloop.Game.Loot.Containers;

/// <summary>The list of every loot configuration in the scene; its order is the order the models are made in.</summary>
public sealed class LootContainer : Component
{
    private readonly List<LootConfig> _configs = new();

    public IReadOnlyList<LootConfig> Configs => _configs;

    /// <summary>Fills the list with every loot configuration of the scene, inactive objects included, in hierarchy order.</summary>
    public void FindLoots()
    {
        _configs.Clear();
        _configs.AddRange(Scene.FindAll<LootConfig>());
    }
}
