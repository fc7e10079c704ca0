using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Game.Analytics.Managers;
using Gloop.Game.Core.Calculation;
using Gloop.Game.Core.Managers;

namespace Gloop.Game.Core.Installers;

/// <summary>The game-wide bindings: the game manager (and the analytics manager) on the managers' object, and the calculator.</summary>
public sealed class GameInstaller : Installer
{
    private GameObject _container = null!;
    private Calculator _calculator = null!;

    /// <summary>The scene object on which the game and analytics managers are added.</summary>
    public GameObject Container
    {
        get => _container;
        set => _container = value;
    }

    /// <summary>The characteristic calculator over the boot-time settings.</summary>
    public Calculator Calculator
    {
        get => _calculator;
        set => _calculator = value;
    }

    public override void InstallBindings(DiContainer container)
    {
        container.Bind<GameManager>().FromNewComponentOn(_container).AsSingle().NonLazy();
        container.Bind<AnalyticsManager>().FromNewComponentOn(_container).AsSingle().NonLazy();
        container.Bind<Calculator>().FromInstance(_calculator).AsSingle();
    }
}
