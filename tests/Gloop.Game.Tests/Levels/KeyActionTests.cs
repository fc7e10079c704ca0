using System.Text.Json;
using System.Text.Json.Nodes;
using Gloop.ReplayFinder;

namespace Gloop.Game.Tests.Levels;

/// <summary>
/// A map whose puzzle is one action (a knob that opens the only gate to the portal, a box to spit
/// at the guard of the portal or to break the prop in the way, a pipe out of a closed room, a
/// guard to swallow and fling at the next or at the prop in the way) must not be won without it. The solver
/// searches the map with that thing taken away and must find no win. The search is kept small so
/// the test stays quick (the shots of the map's par and one more, a narrower beam and coarser aims
/// than the solver's defaults), and it must first win the map as it ships, with the thing there,
/// so that its failing without it means something. The round trip, which this small search does not
/// win, is checked by the solver's own run, listed in FORMAT.md.
/// </summary>
public sealed class KeyActionTests
{
    private static readonly SearchOptions Bounded = new() { BeamWidth = 3, Threads = Math.Max(1, Environment.ProcessorCount / 2) };

    /// <summary>Takes every loot of its kind away.</summary>
    private const int Every = -1;

    public static TheoryData<string, string, int, int, int> Maps => new()
    {
        // map (levels/NN-map.json, level NN + 1), the loot kind taken away, which one of that kind
        // (or every one), aims tried round the circle (some wins need the solver's finer 5° steps),
        // plans kept after each shot (the hot crossing needs the solver's own 5)
        { "caged-portal", "Knob", Every, 36, 3 },
        { "first-crate", "Box", Every, 36, 3 },
        { "pipe-up", "Pipe", Every, 36, 3 },
        { "crate-breaker", "Box", Every, 36, 3 },
        { "swallow-and-knock", "Stickman", 0, 72, 3 },
        { "ragdoll-ram", "Stickman", Every, 72, 3 },
        { "hot-crossing", "Knob", Every, 72, 5 },
        { "two-key-hall", "Knob", Every, 72, 3 },
        { "knob-tower", "Knob", Every, 72, 3 },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_map_is_not_won_without_its_key_action(string slug, string kind, int which, int aims, int beam)
    {
        var root = TestFolders.CopyContent(TestFolders.Temp("gloop-key-action-"));
        try
        {
            var level = ShippedMaps.IndexOf(slug) + 1;
            var file = $"{level - 1:00}-{slug}.json";
            var map = Path.Combine(root, "levels", file);
            var json = JsonNode.Parse(File.ReadAllText(map), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
            var par = json["par"]!.GetValue<int>();
            var search = new ShotSearch(Bounded with { MaxShots = par + 1, Directions = aims, BeamWidth = beam }, TextWriter.Null);
            Assert.True(search.Find(level, root).Found, $"the bounded search does not win {file} even with its {kind}");

            var loot = json["loot"]!.AsArray();
            var ofKind = loot.Where(l => l!["kind"]!.GetValue<string>() == kind).ToList();
            var removed = which == Every ? ofKind : [ofKind[which]];
            Assert.NotEmpty(removed);
            foreach (var item in removed) loot.Remove(item);
            File.WriteAllText(map, json.ToJsonString());

            var result = search.Find(level, root);

            Assert.False(result.Found, $"{file} was won without its {kind}: {result.Plan}");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
