using Gloop.Engine.Content;

namespace Gloop.Testing;

/// <summary>
/// The shipped maps by name: a test that plays one of them finds its place in the level list here
/// (map <c>levels/NN-slug.json</c> is map index NN), so that placing a new map before it does not
/// send the test to another map.
/// </summary>
public static class ShippedMaps
{
    private static readonly string[] Names = Directory.GetFiles(Path.Combine(ContentLibrary.DefaultRoot, "levels"), "*.json")
        .Select(f => Path.GetFileNameWithoutExtension(f)!)
        .Order(StringComparer.Ordinal)
        .ToArray();

    /// <summary>The map index of the shipped map whose file is <c>levels/NN-<paramref name="slug"/>.json</c>.</summary>
    public static int IndexOf(string slug)
    {
        var index = Array.FindIndex(Names, n => n.Length > 3 && n[3..] == slug);
        return index >= 0 ? index : throw new ArgumentException($"no shipped map levels/NN-{slug}.json among {string.Join(", ", Names)}", nameof(slug));
    }
}
