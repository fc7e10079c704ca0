using System.Runtime.CompilerServices;
using System.Text.Json;
using Gloop.Engine.Content;

namespace Gloop.Engine.Physics;

/// <summary>
/// The physics settings of the game, from <c>config/physics.json</c>: the named layers, which layer
/// pairs collide (the collision matrix), and the solver's step settings. Without the file every
/// layer collides with every other and only layer 0 has a name ("Default").
/// </summary>
public sealed class PhysicsConfig
{
    public const string FileName = "config/physics.json";
    public const string DefaultLayerName = "Default";

    private static readonly ConditionalWeakTable<ContentLibrary, PhysicsConfig> Loaded = new();

    private readonly string?[] _names = new string?[32];
    private readonly uint[] _collides = new uint[32];

    public PhysicsConfig()
    {
        _names[0] = DefaultLayerName;
        Array.Fill(_collides, uint.MaxValue);
    }

    /// <summary>Solver sub-steps per fixed step.</summary>
    public int Substeps { get; set; } = 2;

    public int SolverIterations { get; set; } = 6;

    public int RelaxationIterations { get; set; } = 4;

    /// <summary>Sweeps per step for bodies with continuous collision detection.</summary>
    public int CcdIterations { get; set; } = 4;

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++)
        {
            if (_names[i] == name) return i;
        }

        return -1;
    }

    /// <summary>The layer with this name; throws when the configuration has no such layer.</summary>
    public int Layer(string name)
    {
        var layer = NameToLayer(name);
        if (layer < 0) throw new KeyNotFoundException($"No physics layer is named '{name}' in {FileName}.");
        return layer;
    }

    public string? LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] : null;

    /// <summary>The mask of the named layers; throws on an unknown name.</summary>
    public LayerMask GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names) mask |= 1 << Layer(name);
        return new LayerMask(mask);
    }

    public void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        _names[layer] = name;
    }

    public bool Collides(int layerA, int layerB) => (_collides[layerA] & (1u << layerB)) != 0;

    /// <summary>Switches contacts between two layers off (or on again). The matrix stays symmetric.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _collides[layerA] &= ~(1u << layerB);
            _collides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _collides[layerA] |= 1u << layerB;
            _collides[layerB] |= 1u << layerA;
        }
    }

    /// <summary>The configuration of this content folder, read once and shared by its scenes.</summary>
    public static PhysicsConfig For(ContentLibrary content) =>
        Loaded.GetValue(content, static c =>
        {
            var path = c.PathOf(FileName);
            return File.Exists(path) ? Parse(File.ReadAllText(path), FileName) : new PhysicsConfig();
        });

    /// <summary>Reads the JSON text of a physics configuration; <paramref name="source"/> names it in errors.</summary>
    public static PhysicsConfig Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw Broken(source, "$", $"valid JSON ({e.Message})");
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Broken(source, "$", "an object");
            var config = new PhysicsConfig();

            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "substeps":
                        config.Substeps = ReadInt(property.Value, source, "$.substeps", 1, 16);
                        break;
                    case "solverIterations":
                        config.SolverIterations = ReadInt(property.Value, source, "$.solverIterations", 1, 64);
                        break;
                    case "relaxationIterations":
                        config.RelaxationIterations = ReadInt(property.Value, source, "$.relaxationIterations", 0, 64);
                        break;
                    case "ccdIterations":
                        config.CcdIterations = ReadInt(property.Value, source, "$.ccdIterations", 1, 16);
                        break;
                    case "layers":
                        ReadLayers(config, property.Value, source);
                        break;
                    case "ignore":
                        break;
                    default:
                        throw Broken(source, "$." + property.Name,
                            "one of the keys substeps, solverIterations, relaxationIterations, ccdIterations, layers, ignore");
                }
            }

            if (root.TryGetProperty("ignore", out var ignore)) ReadIgnored(config, ignore, source);
            return config;
        }
    }

    private static void ReadLayers(PhysicsConfig config, JsonElement layers, string source)
    {
        if (layers.ValueKind != JsonValueKind.Object) throw Broken(source, "$.layers", "an object of layer names to numbers 0 to 31");
        Array.Clear(config._names);
        foreach (var layer in layers.EnumerateObject())
        {
            var path = $"$.layers.{layer.Name}";
            if (string.IsNullOrWhiteSpace(layer.Name)) throw Broken(source, path, "a non-empty layer name");
            var number = ReadInt(layer.Value, source, path, 0, 31);
            if (config._names[number] is { } taken)
            {
                throw Broken(source, path, $"a layer number not already given to '{taken}'");
            }

            config._names[number] = layer.Name;
        }

        config._names[0] ??= DefaultLayerName;
    }

    private static void ReadIgnored(PhysicsConfig config, JsonElement ignore, string source)
    {
        if (ignore.ValueKind != JsonValueKind.Array) throw Broken(source, "$.ignore", "an array of layer-name pairs");
        var i = 0;
        foreach (var pair in ignore.EnumerateArray())
        {
            var path = $"$.ignore[{i++}]";
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
            {
                throw Broken(source, path, "a pair of layer names, like [\"Slime\", \"Slime\"]");
            }

            var a = ReadLayerName(config, pair[0], source, path + "[0]");
            var b = ReadLayerName(config, pair[1], source, path + "[1]");
            config.IgnoreLayerCollision(a, b);
        }
    }

    private static int ReadLayerName(PhysicsConfig config, JsonElement value, string source, string path)
    {
        if (value.ValueKind != JsonValueKind.String) throw Broken(source, path, "a layer name");
        var layer = config.NameToLayer(value.GetString()!);
        if (layer < 0) throw Broken(source, path, $"a layer named in $.layers, not '{value.GetString()}'");
        return layer;
    }

    private static int ReadInt(JsonElement value, string source, string path, int min, int max)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n) || n < min || n > max)
        {
            throw Broken(source, path, $"a whole number from {min} to {max}");
        }

        return n;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }

    /// <summary>Broken content: the message names the file, the JSON path and what was expected there.</summary>
    private static InvalidDataException Broken(string source, string path, string expected) =>
        new($"{source}: {path}: expected {expected}");
}
