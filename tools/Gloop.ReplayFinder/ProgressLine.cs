using System.Diagnostics;
using System.Globalization;

namespace Gloop.ReplayFinder;

/// <summary>
/// One line on the terminal, written over in place a few times a second while a search runs.
/// Where the error stream is a file or a pipe, nothing is written: the per-shot lines say enough there.
/// </summary>
internal sealed class ProgressLine : IProgress<SearchProgress>
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(250);

    private readonly Lock _lock = new();
    private readonly Stopwatch _since = Stopwatch.StartNew();
    private readonly bool _enabled = !Console.IsErrorRedirected;
    private int _width;

    public void Report(SearchProgress value)
    {
        if (!_enabled || _since.Elapsed < Interval) return;
        lock (_lock)
        {
            if (_since.Elapsed < Interval) return;
            _since.Restart();
            var rate = value.Elapsed.TotalSeconds > 0 ? value.Trials / value.Elapsed.TotalSeconds : 0;
            var text = string.Create(CultureInfo.InvariantCulture,
                $"{value.Name}: shot {value.Shot}, {value.Done}/{value.Of} trials ({value.Trials} in all, {rate:0.0}/s, {value.Elapsed.TotalSeconds:0} s)");
            Console.Error.Write("\r" + text.PadRight(_width));
            _width = text.Length;
        }
    }

    /// <summary>Wipes the line so the next output starts on a clean one.</summary>
    public void Clear()
    {
        if (!_enabled) return;
        lock (_lock)
        {
            if (_width == 0) return;
            Console.Error.Write("\r" + new string(' ', _width) + "\r");
            _width = 0;
        }
    }
}

/// <summary>A writer that wipes the progress line before each line it writes, so the two never mix.</summary>
internal sealed class ClearingWriter(TextWriter inner, ProgressLine progress) : TextWriter
{
    public override System.Text.Encoding Encoding => inner.Encoding;

    public override void Write(char value) => inner.Write(value);

    public override void WriteLine(string? value)
    {
        progress.Clear();
        inner.WriteLine(value);
    }
}
