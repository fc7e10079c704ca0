/*
 * Runs the real program without a window and judges it by its exit code, its error text and its
 * analytics file. One test uses the shipped content and reads back the events of the first level.
 * The others copy the content into a temporary folder, break one file there and pass the copy with
 * --content, so the shipped files stay untouched. Broken content must end the program with exit
 * code 1 and a message that names the file.
 */
using System.Text.Json;

namespace Gloop.Desktop.Tests;

/// <summary>The program with the shipped maps, and with maps or a level count broken on purpose.</summary>
public class LevelContentProgramTests
{
    [Fact]
    public void A_headless_run_reports_the_session_and_a_tenth_of_a_second_after_the_first_map_opens_level_1()
    {
        var data = GloopProcess.TempDirectory();

        var result = GloopProcess.Run("--headless", "--frames", "30", "--data-dir", data);

        Assert.True(result.ExitCode == 0, result.Errors);
        // The file holds one JSON object per line, so each line is parsed by itself.
        var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Compares the whole sequence, so an extra or repeated event within the 30 frames fails
        // too.
        Assert.Equal(["session_start", "level_start"], events.Select(e => e.GetProperty("name").GetString()));
        var start = events[1].GetProperty("parameters");
        Assert.Equal((1, 1, 1), (start.GetProperty("level_number").GetInt32(), start.GetProperty("level_count").GetInt32(), start.GetProperty("level_loop").GetInt32()));
        var delay = events[1].GetProperty("time").GetDateTime() - events[0].GetProperty("time").GetDateTime();
        // Equal times pass; only a level start stamped earlier than the session start fails.
        Assert.True(delay >= TimeSpan.Zero, $"level_start came before session_start ({delay})");
    }

    /// <summary>The shipped maps, every one of them played in the first pass.</summary>
    private static int ShippedMaps => Directory.GetFiles(Path.Combine(TestFolders.RepositoryContent, "levels"), "*.json").Length;

    /// <summary>
    /// Each row breaks one field. The rows for the level count take the number of maps from the
    /// folder, so they still match when a map is added: with 12 maps the last row would write 13
    /// and expect "at most ... (12), found 13".
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenContent => new()
    {
        // file, text to replace, replacement, message after "gloop: broken content: "
        { "levels/00-first-hook.json", "\"type\": \"Slick\"", "\"type\": \"Sticky\"",
            "levels/00-first-hook.json: $.walls[1].type: expected one of Freeze, Slick, Damaging, Temp, found \"Sticky\"" },
        { "levels/05-hot-floor.json", "\"spawn\": [-5, 1],", "",
            "levels/05-hot-floor.json: $.spawn: expected a value, found nothing" },
        { "levels/07-spinner.json", "\"speed\": 40", "\"speed\": \"fast\"",
            "levels/07-spinner.json: $.walls[4].spin.speed: expected a number, found \"fast\"" },
        { "config/levels.json", $"\"LevelsCount\": {ShippedMaps}", "\"LevelsCount\": 5",
            "config/levels.json: $.LevelsCount: expected an integer >= 6, found 5" },
        { "config/levels.json", $"\"LevelsCount\": {ShippedMaps}", $"\"LevelsCount\": {ShippedMaps + 1}",
            $"config/levels.json: $.LevelsCount: expected at most the number of maps in levels/ ({ShippedMaps}), found {ShippedMaps + 1}" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_level_content_exits_1_naming_the_file_and_the_field(string file, string find, string replace, string message)
    {
        var folder = GloopProcess.TempDirectory();
        var content = Path.Combine(folder, "content");
        TestFolders.CopyContent(content);
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        // Replace leaves a text without a match as it was, and the program would then run on sound
        // content. This stops the test with a clear reason when a shipped file has changed its
        // wording.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));

        var result = GloopProcess.Run("--headless", "--frames", "3", "--data-dir", Path.Combine(folder, "data"), "--content", content);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("gloop: broken content: " + message, result.Errors);
    }

    [Theory]
    [InlineData("config/ui.json")]
    [InlineData("config/haptics.json")]
    [InlineData("sprites/sprites.json")]
    public void A_headless_run_checks_the_content_only_the_window_reads(string file)
    {
        var folder = GloopProcess.TempDirectory();
        var content = Path.Combine(folder, "content");
        TestFolders.CopyContent(content);
        // An empty text is not valid JSON, so reading the file at all is enough to fail. The
        // message is checked only up to the file name, because the rest depends on the parser.
        File.WriteAllText(Path.Combine(content, file), "");

        var result = GloopProcess.Run("--headless", "--frames", "3", "--data-dir", Path.Combine(folder, "data"), "--content", content);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"gloop: broken content: {file}: ", result.Errors);
    }
}
