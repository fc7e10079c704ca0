using System.Text.Json;

namespace Gloop.Engine.Content;

/// <summary>
/// The game's content folder: configuration, levels, shaders, sprites, fonts.
/// <para>
/// JSON content is read through <see cref="Open"/>, which parses and checks a file and hands out
/// a <see cref="ContentNode"/> whose typed accessors say exactly what is wrong and where. Content
/// files are JSON with two allowances for hand-editing: <c>//</c> and <c>/* */</c> comments, and
/// trailing commas. A property name given twice in one object is an error.
/// </para>
/// <para>
/// Resources by name (<see cref="LoadResource"/>): the resource <c>Name</c> is the file
/// <c>config/Name.json</c>.
/// </para>
/// </summary>
public sealed class ContentLibrary
{
    /// <summary>The folder of the resources found by name.</summary>
    public const string ResourceFolder = "config";

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    public ContentLibrary(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>The content folder shipped beside the program (every project's build copies <c>content/</c> there).</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>The relative path of the resource file for a resource name.</summary>
    public static string ResourcePath(string name) => $"{ResourceFolder}/{name}.json";

    /// <summary>Whether the file exists, for content that is optional.</summary>
    public bool Exists(string relativePath) => File.Exists(Resolve(relativePath, out _));

    /// <summary>
    /// Reads and parses a JSON content file. Throws <see cref="ContentException"/> if the path
    /// leaves the content folder, the file is missing or unreadable, or its JSON is broken.
    /// </summary>
    public ContentFile Open(string relativePath)
    {
        var fullPath = Resolve(relativePath, out var shown);
        var file = new ContentFile(shown, fullPath);

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(shown, null, $"file not found in the content folder {Root}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(shown, null, $"file could not be read: {e.Message}", e);
        }

        var document = ParseJson(bytes, shown);
        using (document)
        {
            file.Root = new ContentNode(file, document.RootElement.Clone(), "$");
        }

        file.Root.CheckNoDuplicateProperties();
        return file;
    }

    /// <summary>
    /// Parses JSON as content files are parsed (a byte-order mark, comments and trailing commas
    /// allowed; UTF-8 checked first). Broken JSON throws a <see cref="ContentException"/> whose
    /// location is the line and position, counted from 1, in the file named <paramref name="shown"/>.
    /// </summary>
    internal static JsonDocument ParseJson(byte[] bytes, string shown)
    {
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];

        // Checked whole first: the JSON reader finds bad UTF-8 in a string only when the string is
        // read, and then throws an error that names neither the file nor the place.
        if (!System.Text.Unicode.Utf8.IsValid(json.Span))
        {
            var offset = MessageText.FirstInvalidUtf8Byte(json.Span);
            throw new ContentException(shown, MessageText.LineAndPosition(json.Span, offset), "the file is not UTF-8 text");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ParseOptions);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line
                ? $"line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}"
                : null;
            throw new ContentException(shown, where, $"invalid JSON: {ReaderMessage(e)}", e);
        }

        return document;
    }

    /// <summary>
    /// The resource with this name: the file <c>config/&lt;name&gt;.json</c>. A name is letters,
    /// digits, '_', '-' and '.', not starting with '.'. A missing resource is a
    /// <see cref="ContentException"/> that names it.
    /// </summary>
    public ContentFile LoadResource(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!IsResourceName(name))
            throw new ContentException(ResourceFolder, null,
                $"\"{name}\" is not a resource name: expected letters, digits, '_', '-' or '.', not starting with '.'");

        var path = ResourcePath(name);
        if (!File.Exists(Resolve(path, out _)))
            throw new ContentException(path, null, $"resource \"{name}\" not found (expected the file {path} in the content folder {Root})");
        return Open(path);
    }

    private static bool IsResourceName(string name)
    {
        if (name.Length == 0 || name[0] == '.') return false;
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        }

        return true;
    }

    /// <summary>
    /// The full path of a content file. Paths come from content and the command line, so one that
    /// is absolute or climbs out of the content folder is refused.
    /// </summary>
    private string Resolve(string relativePath, out string shown)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        shown = relativePath.Replace('\\', '/');
        // A NUL character would make the path functions throw an argument error instead of a content error.
        if (relativePath.Length == 0 || relativePath.Contains('\0') || Path.IsPathRooted(relativePath))
            throw new ContentException(shown, null, "expected a path relative to the content folder");

        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        var rootWithSeparator = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            throw new ContentException(shown, null, "the path leaves the content folder");

        shown = Path.GetRelativePath(Root, full).Replace('\\', '/');
        return full;
    }

    /// <summary>
    /// The reader's own explanation, without the line and position it appends. The piece of the
    /// file it quotes (a bad literal runs to the next delimiter, which may be the end of the file)
    /// is cut short and cleaned of control characters.
    /// </summary>
    private static string ReaderMessage(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        message = (cut >= 0 ? message[..cut] : message).TrimEnd(' ', '|');
        var quoted = QuotedPiece.Match(message);
        if (!quoted.Success) return MessageText.Shorten(message, 200);
        return $"'{MessageText.Shorten(quoted.Groups["piece"].Value, 40)}'{MessageText.Shorten(quoted.Groups["rest"].Value, 160)}";
    }

    private static readonly System.Text.RegularExpressions.Regex QuotedPiece =
        new(@"^'(?<piece>.*)'(?<rest> is [^']*(?:'[^']*'[^']*)?\.?)$", System.Text.RegularExpressions.RegexOptions.Singleline);
}
