/*
 * Checks how the player configuration loader turns JSON into characteristics and aims, and which
 * input it refuses. One test reads the shipped content; the others write config/player.json into a
 * temporary content folder, so each case controls the whole file. A refusal is pinned by the file
 * name, the JSON path and a piece of the message in the ContentException. The calculator is an
 * optional second argument to the loader, and the test of starting levels passes it so that each
 * level is compared with its settings.
 */
using Gloop.Engine.Content;
using Gloop.Engine.Rendering;
using Gloop.Game.Core.Calculation;
using Gloop.Game.Player.Configs;
using Gloop.Game.Player.Models;

namespace Gloop.Game.Tests.Player;

public class PlayerConfigurationTests
{
    [Fact]
    public void The_shipped_configuration_lists_each_characteristic_once_and_every_aim_kind()
    {
        var config = PlayerConfigurationLoader.Load(new ContentLibrary(ContentLibrary.DefaultRoot));

        // Equal counts before and after Distinct mean no characteristic is repeated, without
        // fixing how many there are.
        Assert.Equal(config.Characterisctics.Count, config.Characterisctics.Select(c => c.CharacteristicEnum).Distinct().Count());
        Assert.Contains(config.Characterisctics, c => c.CharacteristicEnum == CharacteristicEnum.HookForce);
        Assert.Contains(config.Characterisctics, c => c.CharacteristicEnum == CharacteristicEnum.HookRange);
        // Both sides are sorted, so the file may list aims in any order, but a missing, extra or
        // repeated kind fails.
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

        // This compares sequences, so the file's order has to survive loading.
        Assert.Equal(new[] { (CharacteristicEnum.HookRange, 2), (CharacteristicEnum.HookForce, 1) },
            config.Characterisctics.Select(c => (c.CharacteristicEnum, c.Level)));
        var aim = Assert.Single(config.AimsConfig);
        Assert.Equal((AimsEnum.ShootAim, "shoot", new Color(1, 0, 0, 1)), (aim.Type, aim.Sprite, aim.Color));
    }

    /// <summary>
    /// Each row holds the entries of the array, the path to blame and a piece of the message. A
    /// repeated key blames the second entry, index 1; a missing key blames the array itself, as
    /// there is no entry to point at.
    /// </summary>
    [Theory]
    [InlineData("""{ "characteristic": "HookForce", "level": 0 }, { "characteristic": "HookForce", "level": 1 }""", "$.characteristics[1].characteristic", "twice")]
    [InlineData("""{ "characteristic": "HookForce", "level": -1 }""", "$.characteristics[0].level", "")]
    [InlineData("""{ "characteristic": "Speed", "level": 0 }""", "$.characteristics[0].characteristic", "HookRange")]
    // Every wall hook reads the hook force's level, so a configuration without it cannot be played.
    [InlineData("""{ "characteristic": "HookRange", "level": 0 }""", "$.characteristics", "HookForce must be listed")]
    public void Broken_characteristics_are_refused_naming_the_place(string characteristics, string path, string says)
    {
        // With two dollar signs only double braces interpolate, so the single braces stay literal
        // JSON.
        using var folder = new TempContent(("config/player.json", $$"""{ "characteristics": [ {{characteristics}} ], "aims": [] }"""));

        var error = Assert.Throws<ContentException>(() => PlayerConfigurationLoader.Load(folder.Library));

        Assert.Equal("config/player.json", error.File);
        Assert.Equal(path, error.Location);
        Assert.Contains(says, error.Message);
    }

    [Theory]
    // The settings give HookForce three values and HookRange one; JumpForce has no row, so any level reads 0.
    [InlineData("HookForce", 3, "$.characteristics[0].level")]
    [InlineData("HookRange", 1, "$.characteristics[1].level")]
    [InlineData("JumpForce", 9, null)]
    [InlineData("HookForce", 2, null)]
    public void Starting_levels_past_the_calculator_settings_are_refused_at_load(string characteristic, int level, string? path)
    {
        // HookForce is listed because a file without it is refused for that alone. The expected
        // paths rely on this order: HookForce is entry 0 and HookRange entry 1.
        var others = new Dictionary<string, int> { ["HookForce"] = 0, ["HookRange"] = 0, ["JumpForce"] = 0 };
        others[characteristic] = level;
        var list = string.Join(", ", others.Select(o => $$"""{ "characteristic": "{{o.Key}}", "level": {{o.Value}} }"""));
        using var folder = new TempContent(("config/player.json", $$"""{ "characteristics": [ {{list}} ], "aims": [] }"""));
        // Levels count from zero, so three values allow levels 0 to 2: HookForce 2 loads and 3 is
        // refused, as is HookRange 1.
        var calculator = new Calculator(new CalculatorConfigSO(new List<CalcConfig>
        {
            new CalcFloatCharacteristicConfig(CharacteristicEnum.HookForce, new List<float> { 1f, 2f, 3f }),
            new CalcFloatCharacteristicConfig(CharacteristicEnum.HookRange, new List<float> { 8f }),
        }));

        // A null path marks the rows that must load with their level unchanged.
        if (path is null)
        {
            Assert.Equal(level, PlayerConfigurationLoader.Load(folder.Library, calculator).Characterisctics.Single(c => c.CharacteristicEnum.ToString() == characteristic).Level);
            return;
        }

        var error = Assert.Throws<ContentException>(() => PlayerConfigurationLoader.Load(folder.Library, calculator));
        Assert.Equal("config/player.json", error.File);
        Assert.Equal(path, error.Location);
        Assert.Contains($"{characteristic} no value at level {level}", error.Message);
    }
}
