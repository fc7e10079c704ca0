/*
 * Keeps a characteristic's starting level unchanged after construction; PlayerConfigurationLoader
 * rejects negative levels and repeated characteristics before it creates one, because the
 * constructor stores what it is given.
 */
using Gloop.Game.Player.Models;

namespace Gloop.Game.Player.Configs;

/// <summary>One characteristic and the level the slime starts with.</summary>
public sealed class CharacteristicConfig
{
    private readonly CharacteristicEnum _characteristicEnum;
    private readonly int _level;

    public CharacteristicConfig(CharacteristicEnum characteristicEnum, int level)
    {
        _characteristicEnum = characteristicEnum;
        _level = level;
    }

    public CharacteristicEnum CharacteristicEnum => _characteristicEnum;

    public int Level => _level;
}
