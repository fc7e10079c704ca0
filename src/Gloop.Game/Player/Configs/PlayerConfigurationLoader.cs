using Gloop.Engine.Content;
using Gloop.Game.Core.Calculation;
using Gloop.Game.Player.Models;

namespace Gloop.Game.Player.Configs;

/// <summary>
/// Reads <c>config/player.json</c>:
/// <code>
/// { "characteristics": [ { "characteristic": "HookForce", "level": 0 } ],
///   "aims": [ { "type": "EnabledAim", "sprite": "aim-enabled", "color": "#FFFFFFFF" } ] }
/// </code>
/// Each characteristic may be listed once, since the player model takes each key once, and
/// <c>HookForce</c> must be listed, since every wall hook reads its level. Given the calculator,
/// every starting level must have a value in its settings: a level past them would otherwise stop
/// the game at the first hook instead of at start.
/// </summary>
public static class PlayerConfigurationLoader
{
    public static PlayerConfigurationSO Load(ContentLibrary content, Calculator? calculator = null) =>
        Read(content.Open(PlayerConfigurationSO.ContentPath).Root, calculator);

    public static PlayerConfigurationSO Read(ContentNode root, Calculator? calculator = null)
    {
        root.ExpectOnly("characteristics", "aims");
        var characteristics = new List<CharacteristicConfig>();
        foreach (var node in root.GetArray("characteristics"))
        {
            node.ExpectOnly("characteristic", "level");
            var characteristic = node.GetEnum<CharacteristicEnum>("characteristic");
            if (characteristics.Any(c => c.CharacteristicEnum == characteristic))
            {
                throw node.Get("characteristic").Fail($"{characteristic} is listed twice; each characteristic may be listed once");
            }

            var level = node.GetInt("level", min: 0);
            if (calculator is not null) CheckLevel(calculator, characteristic, level, node.Get("level"));
            characteristics.Add(new CharacteristicConfig(characteristic, level));
        }

        if (characteristics.All(c => c.CharacteristicEnum != CharacteristicEnum.HookForce))
        {
            throw root.Get("characteristics").Fail($"{CharacteristicEnum.HookForce} must be listed; every wall hook reads its level");
        }

        var aims = new List<AimConfig>();
        foreach (var node in root.GetArray("aims"))
        {
            node.ExpectOnly("type", "sprite", "color");
            aims.Add(new AimConfig(node.GetEnum<AimsEnum>("type"), node.GetString("sprite", nonEmpty: true), node.GetColor("color")));
        }

        return new PlayerConfigurationSO(characteristics, aims);
    }

    private static void CheckLevel(Calculator calculator, CharacteristicEnum characteristic, int level, ContentNode at)
    {
        try
        {
            calculator.Calculate<CharacteristicEnum, float>(characteristic, level);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw at.Fail($"{CalculatorConfigSO.ResourceName} gives {characteristic} no value at level {level}");
        }
    }
}
