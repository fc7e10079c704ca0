using Gloop.Engine.Composition;

namespace Gloop.Game.Walls.Installers;

/// <summary>The walls bindings: the walls adapter over the authored walls container, and the walls manager.</summary>
public sealed class WallsInstaller : Installer
{
    // The walls container (_wallsContainer) is authored here when the walls domain arrives.

    public override void InstallBindings(DiContainer container)
    {
        // In this order, when the walls domain arrives:
        // container.Bind<WallsAdapter>().AsSingle().WithArguments(_wallsContainer);
        // container.BindInterfacesAndSelfTo<WallsManager>().AsSingle().NonLazy();
    }
}
