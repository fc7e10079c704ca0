using System.Numerics;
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

    public void OnPointerDown(PointerEventData eventData)
    {
        var index = _heldIds.IndexOf(eventData.PointerId);
        if (index >= 0)
        {
            _heldIds.RemoveAt(index);
            _heldPositions.RemoveAt(index);
        }

        _heldIds.Add(eventData.PointerId);
        _heldPositions.Add(eventData.Position);
        PointerDown?.Invoke();
        if (Floating) ShowAt(eventData.Position);
        Process(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var index = _heldIds.IndexOf(eventData.PointerId);
        if (index < 0) return;
        _heldPositions[index] = eventData.Position;
        if (index == _heldIds.Count - 1) Process(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        var index = _heldIds.IndexOf(eventData.PointerId);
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

    private void Process(Vector2 screenPoint)
    {
        Vector2 centre;
        float pixelsPerUnit;
        if (Background is not null)
        {
            var p = Background.Transform.Position;
            centre = new Vector2(p.X, p.Y);
            pixelsPerUnit = MathF.Abs(Background.Transform.LossyScale.X);
        }
        else
        {
            var p = Transform.Position;
            centre = new Vector2(p.X, p.Y);
            pixelsPerUnit = MathF.Abs(Transform.LossyScale.X);
        }

        var offset = (screenPoint - centre) / (_radius * Math.Max(pixelsPerUnit, 1e-6f));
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
