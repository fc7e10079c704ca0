using Gloop.Engine.Content;
using Gloop.Engine.Rendering;
using Gloop.Game.Player.Configs;
using Gloop.Game.Player.Models;

namespace Gloop.Game.Tests.Player;

public class PlayerConfigurationTests
{
    [Fact]
    public void The_shipped_configuration_lists_each_characteristic_once_and_every_aim_kind()
    {
        var config = PlayerConfigurationLoader.Load(new ContentLibrary(ContentLibrary.DefaultRoot));

        Assert.Equal(config.Characterisctics.Count, config.Characterisctics.Select(c => c.CharacteristicEnum).Distinct().Count());
        Assert.Contains(config.Characterisctics, c => c.CharacteristicEnum == CharacteristicEnum.HookForce);
        Assert.Contains(config.Characterisctics, c => c.CharacteristicEnum == CharacteristicEnum.HookRange);
        Assert.Equal(Enum.GetValues<AimsEnum>().Order(), config.AimsConfig.Select(a => a.Type).Order());
    }

    [Fact]
    public void Values_are_read_in_order()
    {
        using var folder = new TempContent(("config/player.json", """
            { "characteristics": [ { "characteristic": "HookRange", "level": 2 }, { "characteristic": "HookForce", "level": 1 } ],
              "aims": [ { "type": "ShootAim", "sprite": "shoot", "color": [1, 0, 0, 1] } ] }
            """));

        var config = PlayerConfigurationLoader.Load(folder.Library);

        Assert.Equal(new[] { (CharacteristicEnum.HookRange, 2), (CharacteristicEnum.HookForce, 1) },
            config.Characterisctics.Select(c => (c.CharacteristicEnum, c.Level)));
        var aim = Assert.Single(config.AimsConfig);
        Assert.Equal((AimsEnum.ShootAim, "shoot", new Color(1, 0, 0, 1)), (aim.Type, aim.Sprite, aim.Color));
    }

    [Theory]
    [InlineData("""{ "characteristic": "HookForce", "level": 0 }, { "characteristic": "HookForce", "level": 1 }""", "$.characteristics[1].characteristic", "twice")]
    [InlineData("""{ "characteristic": "HookForce", "level": -1 }""", "$.characteristics[0].level", "")]
    [InlineData("""{ "characteristic": "Speed", "level": 0 }""", "$.characteristics[0].characteristic", "HookRange")]
    public void Broken_characteristics_are_refused_naming_the_place(string characteristics, string path, string says)
    {
        using var folder = new TempContent(("config/player.json", $$"""{ "characteristics": [ {{characteristics}} ], "aims": [] }"""));

        var error = Assert.Throws<ContentException>(() => PlayerConfigurationLoader.Load(folder.Library));

        Assert.Equal("config/player.json", error.File);
        Assert.Equal(path, error.Location);
        Assert.Contains(says, error.Message);
    }
}
