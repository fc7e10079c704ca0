using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.Scene;

namespace Gloop.Engine.UI;

/// <summary>A graphic in drawing order, with the opacity and hit-testing its groups give it.</summary>
public readonly record struct UIDrawItem(Graphic Graphic, float Alpha, bool BlocksRaycasts);

/// <summary>
/// The UI of one engine: the enabled canvases of every scene, the list of graphics in drawing order,
/// and the delivery of pointer events to UI handlers. A pointer event hits the top-most graphic
/// under it that is a raycast target (last drawn first); the event then goes to the nearest object,
/// from the hit one up through its parents, that has a handler for it. Each pointer is tracked on
/// its own, so several fingers can press several things at once.
/// </summary>
public sealed class UISystem : IPointerListener
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UIDrawItem> _drawList = new(256);
    private readonly Dictionary<int, PointerEventData> _pointers = new(4);
    private bool _needsSort;
    private int _enableSequence;

    internal UISystem(GameHost host)
    {
        _host = host;
        host.Input.AddListener(this);
    }

    /// <summary>Raised after any button's click has run (a click sound listens here).</summary>
    public event Action<Button>? ButtonClicked;

    internal void OnButtonClicked(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>How far, in pixels, a pressed pointer must move before its drag begins.</summary>
    public float DragThreshold { get; set; }

    /// <summary>Graphics in drawing order, as of the last <see cref="Layout"/>.</summary>
    public IReadOnlyList<UIDrawItem> DrawList => _drawList;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public Vector2 ScreenSize => _host.Input.ScreenSize;

    /// <summary>Turns an input position (top-left origin, y down) into a UI screen point (lower-left origin, y up).</summary>
    public Vector2 ToUIPoint(Vector2 inputPosition) => new(inputPosition.X, ScreenSize.Y - inputPosition.Y);

    /// <summary>Turns a UI screen point back into an input position.</summary>
    public Vector2 ToInputPosition(Vector2 uiPoint) => new(uiPoint.X, ScreenSize.Y - uiPoint.Y);

    /// <summary>
    /// Brings every canvas up to the current screen, keeps anchored positions, refreshes button
    /// tints and rebuilds <see cref="DrawList"/>. Runs before each pointer event and before drawing.
    /// </summary>
    public void Layout()
    {
        if (_needsSort) SortCanvases();
        _drawList.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            canvas.Refresh();
            Walk(canvas.GameObject, 1f, true, true);
        }
    }

    /// <summary>The top-most hittable UI object at a UI screen point, as of the last layout.</summary>
    public GameObject? HitTest(Vector2 uiPoint)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var item = _drawList[i];
            if (!item.BlocksRaycasts || !item.Graphic.RaycastTarget) continue;
            if (item.Graphic.IsDestroyed || !item.Graphic.IsActiveAndEnabled) continue;
            if (item.Graphic.RectTransform.ContainsScreenPoint(uiPoint)) return item.Graphic.GameObject;
        }

        return null;
    }

    /// <summary>Whether a pointer is held on a UI object that took its press.</summary>
    public bool IsPointerOverUI(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var data) && data.CurrentTarget is not null;

    void IPointerListener.OnPointer(PointerEvent pointerEvent)
    {
        Layout();
        var point = ToUIPoint(pointerEvent.Position);
        if (!_pointers.TryGetValue(pointerEvent.PointerId, out var data))
        {
            data = new PointerEventData(pointerEvent.PointerId) { Position = point };
            _pointers.Add(pointerEvent.PointerId, data);
        }

        data.Delta = point - data.Position;
        data.Position = point;
        var hit = HitTest(point);
        data.CurrentTarget = hit;

        switch (pointerEvent.Phase)
        {
            case PointerPhase.Down:
                // A second down without an up in between: finish the first press.
                if (data.IsPressed) Release(data, hit);
                Press(data, hit);
                break;
            case PointerPhase.Move:
                UpdateHover(data, hit);
                if (data.IsPressed) Drag(data);
                break;
            case PointerPhase.Up:
                if (data.IsPressed) Release(data, hit);
                UpdateHover(data, null);
                data.CurrentTarget = null;
                break;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.EnableSequence = ++_enableSequence;
        _canvases.Add(canvas);
        _needsSort = true;
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void OnSortOrderChanged() => _needsSort = true;

    private void Press(PointerEventData data, GameObject? hit)
    {
        UpdateHover(data, hit);
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.PointerDrag = FindHandler<IDragHandler>(hit);
        var press = Execute<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d));
        data.PointerPress = press ?? FindHandler<IPointerClickHandler>(hit);
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null) return;
        if (!data.Dragging)
        {
            if (Vector2.Distance(data.Position, data.PressPosition) < DragThreshold) return;
            data.Dragging = true;
            Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
        }

        if (data.PointerDrag is not null) Execute<IDragHandler>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData data, GameObject? hit)
    {
        var press = data.PointerPress;
        var drag = data.PointerDrag;
        var wasDragging = data.Dragging;
        data.IsPressed = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;

        if (press is not null) Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = FindHandler<IPointerClickHandler>(hit);
        if (press is not null && data.EligibleForClick && ReferenceEquals(clickHandler, press))
        {
            Execute<IPointerClickHandler>(press, data, static (h, d) => h.OnPointerClick(d));
        }

        if (wasDragging && drag is not null) Execute<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        data.EligibleForClick = false;
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it reached.</summary>
    private static void UpdateHover(PointerEventData data, GameObject? hit)
    {
        var old = data.PointerEnter;
        if (ReferenceEquals(old, hit)) return;
        data.PointerEnter = hit;
        for (var t = old?.Transform; t is not null; t = t.Parent)
        {
            if (hit is not null && IsSelfOrAncestor(t, hit.Transform)) break;
            Send<IPointerExitHandler>(t.GameObject, data, static (h, d) => h.OnPointerExit(d));
        }

        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (old is not null && !old.IsDestroyed && IsSelfOrAncestor(t, old.Transform)) break;
            Send<IPointerEnterHandler>(t.GameObject, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static bool IsSelfOrAncestor(Transform candidate, Transform of)
    {
        for (var t = of; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, candidate)) return true;
        }

        return false;
    }

    /// <summary>The nearest object, from <paramref name="start"/> up, with a live handler of type T.</summary>
    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        }

        return null;
    }

    private static GameObject? Execute<T>(GameObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null) Send(target, data, call);
        return target;
    }

    private static bool HasHandler<T>(GameObject obj) where T : class
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i] is Behaviour { IsActiveAndEnabled: true }) return true;
        }

        return false;
    }

    private static void Send<T>(GameObject obj, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i] is Behaviour { IsActiveAndEnabled: true }) call(handler, data);
        }
    }

    private void Walk(GameObject obj, float alpha, bool interactable, bool blocks)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { IsActiveAndEnabled: false }:
                    // A switched-off canvas hides its branch.
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    if (group.IgnoreParentGroups)
                    {
                        alpha = group.Alpha;
                        interactable = group.Interactable;
                        blocks = group.BlocksRaycasts;
                    }
                    else
                    {
                        alpha *= group.Alpha;
                        interactable &= group.Interactable;
                        blocks &= group.BlocksRaycasts;
                    }

                    break;
                case RectTransform rect:
                    rect.Realign();
                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Graphic { IsActiveAndEnabled: true } graphic) _drawList.Add(new UIDrawItem(graphic, alpha, blocks));
            else if (c is Selectable selectable) selectable.RefreshTint(interactable);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveInHierarchy) Walk(child, alpha, interactable, blocks);
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is short.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }

        _needsSort = false;

        static int Compare(Canvas a, Canvas b) =>
            a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSequence.CompareTo(b.EnableSequence);
    }
}
