using Gloop.Engine.Composition;

namespace Gloop.Game.Loot.Installers;

/// <summary>The loot bindings: the loot adapter over the authored loot container, and the loot manager.</summary>
public sealed class LootInstaller : Installer
{
    // The loot container (_lootContainer) is authored here when the loot domain arrives.

    public override void InstallBindings(DiContainer container)
    {
        // In this order, when the loot domain arrives:
        // container.Bind<LootAdapter>().AsSingle().WithArguments(_lootContainer);
        // container.BindInterfacesAndSelfTo<LootManager>().AsSingle().NonLazy();
    }
}
