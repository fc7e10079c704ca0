/*
 * Reads a JSON document through nodes that each pair an element with its file and path. Parse
 * makes the root node at "$"; Required, TryGet and Items step down from it, extending the path as
 * they go. The typed readers check the element's kind before converting, and a mismatch throws an
 * InvalidDataException built by Fail, so reading stops at the first problem. Nodes are immutable
 * and share no state beyond the parsed data behind them.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Gloop.Game.Walls.Configs;

/// <summary>
/// A value of a content JSON file with its place (file and JSON path), so that every refusal
/// says where the problem is and what was expected there.
/// </summary>
internal readonly struct ContentJsonNode
{
    private readonly JsonElement _element;

    public ContentJsonNode(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        _element = element;
    }

    public string File { get; }

    public string Path { get; }

    public static ContentJsonNode Parse(string file, string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the document, which is disposed on return; without it, reading a
            // node later would throw ObjectDisposedException.
            return new ContentJsonNode(file, "$", doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: $: expected well-formed JSON ({e.Message})");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
    /// compiler knows the path ends there.
    /// </summary>
    public Exception Fail(string expected) => new InvalidDataException($"{File}: {Path}: expected {expected}, found {Describe()}");

    /// <summary>
    /// Only a missing field fails here. A field holding null is returned as a node, and the typed
    /// reader called on it refuses it.
    /// </summary>
    public ContentJsonNode Required(string name)
    {
        RequireObject();
        if (!_element.TryGetProperty(name, out var value))
        {
            throw new InvalidDataException($"{File}: {Path}.{name}: expected a value, found nothing (the field is missing)");
        }

        return new ContentJsonNode(File, $"{Path}.{name}", value);
    }

    /// <summary>
    /// False means the field is absent; a node that is not an object still throws. The node handed
    /// out with false is a default one, without file or path.
    /// </summary>
    public bool TryGet(string name, out ContentJsonNode node)
    {
        RequireObject();
        if (_element.TryGetProperty(name, out var value))
        {
            node = new ContentJsonNode(File, $"{Path}.{name}", value);
            return true;
        }

        node = default;
        return false;
    }

    /// <summary>Refuses any field of this object not in <paramref name="known"/> (a misspelt field would otherwise be ignored).</summary>
    public void OnlyFields(params string[] known)
    {
        RequireObject();
        foreach (var property in _element.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                throw new InvalidDataException(
                    $"{File}: {Path}.{property.Name}: expected one of the fields {string.Join(", ", known)}, found an unknown field");
            }
        }
    }

    public List<ContentJsonNode> Items()
    {
        if (_element.ValueKind != JsonValueKind.Array) throw Fail("an array");
        var result = new List<ContentJsonNode>();
        var i = 0;
        // Indexes count from zero, so the third item of $.walls gets the path $.walls[2].
        foreach (var item in _element.EnumerateArray()) result.Add(new ContentJsonNode(File, $"{Path}[{i++}]", item));
        return result;
    }

    public string String()
    {
        if (_element.ValueKind != JsonValueKind.String) throw Fail("a string");
        return _element.GetString()!;
    }

    public bool Bool()
    {
        if (_element.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail("true or false");
        return _element.GetBoolean();
    }

    public float Float()
    {
        // The range test comes before the cast because 1e39 is a finite double but would become
        // infinity as a float.
        if (_element.ValueKind != JsonValueKind.Number || !_element.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
        {
            throw Fail("a number");
        }

        return (float)d;
    }

    public int Int()
    {
        // Besides other kinds, this refuses fractions such as 2.5 and values beyond the int range
        // such as 3000000000.
        if (_element.ValueKind != JsonValueKind.Number || !_element.TryGetInt32(out var i)) throw Fail("a whole number");
        return i;
    }

    public T Enum<T>() where T : struct, Enum
    {
        var names = System.Enum.GetNames<T>();
        var expected = "one of " + string.Join(", ", names);
        if (_element.ValueKind != JsonValueKind.String) throw Fail(expected);
        var text = _element.GetString()!;
        // Names only, exactly as written: a number or a different case is a typo, not a wall type.
        if (Array.IndexOf(names, text) < 0) throw Fail(expected);
        // Parse alone would also accept "3" or a comma-separated list, so it relies on the name
        // check above.
        return System.Enum.Parse<T>(text);
    }

    /// <summary>A point or size written as [x, y] (z is then <paramref name="defaultZ"/>) or [x, y, z].</summary>
    public Vector3 Vector(float defaultZ = 0f)
    {
        const string expected = "an array of 2 or 3 numbers [x, y] or [x, y, z]";
        if (_element.ValueKind != JsonValueKind.Array) throw Fail(expected);
        var items = Items();
        if (items.Count is < 2 or > 3) throw Fail(expected);
        var x = items[0].Float();
        var y = items[1].Float();
        // With a defaultZ of 2, [4, 1] gives (4, 1, 2), while [4, 1, 0] keeps its own 0.
        var z = items.Count == 3 ? items[2].Float() : defaultZ;
        return new Vector3(x, y, z);
    }

    private void RequireObject()
    {
        if (_element.ValueKind != JsonValueKind.Object) throw Fail("an object");
    }

    /// <summary>
    /// Quotes set the string "5" apart from the number 5, and raw text shows a number exactly as
    /// the file wrote it.
    /// </summary>
    private string Describe() => _element.ValueKind switch
    {
        JsonValueKind.String => $"\"{_element.GetString()}\"",
        JsonValueKind.Number => _element.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {_element.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => _element.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };
}
