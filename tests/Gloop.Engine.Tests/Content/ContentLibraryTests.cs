/*
 * Checks how ContentLibrary opens JSON files and, above all, how it reports trouble. Each test
 * writes files into a temporary ContentFolder, opens them through its library and inspects the
 * result or the ContentException. Messages must name the file relative to the content folder and
 * give either a line and position or a path inside the JSON, and must stay short however large the
 * input is. The rest covers what is tolerated in the syntax and which paths and resource names are
 * refused.
 */
using System.Text;
using Gloop.Engine.Content;

namespace Gloop.Engine.Tests.Content;

public class ContentLibraryTests
{
    /// <summary>
    /// Lines and positions count from 1 and point at the character where reading failed. In the
    /// first row that is the x at 16; in the second it is the space at 11, just after "tru" breaks
    /// off.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": 1, \"b\": x }", "line 1, position 16")]
    [InlineData("{ \"a\": tru }", "line 1, position 11")]
    [InlineData("{\n  \"a\": 1,\n  \"b\": [1, 2\n", "line 4, position")]
    [InlineData("{\n  \"a\": 1\n  \"b\": 2\n}", "line 3, position 3")]
    [InlineData("", "line 1, position 1")]
    [InlineData("{} {}", "line 1, position 4")]
    public void Invalid_json_names_the_file_and_the_line_and_position(string json, string where)
    {
        using var folder = new ContentFolder().With("levels/map01.json", json);

        var error = Assert.Throws<ContentException>(() => folder.Library.Open("levels/map01.json"));

        Assert.Equal("levels/map01.json", error.File);
        Assert.NotNull(error.Location);
        // The tail of the pattern requires a non-digit or the end, so an expected "position 1"
        // does not accept "position 16". The third row leaves the position open and checks only
        // the line.
        Assert.Matches($"^{where}(\\D|$)", error.Location);
        Assert.StartsWith("levels/map01.json: line ", error.Message);
        Assert.Contains("invalid JSON", error.Message);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_broken_content_named_by_file_line_and_position()
    {
        using var folder = new ContentFolder();
        var path = folder.Library.PathOf("config/ui.json");
        // The With helper writes text, which could not produce an invalid byte, so the folder and
        // file are made by hand.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // In a string that a loader reads as a colour, on the second line, as the third character of "#\xFF0000".
        File.WriteAllBytes(path, [.. "{\n  \"colour\": \"#"u8, 0xFF, .. "0000\" }"u8]);

        var error = Assert.Throws<ContentException>(() => folder.Library.Open("config/ui.json"));

        Assert.Equal("config/ui.json: line 2, position 15: the file is not UTF-8 text", error.Message);
    }

    [Fact]
    public void A_bad_literal_is_quoted_short_and_without_its_raw_bytes_however_much_follows_it()
    {
        // The control characters sit behind 10,000 ordinary ones, so they would show up only if
        // the message quoted too much of the literal.
        var junk = "tru" + new string('x', 10_000) + "\u0001\u0002" + new string('y', 10_000);
        using var folder = new ContentFolder().With("levels/map01.json", "{ \"a\": " + junk + " }");

        var error = Assert.Throws<ContentException>(() => folder.Library.Open("levels/map01.json"));

        // The literal starts at position 8 and "tru" fills 8 to 10, so the first wrong character
        // is at 11.
        Assert.StartsWith("levels/map01.json: line 1, position 11: invalid JSON: 'truxxx", error.Message);
        Assert.Contains("...' is an invalid JSON literal", error.Message);
        Assert.True(error.Message.Length < 200, error.Message);
        Assert.DoesNotContain(error.Message, char.IsControl);
    }

    [Fact]
    public void Long_values_and_property_names_are_cut_short_in_messages()
    {
        var longName = new string('n', 100_000);
        var longText = new string('t', 10_000_000);
        using var folder = new ContentFolder().With("levels/map01.json", $"{{ \"{longName}\": 1, \"text\": \"{longText}\" }}");
        var root = folder.Library.Open("levels/map01.json").Root;

        // Only "text" is allowed, so the property with the long name is the one reported.
        var unknown = Assert.Throws<ContentException>(() => root.ExpectOnly("text"));
        var wrongKind = Assert.Throws<ContentException>(() => root.GetInt("text"));

        // Both excerpts are 60 characters long with their dots: 57 letters and three dots for the
        // name; an opening quote, 56 letters and three dots for the value.
        Assert.Equal($"levels/map01.json: $['{new string('n', 57)}...']: unknown property; expected one of text", unknown.Message);
        Assert.Equal($"levels/map01.json: $.text: expected an integer, found \"{new string('t', 56)}...", wrongKind.Message);
    }

    [Fact]
    public void A_property_given_twice_is_refused_with_its_path()
    {
        using var folder = new ContentFolder().With("levels/map01.json", "{ \"walls\": [ {}, { \"type\": \"Slick\", \"type\": \"Freezing\" } ] }");

        var error = Assert.Throws<ContentException>(() => folder.Library.Open("levels/map01.json"));

        // Array indexes in the path count from 0, so the second wall is [1].
        Assert.Equal("$.walls[1].type", error.Location);
        Assert.Contains("twice", error.Message);
    }

    [Fact]
    public void Comments_trailing_commas_and_a_byte_order_mark_are_accepted()
    {
        using var folder = new ContentFolder();
        var path = folder.Library.PathOf("config/Tuning.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // This encoding makes WriteAllText put a byte order mark in front of the text, so the file
        // starts with the mark and then a comment.
        File.WriteAllText(path, "// tuning\n{ \"a\": 1, /* the b */ \"b\": [1, 2,], }", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var root = folder.Library.Open("config/Tuning.json").Root;

        Assert.Equal(1, root.GetInt("a"));
        // The trailing comma adds no third element.
        Assert.Equal(2, root.GetArray("b").Count);
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("levels/../../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("levels/map\0.json")]
    public void Paths_that_leave_the_content_folder_are_refused(string path)
    {
        using var folder = new ContentFolder();
        // The file exists just outside the content folder, so the first two rows are refused for
        // where they lead and not because nothing is there.
        File.WriteAllText(Path.Combine(folder.Outside, "outside.json"), "{}");

        var error = Assert.Throws<ContentException>(() => folder.Library.Open(path));

        Assert.Contains("content folder", error.Message);
    }

    [Fact]
    public void A_missing_file_is_named_relative_to_the_content_folder()
    {
        using var folder = new ContentFolder();

        var error = Assert.Throws<ContentException>(() => folder.Library.Open("levels/./map09.json"));

        // The "./" in the request is gone from the reported name, so one file is named in one way
        // however it was asked for.
        Assert.Equal("levels/map09.json", error.File);
        Assert.Contains("not found", error.Message);
        // Exists answers false for a missing file where Open throws.
        Assert.False(folder.Library.Exists("levels/map09.json"));
    }

    [Fact]
    public void A_resource_by_name_is_the_json_file_of_that_name_in_config()
    {
        using var folder = new ContentFolder().With("config/CalculatorSettings.json", "{ \"rows\": [] }");

        var file = folder.Library.LoadResource("CalculatorSettings");

        // The name is turned into a path by putting "config/" before it and ".json" after it.
        Assert.Equal("config/CalculatorSettings.json", file.RelativePath);
        Assert.Empty(file.Root.GetArray("rows"));
    }

    [Fact]
    public void A_missing_resource_is_an_error_that_names_it_and_where_it_was_looked_for()
    {
        // Another resource is present, so the config folder exists and only the requested file is
        // missing.
        using var folder = new ContentFolder().With("config/Other.json", "{}");

        var error = Assert.Throws<ContentException>(() => folder.Library.LoadResource("CalculatorSettings"));

        Assert.Contains("\"CalculatorSettings\"", error.Message);
        Assert.Contains("config/CalculatorSettings.json", error.Message);
    }

    /// <summary>
    /// A resource name may not contain a folder, start with a dot or be empty.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("levels/map01")]
    [InlineData(".hidden")]
    [InlineData("")]
    public void Resource_names_cannot_reach_other_files(string name)
    {
        // This file does exist, so "levels/map01" is refused for its form and not because it is
        // missing.
        using var folder = new ContentFolder().With("levels/map01.json", "{}");

        var error = Assert.Throws<ContentException>(() => folder.Library.LoadResource(name));

        Assert.Contains("not a resource name", error.Message);
    }
}
