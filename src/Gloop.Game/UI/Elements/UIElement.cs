using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;

namespace Gloop.Game.UI.Elements;

/// <summary>
/// A floating UI marker owned by a container: its images are grouped in slots
/// (<see cref="UIElementImage"/>), and it can be placed over a world point.
/// </summary>
public class UIElement : Behaviour
{
    private readonly List<UIElementImageBucket> _images = new();

    /// <summary>The element's image buckets (authored).</summary>
    public List<UIElementImageBucket> Images => _images;

    /// <summary>Sets <paramref name="sprite"/> on every image of every bucket of slot <paramref name="type"/>.</summary>
    public virtual void SetImage(UIElementImage type, Sprite? sprite)
    {
        foreach (var bucket in _images)
        {
            if (bucket.Type != type) continue;
            foreach (var image in bucket.Images) image.Sprite = sprite;
        }
    }

    /// <summary>Tints every image of every bucket of slot <paramref name="type"/>.</summary>
    public void SetColor(UIElementImage type, Color color)
    {
        foreach (var bucket in _images)
        {
            if (bucket.Type != type) continue;
            foreach (var image in bucket.Images) image.Color = color;
        }
    }

    /// <summary>Puts the element at the screen projection of the world point <paramref name="position"/> (z is the depth); no offset.</summary>
    public void SetPositionByCamera(Camera camera, Vector3 position) =>
        Transform.Position = camera.WorldToScreenPoint(position);
}

/// <summary>An element showing a countdown or clock.</summary>
public sealed class TimerElement : UIElement
{
    private Text? _text;

    public Text? Text
    {
        get => _text;
        set => _text = value;
    }
}

/// <summary>An element showing a short message, such as an amount won.</summary>
public sealed class ToasterElement : UIElement
{
    private Text? _toasterText;

    public Text? ToasterText
    {
        get => _toasterText;
        set => _toasterText = value;
    }
}

/// <summary>An element with a health bar, a level label and a resource count.</summary>
public sealed class InfoElement : UIElement
{
    private Slider? _healthBarSlider;
    private Text? _levelText;
    private Image? _resourceImage;
    private Text? _resourceText;

    public Slider? HealthBarSlider
    {
        get => _healthBarSlider;
        set => _healthBarSlider = value;
    }

    public Text? LevelText
    {
        get => _levelText;
        set => _levelText = value;
    }

    public Image? ResourceImage
    {
        get => _resourceImage;
        set => _resourceImage = value;
    }

    public Text? ResourceText
    {
        get => _resourceText;
        set => _resourceText = value;
    }
}
