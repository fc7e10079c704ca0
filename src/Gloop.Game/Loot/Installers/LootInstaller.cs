using Gloop.Engine.Composition;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Containers;
using Gloop.Game.Loot.Managers;

namespace Gloop.Game.Loot.Installers;

/// <summary>The loot bindings: the loot adapter over the authored loot container, and the loot manager.</summary>
public sealed class LootInstaller : Installer
{
    private LootContainer _lootContainer = null!;

    public LootContainer LootContainer
    {
        get => _lootContainer;
        set => _lootContainer = value;
    }

    public override void InstallBindings(DiContainer container)
    {
        container.Bind<LootAdapter>().AsSingle().WithArguments(_lootContainer);
        container.BindInterfacesAndSelfTo<LootManager>().AsSingle().NonLazy();
    }
}
