using Gloop.Engine.Composition;
using Gloop.Game.Walls.Adapters;
using Gloop.Game.Walls.Containers;
using Gloop.Game.Walls.Managers;

namespace Gloop.Game.Walls.Installers;

/// <summary>The walls bindings: the walls adapter over the authored walls container, and the walls manager.</summary>
public sealed class WallsInstaller : Installer
{
    private WallsContainer _wallsContainer = null!;

    public WallsContainer WallsContainer
    {
        get => _wallsContainer;
        set => _wallsContainer = value;
    }

    public override void InstallBindings(DiContainer container)
    {
        container.Bind<WallsAdapter>().AsSingle().WithArguments(_wallsContainer);
        container.BindInterfacesAndSelfTo<WallsManager>().AsSingle().NonLazy();
    }
}
