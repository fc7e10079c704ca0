using System.Collections;
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.Timing;
using Gloop.Engine.UI;

namespace Gloop.Game.UI.Elements;

/// <summary>
/// A keyed set of floating UI markers with optional features, each switched on by its own flag:
/// the elements themselves, a canvas and a UI group that can be shown for a while, sprite sets,
/// animators, a positioning offset, flight curves and a random interval. An operation whose
/// feature is switched off does nothing. Setters return the container, so calls chain.
/// <para>
/// The container keeps a pool of its element transforms that are free (the available list):
/// follows and movements borrow from its end and give back by appending, and
/// <see cref="GetElement{T}"/> takes its element out for good. Placing and switching off act on
/// the available list only, so an element that is handed out stays where its user put it.
/// </para>
/// <para>
/// Following and moving elements, and the per-frame update that drives them, are in
/// <c>UIElementsContainer.Jobs.cs</c>; the hooks declared at the end of this file plug them in.
/// </para>
/// </summary>
public partial class UIElementsContainer : Behaviour
{
    private readonly List<Routine?> _showRoutines = new();
    private readonly LinkedList<Transform> _availableTransforms = new();
    private RectTransform? _canvasRect;
    private Vector3 _scaledOffset;
    private CurveEnum _selectedCurve = CurveEnum.FlyingCurrency;

    public PointerEnum Key { get; set; }

    public bool UseUIElements { get; set; }

    /// <summary>The container's elements, in authored order.</summary>
    public List<UIElement> Elements { get; set; } = new();

