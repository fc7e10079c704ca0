using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;

namespace Gloop.Game.UI.Elements;

/// <summary>
/// An arrow on the edge of the game canvas that points at a world object while it is off screen.
/// While the object's viewport position lies inside the box (<see cref="XMin"/> to
/// <see cref="XMax"/>, <see cref="YMin"/> to <see cref="YMax"/>, fractions from the lower-left
/// corner) the arrow hides; outside it, the arrow sits on the canvas edge on the object's side,
/// turned towards it. An object behind the camera is pointed at from the opposite side. The arrow
/// is expected to be anchored at the canvas centre.
/// </summary>
public sealed class ScreenBorderPointer : Behaviour
{
    private RectTransform? _pointerRect;
    private Transform? _trackedObject;
    private bool _isPointerActive;

    /// <summary>True between <see cref="StartPointing"/> and <see cref="StopPointing"/>.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The arrow's object (authored).</summary>
    public GameObject? Pointer { get; set; }

    /// <summary>The game canvas's rectangle, whose size bounds the arrow's travel (authored).</summary>
    public RectTransform? GameCanvasRect { get; set; }

    /// <summary>The canvas carrying the arrow, enabled while pointing (authored).</summary>
    public Canvas? Canvas { get; set; }

    public float YMax { get; set; } = 1f;

    public float XMin { get; set; }

    public float XMax { get; set; } = 1f;

    public float YMin { get; set; }

    public Transform? TrackedObject => _trackedObject;

    /// <summary>The tracked object's last viewport position (z is the depth; negative behind the camera).</summary>
    public Vector3 ScreenPos { get; private set; }

    /// <summary>The arrow's last place on the border, each component in [−0.5, 0.5].</summary>
    public Vector2 OnScreenPos { get; private set; }

    protected override void Awake() => _pointerRect = Pointer?.GetComponent<RectTransform>();

    /// <summary>Starts pointing at <paramref name="targetTransform"/> (or just changes the target while pointing).</summary>
    public void StartPointing(Transform targetTransform)
    {
        if (Canvas is not null) Canvas.Enabled = true;
        IsActive = true;
        _trackedObject = targetTransform;
        Pointer?.SetActive(true);
        _isPointerActive = true;
    }

    public void StopPointing()
    {
        if (Canvas is not null) Canvas.Enabled = false;
        IsActive = false;
        Pointer?.SetActive(false);
        _isPointerActive = false;
    }

    // After the frame's moves (the follow camera included), so the arrow matches what is drawn.
    protected override void LateUpdate()
    {
        if (!_isPointerActive || _trackedObject is null || Camera.FindMain(Scene.Host) is not { } camera) return;
        MovePointer(camera.WorldToViewportPoint(_trackedObject.Position));
        RotateArrow();
    }

    /// <summary>Places (or hides) the arrow for the tracked object at viewport point <paramref name="v"/>.</summary>
    public void MovePointer(Vector3 v)
    {
        ScreenPos = v;
        if (v.X >= XMin && v.X <= XMax && v.Y >= YMin && v.Y <= YMax)
        {
            Pointer?.SetActive(false);
            return;
        }

        Pointer?.SetActive(true);
        var d = new Vector2((v.X - 0.5f) * 2f, (v.Y - 0.5f) * 2f);
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        // Only a box that leaves out the screen's centre can put the object there: it has no side, so straight up.
        var onScreen = m > 0f ? d / (2f * m) : new Vector2(0f, 0.5f);
        if (v.Z < 0f) onScreen = -onScreen;
        OnScreenPos = onScreen;
        if (_pointerRect is null || GameCanvasRect is null) return;
        var room = GameCanvasRect.Size - _pointerRect.Size;
        _pointerRect.AnchoredPosition = onScreen * room;
    }

    /// <summary>Turns the arrow (drawn pointing up) towards the tracked object.</summary>
    public void RotateArrow()
    {
        var to = new Vector2(ScreenPos.X - 0.5f, ScreenPos.Y - 0.5f);
        // The signed angle from up to the direction, counter-clockwise positive.
        var angle = MathF.Atan2(-to.X, to.Y) * (180f / MathF.PI);
        if (ScreenPos.Z < 0f) angle += 180f;
        if (Pointer is not null) Pointer.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
    }
}
