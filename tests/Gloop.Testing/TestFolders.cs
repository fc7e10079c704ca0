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

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Gloop.slnx"))) return dir.FullName;
        }

        throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds Gloop.slnx.");
    }
}
