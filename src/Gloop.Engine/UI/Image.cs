namespace Gloop.Engine.UI;

/// <summary>
/// A picture by name. The desktop looks for <c>sprites/&lt;name&gt;.png</c> in the content folder;
/// the names "circle" and "ring" draw those shapes when no such file exists. No sprite at all draws
/// a plain rectangle in the image's colour.
/// </summary>
public sealed record Sprite(string Name)
{
    public static Sprite Circle { get; } = new("circle");

    public static Sprite Ring { get; } = new("ring");

    public override string ToString() => Name;
}

public enum FillMethod
{
    /// <summary>Cut from the right: the left part of the image shows.</summary>
    Horizontal,

    /// <summary>Cut from the top: the lower part shows.</summary>
    Vertical,

    /// <summary>A clockwise sweep from the top.</summary>
    Radial360,
}

/// <summary>A sprite (or a plain rectangle) tinted with a colour, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>When true, only <see cref="FillAmount"/> of the image is drawn, as <see cref="FillMethod"/> says.</summary>
    public bool Filled { get; set; }

    public FillMethod FillMethod { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }
}
