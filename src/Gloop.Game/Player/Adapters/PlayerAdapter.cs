using Gloop.Game.Core.Entities;
using Gloop.Game.Player.Configs;
using Gloop.Game.Player.Containers;
using Gloop.Game.Player.Models;

namespace Gloop.Game.Player.Adapters;

/// <summary>Owns the player model and the player configuration; fills the characteristics on the first frame.</summary>
public sealed class PlayerAdapter
{
    private readonly PlayerConfigurationSO _playerConfigurationSo;

    public PlayerContainer PlayerContainer;

    public PlayerAdapter(SlimeEntity playerEntity, PlayerConfigurationSO playerConfigurationSo, PlayerContainer playerContainer)
    {
        PlayerModel = new PlayerModel();
        PlayerEntity = playerEntity;
        _playerConfigurationSo = playerConfigurationSo;
        PlayerContainer = playerContainer;
    }

    public PlayerConfigurationSO PlayerConfig => _playerConfigurationSo;

    public SlimeEntity PlayerEntity { get; }

    public PlayerModel PlayerModel { get; }

    /// <summary>Adds every configured characteristic with its starting level, in configuration order.</summary>
    public void Receive()
    {
        foreach (var characteristic in PlayerConfig.Characterisctics)
        {
            PlayerModel.Characteristics.Add(characteristic.CharacteristicEnum, characteristic.Level);
        }
    }
}
