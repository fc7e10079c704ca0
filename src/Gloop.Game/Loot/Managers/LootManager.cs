using Gloop.Engine.Composition;
using Gloop.Game.Core.Managers;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Controllers;
using Gloop.Game.Loot.Factories;
using Gloop.Game.Loot.Models;
using R3;

namespace Gloop.Game.Loot.Managers;

/// <summary>Gives every loot model, as it is added, the controller of its kind.</summary>
public sealed class LootManager : ReactiveManager
{
    [Inject] private LootAdapter _lootAdapter = null!;

    private readonly LootControllerFactory _lootControllerFactory;

    public LootManager(DiContainer container) : base(container)
    {
        // A factory bound in the container takes precedence; the game binds none and gets the usual one.
        _lootControllerFactory = container.TryResolve(out LootControllerFactory bound) ? bound : new LootControllerFactory(container);
    }

    public override void Initialize()
    {
        _lootAdapter.LootModels.ObserveAdd().Select(e => e.Value).Subscribe(OnLootCreated).AddTo(_disposables);
    }

    /// <summary>
    /// Controllers are not kept: each lives through its own subscriptions until the scene is reloaded.
    /// </summary>
    private void OnLootCreated(LootModel lootModel)
    {
        var controllers = _lootControllerFactory.Create<LootController>(c => c.Filter(lootModel));
        foreach (var controller in controllers) controller.Initialize();
    }
}
