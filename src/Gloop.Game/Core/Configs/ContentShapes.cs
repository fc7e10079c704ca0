using System.Numerics;
using System.Text.Json;
using Gloop.Engine.Content;

namespace Gloop.Game.Core.Configs;

/// <summary>
/// The shapes every content file of the game writes the same way: points, sizes and positive
/// numbers, each refused with a message at its JSON path when it is not what was expected.
/// </summary>
public static class ContentShapes
{
    /// <summary>Depth (along the view axis) of a wall or prop whose size gives only width and height.</summary>
    public const float DefaultDepth = 2f;

    /// <summary>A point written as [x, y] (z is then <paramref name="defaultZ"/>) or [x, y, z].</summary>
    public static Vector3 AsPoint(this ContentNode node, float defaultZ = 0f)
    {
        if (node.Kind != JsonValueKind.Array || node.Element.GetArrayLength() is < 2 or > 3)
        {
            throw node.Fail($"expected an array of 2 or 3 numbers [x, y] or [x, y, z], found {Describe(node)}");
        }

        var items = node.AsArray();
        return new Vector3(items[0].AsFloat(), items[1].AsFloat(), items.Count == 3 ? items[2].AsFloat() : defaultZ);
    }

    /// <summary>A size written as [w, h] (depth <see cref="DefaultDepth"/>) or [w, h, depth], every component above 0.</summary>
    public static Vector3 AsSize(this ContentNode node)
    {
        var size = node.AsPoint(DefaultDepth);
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0)
        {
            throw node.Fail($"expected a size whose every component is above 0, found [{size.X}, {size.Y}, {size.Z}]");
        }

        return size;
    }

    /// <summary>A number above 0.</summary>
    public static float AsPositive(this ContentNode node)
    {
        var value = node.AsFloat();
        if (value <= 0) throw node.Fail($"expected a number above 0, found {node.Element.GetRawText()}");
        return value;
    }

    private static string Describe(ContentNode node) => node.Kind switch
    {
        JsonValueKind.Array => $"an array of {node.Element.GetArrayLength()} items",
        JsonValueKind.String => $"\"{node.Element.GetString()}\"",
        JsonValueKind.Object => "an object",
        _ => node.Element.GetRawText(),
    };
}
