using System.Buffers;
using System.Text;
using System.Text.RegularExpressions;

namespace Gloop.Engine.Content;

/// <summary>
/// Helpers for putting what a file holds into a one-line message: a message never shows raw
/// bytes, control characters or more than a short piece of a value, however long or binary the
/// file is.
/// </summary>
internal static class MessageText
{
    /// <summary>The most characters of a value that a message shows.</summary>
    public const int MaxValueLength = 60;

    /// <summary>
    /// <paramref name="text"/> fit for a message: control characters, unpaired surrogates and
    /// replacement characters written as <c>\uXXXX</c>, and cut to <paramref name="max"/>
    /// characters with "..." when longer.
    /// </summary>
    public static string Shorten(string text, int max = MaxValueLength)
    {
        var builder = new StringBuilder(Math.Min(text.Length, max + 8));
        for (var i = 0; i < text.Length && builder.Length < max; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(c).Append(text[++i]);
            }
            else if (char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD')
            {
                builder.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }

            if (builder.Length >= max && i + 1 < text.Length)
            {
                builder.Length = Math.Max(0, max - 3);
                builder.Append("...");
                break;
            }
        }

        return builder.ToString();
    }

    /// <summary>The longest problem text a content error gives.</summary>
    public const int MaxProblemLength = 300;

    private static readonly Regex Quoted = new("\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.CultureInvariant);

    /// <summary>
    /// A content error's problem text made fit for one line: every quoted value in it shortened,
    /// control characters escaped, and the whole cut to <see cref="MaxProblemLength"/>.
    /// </summary>
    public static string Problem(string problem)
    {
        var shortened = Quoted.Replace(problem, m => m.Length <= MaxValueLength + 2 ? m.Value : "\"" + Shorten(m.Value[1..^1]) + "\"");
        return Shorten(shortened, MaxProblemLength);
    }

    /// <summary>The offset of the first byte of <paramref name="text"/> that is not part of valid UTF-8; its length if all is valid.</summary>
    public static int FirstInvalidUtf8Byte(ReadOnlySpan<byte> text)
    {
        var offset = 0;
        while (offset < text.Length)
        {
            if (Rune.DecodeFromUtf8(text[offset..], out _, out var consumed) != OperationStatus.Done) return offset;
            offset += consumed;
        }

        return offset;
    }

    /// <summary>The line and position (both from 1) of byte <paramref name="offset"/>, as content errors give places.</summary>
    public static string LineAndPosition(ReadOnlySpan<byte> text, int offset)
    {
        var before = text[..offset];
        var line = before.Count((byte)'\n') + 1;
        var position = offset - (before.LastIndexOf((byte)'\n') + 1) + 1;
        return $"line {line}, position {position}";
    }
}
