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

    /// <summary>
    /// A body set for continuous collision detection sweeps only in steps in which it may travel
    /// more than this share of its thinnest collider's half size (a sphere's radius); slower, plain
    /// detection cannot miss a wall, and sweeping every body every step is most of a step's cost.
    /// Zero sweeps them in every step.
    /// </summary>
    public float CcdTravel { get; set; }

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

    /// <summary>
    /// Reads the configuration of this content folder (the defaults when it has no file). The host
    /// reads it once for its scenes (<see cref="GameHost.PhysicsConfig"/>); content loaders that
    /// only need the layer names read it again at boot.
    /// </summary>
    public static PhysicsConfig For(ContentLibrary content) =>
        content.Exists(FileName) ? Read(content.Open(FileName).Root) : new PhysicsConfig();

    /// <summary>Reads a physics configuration; broken content fails with the file, the JSON path and what was expected.</summary>
    public static PhysicsConfig Read(ContentNode root)
    {
        root.ExpectOnly("substeps", "solverIterations", "relaxationIterations", "ccdIterations", "ccdTravel", "layers", "ignore");
        var config = new PhysicsConfig
        {
            Substeps = root.GetIntOr("substeps", 2, 1, 16),
            SolverIterations = root.GetIntOr("solverIterations", 6, 1, 64),
            RelaxationIterations = root.GetIntOr("relaxationIterations", 4, 0, 64),
            CcdIterations = root.GetIntOr("ccdIterations", 4, 1, 16),
            CcdTravel = root.GetFloatOr("ccdTravel", 0f, 0f, 100f),
        };

        if (root.TryGet("layers", out var layers))
        {
            Array.Clear(config._names);
            foreach (var (name, value) in layers.Properties())
            {
                if (string.IsNullOrWhiteSpace(name)) throw value.Fail("expected a non-empty layer name");
                var number = value.AsInt(0, 31);
                if (config._names[number] is { } taken) throw value.Fail($"expected a layer number not already given to '{taken}', found {number}");
                config._names[number] = name;
            }

            config._names[0] ??= DefaultLayerName;
        }

        foreach (var pair in root.GetArrayOr("ignore"))
        {
            var names = pair.AsArray(2, 2);
            config.IgnoreLayerCollision(LayerNamed(config, names[0]), LayerNamed(config, names[1]));
        }

        return config;
    }

    private static int LayerNamed(PhysicsConfig config, ContentNode node)
    {
        var name = node.AsString(nonEmpty: true);
        var layer = config.NameToLayer(name);
        if (layer < 0) throw node.Fail($"expected a layer named in $.layers, found \"{name}\"");
        return layer;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }
}
