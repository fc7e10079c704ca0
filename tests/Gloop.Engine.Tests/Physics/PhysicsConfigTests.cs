/*
 * Covers reading the physics settings from JSON: layer names, the collision matrix, the substep
 * count and the errors for malformed input. Most cases go through Read, which writes the text to a
 * temporary content folder and loads it as the engine would. The last two tests look at the
 * defaults without a file and at the repository's own configuration.
 */
using Gloop.Engine.Content;
using Gloop.Engine.Physics;
using Gloop.Engine.Tests.Content;

namespace Gloop.Engine.Tests.Physics;

public class PhysicsConfigTests
{
    /// <summary>
    /// The folder is disposed on return, so the assertions use only what For has already read.
    /// </summary>
    private static PhysicsConfig Read(string json)
    {
        using var folder = new ContentFolder().With(PhysicsConfig.FileName, json);
        return PhysicsConfig.For(folder.Library);
    }

    [Fact]
    public void Layers_matrix_and_step_settings_are_read_from_json()
    {
        var config = Read("""
            {
              "substeps": 3,
              "layers": { "Default": 0, "Slime": 8, "Walls": 10 },
              "ignore": [ ["Slime", "Slime"] ]
            }
            """);

        Assert.Equal(3, config.Substeps);
        Assert.Equal(8, config.NameToLayer("Slime"));
        // An unknown name gives -1 here, whereas GetMask throws for one.
        Assert.Equal(-1, config.NameToLayer("Loot"));
        // Layers 8 and 10 set bits 256 and 1024, so the mask is 1280.
        Assert.Equal((1 << 8) | (1 << 10), config.GetMask("Slime", "Walls").Value);
        Assert.False(config.Collides(8, 8));
        Assert.True(config.Collides(8, 10));
        Assert.True(config.Collides(10, 8));
        Assert.Throws<KeyNotFoundException>(() => config.GetMask("Loot"));
    }

    [Theory]
    [InlineData("""{ "layers": { "Slime": 40 } }""", "$.layers.Slime", "[0, 31]")]
    [InlineData("""{ "layers": { "A": 8, "B": 8 } }""", "$.layers.B", "already given to 'A'")]
    [InlineData("""{ "layers": { "A": 8 }, "ignore": [["A", "B"]] }""", "$.ignore[0][1]", "\"B\"")]
    [InlineData("""{ "ignore": [["Default"]] }""", "$.ignore[0]", "exactly 2")]
    [InlineData("""{ "substeps": 0 }""", "$.substeps", "integer")]
    [InlineData("""{ "gravity": 1 }""", "$.gravity", "unknown property")]
    public void Broken_configuration_names_the_file_the_place_and_what_was_expected(string json, string path, string expected)
    {
        var e = Assert.Throws<ContentException>(() => Read(json));
        Assert.Equal(PhysicsConfig.FileName, e.File);
        // The location is a JSON path down to the faulty element, so [0][1] means the second name
        // of the first pair.
        Assert.Equal(path, e.Location);
        Assert.Contains(expected, e.Problem);
    }

    [Fact]
    public void Without_a_file_every_layer_collides()
    {
        var s = new PhysicsScene();
        Assert.Equal(0, s.Physics.Config.NameToLayer("Default"));
        Assert.True(s.Physics.Config.Collides(3, 17));
    }

    [Fact]
    public void The_shipped_configuration_keeps_the_slimes_bones_apart_from_each_other_and_from_the_hook()
    {
        // Reads the real content, so editing the shipped layers or ignore pairs can fail this
        // test.
        var config = PhysicsConfig.For(new ContentLibrary(TestFolders.RepositoryContent));

        var slime = config.Layer("Slime");
        Assert.False(config.Collides(slime, slime));
        Assert.False(config.Collides(slime, config.Layer("Hook")));
        Assert.True(config.Collides(slime, config.Layer("Walls")));
        Assert.True(config.Collides(slime, config.Layer("Loot")));
    }
}
