using Gloop.Engine.Reactive;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Containers;
using Gloop.Game.Loot.Models;

namespace Gloop.Game.Loot.Adapters;

/// <summary>Owns the models of all loot of all maps, made once per scene load.</summary>
public sealed class LootAdapter
{
    private readonly LootContainer _lootContainer;

    public LootAdapter(LootContainer lootContainer)
    {
        _lootContainer = lootContainer;
        LootModels = new ObservableCollection<LootModel>();
    }

    /// <summary>Every loot model, in configuration order; the loot manager makes a controller for each addition.</summary>
    public ObservableCollection<LootModel> LootModels { get; }

    /// <summary>The loot the slime has swallowed and carries (a box or a stickman), or none.</summary>
    public LootModel? CollidedLootModel { get; set; }

    /// <summary>The loot the hook last struck, or none.</summary>
    public LootModel? HookedLootModel { get; set; }

    /// <summary>Makes one model per configuration, in order; each addition gets its controller at once.</summary>
    public void Receive()
    {
        foreach (var config in _lootContainer.Configs) LootModels.Add(config.CreateModel());
    }

    /// <summary>The first model whose entity is <paramref name="entity"/>, or none.</summary>
    public LootModel? GetModelByEntity(Entity? entity)
    {
        if (entity is null) return null;
        foreach (var model in LootModels)
        {
            if (ReferenceEquals(model.LootEntity, entity)) return model;
        }

        return null;
    }

    /// <summary>The first model of kind <typeparamref name="T"/>, or none.</summary>
    public T? GetLootByType<T>() where T : LootModel
    {
        foreach (var model in LootModels)
        {
            if (model is T t) return t;
        }

        return null;
    }
}
