using System.Numerics;
using Gloop.Engine.Content;
using Gloop.Engine.Rendering;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Walls.Configs;

/// <summary>
/// How walls and maps look, from <c>config/walls.json</c>: one colour per wall type (each type also
/// has a surface of its own in the wall shader, so they differ without colour too), the soft
/// shadow every wall drops on the backdrop, the faint track of a moving wall, the pivot of a
/// spinning one, and the backdrop themes a map picks by name.
/// <code>
/// {
///   "colors": { "Freeze": "#8CD1F2", "Slick": "#6B7385", "Damaging": "#E63833", "Temp": "#D9994D" },
///   "shader": "wall",                                                     content shader of the walls
///   "shadow": { "color": "#00000070", "offset": [0.3, -0.4], "softness": 0.5 },
///   "track": { "color": "#FFFFFF38", "width": 0.08 },
///   "pivot": { "color": "#2B3040", "size": 0.45 },
///   "backdrops": { "night": { "top": "#2A3A66", "bottom": "#111827", "pattern": "Dots",
///                             "patternColor": "#FFFFFF12", "patternScale": 1.6, "depth": 14 } }
/// }
/// </code>
/// Everything but the colours may be left out. A map without a backdrop of its own takes the
/// first theme listed.
/// </summary>
public sealed class WallLooksConfig
{
    public const string ContentPath = "config/walls.json";

    /// <summary>The wall shader's value naming the surface of each wall type (see <c>shaders/wall.fs.glsl</c>).</summary>
    public const string LookProperty = "_Look";

    /// <summary>The wall shader's value for how far a temporary wall has cracked (0 to 1).</summary>
    public const string CrackProperty = "_Crack";

    private readonly Dictionary<WallType, Color> _colors;

    public WallLooksConfig(IReadOnlyDictionary<WallType, Color> colors)
    {
        foreach (var type in Enum.GetValues<WallType>())
        {
            if (!colors.ContainsKey(type)) throw new ArgumentException($"No colour for {type} walls.", nameof(colors));
        }

        _colors = new Dictionary<WallType, Color>(colors);
    }

    public Color ColorOf(WallType type) => _colors[type];

    /// <summary>The content shader walls are drawn with; null draws them plainly lit.</summary>
    public string? Shader { get; init; } = "wall";

    public WallShadowLook Shadow { get; init; } = new();

    public WallTrackLook Track { get; init; } = new();

    public WallPivotLook Pivot { get; init; } = new();

    /// <summary>The backdrop themes by name, the default first.</summary>
    public IReadOnlyList<BackdropTheme> Backdrops { get; init; } = new[] { new BackdropTheme("night") };

    /// <summary>The theme called <paramref name="name"/>, or the first one for null; null when there is none of that name.</summary>
    public BackdropTheme? BackdropNamed(string? name)
    {
        if (name is null) return Backdrops[0];
        foreach (var theme in Backdrops)
        {
            if (theme.Name == name) return theme;
        }

        return null;
    }

    public static WallLooksConfig Load(ContentLibrary content)
    {
        var root = content.Open(ContentPath).Root;
        root.ExpectOnly("colors", "shader", "shadow", "track", "pivot", "backdrops");
        var node = root.GetObject("colors");
        var names = Enum.GetNames<WallType>();
        node.ExpectOnly(names);
        var colors = new Dictionary<WallType, Color>();
        foreach (var type in Enum.GetValues<WallType>()) colors[type] = node.GetColor(type.ToString());

        var shadow = new WallShadowLook();
        if (root.TryGet("shadow", out var shadowNode))
        {
            shadowNode.AsObject().ExpectOnly("shader", "color", "offset", "softness");
            shadow = new WallShadowLook
            {
                Shader = shadowNode.GetStringOr("shader", shadow.Shader, nonEmpty: true),
                Color = shadowNode.GetColorOr("color", shadow.Color),
                Offset = shadowNode.GetVector2Or("offset", shadow.Offset),
                Softness = shadowNode.GetFloatOr("softness", shadow.Softness, 0.01f, 5f),
            };
        }

        var track = new WallTrackLook();
        if (root.TryGet("track", out var trackNode))
        {
            trackNode.AsObject().ExpectOnly("color", "width");
            track = new WallTrackLook { Color = trackNode.GetColorOr("color", track.Color), Width = trackNode.GetFloatOr("width", track.Width, 0.01f, 1f) };
        }

        var pivot = new WallPivotLook();
        if (root.TryGet("pivot", out var pivotNode))
        {
            pivotNode.AsObject().ExpectOnly("color", "size");
            pivot = new WallPivotLook { Color = pivotNode.GetColorOr("color", pivot.Color), Size = pivotNode.GetFloatOr("size", pivot.Size, 0.05f, 3f) };
        }

        var backdrops = new List<BackdropTheme>();
        if (root.TryGet("backdrops", out var backdropsNode))
        {
            foreach (var (name, themeNode) in backdropsNode.AsObject().Properties()) backdrops.Add(ReadTheme(name, themeNode));
            if (backdrops.Count == 0) throw backdropsNode.Fail("expected at least one backdrop theme");
        }
        else
        {
            backdrops.Add(new BackdropTheme("night"));
        }

        return new WallLooksConfig(colors)
        {
            Shader = root.TryGet("shader", out var shaderNode) ? shaderNode.AsString(nonEmpty: true) : "wall",
            Shadow = shadow,
            Track = track,
            Pivot = pivot,
            Backdrops = backdrops,
        };
    }

