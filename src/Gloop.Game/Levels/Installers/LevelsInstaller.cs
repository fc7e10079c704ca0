/*
 * Registers one levels adapter and one levels manager with the container; the configuration must
 * be set before InstallBindings, which reads it just once.
 */
using Gloop.Engine.Composition;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.Levels.Configs;
using Gloop.Game.Levels.Managers;

namespace Gloop.Game.Levels.Installers;

/// <summary>The levels bindings: the levels adapter over the levels configuration, and the levels manager.</summary>
public sealed class LevelsInstaller : Installer
{
    private LevelsConfigurationSO _levelsConfigurationSo = null!;

    public LevelsConfigurationSO LevelsConfigurationSo
    {
        get => _levelsConfigurationSo;
        set => _levelsConfigurationSo = value;
    }

    public override void InstallBindings(DiContainer container)
    {
        container.Bind<LevelsAdapter>().AsSingle().WithArguments(_levelsConfigurationSo);
        // NonLazy has the manager built without being asked for; its subscription is what opens
        // the map of each level the adapter publishes.
        container.BindInterfacesAndSelfTo<LevelsManager>().AsSingle().NonLazy();
    }
}
