namespace Gloop.Game.UI.Elements;

/// <summary>Knows every UI element container of the scene and finds one by its key.</summary>
public sealed class UIElementsManager : Engine.Scene.Behaviour
{
    private readonly List<UIElementsContainer> _pointers = new();

    /// <summary>All containers of the scene (authored).</summary>
    public List<UIElementsContainer> Pointers => _pointers;

    /// <summary>The first container whose key is <paramref name="type"/>, or none.</summary>
    public UIElementsContainer? GetContainer(PointerEnum type)
    {
        foreach (var container in _pointers)
        {
            if (container.Key == type) return container;
        }

        return null;
    }
}
