using System.Numerics;
using Gloop.Engine.Scene;

namespace Gloop.Engine.UI;

/// <summary>
/// The layout of a UI object: a rectangle placed by anchors in its parent's rectangle. UI world
/// space is the game screen in pixels (origin lower-left, y up); inside a canvas, local units are
/// reference units, because the canvas scales its children.
/// <para>
/// The object's <see cref="Transform"/> stays the truth for where it is: <see cref="AnchoredPosition"/>
/// (the pivot's offset from the anchor reference point) is read from and written to its local
/// position. When the parent's rectangle changes (the window is resized, a parent is resized), the
/// object is shifted so that its anchored position stays what it was. Moving the transform directly,
/// as follow markers do, is fine. Rotation and scale come from the transform too.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _lastReference;
    private bool _hasReference;

    /// <summary>Creates a UI object with a rectangle, under <paramref name="parent"/> (or at the root).</summary>
    public static RectTransform Create(Scene.Scene scene, string name, Transform? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>Lower-left anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            var anchored = AnchoredPosition;
            _anchorMin = value;
            _hasReference = false;
            AnchoredPosition = anchored;
        }
    }

    /// <summary>Upper-right anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            var anchored = AnchoredPosition;
            _anchorMax = value;
            _hasReference = false;
            AnchoredPosition = anchored;
        }
    }

    /// <summary>The point of the rectangle, as fractions of its size, that sits at the transform's position.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            var anchored = AnchoredPosition;
            _pivot = value;
            _hasReference = false;
            AnchoredPosition = anchored;
        }
    }

    /// <summary>The size added to the span between the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The pivot's offset, in the parent's units, from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var reference = Realign();
            var local = Transform.LocalPosition;
            return new Vector2(local.X, local.Y) - reference;
        }
        set
        {
            var reference = Realign();
            var local = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(reference + value, local.Z);
        }
    }

    /// <summary>The rectangle in the object's own units, with the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var parent = ParentRect();
            return parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>Places the anchors at one point of the parent and sets the size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f);
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Stretches the rectangle over the whole parent.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>The rectangle's size on screen, in pixels.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var scale = Transform.LossyScale;
            return Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    /// <summary>True when the UI screen point lies on the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var world = Transform.Position;
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, world.Z));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Where and how the rectangle is drawn on screen.</summary>
    public UIQuad GetScreenQuad()
    {
        var position = Transform.Position;
        var right = Transform.Right;
        var angle = MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
        return new UIQuad(new Vector2(position.X, position.Y), ScreenSize, _pivot, angle);
    }

    /// <summary>
    /// Keeps the anchored position when the parent's rectangle has changed since it was last seen,
    /// and returns the current anchor reference point.
    /// </summary>
    internal Vector2 Realign()
    {
        var reference = AnchorReference(ParentRect());
        if (_hasReference && reference != _lastReference)
        {
            var local = Transform.LocalPosition;
            var shift = reference - _lastReference;
            Transform.LocalPosition = new Vector3(local.X + shift.X, local.Y + shift.Y, local.Z);
        }

        _lastReference = reference;
        _hasReference = true;
        return reference;
    }

    internal void SetDriven(Vector2 size, Vector2 screenPosition, float scale)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f);
        _sizeDelta = size;
        _hasReference = false;
        var p = Transform.Position;
        if (p.X != screenPosition.X || p.Y != screenPosition.Y) Transform.Position = new Vector3(screenPosition, p.Z);
        var s = Transform.LocalScale;
        if (s.X != scale || s.Y != scale) Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private Vector2 AnchorReference(Rect parent)
    {
        var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return parent.PointAt(anchor);
    }

    private Rect ParentRect()
    {
        var parent = Transform.Parent;
        // A canvas parent that has not been created yet gets its rectangle now, so that children
        // placed while a prefab is being built are placed against the screen at once.
        var parentRect = parent?.GameObject.GetComponent<RectTransform>() ?? parent?.GameObject.GetComponent<Canvas>()?.RectTransform;
        if (parentRect is not null) return parentRect.Rect;
        // A rectangle at the top of a UI tree: a canvas sizes it from the screen.
        GameObject.GetComponent<Canvas>()?.Refresh(this);
        return default;
    }
}

/// <summary>A rectangle as the screen shows it: pivot point and size in pixels, rotation in degrees counter-clockwise.</summary>
public readonly record struct UIQuad(Vector2 Position, Vector2 Size, Vector2 Pivot, float Rotation);
