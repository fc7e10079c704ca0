/*
 * Wraps one JSON element together with its file name and its path from the root, so that a wrong
 * value is reported by place. Load reads the text and passes it to Parse, which yields the root at
 * path $; Child then steps down one property at a time and extends the path. The typed readers go
 * through Child, check the kind and any range, and throw InvalidDataException on a mismatch.
 * Overloads with a fallback use it only when the property is absent.
 */
using System.Globalization;
using System.Text.Json;

namespace Gloop.Game.Ads.Configs;

/// <summary>
/// Reads a content JSON file value by value, failing with a message that names the file, the
/// JSON path of the bad value and what was expected there.
/// </summary>
public readonly struct ContentJson
{
    private readonly JsonElement _element;

    private ContentJson(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        _element = element;
    }

    public string File { get; }

    public string Path { get; }

    public JsonElement Element => _element;

    /// <summary>Parses <paramref name="text"/> (the contents of <paramref name="file"/>) and returns its root, which must be an object.</summary>
    public static ContentJson Parse(string file, string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: not valid JSON ({e.Message}).", e);
        }

        // Clone copies the element out of the document's memory; without it, reads after Dispose
        // would throw ObjectDisposedException.
        var root = new ContentJson(file, "$", document.RootElement.Clone());
        document.Dispose();
        root.ExpectKind(JsonValueKind.Object, "an object");
        return root;
    }

    public static ContentJson Load(string file, string fullPath)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{file}: cannot be read ({e.Message}).", e);
        }

        return Parse(file, text);
    }

    /// <summary>
    /// True also for a property set to null, so an optional reader then fails on the kind instead
    /// of using its fallback. The element must be an object, or TryGetProperty throws
    /// InvalidOperationException.
    /// </summary>
    public bool Has(string name) => _element.TryGetProperty(name, out _);

    public ContentJson Object(string name)
    {
        var child = Child(name);
        child.ExpectKind(JsonValueKind.Object, "an object");
        return child;
    }

    public ContentJson? OptionalObject(string name) => Has(name) ? Object(name) : null;

    public string String(string name)
    {
        var child = Child(name);
        child.ExpectKind(JsonValueKind.String, "a string");
        return child._element.GetString()!;
    }

    public string String(string name, string fallback) => Has(name) ? String(name) : fallback;

    public float Number(string name, float min, float max)
    {
        var child = Child(name);
        child.ExpectKind(JsonValueKind.Number, "a number");
        var value = child._element.GetDouble();
        // Compared as a double before narrowing, so a value just past a limit is not rounded into
        // range: with max 1, 1.00000000001 fails. Both limits themselves are allowed.
        if (value < min || value > max || double.IsNaN(value)) throw child.Fail($"a number from {Format(min)} to {Format(max)}");
        return (float)value;
    }

    public float Number(string name, float min, float max, float fallback) => Has(name) ? Number(name, min, max) : fallback;

    public int Integer(string name, int min, int max)
    {
        var child = Child(name);
        child.ExpectKind(JsonValueKind.Number, "a whole number");
        // TryGetInt32 returns false for a fraction such as 2.5 or a value beyond 32 bits, so these
        // give the range message rather than a FormatException.
        if (!child._element.TryGetInt32(out var value) || value < min || value > max) throw child.Fail($"a whole number from {min} to {max}");
        return value;
    }

    public int Integer(string name, int min, int max, int fallback) => Has(name) ? Integer(name, min, max) : fallback;

    public bool Boolean(string name)
    {
        var child = Child(name);
        // JSON true and false are two separate kinds, so ExpectKind, which compares with a single
        // one, cannot serve here.
        if (child._element.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw child.Fail("true or false");
        return child._element.GetBoolean();
    }

    public bool Boolean(string name, bool fallback) => Has(name) ? Boolean(name) : fallback;

    /// <summary>The value under <paramref name="name"/>, which must exist.</summary>
    public ContentJson Child(string name)
    {
        if (!_element.TryGetProperty(name, out var value)) throw new InvalidDataException($"{File}: {Path}.{name}: missing; expected a value here.");
        return new ContentJson(File, $"{Path}.{name}", value);
    }

    /// <summary>An error about this value: what was expected here.</summary>
    public InvalidDataException Fail(string expected) => new($"{File}: {Path}: expected {expected}.");

    private void ExpectKind(JsonValueKind kind, string expected)
    {
        if (_element.ValueKind != kind) throw Fail(expected);
    }

    /// <summary>
    /// Invariant culture keeps the decimal point in messages, 0.5 and not 0,5, whatever the
    /// machine's locale.
    /// </summary>
    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
