/*
 * Checks how map JSON becomes a MapConfig, and how faulty JSON is refused with a ContentException
 * that names the file and the field. The tests start from one well-formed document, Valid, and
 * edit its text with string replacement. Parse then writes the result to a temporary content
 * folder and loads it from there. Rows of Broken depend on exact snippets of Valid, so a change to
 * its spacing, order or numbers can break rows far from the edit. The last test loads a whole
 * folder instead, to pin the order of the maps.
 */
using System.Numerics;
using Gloop.Engine.Content;
using Gloop.Engine.Tweening;
using Gloop.Game.Loot.Configs;
using Gloop.Game.Walls.Configs;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Tests.Walls;

public class MapConfigLoaderTests
{
    /// <summary>
    /// Path relative to the content root. It is used to write the map, to load it, and as the
    /// prefix that error messages must start with. Inside this class the name hides System.IO.File.
    /// </summary>
    private const string File = "levels/99-test.json";

    /// <summary>
    /// Sends the text through a real file, so that the library's file access and the file name in
    /// errors are covered too. The temporary content is disposed as the method returns, so the
    /// caller may rely only on what the loader has already read into the map.
    /// </summary>
    private static MapConfig Parse(string text)
    {
        using var content = new TempContent().Write(File, text);
        return MapConfigLoader.Load(content.Library, File);
    }

    /// <summary>
    /// The two walls differ on purpose. The floor leaves out angle, move, spin and pieces and
    /// writes its points with two numbers, so it shows the defaults; the Temp wall fills the
    /// optional fields in. The knob opens "floor", so renaming that wall here also means changing
    /// the knob. Keep snippets that Broken searches for unique, because Replace changes each
    /// occurrence of the text.
    /// </summary>
    private const string Valid = """
        {
          "name": "Test",
          "spawn": [0, 1],
          "finish": { "position": [2, 5], "mirrored": true },
          "camera": { "min": [-5, -2], "max": [5, 10] },
          "walls": [
            { "id": "floor", "type": "Freeze", "position": [0, -0.5], "size": [10, 1] },
            { "type": "Temp", "position": [0, 6], "size": [4, 1, 3], "angle": 30,
              "pieces": { "columns": 2, "rows": 1, "mass": 0.5 },
              "move": { "points": [[1, 6], [-1, 6, 2]], "duration": 2 },
              "spin": { "speed": -20, "axis": [0, 0, 2] } }
          ],
          "loot": [
            { "kind": "Star", "position": [1, 2] },
            { "kind": "Knob", "position": [3, 0], "opens": "floor" }
          ]
        }
        """;

    /// <summary>
    /// Covers values as written, defaults for fields left out, and values the loader converts.
    /// Optional fields are tested both ways: Valid omits zoom and par, and a second parse with the
    /// field inserted shows that it is read.
    /// </summary>
    [Fact]
    public void A_valid_map_is_read_with_its_defaults()
    {
        var map = Parse(Valid);

        Assert.Equal("Test", map.Name);
        // Two numbers are x and y, and z becomes 0.
        Assert.Equal(new Vector3(0, 1, 0), map.SpawnPoint);
        Assert.Equal(new FinishPointConfig(new Vector3(2, 5, 0), true), map.FinishPoint);
        // The centre is the midpoint of the corners: x is (-5 + 5) / 2 = 0 and y is (-2 + 10) / 2
        // = 4.
        Assert.Equal(new Vector3(0, 4, 0), map.CameraBox.Center);
        Assert.Equal(1f, map.CameraBox.Zoom);
        Assert.Equal(0.6f, Parse(Valid.Replace("\"max\": [5, 10]", "\"max\": [5, 10], \"zoom\": 0.6")).CameraBox.Zoom);
        // A map without a par keeps null, not 0, so "no par" stays distinct from a number; 0
        // itself is refused, as a row of Broken shows.
        Assert.Null(map.Par);
        Assert.Equal(3, Parse(Valid.Replace("\"name\": \"Test\",", "\"name\": \"Test\", \"par\": 3,")).Par);

        var floor = map.Walls[0];
        Assert.Equal(("floor", WallType.Freeze, 0f), (floor.Id, floor.Type, floor.Angle));
        // A size with two numbers takes the default depth as its third component, unlike a
        // position, whose missing z is 0. A zero depth would break the rule that each size
        // component is above 0.
        Assert.Equal(new Vector3(10, 1, MapConfigLoader.DefaultDepth), floor.Size);
        Assert.Null(floor.Movement);
        Assert.Null(floor.Pieces);

        var temp = map.Walls[1];
        // Here the size has a third number, 3, which replaces the default depth.
        Assert.Equal(new Vector3(4, 1, 3), temp.Size);
        Assert.Equal(new WallPiecesConfig(2, 1, 0.5f), temp.Pieces);
        // A point written without z takes the wall's own depth position; loop and ease have defaults.
        Assert.Equal([new Vector3(1, 6, 0), new Vector3(-1, 6, 2)], temp.Movement!.Points);
        Assert.True(temp.Movement.Loop);
        Assert.Equal(Ease.Linear, temp.Movement.Ease);
        // The axis is written as [0, 0, 2] and comes back with length 1, so its length does not
        // scale the spin. The speed keeps its sign, which gives the direction of the turn.
        Assert.Equal(new WallSpinConfig(Vector3.UnitZ, -20), temp.Spin);

        Assert.IsType<StarPlacementConfig>(map.Loot[0]);
        var knob = Assert.IsType<KnobPlacementConfig>(map.Loot[1]);
        // Valid gives the knob neither direction, so both are defaults: zero for the knob's own,
        // and 20 units down for the wall it opens.
        Assert.Equal(("floor", Vector3.Zero, new Vector3(0, -20, 0)), (knob.Opens, knob.Direction, knob.OpenWallDirection));
        // Paths count from 0, so the second loot item is $.loot[1]. The placement keeps its path
        // after loading.
        Assert.Equal("$.loot[1]", knob.JsonPath);
    }

