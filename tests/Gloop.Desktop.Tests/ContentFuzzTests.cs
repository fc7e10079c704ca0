/*
 * Feeds randomly damaged JSON to the real loaders and sorts each result into accepted, refused or
 * fault. Mutate makes the damage for both tests: one damages a file inside a private copy of the
 * content and boots the game on it, the other damages a copy of a recording and loads it. Faults
 * are collected with their round, file and mutation and asserted at the end, so one run shows them
 * all. The content copy is restored after each round, which keeps every round down to a single
 * damaged file.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gloop.Desktop.Ads;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;
using Gloop.Game;
using Gloop.Game.Ads.Configs;

namespace Gloop.Desktop.Tests;

/// <summary>
/// Damaged content, made at random from the shipped files (seeded, so a failure can be played
/// again, and within a fixed time): cut off, junk bytes, values of the wrong kind, keys removed,
/// extreme numbers. Every outcome must be one the player can act on: the game starts and plays,
/// or it refuses with a content error that names the damaged file. Never another exception, and
/// never a hang.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    /// <summary>
    /// One generator picks both the file and the damage, so a round can be repeated only with the
    /// same seed, the same files and the same order of random calls.
    /// </summary>
    private const int Seed = 20261224;
    private const int MaxMutations = 300;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(25);
    /// <summary>
    /// The budget is checked between rounds, not during one. A load that begins just before 25
    /// seconds may use its own 30, so the content test can last about 55 seconds.
    /// </summary>
    private static readonly TimeSpan OneLoad = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Values at the edges of the number types: 2147483648 is one past the largest int, 1e39 fits a
    /// double but not a float, 9007199254740993 is 2^53 + 1 and has no exact double, and 1e999 is
    /// too large even for a double.
    /// </summary>
    private static readonly string[] ExtremeNumbers =
        ["0", "-1", "1e308", "-1e308", "1e39", "1e-45", "2147483648", "-2147483649", "9007199254740993", "0.5", "-0", "1e999"];

    private readonly string _folder = TestFolders.Temp("gloop-fuzz-");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Damaged_content_files_start_the_game_or_are_refused_naming_the_file()
    {
        var content = TestFolders.CopyContent(Path.Combine(_folder, "content"));
        // The order in which the system lists files is not fixed, so they are sorted to make a
        // random index mean the same file on every run. Forward slashes let the replays filter and
        // the later search for the name in the message work on Windows too.
        var files = Directory.GetFiles(content, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("replays/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToArray();
        var random = new Random(Seed);
        var clock = Stopwatch.StartNew();
        var (accepted, refused) = (0, 0);
        var faults = new List<string>();

        for (var round = 0; round < MaxMutations && clock.Elapsed < Budget; round++)
        {
            var file = files[random.Next(files.Length)];
            var path = Path.Combine(content, file);
            // Kept in memory so that the finally block can put the file back, whichever way the
            // round ends.
            var original = File.ReadAllBytes(path);
            var (mutation, bytes) = Mutate(original, random);
            File.WriteAllBytes(path, bytes);
            try
            {
                var outcome = Start(content);
                if (outcome is null)
                {
                    accepted++;
                    // The finally block still runs on continue, so an accepted file is restored as
                    // well.
                    continue;
                }

                // The order of the arms matters: the type is tested first, then the file name,
                // then the length. A content error of 401 characters that names its file is a
                // fault, and its first 400 characters are shown.
                var fault = outcome switch
                {
                    not ContentException => $"{outcome.GetType().Name}: {outcome.Message}",
                    _ when !outcome.Message.Contains(file, StringComparison.Ordinal) => $"the message does not name the file: {outcome.Message}",
                    _ when outcome.Message.Length > 400 => $"a message of {outcome.Message.Length} characters: {outcome.Message[..400]}",
                    _ => null,
                };
                if (fault is not null) faults.Add($"round {round}, {file}, {mutation}: {fault}");
                refused++;
            }
            finally
            {
                // Without this the damage would pile up, and a refusal could rightly name a file
                // from an earlier round.
                File.WriteAllBytes(path, original);
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Both kinds of outcome happen, or the mutations say nothing.
        Assert.True(accepted > 0 && refused > 0, $"{accepted} accepted, {refused} refused");
    }

    [Fact]
    public void Damaged_recordings_are_read_or_refused_naming_the_file_and_never_run_for_ever()
    {
        var replays = Directory.GetFiles(Path.Combine(ContentLibrary.DefaultRoot, "replays"), "*.json").Order(StringComparer.Ordinal).ToArray();
        var path = Path.Combine(_folder, "damaged.json");
        var random = new Random(Seed);
        var clock = Stopwatch.StartNew();
        var (accepted, refused) = (0, 0);
        var faults = new List<string>();

        for (var round = 0; round < MaxMutations && clock.Elapsed < Budget; round++)
        {
            var source = replays[random.Next(replays.Length)];
            // The shipped recording is only read; the damage goes to one scratch file that each
            // round overwrites.
            var (mutation, bytes) = Mutate(File.ReadAllBytes(source), random);
            File.WriteAllBytes(path, bytes);
            try
            {
                var recording = Gloop.Desktop.Replay.ReplaySession.Load(path);
                accepted++;
                // A NaN fails both comparisons, so this pattern reports it along with zero,
                // negative and too large frame times.
                if (recording.FrameTime is not (> 0f and <= 1f)) faults.Add($"round {round}, {mutation}: accepted a frame time of {recording.FrameTime}");
            }
            catch (InvalidDataException e)
            {
                refused++;
                if (!e.Message.StartsWith(path + ": ", StringComparison.Ordinal)) faults.Add($"round {round}, {mutation}: the message does not name the file: {e.Message}");
                // The limit is counted beyond the path, because the length of the temporary
                // folder's name differs between machines.
                if (e.Message.Length > path.Length + 300) faults.Add($"round {round}, {mutation}: a message of {e.Message.Length} characters");
            }
            catch (Exception e)
            {
                // Any other exception type is a fault, recorded here so that the remaining rounds
                // still run.
                faults.Add($"round {round}, {Path.GetFileName(source)}, {mutation}: {e.GetType().Name}: {e.Message}");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(accepted > 0 && refused > 0, $"{accepted} accepted, {refused} refused");
    }

    /// <summary>
    /// Starts the game on <paramref name="content"/> as a headless run does (the window's content
    /// checked too) and plays a second of it; returns what stopped it, or null when it played.
    /// </summary>
    private static Exception? Start(string content)
    {
        // On a thread of its own, so that a busy thread pool cannot pass for a hang.
        Exception? outcome = null;
        // A background thread does not keep the test process alive if the load hangs. An exception
        // that escaped a plain thread would end the process, which is why TryStart catches
        // everything and returns it.
        var run = new Thread(() => outcome = TryStart(content)) { IsBackground = true };
        run.Start();
        Assert.True(run.Join(OneLoad), $"the game neither started nor refused within {OneLoad.TotalSeconds} seconds");
        // Join has returned by now, so the value assigned on the other thread is complete and
        // visible here.
        return outcome;
    }

    private static Exception? TryStart(string content)
    {
        try
        {
            var library = new ContentLibrary(content);
            var log = new Log();
            // The window's content and the ad settings are checked before the host is built, so
            // damage in files that a headless boot might not read is still found.
            DesktopContent.Check(library, log, files: true);
            AdsConfigLoader.Load(library);
            HouseAdsConfig.Load(library);
            // The in-memory store starts empty each time, so no progress passes from one round to
            // the next.
            using var host = new GameHost(new MemoryKeyValueStore(), library, log);
            GameBootstrap.Boot(host, new BootOptions());
            // Sixty ticks of 1/60 second make the one second of play, run as fast as the machine
            // allows.
            for (var frame = 0; frame < 60; frame++) host.Tick(1f / 60f);
            return null;
        }
        catch (Exception e)
        {
            // A content error may arrive wrapped in another exception; the inner one is what gets
            // judged. If there is none, the outer exception is returned and counts as a fault.
            return FindContentError(e) ?? e;
        }
    }

    private static Exception? FindContentError(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            if (x is ContentException) return x;
        }

        return null;
    }

    /// <summary>One random damage to a JSON file: its name, and the damaged bytes.</summary>
    internal static (string Name, byte[] Bytes) Mutate(byte[] original, Random random)
    {
        // Cases 0 and 1 work on raw bytes and return at once; the other four values fall through
        // to the edits of the parsed document, so about two thirds of the mutations remain valid
        // JSON. The input needs at least one byte, since the junk case indexes into it.
        switch (random.Next(6))
        {
            case 0:
                // The cut lies between 0 and length - 1, so at least one byte is lost and a cut at
                // 0 leaves an empty file.
                var cut = random.Next(original.Length);
                return ($"cut at {cut}", original[..cut]);
            case 1:
                // Works on a clone because the caller writes the original array back afterwards.
                var junk = (byte[])original.Clone();
                var at = random.Next(junk.Length);
                // Writes one to five bytes within eight positions of the start, held inside the
                // array: with 100 bytes, a start of 98 and an offset of 5, position 103 becomes
                // 99.
                for (var i = random.Next(1, 6); i > 0; i--) junk[Math.Min(junk.Length - 1, at + random.Next(8))] = (byte)random.Next(256);
                return ($"junk bytes at {at}", junk);
        }

        // The rest change one value of the document: read it (comments allowed), change, write it back.
        var root = JsonNode.Parse(original, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var values = new List<JsonNode>();
        Collect(root, values);
        if (values.Count == 0) return ("unchanged", original);
        var target = values[random.Next(values.Count)];
        // The path is read before the edit, because a removed or replaced node no longer has its
        // place in the document.
        var name = target.GetPath();
        switch (random.Next(4))
        {
            // An array element has no key to remove, so the guard sends it on to the default case
            // and it gets a long string instead.
            case 0 when target.Parent is JsonObject parent:
                parent.Remove(target.GetPropertyName());
                name = $"removed {name}";
                break;
            case 1:
                Replace(target, JsonNode.Parse(ExtremeNumbers[random.Next(ExtremeNumbers.Length)] is var number && number == "1e999" ? "1e308" : number));
                name = $"extreme number at {name}";
                break;
            case 2:
                // The nodes are made anew on each call because a JsonNode can belong to one parent
                // only. The null entry writes a JSON null.
                JsonNode?[] kinds = [JsonValue.Create("text"), JsonValue.Create(true), new JsonArray(), new JsonObject(), null, JsonValue.Create(-7)];
                Replace(target, kinds[random.Next(kinds.Length)]);
                name = $"another kind at {name}";
                break;
            default:
                // The string has 1 to 99,999 characters, so a refusal that quoted a long value
                // whole would break the message length limits above.
                Replace(target, JsonValue.Create(new string('x', random.Next(1, 100_000))));
                name = $"a long string at {name}";
                break;
        }

        var text = root?.ToJsonString() ?? "null";
        // Numbers too large for a double cannot be written by the writer; put the literal in by hand.
        if (name.StartsWith("extreme", StringComparison.Ordinal) && random.Next(3) == 0) text = text.Replace("1E+308", "1e999");
        return (name, Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Gathers containers as well as their contents, so a whole section can be replaced as easily
    /// as one number. The root is left out, which means that each collected node has a parent to be
    /// edited through.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj.ToList())
                {
                    // A JSON null appears here as a C# null, with no node to ask for its parent or
                    // path, so it cannot become a target.
                    if (child is null) continue;
                    into.Add(child);
                    Collect(child, into);
                }

                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    if (child is null) continue;
                    into.Add(child);
                    Collect(child, into);
                }

                break;
        }
    }

    /// <summary>
    /// A node cannot change its own kind, so the swap is made through its parent, by key or by
    /// index.
    /// </summary>
    private static void Replace(JsonNode target, JsonNode? with)
    {
        switch (target.Parent)
        {
            case JsonObject obj:
                obj[target.GetPropertyName()] = with;
                break;
            case JsonArray array:
                array[target.GetElementIndex()] = with;
                break;
        }
    }
}
