/*
 * Starts the real program as a separate process for a few frames and reads back the files it
 * leaves in its data folder. The content is first copied to a temporary folder and its ads
 * settings are changed there, so that the run's connectivity probe stays on this machine and the
 * shipped files are untouched.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gloop.Desktop.Analytics;
using Gloop.Engine.Content;

namespace Gloop.Desktop.Tests.Analytics;

/// <summary>The analytics file of a real headless run of the program.</summary>
public sealed class HeadlessAnalyticsTests
{
    [Fact]
    public void A_fresh_headless_run_writes_the_session_start_then_the_first_level_start()
    {
        var folder = GloopProcess.TempDirectory();
        var content = CopyContentWithLocalProbe(Path.Combine(folder, "content"));
        var data = Path.Combine(folder, "data");

        var result = GloopProcess.Run("--headless", "--frames", "30", "--data-dir", data, "--content", content);

        Assert.True(result.ExitCode == 0, result.Errors);
        // The reporter's file holds one JSON object per line, so each line is parsed by itself.
        var events = File.ReadAllLines(Path.Combine(data, JsonLinesEventReporter.DefaultFileName)).Select(l => JsonNode.Parse(l)!).ToList();
        Assert.Equal(new[] { "session_start", "level_start" }, events.Select(e => (string)e["name"]!));
        // Compared as compact text, so the order of the parameters counts as well as their values.
        Assert.Equal("""{"level_number":1,"level_count":1,"level_loop":1,"level_random":0}""", events[1]["parameters"]!.ToJsonString());
        // The key from the ads settings must not be written to the program's log.
        Assert.DoesNotContain(LoadSdkKey(content), File.ReadAllText(Path.Combine(data, "gloop.log")));
    }

    /// <summary>A copy of the shipped content whose connectivity probe asks a closed port on this machine.</summary>
    private static string CopyContentWithLocalProbe(string target)
    {
        var source = ContentLibrary.DefaultRoot;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Copy without overwrite throws if the file exists, so the target must be a fresh
            // folder.
            File.Copy(file, to);
        }

        var adsPath = Path.Combine(target, "config", "ads.json");
        // Comments are skipped in parsing and so are missing from the rewritten copy. LoadSdkKey
        // parses with default options, which reject comments, and therefore has to be given this
        // copy.
        var ads = JsonNode.Parse(File.ReadAllText(adsPath), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        ads["connectivity"]!["probeUrl"] = $"http://127.0.0.1:{ClosedPort()}/";
        File.WriteAllText(adsPath, ads.ToJsonString());
        return target;
    }

    private static string LoadSdkKey(string content) =>
        (string)JsonNode.Parse(File.ReadAllText(Path.Combine(content, "config", "ads.json")))!["sdkKey"]!;

    /// <summary>
    /// Takes a port from the system and releases it at once, so that the probe finds nothing
    /// listening there.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
