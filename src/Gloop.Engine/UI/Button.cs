namespace Gloop.Engine.UI;

/// <summary>A button: a press and release over it, while it is interactable, runs <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => BeginPress();

    public void OnPointerUp(PointerEventData eventData) => EndPress();

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Clicks the button from code (a keyboard shortcut, a test); ignored when it is not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
        Scene.Host.UI.OnButtonClicked(this);
    }
}
