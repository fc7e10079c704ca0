/*
 * Writes the given texts under a uniquely named temp folder and opens a ContentLibrary on it, so
 * that a test can load altered content from disk.
 */
using Gloop.Engine.Content;

namespace Gloop.Game.Tests;

/// <summary>A throwaway content folder with the given files, removed on dispose.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent(params (string Path, string Text)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "gloop-content-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(Root, path);
            // A path may include subfolders, so the parent is created before the file is written.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }

        Library = new ContentLibrary(Root);
    }

    public string Root { get; }

    public ContentLibrary Library { get; }

    public void Dispose()
    {
        try
        {
            // Only an IOException is swallowed; other failures still reach the test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }
}
