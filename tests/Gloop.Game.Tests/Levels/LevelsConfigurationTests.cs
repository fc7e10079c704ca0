/*
 * Checks which LevelsCount values LevelsConfigurationSO.Load takes from config/levels.json for a
 * given number of maps. A test writes the JSON into temporary content and loads it from there; the
 * refused cases raise a ContentException whose message starts with the file and names the field.
 */
using Gloop.Engine.Content;
using Gloop.Game.Levels.Configs;

namespace Gloop.Game.Tests.Levels;

public class LevelsConfigurationTests
{
    private const string File = "config/levels.json";

    /// <summary>
    /// 5 is too low because levels after the first pass loop over maps 5 to N - 1, a range that is
    /// empty until N is 6.
    /// </summary>
    [Theory]
    [InlineData("{ \"LevelsCount\": 5 }", 8, "$.LevelsCount: expected an integer >= 6, found 5")]
    [InlineData("{ \"LevelsCount\": 9 }", 8, "$.LevelsCount: expected at most the number of maps in levels/ (8), found 9")]
    [InlineData("{ \"LevelsCount\": \"8\" }", 8, "$.LevelsCount: expected an integer >= 6, found \"8\"")]
    [InlineData("{ \"LevelsCount\": 6.5 }", 8, "$.LevelsCount: expected an integer >= 6, found 6.5")]
    [InlineData("{ }", 8, "$.LevelsCount: expected a value, found nothing")]
    [InlineData("{ \"LevelCount\": 8 }", 8, "$.LevelCount: unknown property; expected one of LevelsCount")]
    public void A_broken_level_count_is_refused_naming_the_file_and_field(string text, int maps, string message)
    {
        using var content = new TempContent().Write(File, text);

        var e = Assert.Throws<ContentException>(() => LevelsConfigurationSO.Load(content.Library, maps));

        Assert.StartsWith(File + ": ", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// 6 of 6 sits on both limits at once; 8 of 12 shows that fewer levels than maps is accepted.
    /// </summary>
    [Theory]
    [InlineData(6, 6)]
    [InlineData(8, 12)]
    public void A_level_count_above_5_and_within_the_maps_is_taken(int count, int maps)
    {
        using var content = new TempContent().Write(File, $"{{ \"LevelsCount\": {count} }}");

        Assert.Equal(count, LevelsConfigurationSO.Load(content.Library, maps).LevelsCount);
    }
}
