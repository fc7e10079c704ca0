using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.Scene;

namespace Gloop.Engine.UI;

/// <summary>
/// An on-screen stick. Its own rectangle is the touch zone (give it a raycast-target image, which
/// may be fully transparent); <see cref="Background"/> is the ring and <see cref="Handle"/>, a
/// child of the background anchored at its centre, is the knob.
/// <para>
/// Floating, the background appears where a pointer goes down and hides when the last held pointer
/// lifts; fixed, it stays put. The handle follows the drag within <see cref="Radius"/>; the stick
/// value is the handle's offset over the radius, each axis in [−1, 1], zero inside the dead zone.
/// </para>
/// <para>
/// Several pointers may be held on the zone. The one that went down last drives the stick; every
/// pointer-down raises <see cref="PointerDown"/> and every lift raises <see cref="PointerUp"/>.
/// A down raises its notification before the stick takes the pointer's position; a lift of the
/// driving pointer raises its notification before the value goes back to zero, and then the
/// newest remaining pointer, if any, takes over with the stick re-centred under it.
/// </para>
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private readonly List<int> _heldIds = new(4);
    private readonly List<Vector2> _heldPositions = new(4);
    private float _radius = 120f;
    private float _deadZone;
    private Vector2 _value;

    public RectTransform? Background { get; set; }

    public RectTransform? Handle { get; set; }

    /// <summary>Shows the stick where the pointer goes down (true) or keeps it where it was placed.</summary>
    public bool Floating { get; set; } = true;

    /// <summary>How far the handle travels from the centre, in the background's units (reference units).</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = Math.Max(1e-3f, value);
    }

    /// <summary>The fraction of the radius, from 0 to 1, within which the stick reads zero.</summary>
    public float DeadZone
    {
        get => _deadZone;
        set => _deadZone = Math.Clamp(value, 0f, 1f);
    }

    public float Horizontal => _value.X;

    public float Vertical => _value.Y;

    /// <summary>(horizontal, vertical).</summary>
    public Vector2 Direction => _value;

    /// <summary>How many pointers are held on the stick.</summary>
    public int HeldPointers => _heldIds.Count;

    /// <summary>Raised when a pointer goes down on the stick, before it takes that position.</summary>
    public event Action? PointerDown;

    /// <summary>Raised when a pointer lifts, before the stick value is reset.</summary>
    public event Action? PointerUp;

    protected internal override void Awake()
    {
        if (Floating) Background?.GameObject.SetActive(false);
    }

    protected internal override void OnDisable()
    {
        _heldIds.Clear();
        _heldPositions.Clear();
        ResetValue();
        if (Floating) Background?.GameObject.SetActive(false);
    }

    public void OnPointerDown(PointerEventData eventData) => Down(eventData.PointerId, eventData.Position);

    public void OnDrag(PointerEventData eventData) => Drag(eventData.PointerId, eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => Up(eventData.PointerId);

    /// <summary>The pointer id of the stick held from code (<see cref="Hold"/>).</summary>
    public const int HeldByCodeId = int.MinValue;

    /// <summary>
    /// Where the floating stick shows when it is held from code: a fraction of the touch zone, from
    /// its bottom-left corner (the middle of its lower part by default).
    /// </summary>
    public Vector2 RestPlace { get; set; } = new(0.5f, 0.25f);

    /// <summary>True while the stick is held from code.</summary>
    public bool IsHeldByCode => _heldIds.Contains(HeldByCodeId);

    /// <summary>
    /// Holds the stick at <paramref name="value"/> (each axis from −1 to 1; longer is cut to 1) as a
    /// pointer that never leaves it would: a gamepad's stick or the arrow keys aim this way. The first
    /// call goes down like a pointer (showing the floating stick at <see cref="RestPlace"/>); later
    /// calls move the handle; <see cref="Release"/> lifts it.
    /// </summary>
    public void Hold(Vector2 value)
    {
        if (!IsHeldByCode) Down(HeldByCodeId, RestPoint());
        var (centre, pixelsPerUnit) = Centre();
        var length = value.Length();
        if (length > 1f) value /= length;
        var index = _heldIds.IndexOf(HeldByCodeId);
        _heldPositions[index] = centre + value * _radius * pixelsPerUnit;
        // The value is the one given, not one measured back from pixels, so it is the same at every window size.
        if (index == _heldIds.Count - 1) Apply(value);
    }

    /// <summary>Lifts the stick held from code; nothing when it is not held so.</summary>
    public void Release()
    {
        if (IsHeldByCode) Up(HeldByCodeId);
    }

    private Vector2 RestPoint()
    {
        if (GetComponent<RectTransform>() is not { } zone)
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }

        var quad = zone.GetScreenQuad();
        return quad.Position - quad.Size * quad.Pivot + quad.Size * RestPlace;
    }

    private void Down(int pointerId, Vector2 position)
    {
        var index = _heldIds.IndexOf(pointerId);
        if (index >= 0)
        {
            _heldIds.RemoveAt(index);
            _heldPositions.RemoveAt(index);
        }

        _heldIds.Add(pointerId);
        _heldPositions.Add(position);
        PointerDown?.Invoke();
        if (Floating) ShowAt(position);
        Process(position);
    }

    private void Drag(int pointerId, Vector2 position)
    {
        var index = _heldIds.IndexOf(pointerId);
        if (index < 0) return;
        _heldPositions[index] = position;
        if (index == _heldIds.Count - 1) Process(position);
    }

    private void Up(int pointerId)
    {
        var index = _heldIds.IndexOf(pointerId);
        var wasDriving = index >= 0 && index == _heldIds.Count - 1;
        if (index >= 0)
        {
            _heldIds.RemoveAt(index);
            _heldPositions.RemoveAt(index);
        }

        PointerUp?.Invoke();
        // A lift of a pointer that does not drive the stick leaves the value to the one that does.
        if (index < 0 ? _heldIds.Count > 0 : !wasDriving) return;
        ResetValue();
        if (_heldIds.Count == 0)
        {
            if (Floating) Background?.GameObject.SetActive(false);
        }
        else if (Floating)
        {
            ShowAt(_heldPositions[^1]);
        }
    }

    private void ShowAt(Vector2 screenPoint)
    {
        if (Background is null) return;
        var p = Background.Transform.Position;
        Background.Transform.Position = new Vector3(screenPoint, p.Z);
        Background.GameObject.SetActive(true);
    }

    /// <summary>The stick's centre on the screen and its pixels per reference unit.</summary>
    private (Vector2 Centre, float PixelsPerUnit) Centre()
    {
        var t = Background is not null ? Background.Transform : Transform;
        var p = t.Position;
        return (new Vector2(p.X, p.Y), MathF.Abs(t.LossyScale.X));
    }

    private void Process(Vector2 screenPoint)
    {
        var (centre, pixelsPerUnit) = Centre();
        // The drag is measured in canvas units on the pointer grid: pointer events arrive on it, so
        // the same drag is the same number of grid steps, and gives the same value, at every window size.
        var drag = PointerGrid.Snap((screenPoint - centre) / Math.Max(pixelsPerUnit, 1e-6f));
        Apply(drag / _radius);
    }

    /// <summary>Sets the stick to an offset in radii: cut to length 1, zero inside the dead zone; the handle follows.</summary>
    private void Apply(Vector2 offset)
    {
        var length = offset.Length();
        if (length > 1f) offset /= length;
        _value = length < _deadZone ? Vector2.Zero : offset;
        if (Handle is not null) Handle.AnchoredPosition = offset * _radius;
    }

    private void ResetValue()
    {
        _value = Vector2.Zero;
        if (Handle is not null) Handle.AnchoredPosition = Vector2.Zero;
    }
}
