namespace Gloop.Engine.Content;

/// <summary>One parsed content file; read it through <see cref="Root"/>.</summary>
public sealed class ContentFile
{
    internal ContentFile(string relativePath, string fullPath)
    {
        RelativePath = relativePath;
        FullPath = fullPath;
    }

    /// <summary>The path relative to the content folder, with forward slashes: <c>levels/map03.json</c>.</summary>
    public string RelativePath { get; }

    public string FullPath { get; }

    /// <summary>The top-level JSON value, at path <c>$</c>.</summary>
    public ContentNode Root { get; internal set; }

    /// <summary>A failure about the file as a whole.</summary>
    public ContentException Fail(string problem) => new(RelativePath, null, problem);

    public override string ToString() => RelativePath;
}
