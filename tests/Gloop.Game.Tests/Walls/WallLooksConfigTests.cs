using Gloop.Engine.Content;
using Gloop.Engine.Rendering;
using Gloop.Game.Walls.Configs;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Tests.Walls;

public class WallLooksConfigTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("gloop-walls-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private WallLooksConfig Load(string json)
    {
        Directory.CreateDirectory(Path.Combine(_root, "config"));
        File.WriteAllText(Path.Combine(_root, "config", "walls.json"), json);
        return WallLooksConfig.Load(new ContentLibrary(_root));
    }

    [Fact]
    public void Shipped_wall_types_all_look_different()
    {
        var looks = WallLooksConfig.Load(new ContentLibrary(ContentLibrary.DefaultRoot));
        var colors = Enum.GetValues<WallType>().Select(looks.ColorOf).ToList();
        Assert.Equal(colors.Count, colors.Distinct().Count());
    }

    [Theory]
    [InlineData("""{ "colors": { "Freeze": "#FFFFFF", "Slick": "#000000", "Damaging": "#FF0000" } }""", "Temp")]
    [InlineData("""{ "colors": { "Freeze": "#FFFFFF", "Slick": "#000000", "Damaging": "#FF0000", "Temp": 3 } }""", "$.colors.Temp")]
    [InlineData("""{ "colors": { "Freeze": "#FFFFFF", "Slick": "#000000", "Damaging": "#FF0000", "Temp": "#00FF00", "Ice": "#0000FF" } }""", "Ice")]
    public void Broken_looks_are_refused_naming_the_file_and_field(string json, string expected)
    {
        var error = Assert.Throws<ContentException>(() => Load(json));
        Assert.Contains("config/walls.json", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Colours_are_read_per_type()
    {
        var looks = Load("""{ "colors": { "Freeze": "#FFFFFF", "Slick": "#000000", "Damaging": "#FF0000", "Temp": "#00FF00" } }""");
        Assert.Equal(new Color(1f, 0f, 0f), looks.ColorOf(WallType.Damaging));
    }
}
