namespace Gloop.Engine.Rendering;

/// <summary>
/// Turns shader property names ("_offset", "_MainTex", a render target's name) into small integer
/// ids, so that passes look them up once and then pass numbers around. Ids are stable for the life
/// of the process; the same name always gives the same id.
/// </summary>
public static class ShaderProperties
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    public static int ToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out var id)) return id;
            id = Names.Count + 1;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    /// <summary>The name an id was made from.</summary>
    public static string NameOf(int id)
    {
        lock (Gate)
        {
            if (id < 1 || id > Names.Count) throw new ArgumentOutOfRangeException(nameof(id), id, "No shader property has this id.");
            return Names[id - 1];
        }
    }
}
