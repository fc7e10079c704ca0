using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;

namespace Gloop.Game.UI.Prefabs;

/// <summary>
/// Small builders for the plain screens of the game: canvases, panels, labels and buttons laid out
/// in reference units (1080×1920, origin lower left). Positions are anchored at a fraction of the
/// parent's rectangle; the pivot is the centre.
/// </summary>
public static class UiParts
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A screen canvas on <paramref name="root"/>, drawn above lower sort orders; <paramref name="enabled"/> is its state at start.</summary>
    public static Canvas AddCanvas(GameObject root, int sortOrder, bool enabled)
    {
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.Enabled = enabled;
        return canvas;
    }

    /// <summary>An empty rectangle, for grouping and for objects switched on and off together.</summary>
    public static RectTransform AddRect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(parent.GameObject.Scene, name, parent);
        return obj.AddComponent<RectTransform>().Place(anchor, position, size);
    }

    /// <summary>A rectangle over the whole parent, filled with <paramref name="color"/>; it catches pointers, so nothing below it is pressed.</summary>
    public static Image AddBackdrop(Transform parent, string name, Color color)
    {
        var obj = new GameObject(parent.GameObject.Scene, name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Image AddImage(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var rect = AddRect(parent, name, anchor, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Text AddLabel(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var rect = AddRect(parent, name, anchor, position, size);
        var label = rect.GameObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    /// <summary>
    /// A button: a rounded face in <paramref name="background"/> that takes the presses (darker while
    /// pressed), with its label centred on it; an <paramref name="icon"/>, when given, sits at the left
    /// end in the label's colour and the label centres in the rest.
    /// </summary>
    public static Button AddButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color background, Color textColor, float fontSize, Sprite? icon = null)
    {
        var image = AddImage(parent, name, anchor, position, size, background, UiSprites.Button);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = AddLabel(image.Transform, "Label", label, Center, Vector2.Zero, size, fontSize, textColor);
        text.RectTransform.Stretch();
        if (icon is not null)
        {
            var side = size.Y * 0.5f;
            var inset = size.Y * 0.8f;
            AddImage(image.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(inset * 0.5f + size.Y * 0.1f, 0f), new Vector2(side), textColor, icon)
                .RaycastTarget = false;
            text.RectTransform.SizeDelta = new Vector2(-inset - size.Y * 0.1f, 0f);
            text.RectTransform.AnchoredPosition = new Vector2((inset + size.Y * 0.1f) * 0.5f, 0f);
        }

        return button;
    }
}
