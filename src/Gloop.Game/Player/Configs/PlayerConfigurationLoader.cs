using Gloop.Engine.Content;
using Gloop.Game.Player.Models;

namespace Gloop.Game.Player.Configs;

/// <summary>
/// Reads <c>config/player.json</c>:
/// <code>
/// { "characteristics": [ { "characteristic": "HookForce", "level": 0 } ],
///   "aims": [ { "type": "EnabledAim", "sprite": "aim-enabled", "color": "#FFFFFFFF" } ] }
/// </code>
/// Each characteristic may be listed once, since the player model takes each key once.
/// </summary>
public static class PlayerConfigurationLoader
{
    public static PlayerConfigurationSO Load(ContentLibrary content) => Read(content.Open(PlayerConfigurationSO.ContentPath).Root);

    public static PlayerConfigurationSO Read(ContentNode root)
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

            characteristics.Add(new CharacteristicConfig(characteristic, node.GetInt("level", min: 0)));
        }

        var aims = new List<AimConfig>();
        foreach (var node in root.GetArray("aims"))
        {
            node.ExpectOnly("type", "sprite", "color");
            aims.Add(new AimConfig(node.GetEnum<AimsEnum>("type"), node.GetString("sprite", nonEmpty: true), node.GetColor("color")));
        }

        return new PlayerConfigurationSO(characteristics, aims);
    }
}
