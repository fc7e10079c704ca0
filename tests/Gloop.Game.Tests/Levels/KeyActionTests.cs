using System.Text.Json;
using System.Text.Json.Nodes;
using Gloop.ReplayFinder;

namespace Gloop.Game.Tests.Levels;

/// <summary>
/// A map whose puzzle is one action (a knob that opens the only gate to the portal) must not be
/// won without it. The solver searches the map with that action taken away and must find no win.
/// The search is kept small so the test stays quick (the shots of the map's par and one more, a
/// narrower beam and coarser aims than the solver's defaults), and it must first win the map as it
/// ships, with the action there.
/// </summary>
public sealed class KeyActionTests
{
    private static readonly SearchOptions Bounded = new() { BeamWidth = 3, Directions = 36, Threads = Math.Max(1, Environment.ProcessorCount / 2) };

    public static TheoryData<int, string, string> Maps => new()
    {
        // level, map file, the loot kind taken away
        { 2, "01-two-ledges.json", "Knob" },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_map_is_not_won_without_its_key_action(int level, string file, string kind)
    {
        var root = TestFolders.CopyContent(TestFolders.Temp("gloop-key-action-"));
        try
        {
            var map = Path.Combine(root, "levels", file);
            var json = JsonNode.Parse(File.ReadAllText(map), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
            var par = json["par"]!.GetValue<int>();
            var search = new ShotSearch(Bounded with { MaxShots = par + 1 }, TextWriter.Null);
            // The same small search wins the map as it ships, so its failing below means something.
            Assert.True(search.Find(level, root).Found, $"the bounded search does not win level {level} even with its {kind}");

            var loot = json["loot"]!.AsArray();
            var removed = loot.Where(l => l!["kind"]!.GetValue<string>() == kind).ToList();
            Assert.NotEmpty(removed);
            foreach (var item in removed) loot.Remove(item);
            File.WriteAllText(map, json.ToJsonString());

            var result = search.Find(level, root);

            Assert.False(result.Found, $"level {level} was won without its {kind}: {result.Plan}");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
