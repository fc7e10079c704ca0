using Gloop.Engine.UI;

namespace Gloop.Game.UI.Elements;

/// <summary>
/// The rectangle a follow is clamped into: elements may stray from the rectangle's position by at
/// most <see cref="XMax"/> of its width sideways and <see cref="YMax"/> of its height up and down
/// (0.5 keeps them on the rectangle).
/// </summary>
public sealed class UIBorder
{
    public RectTransform? MaxRect { get; set; }

    public float XMax { get; set; } = 0.5f;

    public float YMax { get; set; } = 0.5f;

    /// <summary>Kept for authored borders; nothing reads it.</summary>
    public bool OnlyOutOfScreen { get; set; }
}
