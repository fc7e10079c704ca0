namespace Gloop.Testing;

/// <summary>Where the repository and its content are, and fresh folders for a test's files.</summary>
public static class TestFolders
{
    /// <summary>The repository's root: the nearest folder above the running assembly holding <c>Gloop.slnx</c>.</summary>
    public static string Repository { get; } = FindRepository();

    /// <summary>The repository's own content folder (not the copy next to the program).</summary>
    public static string RepositoryContent => Path.Combine(Repository, "content");

    /// <summary>A fresh, empty folder under the system's temporary folder.</summary>
    public static string Temp(string prefix = "gloop-") => Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>A copy of the content shipped next to the program in <paramref name="to"/>, to be broken on purpose.</summary>
    public static string CopyContent(string to)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var source in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }

        return to;
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Gloop.slnx"))) return dir.FullName;
        }

        throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds Gloop.slnx.");
    }
}
