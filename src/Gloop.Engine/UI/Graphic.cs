using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Engine.UI;

/// <summary>Something a canvas draws on its rectangle: an image or a text.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>The tint a button or slider lays over its graphic for its state (white when idle).</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>Whether pointers hit this graphic. Only graphics are hit; the hit bubbles up to handlers.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = RectTransform;
}
