using Gloop.Desktop.Replay;

namespace Gloop.Desktop.Tests.Replay;

/// <summary>
/// A recording plays the same in every process, not only again in the same one: the program is
/// started twice, fresh, on a map where a wall crumbles under the slime and its pieces fall onto
/// each other and the floor, and the two runs' body traces agree to the last bit, frame by frame.
/// </summary>
public sealed class ReplayAcrossProcessesTests
{
    // The slime lands on a temporary wall, which breaks after a moment; its six heavy pieces,
    // pushed apart by seeded impulses, fall and pile up on the floor, touching each other in the
    // same steps (the case in which the order of the solver's contacts shows).
    private const string Rubble = """
        {
          "name": "Rubble",
          "spawn": [0, 3.5],
          "finish": { "position": [5.5, 3] },
          "camera": { "min": [-8, -2], "max": [8, 10] },
          "walls": [
            { "type": "Freeze", "position": [0, -0.5], "size": [14, 1] },
            { "type": "Temp", "position": [0, 2.5], "size": [3, 1.2], "pieces": { "columns": 3, "rows": 2, "mass": 2 } }
          ]
        }
        """;

    [Fact]
    public void Two_fresh_processes_play_a_breaking_wall_bit_for_bit_the_same()
    {
        using var content = new ArenaContent(("00-rubble.json", Rubble));
        var folder = GloopProcess.TempDirectory();
        var recording = Path.Combine(folder, "still.json");
        File.WriteAllText(recording, """{ "version": 2, "frameTime": 0.016666668, "level": 1, "events": [] }""");

        var first = Trace(content.Root, recording, Path.Combine(folder, "first.txt"));
        var second = Trace(content.Root, recording, Path.Combine(folder, "second.txt"));

        // The wall broke: its first piece left its place and came to rest lower down.
        var piece = first.Where(l => l.StartsWith("Walls/Map 0 Rubble/", StringComparison.Ordinal) && l.Contains("/Pieces/Piece 0 ", StringComparison.Ordinal)).ToList();
        Assert.Equal(Frames, piece.Count);
        Assert.True(Y(piece[^1]) < Y(piece[0]) - 1f, $"the pieces did not fall: {piece[0]} -> {piece[^1]}");
        var frame = "";
        for (var i = 0; i < Math.Min(first.Length, second.Length); i++)
        {
            if (first[i].StartsWith("frame ", StringComparison.Ordinal)) frame = first[i];
            Assert.True(first[i] == second[i], $"{frame}: the runs part:\n  first:  {first[i]}\n  second: {second[i]}");
        }

        Assert.Equal(first.Length, second.Length);
    }

    private const int Frames = 360;

    private static string[] Trace(string content, string recording, string trace)
    {
        var result = GloopProcess.RunWith(new Dictionary<string, string> { [BodyTrace.Variable] = trace },
            "--headless", "--replay", recording, "--content", content, "--data-dir", GloopProcess.TempDirectory(), "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(result.ExitCode == ReplaySession.ExitUnfinished, result.Output + result.Errors);
        return File.ReadAllLines(trace);
    }

    private static float Y(string line) => float.Parse(line.Split(' ')[^6], System.Globalization.CultureInfo.InvariantCulture);
}
