using Gloop.Engine.Physics;

namespace Gloop.Engine.Tests.Physics;

public class PhysicsConfigTests
{
    [Fact]
    public void Layers_matrix_and_step_settings_are_read_from_json()
    {
        var config = PhysicsConfig.Parse("""
            {
              "substeps": 3,
              "layers": { "Default": 0, "Slime": 8, "Walls": 10 },
              "ignore": [ ["Slime", "Slime"] ]
            }
            """, "config/physics.json");

        Assert.Equal(3, config.Substeps);
        Assert.Equal(8, config.NameToLayer("Slime"));
        Assert.Equal(-1, config.NameToLayer("Loot"));
        Assert.Equal((1 << 8) | (1 << 10), config.GetMask("Slime", "Walls").Value);
        Assert.False(config.Collides(8, 8));
        Assert.True(config.Collides(8, 10));
        Assert.True(config.Collides(10, 8));
        Assert.Throws<KeyNotFoundException>(() => config.GetMask("Loot"));
    }

    [Theory]
    [InlineData("""{ "layers": { "Slime": 40 } }""", "$.layers.Slime", "0 to 31")]
    [InlineData("""{ "layers": { "A": 8, "B": 8 } }""", "$.layers.B", "already given to 'A'")]
    [InlineData("""{ "layers": { "A": 8 }, "ignore": [["A", "B"]] }""", "$.ignore[0][1]", "not 'B'")]
    [InlineData("""{ "ignore": [["Default"]] }""", "$.ignore[0]", "a pair of layer names")]
    [InlineData("""{ "substeps": 0 }""", "$.substeps", "1 to 16")]
    [InlineData("""{ "gravity": 1 }""", "$.gravity", "one of the keys")]
    [InlineData("""{ "layers": """, "$", "valid JSON")]
    public void Broken_configuration_names_the_file_the_place_and_what_was_expected(string json, string path, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => PhysicsConfig.Parse(json, "config/physics.json"));
        Assert.StartsWith($"config/physics.json: {path}: expected", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Without_a_file_every_layer_collides()
    {
        var s = new PhysicsScene();
        Assert.Equal(0, s.Physics.Config.NameToLayer("Default"));
        Assert.True(s.Physics.Config.Collides(3, 17));
    }
}
