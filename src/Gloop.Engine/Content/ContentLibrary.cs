namespace Gloop.Engine.Content;

/// <summary>The game's content folder: configuration, levels, shaders, sprites, fonts.</summary>
public sealed class ContentLibrary
{
    public ContentLibrary(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);
}
