/*
 * Registers the player's services with the container. The three properties must be set before
 * InstallBindings runs, since it hands their values to PlayerAdapter. PlayerManager then reaches
 * the slime, the configuration and the scene references through that adapter.
 */
using Gloop.Engine.Composition;
using Gloop.Game.Core.Data;
using Gloop.Game.Core.Entities;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Player.Configs;
using Gloop.Game.Player.Containers;
using Gloop.Game.Player.Managers;

namespace Gloop.Game.Player.Installers;

/// <summary>The player's bindings: its manager, its adapter over the slime and its configuration, and the data manager.</summary>
public sealed class PlayerInstaller : Installer
{
    private PlayerContainer _playerContainer = null!;
    private SlimeEntity _playerEntity = null!;
    private PlayerConfigurationSO _playerConfigurationSo = null!;

    public PlayerContainer PlayerContainer
    {
        get => _playerContainer;
        set => _playerContainer = value;
    }

    /// <summary>The slime in the scene.</summary>
    public SlimeEntity PlayerEntity
    {
        get => _playerEntity;
        set => _playerEntity = value;
    }

    public PlayerConfigurationSO PlayerConfigurationSo
    {
        get => _playerConfigurationSo;
        set => _playerConfigurationSo = value;
    }

    public override void InstallBindings(DiContainer container)
    {
        // NonLazy, because the manager works by subscribing to the player model and must exist
        // without another class asking for it.
        container.BindInterfacesAndSelfTo<PlayerManager>().AsSingle().NonLazy();
        // The fields are read at this call, so a property set afterwards does not change these
        // arguments.
        container.Bind<PlayerAdapter>().AsSingle().WithArguments(_playerEntity, _playerConfigurationSo, _playerContainer);
        container.Bind<DataManager>().AsSingle().NonLazy();
    }
}
