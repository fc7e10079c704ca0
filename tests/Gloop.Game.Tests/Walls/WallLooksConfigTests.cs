/*
 * Checks how wall colours, backdrop themes and shadow settings are read from config/walls.json,
 * and which errors a faulty file gives. Most tests pass a short JSON text to Load, which writes it
 * below a temporary root and reads it back. Two use the shipped content: one reads it in place,
 * the other copies it, spoils one map and loads the game's content as a whole.
 */
using Gloop.Engine.Content;
using Gloop.Engine.Rendering;
using Gloop.Game.Walls.Configs;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Tests.Walls;

public class WallLooksConfigTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so each has its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("gloop-walls-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private WallLooksConfig Load(string json)
    {
        Directory.CreateDirectory(Path.Combine(_root, "config"));
        File.WriteAllText(Path.Combine(_root, "config", "walls.json"), json);
        return WallLooksConfig.Load(new ContentLibrary(_root));
    }

    /// <summary>
    /// Goes through the enum's values, so a new wall type is covered without a change here: it
    /// needs a shipped colour that no other type has.
    /// </summary>
    [Fact]
    public void Shipped_wall_types_all_look_different()
    {
        var looks = WallLooksConfig.Load(new ContentLibrary(ContentLibrary.DefaultRoot));
        var colors = Enum.GetValues<WallType>().Select(looks.ColorOf).ToList();
        Assert.Equal(colors.Count, colors.Distinct().Count());
    }

    /// <summary>
    /// Each row has one fault: a type without a colour, a colour that is not text, a colour for an
    /// unknown type, an unknown pattern, an empty theme list, and a softness of 0. Leaving
    /// backdrops out is accepted, as other tests here do, but an empty object is not.
    /// </summary>
    [Theory]
    [InlineData("""{ "colors": { "Freeze": "#FFFFFF", "Slick": "#000000", "Damaging": "#FF0000" } }""", "Temp")]
    [InlineData("""{ "colors": { "Freeze": "#FFFFFF", "Slick": "#000000", "Damaging": "#FF0000", "Temp": 3 } }""", "$.colors.Temp")]
    [InlineData("""{ "colors": { "Freeze": "#FFFFFF", "Slick": "#000000", "Damaging": "#FF0000", "Temp": "#00FF00", "Ice": "#0000FF" } }""", "Ice")]
    [InlineData("""{ "colors": { "Freeze": "#FFFFFF", "Slick": "#000000", "Damaging": "#FF0000", "Temp": "#00FF00" }, "backdrops": { "x": { "pattern": "Stars" } } }""", "$.backdrops.x.pattern")]
    [InlineData("""{ "colors": { "Freeze": "#FFFFFF", "Slick": "#000000", "Damaging": "#FF0000", "Temp": "#00FF00" }, "backdrops": {} }""", "$.backdrops: expected at least one backdrop theme")]
    [InlineData("""{ "colors": { "Freeze": "#FFFFFF", "Slick": "#000000", "Damaging": "#FF0000", "Temp": "#00FF00" }, "shadow": { "softness": 0 } }""", "$.shadow.softness")]
    public void Broken_looks_are_refused_naming_the_file_and_field(string json, string expected)
    {
        var error = Assert.Throws<ContentException>(() => Load(json));
        Assert.Contains("config/walls.json", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Backdrop_themes_are_read_in_order_and_a_map_without_one_takes_the_first()
    {
        var looks = Load("""
            { "colors": { "Freeze": "#FFFFFF", "Slick": "#000000", "Damaging": "#FF0000", "Temp": "#00FF00" },
              "backdrops": { "dusk": { "top": "#FF0000", "pattern": "Waves", "depth": 20 }, "night": {} } }
            """);

        Assert.Equal(new[] { "dusk", "night" }, looks.Backdrops.Select(t => t.Name));
        // No name gives the first theme in file order, so reordering the themes changes maps that
        // name none.
        Assert.Same(looks.Backdrops[0], looks.BackdropNamed(null));
        Assert.Equal(new Color(1f, 0f, 0f), looks.BackdropNamed("dusk")!.Top);
        Assert.Equal(BackdropPattern.Waves, looks.BackdropNamed("dusk")!.Pattern);
        Assert.Equal(20f, looks.BackdropNamed("dusk")!.Depth);
        // "night" is an empty object, so it must equal a theme built from its name alone, with the
        // defaults for the rest.
        Assert.Equal(new BackdropTheme("night"), looks.BackdropNamed("night"));
        // An unknown name gives null and does not fall back to the first theme.
        Assert.Null(looks.BackdropNamed("fog"));
    }

    [Fact]
    public void A_map_naming_a_backdrop_theme_that_is_not_there_stops_the_game_at_start_with_the_themes_there_are()
    {
        CopyShippedContent();
        var map = Path.Combine(_root, "levels", "00-first-hook.json");
        // Relies on the shipped map containing this exact text. If it named another theme, nothing
        // would be replaced and no exception would come.
        File.WriteAllText(map, File.ReadAllText(map).Replace("\"backdrop\": \"night\"", "\"backdrop\": \"fog\"", StringComparison.Ordinal));

        var error = Assert.Throws<ContentException>(() => Gloop.Game.Composition.GameContent.Load(new ContentLibrary(_root)));

        // The whole message is compared, so adding, renaming or reordering shipped themes means
        // updating this list.
        Assert.Equal("levels/00-first-hook.json: $.backdrop: expected one of the backdrop themes in config/walls.json (\"night\", \"dusk\", \"deep\", \"ember\"), found \"fog\"",
            error.Message);
    }

    /// <summary>
    /// Must run while the root is still empty, because File.Copy throws if the target exists.
    /// Parent folders are created first, since File.Copy does not create them.
    /// </summary>
    private void CopyShippedContent()
    {
        var shipped = ContentLibrary.DefaultRoot;
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void Colours_are_read_per_type()
    {
        var looks = Load("""{ "colors": { "Freeze": "#FFFFFF", "Slick": "#000000", "Damaging": "#FF0000", "Temp": "#00FF00" } }""");
        Assert.Equal(new Color(1f, 0f, 0f), looks.ColorOf(WallType.Damaging));
    }
}
