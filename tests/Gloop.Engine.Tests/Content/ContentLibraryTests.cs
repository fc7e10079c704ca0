using System.Text;
using Gloop.Engine.Content;

namespace Gloop.Engine.Tests.Content;

public class ContentLibraryTests
{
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
        Assert.Matches($"^{where}(\\D|$)", error.Location);
        Assert.StartsWith("levels/map01.json: line ", error.Message);
        Assert.Contains("invalid JSON", error.Message);
    }

    [Fact]
    public void A_property_given_twice_is_refused_with_its_path()
    {
        using var folder = new ContentFolder().With("levels/map01.json", "{ \"walls\": [ {}, { \"type\": \"Slick\", \"type\": \"Freezing\" } ] }");

        var error = Assert.Throws<ContentException>(() => folder.Library.Open("levels/map01.json"));

        Assert.Equal("$.walls[1].type", error.Location);
        Assert.Contains("twice", error.Message);
    }

    [Fact]
    public void Comments_trailing_commas_and_a_byte_order_mark_are_accepted()
    {
        using var folder = new ContentFolder();
        var path = folder.Library.PathOf("config/Tuning.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "// tuning\n{ \"a\": 1, /* the b */ \"b\": [1, 2,], }", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var root = folder.Library.Open("config/Tuning.json").Root;

        Assert.Equal(1, root.GetInt("a"));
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
        File.WriteAllText(Path.Combine(folder.Outside, "outside.json"), "{}");

        var error = Assert.Throws<ContentException>(() => folder.Library.Open(path));

        Assert.Contains("content folder", error.Message);
    }

    [Fact]
    public void A_missing_file_is_named_relative_to_the_content_folder()
    {
        using var folder = new ContentFolder();

        var error = Assert.Throws<ContentException>(() => folder.Library.Open("levels/./map09.json"));

        Assert.Equal("levels/map09.json", error.File);
        Assert.Contains("not found", error.Message);
        Assert.False(folder.Library.Exists("levels/map09.json"));
    }

    [Fact]
    public void A_resource_by_name_is_the_json_file_of_that_name_in_config()
    {
        using var folder = new ContentFolder().With("config/CalculatorSettings.json", "{ \"rows\": [] }");

        var file = folder.Library.LoadResource("CalculatorSettings");

        Assert.Equal("config/CalculatorSettings.json", file.RelativePath);
        Assert.Empty(file.Root.GetArray("rows"));
    }

    [Fact]
    public void A_missing_resource_is_an_error_that_names_it_and_where_it_was_looked_for()
    {
        using var folder = new ContentFolder().With("config/Other.json", "{}");

        var error = Assert.Throws<ContentException>(() => folder.Library.LoadResource("CalculatorSettings"));

        Assert.Contains("\"CalculatorSettings\"", error.Message);
        Assert.Contains("config/CalculatorSettings.json", error.Message);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("levels/map01")]
    [InlineData(".hidden")]
    [InlineData("")]
    public void Resource_names_cannot_reach_other_files(string name)
    {
        using var folder = new ContentFolder().With("levels/map01.json", "{}");

        var error = Assert.Throws<ContentException>(() => folder.Library.LoadResource(name));

        Assert.Contains("not a resource name", error.Message);
    }
}
