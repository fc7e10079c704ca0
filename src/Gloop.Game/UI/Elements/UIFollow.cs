using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.Timing;
using Gloop.Engine.UI;

namespace Gloop.Game.UI.Elements;

/// <summary>
/// A job of a container: keeps its borrowed elements on a target (a transform, or a fixed point
/// when there is none) for a while, optionally clamped into a border. Its progress is normalized:
/// each step adds one physics step over <see cref="Duration"/>, whatever the frame time, and the
/// follow ends once it reaches 1. Setters return the follow.
/// </summary>
public class UIFollow
{
    private readonly GameClock _clock;
    private List<RectTransform> _pointers;
    private float _time;
    private Action? _callback;
    private UIBorder? _border;

    public UIFollow(GameClock clock, List<RectTransform> elements)
    {
        _clock = clock;
        _pointers = elements;
    }

    public Transform? Target { get; set; }

    /// <summary>The point followed when there is no target; zero stands for none.</summary>
    public Vector3 TargetPoint { get; set; }

    /// <summary>Seconds of physics steps the follow lasts.</summary>
    public float Duration { get; set; }

    public Vector3 Offset { get; set; }

    /// <summary>The x and y of the last computed target position.</summary>
    public Vector2 ScreenPos { get; protected set; }

    /// <summary>Kept for authored follows; nothing reads it.</summary>
    public Vector2 OnScreenPos { get; set; }

    /// <summary>Normalized progress, from 0; the follow ends at 1.</summary>
    public float Time => _time;

    public UIBorder? Border => _border;

    /// <summary>The borrowed elements.</summary>
    public List<RectTransform> Elements
    {
        get => _pointers;
        set => _pointers = value;
    }

    /// <summary>Elements to drop at the next clean-up (cut out by the container).</summary>
    public List<RectTransform> ElementsToRemove { get; } = new();

    /// <summary>Stays on the point where the target is now, and lets go of the target.</summary>
    public UIFollow SnapshotTarget()
    {
        if (Target is not null) TargetPoint = Target.Position;
        Target = null;
        return this;
    }

    public UIFollow SetBorder(UIBorder? border)
    {
        _border = border;
        return this;
    }

    /// <summary>Runs once, in the step that finds the follow over.</summary>
    public UIFollow OnComplete(Action? callback)
    {
        _callback = callback;
        return this;
    }

    /// <summary>Appends each borrowed element, in order, to <paramref name="collection"/>.</summary>
    public UIFollow AddTo(List<Transform> collection)
    {
        foreach (var element in _pointers) collection.Add(element.Transform);
        return this;
    }

    /// <summary>One step: places the elements and advances; false once the follow is over.</summary>
    public virtual bool Follow()
    {
        if (_time >= 1f)
        {
            _callback?.Invoke();
            return false;
        }

        for (var i = 0; i < _pointers.Count; i++)
        {
            var element = _pointers[i];
            if (!element.GameObject.ActiveSelf) element.GameObject.SetActive(true);
            var p = CalculatePosition();
            ScreenPos = new Vector2(p.X, p.Y);
            element.Transform.Position = _border?.MaxRect is { } rect ? Clamp(p, rect) : new Vector3(p.X, p.Y, 0f);
        }

        // A zero duration places the elements once and ends at the next step.
        _time = Duration > 0f ? _time + _clock.FixedDeltaTime / Duration : 1f;
        return true;
    }

    /// <summary>Where the elements go: the target plus the offset, the fixed point plus the offset, or the origin.</summary>
    public virtual Vector3 CalculatePosition()
    {
        if (Target is { GameObject.IsDestroyed: false }) return Target.Position + Offset;
        if (TargetPoint != Vector3.Zero) return TargetPoint + Offset;
        return Vector3.Zero;
    }

    /// <summary>Drops the elements cut out since the last step, switching them off.</summary>
    public void Clear()
    {
        for (var i = 0; i < ElementsToRemove.Count; i++)
        {
            var element = ElementsToRemove[i];
            if (_pointers.Remove(element)) element.GameObject.SetActive(false);
        }

        ElementsToRemove.Clear();
    }

    private Vector3 Clamp(Vector3 p, RectTransform rect)
    {
        var c = rect.Transform.Position;
        var size = rect.Size;
        var s = rect.Transform.LossyScale;
        var xMax = size.X * _border!.XMax * s.X;
        var yMax = size.Y * _border.YMax * s.Y;
        var dx = p.X - c.X;
        if (MathF.Abs(dx) > xMax) dx = xMax * MathF.Sign(dx);
        var dy = p.Y - c.Y;
        if (MathF.Abs(dy) > yMax) dy = yMax * MathF.Sign(dy);
        return new Vector3(c.X + dx, c.Y + dy, 0f);
    }
}

/// <summary>A follow of a world object on a screen canvas: the target's screen projection through <see cref="Camera"/>.</summary>
public sealed class CameraUIFollow : UIFollow
{
    public CameraUIFollow(GameClock clock, List<RectTransform> elements, Camera camera) : base(clock, elements) => Camera = camera;

    public Camera Camera { get; set; }

    public override Vector3 CalculatePosition()
    {
        if (Target is { GameObject.IsDestroyed: false }) return Camera.WorldToScreenPoint(Target.Position) + Offset;
        if (TargetPoint != Vector3.Zero) return Camera.WorldToScreenPoint(TargetPoint) + Offset;
        return Vector3.Zero;
    }
}
