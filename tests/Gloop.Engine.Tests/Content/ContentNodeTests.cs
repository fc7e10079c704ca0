/*
 * Checks how typed values are read from JSON content through ContentNode, and what a
 * ContentException says when a value is wrong. The tests write JSON under one path in a
 * ContentFolder, open it through the folder's Library and read from the Root node. Broken input
 * lives in a table keyed by a description; the theory receives a key, looks the case up and
 * compares the file, the JSON path and fragments of the message. The other two tests cover valid
 * values and the defaults of the optional getters.
 */
using System.Numerics;
using Gloop.Engine.Content;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Tests.Content;

public class ContentNodeTests
{
    /// <summary>
    /// Serves both to write the file and to open it, and must come back unchanged as error.File and
    /// as the start of the message.
    /// </summary>
    private const string MapFile = "levels/map03.json";

    /// <summary>
    /// The order of the members matters to the table below: the message for a wrong name lists them
    /// as declared. Slick has the value 1, so the case "enum by number" feeds a number that belongs
    /// to a real member and must still be refused.
    /// </summary>
    private enum WallKind
    {
        Freezing,
        Slick,
        Damaging,
        Temporary,
    }

    /// <summary>
    /// Read returns object so that getters of different types fit one delegate; its result is never
    /// compared, because the read has to throw. Says holds fragments that must each occur in the
    /// message, in any order.
    /// </summary>
    private sealed record BrokenCase(string Json, Func<ContentNode, object> Read, string Path, params string[] Says);

