/*
 * Makes a new directory under the system's temp path and opens a ContentLibrary on it, then
 * deletes the whole tree on dispose. Write returns the same folder, so a test can chain several
 * files in one expression.
 */
using Gloop.Engine.Content;

namespace Gloop.Game.Tests.Levels;

/// <summary>A throwaway content folder for tests that need content files of their own.</summary>
internal sealed class TempContentFolder : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("gloop-content-");

    public TempContentFolder()
    {
        Library = new ContentLibrary(_dir.FullName);
    }

    public ContentLibrary Library { get; }

    public string Root => _dir.FullName;

    public TempContentFolder Write(string relativePath, string text)
    {
        var path = Path.Combine(_dir.FullName, relativePath);
        // The relative path may name subfolders, which File.WriteAllText would not make; creating
        // a directory that exists does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose() => _dir.Delete(recursive: true);
}
