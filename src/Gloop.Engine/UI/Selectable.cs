using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Engine.UI;

/// <summary>
/// The common part of buttons and sliders: an interactable flag, the pressed and hovered state, and
/// the tint those states lay over the target graphic.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    private int _pressCount;
    private int _hoverCount;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; left null, the first image on the object is used.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while at least one pointer that went down on it is held.</summary>
    public bool IsPressed => _pressCount > 0;

    public bool IsHovered => _hoverCount > 0;

    /// <summary>Interactable itself, enabled and active, and allowed by the groups above it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Image>();

    protected internal override void OnDisable()
    {
        _pressCount = 0;
        _hoverCount = 0;
    }

    public void OnPointerEnter(PointerEventData eventData) => _hoverCount++;

    public void OnPointerExit(PointerEventData eventData) => _hoverCount = Math.Max(0, _hoverCount - 1);

    protected void BeginPress() => _pressCount++;

    protected void EndPress() => _pressCount = Math.Max(0, _pressCount - 1);

    /// <summary>Lays the state's tint on the target graphic; the UI system calls it once per layout.</summary>
    internal void RefreshTint(bool groupsAllowInteraction)
    {
        if (TargetGraphic is null) return;
        TargetGraphic.Tint = !(Interactable && groupsAllowInteraction) ? DisabledColor
            : IsPressed ? PressedColor
            : IsHovered ? HighlightedColor
            : NormalColor;
    }
}
