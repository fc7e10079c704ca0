using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Content;

/// <summary>
/// One JSON value of a content file, with the file and the JSON path it came from, so that every
/// accessor can say exactly where content is wrong. Every failure is a
/// <see cref="ContentException"/>.
/// <para>
/// Value forms: integers are JSON numbers without a fraction in the 32-bit range; floats are any
/// finite JSON number; vectors are arrays of numbers, <c>[x, y]</c> and <c>[x, y, z]</c>; colours
/// are arrays of four numbers in [0, 1], <c>[r, g, b, a]</c>, or a hex string <c>"#RRGGBB"</c> /
/// <c>"#RRGGBBAA"</c>; enumerations are the member's name as a string, matched case-sensitively.
/// </para>
/// <para>
/// Required accessors (<c>GetInt("speed")</c>) fail when the property is missing or null. Optional
/// ones (<c>GetIntOr("speed", 3)</c>) return the default when it is missing or null, and still fail
/// when it is there with a wrong value.
/// </para>
/// </summary>
public readonly struct ContentNode
{
    // Quotes strings for messages, leaving readable characters as they are.
    private static readonly JsonSerializerOptions QuotingOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly ContentFile _file;
    private readonly JsonElement _element;

    internal ContentNode(ContentFile file, JsonElement element, string path)
    {
        _file = file;
        _element = element;
        Path = path;
    }

    public ContentFile File => _file;

    /// <summary>The JSON path of this value: <c>$</c>, <c>$.walls[2].type</c>, <c>$['odd key']</c>.</summary>
    public string Path { get; }

    public JsonElement Element => _element;

    public JsonValueKind Kind => _element.ValueKind;

    public bool IsNull => _element.ValueKind == JsonValueKind.Null;

    /// <summary>A failure at this value, for checks the typed accessors cannot make.</summary>
    public ContentException Fail(string problem) => new(_file.RelativePath, Path, problem);

    // ----- objects -----

    /// <summary>Whether this object has the property with a value other than null.</summary>
    public bool Has(string name) => TryGet(name, out _);

    /// <summary>The property's value, of any kind but null.</summary>
    public ContentNode Get(string name)
    {
        if (TryGet(name, out var child)) return child;
        throw new ContentException(_file.RelativePath, ChildPath(name),
            _element.TryGetProperty(name, out _) ? "expected a value, found null" : "expected a value, found nothing (the property is missing)");
    }

    /// <summary>The property's value if this object has it and it is not null.</summary>
    public bool TryGet(string name, out ContentNode child)
    {
        RequireKind(JsonValueKind.Object, "an object");
        if (_element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null)
        {
            child = new ContentNode(_file, value, ChildPath(name));
            return true;
        }

        child = default;
        return false;
    }

    public ContentNode GetObject(string name) => Get(name).AsObject();

    public ContentNode AsObject()
    {
        RequireKind(JsonValueKind.Object, "an object");
        return this;
    }

    /// <summary>The properties of this object, in file order.</summary>
    public IReadOnlyList<KeyValuePair<string, ContentNode>> Properties()
    {
        RequireKind(JsonValueKind.Object, "an object");
        var list = new List<KeyValuePair<string, ContentNode>>();
        foreach (var property in _element.EnumerateObject())
            list.Add(new(property.Name, new ContentNode(_file, property.Value, ChildPath(property.Name))));
        return list;
    }

    /// <summary>Fails on any property not in <paramref name="allowed"/>, which catches misspelt names.</summary>
    public void ExpectOnly(params string[] allowed)
    {
        RequireKind(JsonValueKind.Object, "an object");
        foreach (var property in _element.EnumerateObject())
        {
            if (Array.IndexOf(allowed, property.Name) >= 0) continue;
            throw new ContentException(_file.RelativePath, ChildPath(property.Name),
                $"unknown property; expected one of {string.Join(", ", allowed)}");
        }
    }

    // ----- arrays -----

    public IReadOnlyList<ContentNode> GetArray(string name, int minCount = 0, int maxCount = int.MaxValue) =>
        Get(name).AsArray(minCount, maxCount);

    public IReadOnlyList<ContentNode> GetArrayOr(string name, int minCount = 0, int maxCount = int.MaxValue) =>
        TryGet(name, out var child) ? child.AsArray(minCount, maxCount) : Array.Empty<ContentNode>();

    public IReadOnlyList<ContentNode> AsArray(int minCount = 0, int maxCount = int.MaxValue)
    {
        RequireKind(JsonValueKind.Array, "an array");
        var count = _element.GetArrayLength();
        if (count < minCount || count > maxCount)
            throw Fail($"expected an array of {CountRange(minCount, maxCount)}, found {Describe(_element)}");

        var items = new ContentNode[count];
        var i = 0;
        foreach (var item in _element.EnumerateArray())
        {
            items[i] = new ContentNode(_file, item, $"{Path}[{i}]");
            i++;
        }

        return items;
    }

    // ----- integers -----

    public int GetInt(string name, int? min = null, int? max = null) => Get(name).AsInt(min, max);

    public int GetIntOr(string name, int defaultValue, int? min = null, int? max = null) =>
        TryGet(name, out var child) ? child.AsInt(min, max) : defaultValue;

    public int AsInt(int? min = null, int? max = null)
    {
        if (_element.ValueKind != JsonValueKind.Number || !_element.TryGetInt32(out var value))
            throw Fail($"expected {Bounds("an integer", min, max)}, found {Describe(_element)}");
        if ((min is { } lo && value < lo) || (max is { } hi && value > hi))
            throw Fail($"expected {Bounds("an integer", min, max)}, found {value.ToString(CultureInfo.InvariantCulture)}");
        return value;
    }

    // ----- floats -----

    public float GetFloat(string name, float? min = null, float? max = null) => Get(name).AsFloat(min, max);

    public float GetFloatOr(string name, float defaultValue, float? min = null, float? max = null) =>
        TryGet(name, out var child) ? child.AsFloat(min, max) : defaultValue;

    public float AsFloat(float? min = null, float? max = null)
    {
        if (_element.ValueKind != JsonValueKind.Number || !_element.TryGetDouble(out var number) || !float.IsFinite((float)number))
            throw Fail($"expected {Bounds("a number", min, max)}, found {Describe(_element)}");
        var value = (float)number;
        if ((min is { } lo && value < lo) || (max is { } hi && value > hi))
            throw Fail($"expected {Bounds("a number", min, max)}, found {Describe(_element)}");
        return value;
    }

    // ----- booleans -----

    public bool GetBool(string name) => Get(name).AsBool();

    public bool GetBoolOr(string name, bool defaultValue) => TryGet(name, out var child) ? child.AsBool() : defaultValue;

    public bool AsBool() => _element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail($"expected true or false, found {Describe(_element)}"),
    };

    // ----- strings -----

    public string GetString(string name, bool nonEmpty = false) => Get(name).AsString(nonEmpty);

    public string GetStringOr(string name, string defaultValue, bool nonEmpty = false) =>
        TryGet(name, out var child) ? child.AsString(nonEmpty) : defaultValue;

    public string AsString(bool nonEmpty = false)
    {
        if (_element.ValueKind != JsonValueKind.String)
            throw Fail($"expected {(nonEmpty ? "a non-empty string" : "a string")}, found {Describe(_element)}");
        var value = _element.GetString()!;
        if (nonEmpty && value.Length == 0) throw Fail("expected a non-empty string, found \"\"");
        return value;
    }

    // ----- enumerations -----

    public T GetEnum<T>(string name) where T : struct, Enum => Get(name).AsEnum<T>();

    public T GetEnumOr<T>(string name, T defaultValue) where T : struct, Enum =>
        TryGet(name, out var child) ? child.AsEnum<T>() : defaultValue;

    /// <summary>
    /// The member with exactly this name. Numbers, other casing and comma-separated flag lists are
    /// refused, so that a content file always says what it means.
    /// </summary>
    public T AsEnum<T>() where T : struct, Enum
    {
        var names = Enum.GetNames<T>();
        if (_element.ValueKind == JsonValueKind.String)
        {
            var text = _element.GetString()!;
            if (Array.IndexOf(names, text) >= 0) return Enum.Parse<T>(text, ignoreCase: false);
        }

        throw Fail($"expected one of {string.Join(", ", names)}, found {Describe(_element)}");
    }

    // ----- vectors and colours -----

    public Vector2 GetVector2(string name) => Get(name).AsVector2();

    public Vector2 GetVector2Or(string name, Vector2 defaultValue) =>
        TryGet(name, out var child) ? child.AsVector2() : defaultValue;

    public Vector2 AsVector2()
    {
        var c = Numbers(2, "[x, y]");
        return new Vector2(c[0], c[1]);
    }

    public Vector3 GetVector3(string name) => Get(name).AsVector3();

    public Vector3 GetVector3Or(string name, Vector3 defaultValue) =>
        TryGet(name, out var child) ? child.AsVector3() : defaultValue;

    public Vector3 AsVector3()
    {
        var c = Numbers(3, "[x, y, z]");
        return new Vector3(c[0], c[1], c[2]);
    }

    public Color GetColor(string name) => Get(name).AsColor();

    public Color GetColorOr(string name, Color defaultValue) => TryGet(name, out var child) ? child.AsColor() : defaultValue;

    public Color AsColor()
    {
        if (_element.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(_element.GetString(), out var parsed) && _element.GetString()!.StartsWith('#')) return parsed;
            throw Fail($"expected a colour [r, g, b, a] or \"#RRGGBB\" / \"#RRGGBBAA\", found {Describe(_element)}");
        }

        var c = Numbers(4, "[r, g, b, a]", 0f, 1f);
        return new Color(c[0], c[1], c[2], c[3]);
    }

    public override string ToString() => $"{_file?.RelativePath} {Path}";

    // ----- helpers -----

    private float[] Numbers(int count, string form, float? min = null, float? max = null)
    {
        if (_element.ValueKind != JsonValueKind.Array || _element.GetArrayLength() != count)
            throw Fail($"expected an array of {count} numbers {form}, found {Describe(_element)}");
        var items = AsArray();
        var values = new float[count];
        for (var i = 0; i < count; i++) values[i] = items[i].AsFloat(min, max);
        return values;
    }

    private void RequireKind(JsonValueKind kind, string what)
    {
        if (_element.ValueKind != kind) throw Fail($"expected {what}, found {Describe(_element)}");
    }

    private string ChildPath(string name)
    {
        if (IsPlainName(name) && name.Length <= MessageText.MaxValueLength) return $"{Path}.{name}";
        return $"{Path}['{MessageText.Shorten(name).Replace("\\", "\\\\").Replace("'", "\\'")}']";
    }

    private static bool IsPlainName(string name)
    {
        if (name.Length == 0 || char.IsAsciiDigit(name[0])) return false;
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        }

        return true;
    }

    /// <summary>Checks the whole tree under this value for an object that names a property twice.</summary>
    internal void CheckNoDuplicateProperties()
    {
        switch (_element.ValueKind)
        {
            case JsonValueKind.Object:
                HashSet<string>? seen = null;
                foreach (var property in _element.EnumerateObject())
                {
                    seen ??= new HashSet<string>(StringComparer.Ordinal);
                    if (!seen.Add(property.Name))
                        throw new ContentException(_file.RelativePath, ChildPath(property.Name), "the property is given twice in one object");
                    new ContentNode(_file, property.Value, ChildPath(property.Name)).CheckNoDuplicateProperties();
                }

                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in _element.EnumerateArray())
                {
                    new ContentNode(_file, item, $"{Path}[{i}]").CheckNoDuplicateProperties();
                    i++;
                }

                break;
        }
    }

    private static string Bounds(string what, IFormattable? min, IFormattable? max)
    {
        var lo = min?.ToString(null, CultureInfo.InvariantCulture);
        var hi = max?.ToString(null, CultureInfo.InvariantCulture);
        return (lo, hi) switch
        {
            (null, null) => what,
            (not null, null) => $"{what} >= {lo}",
            (null, not null) => $"{what} <= {hi}",
            _ => $"{what} in [{lo}, {hi}]",
        };
    }

    private static string CountRange(int min, int max) => (min, max) switch
    {
        (0, int.MaxValue) => "any length",
        _ when min == max => $"exactly {Items(min)}",
        (_, int.MaxValue) => $"at least {Items(min)}",
        (0, _) => $"at most {Items(max)}",
        _ => $"{min} to {max} items",
    };

    private static string Items(int n) => n == 1 ? "1 item" : $"{n} items";

    /// <summary>What a value is, for messages: strings quoted, numbers as written, containers by kind.</summary>
    internal static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => Shorten(JsonSerializer.Serialize(element.GetString(), QuotingOptions)),
        JsonValueKind.Number => Shorten(element.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => element.GetArrayLength() == 0 ? "an empty array" : $"an array of {Items(element.GetArrayLength())}",
        _ => "nothing",
    };

    private static string Shorten(string text) => MessageText.Shorten(text);
}