    /// <summary>
    /// The delegates run in the theory, so building the table reads nothing. Path names the
    /// smallest part at fault: a vector of the wrong length is reported at $.spawn, a bad element
    /// at $.spawn[1], counting from 0. The size cases lie just past what the type can hold:
    /// 3000000000 is above int.MaxValue (2147483647), and 1e39 is above the largest float (about
    /// 3.4e38). ExpectOnly yields no value here, hence the return 0, and Fail hands back an
    /// exception that the caller throws itself.
    /// </summary>
    private static readonly Dictionary<string, BrokenCase> Broken = new()
    {
        ["missing property"] = new("{}", r => r.GetInt("LevelsCount"), "$.LevelsCount", "expected", "missing"),
        ["null for a required value"] = new("{\"n\":null}", r => r.GetFloat("n"), "$.n", "found null"),
        ["int below its minimum"] = new("{\"LevelsCount\":3}", r => r.GetInt("LevelsCount", min: 6), "$.LevelsCount", "an integer >= 6", "found 3"),
        ["int above its maximum"] = new("{\"layer\":32}", r => r.GetInt("layer", min: 0, max: 31), "$.layer", "in [0, 31]", "found 32"),
        ["fractional int"] = new("{\"n\":2.5}", r => r.GetInt("n"), "$.n", "expected an integer", "found 2.5"),
        ["int too large for 32 bits"] = new("{\"n\":3000000000}", r => r.GetInt("n"), "$.n", "an integer", "3000000000"),
        ["int written as text"] = new("{\"n\":\"3\"}", r => r.GetInt("n"), "$.n", "an integer", "found \"3\""),
        ["float out of range"] = new("{\"drag\":1.5}", r => r.GetFloat("drag", min: 0, max: 1), "$.drag", "a number in [0, 1]", "found 1.5"),
        ["float too large for a float"] = new("{\"x\":1e39}", r => r.GetFloat("x"), "$.x", "a number", "1e39"),
        ["float given as boolean"] = new("{\"x\":true}", r => r.GetFloat("x"), "$.x", "a number", "found true"),
        ["optional float present but wrong"] = new("{\"speed\":\"fast\"}", r => r.GetFloatOr("speed", 1f), "$.speed", "a number", "\"fast\""),
        ["bool written as text"] = new("{\"loop\":\"yes\"}", r => r.GetBool("loop"), "$.loop", "true or false", "\"yes\""),
        ["empty string where a name is needed"] = new("{\"name\":\"\"}", r => r.GetString("name", nonEmpty: true), "$.name", "non-empty string"),
        ["string given as number"] = new("{\"name\":4}", r => r.GetString("name"), "$.name", "a string", "found 4"),
        ["enum in the wrong case"] = new("{\"walls\":[{},{},{\"type\":\"slick\"}]}",
            r => r.GetArray("walls")[2].GetEnum<WallKind>("type"), "$.walls[2].type",
            "expected one of Freezing, Slick, Damaging, Temporary", "found \"slick\""),
        ["enum by number"] = new("{\"type\":1}", r => r.GetEnum<WallKind>("type"), "$.type", "one of Freezing", "found 1"),
        ["enum as a flag list"] = new("{\"type\":\"Slick, Damaging\"}", r => r.GetEnum<WallKind>("type"), "$.type", "one of", "\"Slick, Damaging\""),
        ["optional enum misspelt"] = new("{\"type\":\"Slik\"}", r => r.GetEnumOr("type", WallKind.Slick), "$.type", "one of", "\"Slik\""),
        ["vector too short"] = new("{\"spawn\":[1,2]}", r => r.GetVector3("spawn"), "$.spawn", "3 numbers [x, y, z]", "an array of 2 items"),
        ["vector as an object"] = new("{\"spawn\":{\"x\":1,\"y\":2,\"z\":3}}", r => r.GetVector3("spawn"), "$.spawn", "[x, y, z]", "an object"),
        ["vector element not a number"] = new("{\"spawn\":[1,\"a\",3]}", r => r.GetVector3("spawn"), "$.spawn[1]", "a number", "found \"a\""),
        ["2-D vector too long"] = new("{\"size\":[1,2,3]}", r => r.GetVector2("size"), "$.size", "2 numbers [x, y]", "3 items"),
        ["colour channel out of range"] = new("{\"tint\":[1,0,2,1]}", r => r.GetColor("tint"), "$.tint[2]", "in [0, 1]", "found 2"),
        ["colour with three channels"] = new("{\"tint\":[1,0,0]}", r => r.GetColor("tint"), "$.tint", "4 numbers [r, g, b, a]", "3 items"),
        ["colour hex too short"] = new("{\"tint\":\"#12\"}", r => r.GetColor("tint"), "$.tint", "#RRGGBB", "\"#12\""),
        ["array too short"] = new("{\"points\":[[0,0,0]]}", r => r.GetArray("points", minCount: 2), "$.points", "at least 2 items", "an array of 1 item"),
        ["array expected"] = new("{\"points\":5}", r => r.GetArray("points"), "$.points", "an array", "found 5"),
        ["object expected"] = new("{\"camera\":[1]}", r => r.GetObject("camera"), "$.camera", "an object", "an array of 1 item"),
        ["root is not an object"] = new("[1,2]", r => r.GetInt("x"), "$", "an object", "an array of 2 items"),
        ["deep path"] = new("{\"a\":{\"b\":[0,{\"c\":true}]}}", r => r.GetObject("a").GetArray("b")[1].GetInt("c"), "$.a.b[1].c", "an integer", "true"),
        ["key that is not a plain name"] = new("{\"odd key\":\"x\"}", r => r.GetInt("odd key"), "$['odd key']", "an integer"),
        ["misspelt property"] = new("{\"tpye\":\"Slick\"}", r => { r.ExpectOnly("type", "shape"); return 0; }, "$.tpye", "unknown property", "type, shape"),
        ["loader's own check"] = new("{\"points\":[]}", r => throw r.Get("points").Fail("a moving wall needs a point to move to"), "$.points", "needs a point"),
    };

    /// <summary>
    /// Passes only the keys to xUnit: a string can be serialised and shown as the name of the case,
    /// which a delegate cannot. A new entry in Broken becomes a test case without further change.
    /// </summary>
    public static TheoryData<string> BrokenNames => new(Broken.Keys);

    [Theory]
    [MemberData(nameof(BrokenNames))]
    public void Broken_content_names_the_file_the_json_path_and_what_was_expected(string name)
    {
        var broken = Broken[name];
        using var folder = new ContentFolder().With(MapFile, broken.Json);
        // Opening stays outside Assert.Throws, so even the root [1,2] must open without error; the
        // complaint has to come from the first read.
        var root = folder.Library.Open(MapFile).Root;

        var error = Assert.Throws<ContentException>(() => broken.Read(root));

        Assert.Equal(MapFile, error.File);
        Assert.Equal(broken.Path, error.Location);
        // Fixes the prefix as file, then path, each followed by a colon and a space, for example
        // "levels/map03.json: $.layer: " for the layer 32.
        Assert.StartsWith($"{MapFile}: {broken.Path}: ", error.Message);
        foreach (var fragment in broken.Says) Assert.Contains(fragment, error.Message);
    }