    private static BackdropTheme ReadTheme(string name, ContentNode node)
    {
        node.AsObject().ExpectOnly("shader", "top", "bottom", "pattern", "patternColor", "patternScale", "depth");
        var theme = new BackdropTheme(name);
        return theme with
        {
            Shader = node.GetStringOr("shader", theme.Shader, nonEmpty: true),
            Top = node.GetColorOr("top", theme.Top),
            Bottom = node.GetColorOr("bottom", theme.Bottom),
            Pattern = node.GetEnumOr("pattern", theme.Pattern),
            PatternColor = node.GetColorOr("patternColor", theme.PatternColor),
            PatternScale = node.GetFloatOr("patternScale", theme.PatternScale, 0.1f, 100f),
            Depth = node.GetFloatOr("depth", theme.Depth, 2f, 200f),
        };
    }
}

/// <summary>The soft shadow each wall drops on the backdrop: moved by <see cref="Offset"/> from the wall, fading out over <see cref="Softness"/>.</summary>
public sealed record WallShadowLook
{
    public string Shader { get; init; } = "soft-shadow";

    /// <summary>The shadow's colour; its alpha is the darkness under the wall.</summary>
    public Color Color { get; init; } = new(0f, 0f, 0f, 0.45f);

    public Vector2 Offset { get; init; } = new(0.3f, -0.4f);

    public float Softness { get; init; } = 0.5f;
}

/// <summary>The faint line through a moving wall's points.</summary>
public sealed record WallTrackLook
{
    public Color Color { get; init; } = new(1f, 1f, 1f, 0.22f);

    public float Width { get; init; } = 0.08f;
}

/// <summary>The bolt on a spinning wall's pivot.</summary>
public sealed record WallPivotLook
{
    public Color Color { get; init; } = new(0.17f, 0.19f, 0.25f);

    /// <summary>The bolt's diameter in world units.</summary>
    public float Size { get; init; } = 0.45f;
}

/// <summary>The patterns a backdrop can carry.</summary>
public enum BackdropPattern
{
    None = 0,
    Dots = 1,
    Grid = 2,
    Waves = 3,
    Diamonds = 4,
}

/// <summary>
/// A map's backdrop: a gradient from <see cref="Bottom"/> to <see cref="Top"/> over the screen and
/// a quiet pattern, on a sheet <see cref="Depth"/> units behind the plane of play, so it drifts
/// slower than the walls.
/// </summary>
public sealed record BackdropTheme(string Name)
{
    public string Shader { get; init; } = "backdrop";

    public Color Top { get; init; } = new(0.16f, 0.22f, 0.38f);

    public Color Bottom { get; init; } = new(0.07f, 0.09f, 0.15f);

    public BackdropPattern Pattern { get; init; } = BackdropPattern.Dots;

    /// <summary>The pattern's colour; its alpha is how strongly it shows.</summary>
    public Color PatternColor { get; init; } = new(1f, 1f, 1f, 0.06f);

    /// <summary>World units between repeats of the pattern.</summary>
    public float PatternScale { get; init; } = 1.6f;

    public float Depth { get; init; } = 14f;
}