    /// <summary>
    /// Each row makes one edit to Valid, and its message part may stop early, since it is only
    /// searched for within the message. Some numbers come from arithmetic: a prop 0.8 wide in 16
    /// columns has pieces 0.8 / 16 = 0.05 across, under the 0.1 minimum. In the last row 199 stars
    /// are put before the 2 loot items already there, giving 201 loot, and with 2 walls that is
    /// 203, over the limit of 200. Each inserted star ends in a comma because an existing item
    /// follows it.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        // what is broken, text to replace, replacement, expected message part
        { "unknown wall type", "\"type\": \"Freeze\"", "\"type\": \"Sticky\"", "$.walls[0].type: expected one of Freeze, Slick, Damaging, Temp, found \"Sticky\"" },
        { "wall type as a number", "\"type\": \"Freeze\"", "\"type\": 0", "$.walls[0].type: expected one of Freeze, Slick, Damaging, Temp, found 0" },
        { "missing spawn point", "\"spawn\": [0, 1],", "", "$.spawn: expected a value, found nothing" },
        { "text for a number", "\"position\": [0, -0.5]", "\"position\": [0, \"low\"]", "$.walls[0].position[1]: expected a number, found \"low\"" },
        { "a point of one number", "\"spawn\": [0, 1]", "\"spawn\": [0]", "$.spawn: expected an array of 2 or 3 numbers" },
        { "zero size", "\"size\": [10, 1]", "\"size\": [10, 0]", "$.walls[0].size: expected a size whose every component is above 0" },
        { "Temp wall without pieces", "\"pieces\": { \"columns\": 2, \"rows\": 1, \"mass\": 0.5 },", "", "$.walls[1].pieces: expected a value, found nothing" },
        { "pieces on a Freeze wall", "\"size\": [10, 1]", "\"size\": [10, 1], \"pieces\": { \"columns\": 2, \"rows\": 1, \"mass\": 1 }", "$.walls[0].pieces: expected no pieces on a Freeze wall" },
        { "a single piece", "\"columns\": 2", "\"columns\": 1", "$.walls[1].pieces.rows: expected at least two pieces" },
        { "misspelt field", "\"angle\": 30", "\"angel\": 30", "$.walls[1].angel: unknown property; expected one of id, type" },
        { "zero leg duration", "\"duration\": 2", "\"duration\": 0", "$.walls[1].move.duration: expected a number above 0" },
        { "unknown easing", "\"duration\": 2", "\"duration\": 2, \"ease\": \"Wobbly\"", "$.walls[1].move.ease: expected one of Linear, InSine" },
        { "zero spin axis", "\"axis\": [0, 0, 2]", "\"axis\": [0, 0, 0]", "$.walls[1].spin.axis: expected an axis, found the zero vector" },
        { "duplicate wall id", "\"type\": \"Temp\"", "\"id\": \"floor\", \"type\": \"Temp\"", "$.walls[1].id: expected an id no other wall of this map has, found \"floor\" again" },
        { "spawn outside the camera box", "\"spawn\": [0, 1]", "\"spawn\": [0, 11]", "$.spawn: expected a point inside the camera box" },
        { "camera zoom of nothing", "\"max\": [5, 10]", "\"max\": [5, 10], \"zoom\": 0", "$.camera.zoom: expected a number in [0.4, 2], found 0" },
        { "camera zoom as text", "\"max\": [5, 10]", "\"max\": [5, 10], \"zoom\": \"far\"", "$.camera.zoom: expected a number" },
        { "inverted camera box", "\"max\": [5, 10]", "\"max\": [-6, 10]", "$.camera.max: expected a corner above and to the right of min" },
        { "unknown top-level field", "\"walls\": [", "\"walls\": [], \"unused\": [", "$.unused: unknown property" },
        { "placed portal", "\"kind\": \"Star\"", "\"kind\": \"Portal\"", "$.loot[0].kind: expected a loot kind a map places, found \"Portal\": the portal stands at the map's finish point" },
        { "unknown loot kind", "\"kind\": \"Star\"", "\"kind\": \"Coin\"", "$.loot[0].kind: expected one of Box, Knob, Star" },
        { "knob opening no wall", "\"opens\": \"floor\"", "\"opens\": \"door\"", "$.loot[1].opens: expected the id of a wall of this map, found \"door\"" },
        { "field of another kind", "\"kind\": \"Star\", \"position\": [1, 2]", "\"kind\": \"Star\", \"position\": [1, 2], \"points\": []", "$.loot[0].points: unknown property; expected one of kind, position, angle, attractive" },
        { "patrol of one point", "\"kind\": \"Star\", \"position\": [1, 2]", "\"kind\": \"Stickman\", \"position\": [1, 2], \"points\": [[3, 2]]", "$.loot[0].points: expected the two points of a patrol, found 1" },
        { "patrol of three points", "\"kind\": \"Star\", \"position\": [1, 2]", "\"kind\": \"Stickman\", \"position\": [1, 2], \"points\": [[3, 2], [4, 2], [5, 2]]", "$.loot[0].points: expected the two points of a patrol, found 3" },
        { "guard facing up", "\"kind\": \"Star\", \"position\": [1, 2]", "\"kind\": \"Stickman\", \"position\": [1, 2], \"facing\": \"up\"", "$.loot[0].facing: expected \"left\" or \"right\", found \"up\"" },
        { "pipe of one point", "\"kind\": \"Star\", \"position\": [1, 2]", "\"kind\": \"Pipe\", \"position\": [1, 2], \"path\": [[0, 0]], \"duration\": 1, \"force\": 100", "$.loot[0].path: expected a path of at least two points (its two openings), found 1" },
        { "pipe turning back on a point", "\"kind\": \"Star\", \"position\": [1, 2]", "\"kind\": \"Pipe\", \"position\": [1, 2], \"path\": [[0, 0], [3, 0], [3, 0]], \"duration\": 1, \"force\": 100", "$.loot[0].path[2]: expected a point at least 0.1 from the one before, found one 0 away" },
        { "pipe passage of no time", "\"kind\": \"Star\", \"position\": [1, 2]", "\"kind\": \"Pipe\", \"position\": [1, 2], \"path\": [[0, 0], [3, 0]], \"duration\": 0, \"force\": 100", "$.loot[0].duration: expected a number above 0" },
        { "pipe pulling back", "\"kind\": \"Star\", \"position\": [1, 2]", "\"kind\": \"Pipe\", \"position\": [1, 2], \"path\": [[0, 0], [3, 0]], \"duration\": 1, \"force\": -5", "$.loot[0].force: expected a number" },
        { "pipe of an unknown easing", "\"kind\": \"Star\", \"position\": [1, 2]", "\"kind\": \"Pipe\", \"position\": [1, 2], \"path\": [[0, 0], [3, 0]], \"duration\": 1, \"force\": 1, \"ease\": \"Wobbly\"", "$.loot[0].ease: expected one of Linear" },
        { "prop of pieces too small to fit", "\"kind\": \"Star\", \"position\": [1, 2]", "\"kind\": \"Destroyable\", \"position\": [1, 2], \"size\": [0.8, 2], \"pieces\": { \"columns\": 16, \"rows\": 2, \"mass\": 1 }", "$.loot[0].pieces: expected pieces at least 0.1 across, found 16 × 2 pieces of 0.05 × 1 in a prop of 0.8 × 2" },
        { "prop of one piece", "\"kind\": \"Star\", \"position\": [1, 2]", "\"kind\": \"Destroyable\", \"position\": [1, 2], \"size\": [1, 2], \"pieces\": { \"columns\": 1, \"rows\": 1, \"mass\": 1 }", "$.loot[0].pieces.rows: expected at least two pieces" },
        { "prop without a size", "\"kind\": \"Star\", \"position\": [1, 2]", "\"kind\": \"Destroyable\", \"position\": [1, 2], \"pieces\": { \"columns\": 2, \"rows\": 1, \"mass\": 1 }", "$.loot[0].size: expected a value, found nothing" },
        { "mirrored as text", "\"mirrored\": true", "\"mirrored\": \"yes\"", "$.finish.mirrored: expected true or false, found \"yes\"" },
        { "par of no shots", "\"name\": \"Test\",", "\"name\": \"Test\", \"par\": 0,", "$.par: expected an integer in [1, 99], found 0" },
        { "par of half a shot", "\"name\": \"Test\",", "\"name\": \"Test\", \"par\": 2.5,", "$.par: expected an integer in [1, 99], found 2.5" },
        { "par as text", "\"name\": \"Test\",", "\"name\": \"Test\", \"par\": \"2\",", "$.par: expected an integer in [1, 99]" },
        { "broken JSON", "\"loot\": [", "\"loot\": [[", "invalid JSON" },
        { "too many pieces", "\"columns\": 2", "\"columns\": 100000", "$.walls[1].pieces.columns: expected an integer in [1, 16], found 100000" },
        { "more walls and loot than a map may hold", "\"loot\": [", "\"loot\": [" + string.Concat(Enumerable.Repeat("{ \"kind\": \"Star\", \"position\": [1, 2] },", 199)),
            "$: expected at most 200 walls and loot together, found 203 (2 walls, 201 loot)" },
    };

    /// <summary>
    /// Applies one row's edit and expects loading to fail. To add a case, pick a snippet that
    /// stands in Valid exactly as written and change only what the case is about, so that no other
    /// rule can be the one that refuses the map.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_maps_are_refused_naming_the_file_and_the_field(string what, string find, string replace, string message)
    {
        // Replace returns the text unchanged when it finds nothing. Without this check, a row
        // whose snippet has gone stale would load a valid map and fail further down with a
        // misleading "no exception was thrown".
        Assert.Contains(find, Valid);
        var text = Valid.Replace(find, replace);

        var e = Assert.Throws<ContentException>(() => Parse(text));

        // Assert.True is used because it takes a message of its own, so a failure shows which case
        // it was and the full error text. The colon and space after the file name are part of the
        // expected format.
        Assert.True(e.Message.StartsWith(File + ": ", StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_map_without_walls_is_refused()
    {
        // Keeps Valid up to the walls key, including the comma before it, then closes the document
        // with an empty array. The loot goes too, which removes the knob that refers to the floor
        // and would otherwise be a second fault.
        var text = Valid[..Valid.IndexOf("\"walls\"", StringComparison.Ordinal)] + "\"walls\": [] }";

        var e = Assert.Throws<ContentException>(() => Parse(text));

        Assert.Contains("$.walls: expected an array of at least 1 item, found an empty array", e.Message);
    }

    [Fact]
    public void The_maps_of_a_folder_are_taken_in_file_name_order()
    {
        // The files are written in reverse of the expected order, so creation order cannot produce
        // the right answer by luck. The text file holds no JSON, so the load would not give
        // exactly these two maps if it were read as one.
        using var content = new TempContent()
            .Write("levels/10-b.json", Valid.Replace("\"Test\"", "\"B\""))
            .Write("levels/02-a.json", Valid.Replace("\"Test\"", "\"A\""))
            .Write("levels/notes.txt", "not a map");

        var maps = MapConfigLoader.LoadAll(content.Library);

        // "02-a" sorts before "10-b", so map A comes first. The number in the file name decides
        // the order, not the name inside the file.
        Assert.Equal(["A", "B"], maps.Select(m => m.Name));
        // The source is given relative to the content root with a forward slash, the same form
        // that errors use.
        Assert.Equal("levels/02-a.json", maps[0].SourceFile);
    }
}