    /// <summary>
    /// Covers the getters on valid input, with the range and nonEmpty arguments set on some of them
    /// to show that a value inside the limits passes.
    /// </summary>
    [Fact]
    public void Well_formed_content_reads_every_kind_of_value()
    {
        using var folder = new ContentFolder().With(MapFile, """
            {
              "LevelsCount": 12, "drag": 0.25, "loop": true, "name": "Cave",
              "type": "Temporary", "spawn": [1, -2.5, 0], "size": [3, 4],
              "tint": [1, 0.5, 0, 1], "hex": "#FF000080",
              "walls": [ { "type": "Slick" }, { "type": "Freezing" } ],
              "layers": { "Player": 8, "Wall": 9 }
            }
            """);
        var root = folder.Library.Open(MapFile).Root;

        Assert.Equal(12, root.GetInt("LevelsCount", min: 6));
        Assert.Equal(0.25f, root.GetFloat("drag", min: 0, max: 1));
        Assert.True(root.GetBool("loop"));
        Assert.Equal("Cave", root.GetString("name", nonEmpty: true));
        Assert.Equal(WallKind.Temporary, root.GetEnum<WallKind>("type"));
        Assert.Equal(new Vector3(1, -2.5f, 0), root.GetVector3("spawn"));
        Assert.Equal(new Vector2(3, 4), root.GetVector2("size"));
        Assert.Equal(new Color(1, 0.5f, 0, 1), root.GetColor("tint"));
        // The eight-digit form carries alpha last: #FF000080 splits into FF, 00, 00 and 80, which
        // is 255, 0, 0 and 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), root.GetColor("hex"));
        // The order is part of the check: array items come in the order of the file, as do the
        // properties of "layers" in the next assertion.
        Assert.Equal(new[] { WallKind.Slick, WallKind.Freezing }, root.GetArray("walls").Select(w => w.GetEnum<WallKind>("type")));
        Assert.Equal(new[] { "Player=8", "Wall=9" }, root.GetObject("layers").Properties().Select(p => $"{p.Key}={p.Value.AsInt()}"));
        // A node knows its full path even when nothing is wrong, which lets a loader report a
        // problem of its own at the right place.
        Assert.Equal("$.walls[1].type", root.GetArray("walls")[1].Get("type").Path);
    }

    /// <summary>
    /// The Or getters treat an explicit null like a missing property, whereas the required getters
    /// refuse null, as the table above shows. Only these two states lead to the default; a value
    /// that is present but wrong still throws.
    /// </summary>
    [Fact]
    public void Optional_values_fall_back_to_the_default_when_missing_or_null()
    {
        using var folder = new ContentFolder().With(MapFile, "{ \"drag\": null, \"speed\": 2 }");
        var root = folder.Library.Open(MapFile).Root;

        // The file says null for "drag", so the default 0.5 comes back. "speed" in the next line
        // is present, so its 2 wins over the default 9.
        Assert.Equal(0.5f, root.GetFloatOr("drag", 0.5f));
        Assert.Equal(2f, root.GetFloatOr("speed", 9f));
        Assert.Equal(7, root.GetIntOr("count", 7));
        Assert.False(root.GetBoolOr("loop", false));
        Assert.Equal("x", root.GetStringOr("name", "x"));
        Assert.Equal(WallKind.Slick, root.GetEnumOr("type", WallKind.Slick));
        Assert.Equal(Vector3.One, root.GetVector3Or("spawn", Vector3.One));
        Assert.Equal(Color.White, root.GetColorOr("tint", Color.White));
        // Without a default to pass, a missing array reads as an empty one, so a caller can loop
        // over it without a check.
        Assert.Empty(root.GetArrayOr("walls"));
        // Has answers false for a property that is written down but null, in line with the Or
        // getters.
        Assert.False(root.Has("drag"));
        Assert.True(root.Has("speed"));
        Assert.False(root.TryGet("count", out _));

        // A default does not excuse a value outside its range.
        Assert.Throws<ContentException>(() => root.GetFloatOr("speed", 1f, max: 1f));
    }
}
