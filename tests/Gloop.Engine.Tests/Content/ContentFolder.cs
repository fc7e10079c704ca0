using Gloop.Engine.Content;
using Gloop.Engine.Tests.Storage;

namespace Gloop.Engine.Tests.Content;

/// <summary>A throwaway content folder with the files a test writes into it.</summary>
internal sealed class ContentFolder : IDisposable
{
    private readonly TempDirectory _dir = new();

    public ContentFolder()
    {
        Library = new ContentLibrary(_dir.Path);
    }

    public ContentLibrary Library { get; }

    public ContentFolder With(string relativePath, string text)
    {
        var path = Path.Combine(_dir.Path, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose() => _dir.Dispose();
}
