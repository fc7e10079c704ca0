using System.Runtime.InteropServices;
using System.Text;

namespace Gloop.Desktop.UI;

/// <summary>
/// A text's characters as raylib reads them: NUL-terminated UTF-8 lines in native memory, one
/// per line of the text. It is rebuilt only when the text's string changes, so drawing the same
/// text frame after frame allocates nothing.
/// </summary>
internal sealed unsafe class TextLineBuffer : IDisposable
{
    private byte* _bytes;
    private int _capacity;
    private int[] _lineStarts = new int[4];
    private string? _source;

    public int LineCount { get; private set; }

    /// <summary>The frame on which the text was last drawn, for dropping buffers of texts that are gone.</summary>
    public long LastUsedFrame { get; set; }

    public sbyte* Line(int index) => (sbyte*)(_bytes + _lineStarts[index]);

    /// <summary>Takes <paramref name="text"/>'s lines; the same string as last time costs nothing.</summary>
    public void Set(string text)
    {
        if (ReferenceEquals(text, _source)) return;
        _source = text;
        var needed = Encoding.UTF8.GetByteCount(text) + 1;
        if (needed > _capacity)
        {
            var capacity = Math.Max(needed, Math.Max(32, _capacity * 2));
            _bytes = (byte*)NativeMemory.Realloc(_bytes, (nuint)capacity);
            _capacity = capacity;
        }

        var length = Encoding.UTF8.GetBytes(text, new Span<byte>(_bytes, _capacity));
        _bytes[length] = 0;
        LineCount = 1;
        _lineStarts[0] = 0;
        for (var i = 0; i < length; i++)
        {
            if (_bytes[i] == (byte)'\r') _bytes[i] = (byte)' ';
            if (_bytes[i] != (byte)'\n') continue;
            _bytes[i] = 0;
            if (LineCount == _lineStarts.Length) Array.Resize(ref _lineStarts, _lineStarts.Length * 2);
            _lineStarts[LineCount++] = i + 1;
        }
    }

    public void Dispose()
    {
        NativeMemory.Free(_bytes);
        _bytes = null;
        _capacity = 0;
        _source = null;
        LineCount = 0;
    }
}
