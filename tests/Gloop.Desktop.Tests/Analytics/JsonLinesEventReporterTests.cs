/*
 * Checks the event reporter end to end by reading back the JSON lines it leaves in a temporary
 * file. Events are queued by the caller and written in the background, so a test must flush,
 * dispose or poll before it looks at the file. The failure cases put a folder or a device in the
 * file's place and watch which channel hears of it, the error callback or the disk-full signal.
 * Cleanup removes the test's folder afterwards.
 */
using System.Text.Json;
using Gloop.Desktop.Analytics;

namespace Gloop.Desktop.Tests.Analytics;

public sealed class JsonLinesEventReporterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh GUID gives every test its own folder
    /// and no lines from another test can upset the counts.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gloop-analytics-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Most tests do not create the "data" folder, so the reporter has to make the missing folders
    /// itself.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "data", JsonLinesEventReporter.DefaultFileName);

    [Fact]
    public async Task Each_event_is_one_line_with_time_name_and_typed_parameters()
    {
        // The 123 milliseconds are there to prove that the time keeps its fraction: the line must
        // end in "09.123Z".
        var clock = new FixedClock(new DateTimeOffset(2030, 5, 6, 7, 8, 9, 123, TimeSpan.Zero));
        using var reporter = new JsonLinesEventReporter(FilePath, clock);
        var parameters = new Dictionary<string, object> { ["level_number"] = 4, ["connection"] = (short)0, ["result"] = "win" };

        reporter.ReportEvent("session_start");
        reporter.ReportEvent("level_finish", parameters);
        parameters["level_number"] = 99; // a later change must not reach the line already reported
        await reporter.FlushAsync();

        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2030-05-06T07:08:09.123Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("session_start", first.RootElement.GetProperty("name").GetString());
        // An event reported without parameters still carries an empty "parameters" object, so a
        // reader of the file need not handle a missing key.
        Assert.Empty(first.RootElement.GetProperty("parameters").EnumerateObject());
        Assert.Equal("""{"level_number":4,"connection":0,"result":"win"}""", JsonDocument.Parse(lines[1]).RootElement.GetProperty("parameters").GetRawText());
    }

    [Fact]
    public void Send_now_puts_buffered_events_on_disk_while_the_reporter_stays_open()
    {
        using var reporter = new JsonLinesEventReporter(FilePath);
        reporter.ReportEvent("level_start");
        reporter.SendEventsBuffer();

        // The writer works in the background: wait for the line, a bounded while.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        var text = "";
        while (!text.Contains("\"level_start\"") && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            // The background writer may not have created the file yet; opening it too early would
            // throw instead of trying again.
            if (!File.Exists(FilePath)) continue;
            // The reporter still holds the file open for writing, so this reader must share write
            // access or the open can be refused on Windows.
            using var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            text = new StreamReader(reader).ReadToEnd();
        }

        Assert.Contains("\"level_start\"", text);
    }

    [Fact]
    public void Disposing_writes_what_is_queued_and_a_new_run_appends()
    {
        using (var run = new JsonLinesEventReporter(FilePath))
        {
            for (var i = 0; i < 500; i++) run.ReportEvent("e" + i);
        }

        using (var again = new JsonLinesEventReporter(FilePath)) again.ReportEvent("next");

        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(501, lines.Length);
        Assert.Contains("\"e499\"", lines[499]);
        Assert.Contains("\"next\"", lines[500]);
    }

    [Fact]
    public void A_parameter_of_another_type_is_refused_at_the_call()
    {
        using var reporter = new JsonLinesEventReporter(FilePath);
        // 1.5 is a double, unlike the int, short and string accepted above. The exception must
        // reach the caller directly, not the background writer.
        Assert.Throws<ArgumentException>(() => reporter.ReportEvent("x", new Dictionary<string, object> { ["f"] = 1.5 }));
    }

    [Fact]
    public async Task A_file_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        Directory.CreateDirectory(FilePath); // a folder where the file should be
        var errors = new List<string>();
        // The callback may run on the writer's thread, so the list is locked both here and where
        // it is checked.
        using var reporter = new JsonLinesEventReporter(FilePath, onError: m => { lock (errors) errors.Add(m); });

        reporter.ReportEvent("a");
        reporter.ReportEvent("b");
        await reporter.FlushAsync();

        lock (errors) Assert.Single(errors);
    }

    [Fact]
    public void A_full_disk_raises_the_folder_signal_instead_of_a_report_and_closing_never_throws()
    {
        // On a system without this device the test passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // /dev/full takes a file's open and then refuses every write, as a full disk does.
        File.CreateSymbolicLink(FilePath, "/dev/full");
        var errors = new List<string>();
        var diskFull = new Gloop.Engine.Storage.DiskFullSignal();
        // There is no using here because Dispose is the step under test: it must return normally
        // although its flush fails.
        var reporter = new JsonLinesEventReporter(FilePath, onError: m => { lock (errors) errors.Add(m); }, diskFull: diskFull);

        // Small lines stay in the file's buffer: the failing write is the last flush, on closing.
        reporter.ReportEvent("level_start");
        reporter.Dispose();

        Assert.True(diskFull.IsRaised);
        lock (errors) Assert.Empty(errors);
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, so a test that left nothing on disk needs
        // this check.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
