namespace Gloop.Game.Player.Configs;

/// <summary>The player's authored configuration: starting characteristics and the look of each aim kind.</summary>
public sealed class PlayerConfigurationSO
{
    /// <summary>Where the configuration lives in the content folder.</summary>
    public const string ContentPath = "config/player.json";

    private readonly List<CharacteristicConfig> _characteristics;
    private readonly List<AimConfig> _aimsConfig;

    public PlayerConfigurationSO(List<CharacteristicConfig> characteristics, List<AimConfig> aimsConfig)
    {
        _characteristics = characteristics;
        _aimsConfig = aimsConfig;
    }

    public IReadOnlyList<CharacteristicConfig> Characterisctics => _characteristics;

    public IReadOnlyList<AimConfig> AimsConfig => _aimsConfig;
}
