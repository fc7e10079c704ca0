/*
 * Turns the effects file into one settings record per effect key and copies such a record onto a
 * particle effect. Load derives the expected JSON names from the enum through NameOf, then Read
 * builds each record, so a new enum member also needs an entry in the file. Any failure while
 * reading leaves Load as an exception, so no half-filled configuration is returned. ApplyTo covers
 * the particle settings only; whoever places the effect has to add Offset.
 */
using System.Numerics;
using Gloop.Engine.Content;
using Gloop.Engine.Rendering;

namespace Gloop.Game.Vfx.Configs;

/// <summary>How one effect looks and moves: the particle settings of its particle effect, and its offset.</summary>
public sealed record EffectSettings
{
    /// <summary>
    /// The initialisers of this record double as the file's defaults: changing one changes each
    /// effect whose entry leaves that field out.
    /// </summary>
    public int Count { get; init; } = 20;
    public float Rate { get; init; }
    public float Speed { get; init; } = 2f;
    public float SpeedSpread { get; init; }
    public float Lifetime { get; init; } = 1f;
    public float Size { get; init; } = 0.1f;
    public float EndSize { get; init; } = 1f;
    public ParticleShape Shape { get; init; }
    public float ConeAngle { get; init; } = 30f;
    public float Radius { get; init; } = 1f;
    public Vector3 Gravity { get; init; }
    public float Drag { get; init; }
    public float Swirl { get; init; }
    public float Pull { get; init; }
    public float Spin { get; init; }
    public ParticleLook Look { get; init; }
    public Color Color { get; init; } = Color.White;
    public Color[] Palette { get; init; } = Array.Empty<Color>();
    public bool Loop { get; init; }

    /// <summary>Where the effect shows relative to the point it is placed at.</summary>
    public Vector3 Offset { get; init; }

    /// <summary>Gives <paramref name="effect"/> these settings.</summary>
    public void ApplyTo(ParticleEffect effect)
    {
        // A new particle setting must be copied here too, or its value is read from the file and
        // has no effect.
        effect.Count = Count;
        effect.Rate = Rate;
        effect.Speed = Speed;
        effect.SpeedSpread = SpeedSpread;
        effect.Lifetime = Lifetime;
        effect.Size = Size;
        effect.EndSize = EndSize;
        effect.Shape = Shape;
        effect.ConeAngle = ConeAngle;
        effect.Radius = Radius;
        effect.Gravity = Gravity;
        effect.Drag = Drag;
        effect.Swirl = Swirl;
        effect.Pull = Pull;
        effect.SpinSpeed = Spin;
        effect.Look = Look;
        effect.Color = Color;
        // An empty palette is passed as null, which also clears a palette the effect had from
        // earlier settings.
        effect.Palette = Palette.Length > 0 ? Palette : null;
        effect.Loop = Loop;
    }
}

/// <summary>The game's seven particle effects, from <c>config/effects.json</c>: one entry per effect key.</summary>
public sealed class EffectsConfig
{
    public const string FileName = "config/effects.json";

    /// <summary>
    /// The field names an effect entry may use. A new setting needs its name here and a read in
    /// Read.
    /// </summary>
    private static readonly string[] Fields =
    {
        "count", "rate", "speed", "speedSpread", "lifetime", "size", "endSize", "shape", "coneAngle", "radius", "gravity", "drag",
        "swirl", "pull", "spin", "look", "color", "palette", "loop", "offset",
    };

    private EffectsConfig(IReadOnlyDictionary<VisualEffectEnum, EffectSettings> effects) => Effects = effects;

    /// <summary>The settings of every effect key but <see cref="VisualEffectEnum.None"/>, in key order.</summary>
    public IReadOnlyDictionary<VisualEffectEnum, EffectSettings> Effects { get; }

    /// <summary>The JSON name of an effect key: its name with a small first letter ("confetti").</summary>
    public static string NameOf(VisualEffectEnum key)
    {
        var name = key.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>Reads the file; every effect must be there and every value in range, or it fails naming the JSON path.</summary>
    public static EffectsConfig Load(ContentLibrary content)
    {
        var root = content.Open(FileName).Root.AsObject();
        // None stands for no effect, so it gets no entry, and looking it up in Effects finds
        // nothing.
        var keys = Enum.GetValues<VisualEffectEnum>().Where(k => k != VisualEffectEnum.None).ToArray();
        root.ExpectOnly(keys.Select(NameOf).ToArray());
        // Sorted by key, so going through Effects follows the enum's values and not the order of
        // entries in the file.
        var effects = new SortedDictionary<VisualEffectEnum, EffectSettings>();
        foreach (var key in keys) effects[key] = Read(root.GetObject(NameOf(key)));
        return new EffectsConfig(effects);
    }

    private static EffectSettings Read(ContentNode node)
    {
        node.ExpectOnly(Fields);
        // A record with nothing set supplies the fallbacks: an entry holding only a count of 50
        // gives Count 50, Speed 2 and Lifetime 1.
        var d = new EffectSettings();
        // The numbers after each fallback are the allowed range; lifetime starts at 0.01, so a
        // loaded one is never zero. A palette that is present must hold 1 to 32 colours, while
        // leaving it out gives the empty array that ApplyTo turns into null.
        return new EffectSettings
        {
            Count = node.GetIntOr("count", d.Count, 0, 2000),
            Rate = node.GetFloatOr("rate", d.Rate, 0f, 2000f),
            Speed = node.GetFloatOr("speed", d.Speed, 0f, 100f),
            SpeedSpread = node.GetFloatOr("speedSpread", d.SpeedSpread, 0f, 1f),
            Lifetime = node.GetFloatOr("lifetime", d.Lifetime, 0.01f, 30f),
            Size = node.GetFloatOr("size", d.Size, 0f, 10f),
            EndSize = node.GetFloatOr("endSize", d.EndSize, 0f, 20f),
            Shape = node.GetEnumOr("shape", d.Shape),
            ConeAngle = node.GetFloatOr("coneAngle", d.ConeAngle, 0f, 180f),
            Radius = node.GetFloatOr("radius", d.Radius, 0f, 50f),
            Gravity = node.GetVector3Or("gravity", d.Gravity),
            Drag = node.GetFloatOr("drag", d.Drag, 0f, 50f),
            Swirl = node.GetFloatOr("swirl", d.Swirl, -100f, 100f),
            Pull = node.GetFloatOr("pull", d.Pull, -500f, 500f),
            Spin = node.GetFloatOr("spin", d.Spin, 0f, 5000f),
            Look = node.GetEnumOr("look", d.Look),
            Color = node.GetColorOr("color", d.Color),
            Palette = node.TryGet("palette", out var palette) ? palette.AsArray(1, 32).Select(c => c.AsColor()).ToArray() : d.Palette,
            Loop = node.GetBoolOr("loop", d.Loop),
            Offset = node.GetVector3Or("offset", d.Offset),
        };
    }
}
