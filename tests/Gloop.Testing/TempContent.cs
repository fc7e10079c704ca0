using Gloop.Engine.Content;

namespace Gloop.Testing;

/// <summary>A throwaway content folder holding only the files a test writes, removed on dispose.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent(params (string Path, string Text)[] files)
    {
        Root = TestFolders.Temp("gloop-content-");
        Library = new ContentLibrary(Root);
        foreach (var (path, text) in files) Write(path, text);
    }

    public string Root { get; }

    public ContentLibrary Library { get; }

    /// <summary>Writes one file, making its folders; returns this folder, so writes chain.</summary>
    public TempContent Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }
}
