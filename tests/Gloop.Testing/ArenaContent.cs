using Gloop.Engine.Content;

namespace Gloop.Testing;

/// <summary>
/// A copy of the shipped content folder whose maps are replaced by the given ones (file name and
/// text), so that loot can be played in the real game on a small map made for the test.
/// </summary>
public sealed class ArenaContent : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("gloop-arena-");

    public ArenaContent(params (string Name, string Json)[] maps)
    {
        var shipped = new DirectoryInfo(ContentLibrary.DefaultRoot);
        foreach (var file in shipped.EnumerateFiles("*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(shipped.FullName, file.FullName);
            if (relative.StartsWith("levels", StringComparison.Ordinal) || relative.StartsWith("replays", StringComparison.Ordinal)) continue;
            var target = Path.Combine(_dir.FullName, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            file.CopyTo(target);
        }

        Directory.CreateDirectory(Path.Combine(_dir.FullName, "levels"));
        foreach (var (name, json) in maps) File.WriteAllText(Path.Combine(_dir.FullName, "levels", name), json);
        // The level sequence needs more maps than the five played once; copies of the last map pad it.
        var count = Math.Max(maps.Length, MinimumMaps);
        for (var i = maps.Length; i < count; i++) File.WriteAllText(Path.Combine(_dir.FullName, "levels", $"zz-pad-{i}.json"), maps[^1].Json);
        File.WriteAllText(Path.Combine(_dir.FullName, "config", "levels.json"), $$"""{ "LevelsCount": {{count}} }""");
    }

    private const int MinimumMaps = 6;

    public string Root => _dir.FullName;

    public void Dispose() => _dir.Delete(recursive: true);
}
