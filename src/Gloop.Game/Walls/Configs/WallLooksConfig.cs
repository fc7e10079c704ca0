using Gloop.Engine.Content;
using Gloop.Engine.Rendering;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Walls.Configs;

/// <summary>
/// How walls look, from <c>config/walls.json</c>: one colour per wall type, so the player can tell
/// freezing, slick, damaging and temporary walls apart at a glance.
/// <code>{ "colors": { "Freeze": "#8CD1F2", "Slick": "#6B7385", "Damaging": "#E63833", "Temp": "#D9994D" } }</code>
/// </summary>
public sealed class WallLooksConfig
{
    public const string ContentPath = "config/walls.json";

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

    public static WallLooksConfig Load(ContentLibrary content)
    {
        var root = content.Open(ContentPath).Root;
        root.ExpectOnly("colors");
        var node = root.GetObject("colors");
        var names = Enum.GetNames<WallType>();
        node.ExpectOnly(names);
        var colors = new Dictionary<WallType, Color>();
        foreach (var type in Enum.GetValues<WallType>()) colors[type] = node.GetColor(type.ToString());
        return new WallLooksConfig(colors);
    }
}
