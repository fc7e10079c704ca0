using Gloop.Engine.Content;
using Gloop.Engine.Tests.Storage;

namespace Gloop.Engine.Tests.Content;

/// <summary>
/// A throwaway content folder with the files a test writes into it. It sits one level inside a
/// temp folder, so tests can put files just outside it.
/// </summary>
internal sealed class ContentFolder : IDisposable
{
    private readonly TempDirectory _dir = new();

    public ContentFolder()
    {
        Library = new ContentLibrary(Path.Combine(_dir.Path, "content"));
    }

    public ContentLibrary Library { get; }

    /// <summary>The folder that holds the content folder.</summary>
    public string Outside => _dir.Path;

    public ContentFolder With(string relativePath, string text)
    {
        var path = Path.Combine(Library.Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose() => _dir.Dispose();
}