    public bool UseCanvasGroupComponent { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>Switches the canvas operations on, and makes the offset scale with the canvas.</summary>
    public bool UseCanvasComponent { get; set; }

    public Canvas? Canvas { get; set; }

    public bool UseCurves { get; set; }

    public List<PointerCurveBucket> Curves { get; set; } = new();

    public bool UseRandomInterval { get; set; }

    public Vector2 RandomInterval { get; set; } = new(0f, 1f);

    public bool UseOffsetComponent { get; set; }

    /// <summary>The positioning offset in canvas units.</summary>
    public Vector3 Offset { get; set; }

    public bool UseAnimatorComponent { get; set; }

    public List<Animator> Animators { get; set; } = new();

    public bool UseSpriteComponent { get; set; }

    public List<UIElementSpriteBucket> Sprites { get; set; } = new();

    /// <summary>The offset actually added to positions; set on the first frame.</summary>
    public Vector3 ScaledOffset => _scaledOffset;

    public CurveEnum SelectedCurve => _selectedCurve;

    /// <summary>The free element transforms, in list order.</summary>
    public IReadOnlyCollection<Transform> AvailableTransforms => _availableTransforms;

    protected override void Awake()
    {
        _availableTransforms.Clear();
        foreach (var element in Elements) _availableTransforms.AddLast(element.Transform);
    }

    protected override void Start()
    {
        if (UseCanvasComponent && Canvas is not null)
        {
            _canvasRect = Canvas.RectTransform;
            // Reading the size lays a top-level canvas out for the current screen, so its scale is current.
            _ = _canvasRect.Size;
            _scaledOffset = Offset * _canvasRect.Transform.LossyScale;
        }
        else
        {
            _scaledOffset = Offset;
        }

        OnScaledOffsetReady();
    }

    protected override void OnDestroy() => _availableTransforms.Clear();

    // ---- visibility ----

    /// <summary>Shows the canvas for <paramref name="delay"/> seconds, then hides it.</summary>
    public UIElementsContainer ShowCanvas(float delay)
    {
        if (!UseCanvasComponent) return this;
        if (Canvas is not null) Canvas.Enabled = true;
        RestartShowRoutine(delay, HideCanvasCallback);
        return this;
    }

    /// <summary>Stops the follows and hides the canvas.</summary>
    public UIElementsContainer HideCanvas()
    {
        if (!UseCanvasComponent) return this;
        StopAllFollows();
        if (Canvas is not null) Canvas.Enabled = false;
        return this;
    }

    /// <summary>Shows the UI group for <paramref name="delay"/> seconds, then hides it.</summary>
    public UIElementsContainer ShopCanvasGroup(float delay)
    {
        if (!UseCanvasGroupComponent) return this;
        CanvasGroup?.Show(true);
        RestartShowRoutine(delay, HideCanvasGroupCallback);
        return this;
    }

    /// <summary>Stops the follows and hides the UI group (transparent, inert, letting pointers through).</summary>
    public UIElementsContainer ShopCanvasGroup()
    {
        if (!UseCanvasGroupComponent) return this;
        StopAllFollows();
        CanvasGroup?.Show(false);
        return this;
    }

    /// <summary>Switches every element on for <paramref name="duration"/> seconds, then calls <see cref="DisableElements"/>.</summary>
    public UIElementsContainer EnableElements(float duration)
    {
        if (!UseUIElements) return this;
        foreach (var element in Elements) element.GameObject.SetActive(true);
        RestartShowRoutine(duration, DisableElementsCallback);
        return this;
    }

    /// <summary>
    /// Stops the follows, then brings every free element back under the container (where it is
    /// on screen) and switches it off. Borrowed and handed-out elements are left alone.
    /// </summary>
    public UIElementsContainer DisableElements()
    {
        if (!UseUIElements) return this;
        StopAllFollows();
        foreach (var t in _availableTransforms)
        {
            t.SetParent(Transform, worldPositionStays: true);
            t.GameObject.SetActive(false);
        }

        return this;
    }

    // ---- content ----

    /// <summary>Sets a slot's sprite on every element.</summary>
    public UIElementsContainer SetImage(UIElementImage type, Sprite? sprite)
    {
        if (!UseSpriteComponent) return this;
        foreach (var element in Elements) element.SetImage(type, sprite);
        return this;
    }

    /// <summary>Gives <paramref name="element"/> the sprites of the first set of <paramref name="type"/>; nothing when there is no such set.</summary>
    public UIElementsContainer SetImage(SpriteEnum type, UIElement element)
    {
        if (!UseSpriteComponent) return this;
        var set = FindSpriteSet(type);
        if (set is null) return this;
        foreach (var tuple in set.Tuples) element.SetImage(tuple.Type, tuple.Sprite);
        return this;
    }

    /// <summary>Gives every element the sprites of the first set of <paramref name="type"/>.</summary>
    public UIElementsContainer SetImage(SpriteEnum type)
    {
        if (!UseSpriteComponent) return this;
        foreach (var element in Elements) SetImage(type, element);
        return this;
    }

    public UIElementsContainer SetParent(Transform? parent, bool worldPositionStays)
    {
        if (!UseUIElements) return this;
        foreach (var element in Elements) element.Transform.SetParent(parent, worldPositionStays);
        return this;
    }

    /// <summary>Every animator plays the state with this hash.</summary>
    public UIElementsContainer PlayAnimation(int animHash)
    {
        if (!UseAnimatorComponent) return this;
        foreach (var animator in Animators) animator.Play(animHash);
        return this;
    }

    public UIElementsContainer SetAnimTrigger(int triggerHash)
    {
        if (!UseAnimatorComponent) return this;
        foreach (var animator in Animators) animator.SetTrigger(triggerHash);
        return this;
    }

    // ---- placement and settings ----

    /// <summary>Puts every free element at <paramref name="position"/> plus the offset.</summary>
    public UIElementsContainer SetAllPositions(Vector3 position)
    {
        if (!UseUIElements) return this;
        var target = position + _scaledOffset;
        foreach (var t in _availableTransforms) t.Position = target;
        return this;
    }

    /// <summary>Puts every free element at the screen projection of the world point, plus the offset.</summary>
    public UIElementsContainer SetAllPositionsByCamera(Camera camera, Vector3 position)
    {
        if (!UseUIElements) return this;
        var target = camera.WorldToScreenPoint(position) + _scaledOffset;
        foreach (var t in _availableTransforms) t.Position = target;
        return this;
    }

    /// <summary>Replaces the offset used from now on, as it is (no canvas scaling). The first frame recomputes it.</summary>
    public UIElementsContainer SetOffset(Vector3 offset)
    {
        if (!UseOffsetComponent) return this;
        _scaledOffset = offset;
        return this;
    }

    public UIElementsContainer SetCurve(CurveEnum curveType)
    {
        if (!UseCurves) return this;
        _selectedCurve = curveType;
        return this;
    }

    public UIElementsContainer SetRandomInterval(Vector2 interval)
    {
        if (!UseRandomInterval) return this;
        RandomInterval = interval;
        return this;
    }

    // ---- elements ----

    /// <summary>
    /// The first element, in authored order, that is a <typeparamref name="T"/>; it leaves the
    /// available list, so follows, movements and placements no longer touch it. None when no
    /// element is a <typeparamref name="T"/>.
    /// </summary>
    public T? GetElement<T>() where T : UIElement
    {
        foreach (var element in Elements)
        {
            if (element is not T typed) continue;
            _availableTransforms.Remove(element.Transform);
            return typed;
        }

        return null;
    }

    /// <summary>
    /// Up to <paramref name="count"/> different elements that are a <typeparamref name="T"/>, in
    /// authored order; each leaves the available list like <see cref="GetElement{T}"/>.
    /// </summary>
    public List<T> GetElements<T>(int count) where T : UIElement
    {
        var result = new List<T>();
        foreach (var element in Elements)
        {
            if (result.Count >= count) break;
            if (element is not T typed) continue;
            _availableTransforms.Remove(element.Transform);
            result.Add(typed);
        }

        return result;
    }

    // ---- the available list, for follows and movements ----

    /// <summary>Takes the last free element transform, or none when all are out.</summary>
    protected Transform? BorrowTransform()
    {
        var last = _availableTransforms.Last;
        if (last is null) return null;
        _availableTransforms.RemoveLast();
        return last.Value;
    }

    /// <summary>Gives a borrowed element transform back, at the end of the list.</summary>
    protected void ReturnTransform(Transform transform) => _availableTransforms.AddLast(transform);

    // ---- show routines ----

    private void RestartShowRoutine(float delay, Action callback)
    {
        foreach (var routine in _showRoutines) StopRoutine(routine);
        _showRoutines.Clear();
        // A container switched off cannot time anything; what it showed stays shown.
        if (!GameObject.ActiveInHierarchy) return;
        _showRoutines.Add(StartRoutine(ShowRoutine(delay, callback)));
    }

    private static IEnumerator ShowRoutine(float delay, Action? callback)
    {
        yield return new WaitForSeconds(delay);
        callback?.Invoke();
    }

    private Action? _hideCanvas;
    private Action? _hideGroup;
    private Action? _disableElements;

    private Action HideCanvasCallback => _hideCanvas ??= () => HideCanvas();

    private Action HideCanvasGroupCallback => _hideGroup ??= () => ShopCanvasGroup();

    private Action DisableElementsCallback => _disableElements ??= () => DisableElements();

    private UIElementSpriteBucket? FindSpriteSet(SpriteEnum type)
    {
        foreach (var set in Sprites)
        {
            if (set.SpriteType == type) return set;
        }

        return null;
    }

    // ---- hooks for follows and movements ----

    /// <summary>Drops every follow (the hide operations and <c>DisableElements</c> call it).</summary>
    partial void StopAllFollows();

    /// <summary>Runs on the first frame once <see cref="ScaledOffset"/> is known, so earlier follows can take it.</summary>
    partial void OnScaledOffsetReady();
}
