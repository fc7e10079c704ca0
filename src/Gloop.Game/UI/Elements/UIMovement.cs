using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.Timing;
using Gloop.Engine.UI;

namespace Gloop.Game.UI.Elements;

/// <summary>
/// A job of a container: flies its borrowed elements from where they were to a target over a
/// duration, each bent sideways and up by the curve pair (when there is one) by its own random
/// share. The goal is read anew every frame, so a moving target is caught; the last placement is
/// the last frame before the time is up, so the elements end within a frame's travel of it.
/// </summary>
public class UIMovement
{
    private readonly Transform _target;
    private readonly float _duration;
    private readonly List<ElementSnapshot> _elements;
    private Vector3 _newPosition;
    private float _time;
    private Action<UIMovement>? _endMoveCallback;

    /// <summary>An element of a movement, as it was when the movement began, with its own random draws.</summary>
    public sealed record ElementSnapshot(RectTransform Rectangle, Vector3 Position, Vector2 Rand, float Interval);

    /// <param name="random">Draws the elements' random shares; the container's own, not the game's, so replays are untouched.</param>
    public UIMovement(GameClock clock, Random random, Transform target, float duration, Vector2 interval, Transform[] elements)
    {
        Clock = clock;
        _target = target;
        _duration = duration;
        _elements = new List<ElementSnapshot>(elements.Length);
        foreach (var t in elements)
        {
            var rect = t.GameObject.GetComponent<RectTransform>()!;
            var rand = new Vector2((float)random.NextDouble(), (float)random.NextDouble());
            var delay = interval.X + (interval.Y - interval.X) * (float)random.NextDouble();
            _elements.Add(new ElementSnapshot(rect, t.Position, rand, delay));
        }
    }

    protected GameClock Clock { get; }

    public Transform Target => _target;

    public float Duration => _duration;

    /// <summary>Seconds flown so far.</summary>
    public float Time => _time;

    public List<ElementSnapshot> Elements => _elements;

    /// <summary>The last position written; its z stays 0.</summary>
    public Vector3 NewPosition => _newPosition;

    public List<ElementSnapshot> ElementsToRemove { get; } = new();

    /// <summary>The curve pair that bends the flight; none flies straight.</summary>
    public PointerCurveBucket? Curves { get; set; }

    public void OnEndMove(Action<UIMovement>? callback) => _endMoveCallback = callback;

    /// <summary>One step: places the elements and advances; false once the time is up.</summary>
    public bool Move()
    {
        if (_time >= _duration)
        {
            _endMoveCallback?.Invoke(this);
            return false;
        }

        var goal = Goal();
        for (var i = 0; i < _elements.Count; i++)
        {
            var snapshot = _elements[i];
            var obj = snapshot.Rectangle.GameObject;
            if (SwitchesOnFirst && !obj.ActiveSelf) obj.SetActive(true);
            if (_time < snapshot.Interval) continue;
            float cx = 0f, cy = 0f;
            if (Curves is { } curves)
            {
                var t = _time / _duration;
                cx = curves.XCurve.Evaluate(t, snapshot.Rand.X * t);
                cy = curves.YCurve.Evaluate(t, snapshot.Rand.Y * t);
            }

            if (!obj.ActiveSelf) obj.SetActive(true);
            var f = _time / _duration;
            var scale = snapshot.Rectangle.Transform.LossyScale;
            var x = snapshot.Position.X + (goal.X - snapshot.Position.X) * f + cx * scale.X;
            var y = snapshot.Position.Y + (goal.Y - snapshot.Position.Y) * f + cy * scale.Y;
            _newPosition = new Vector3(x, y, 0f);
            snapshot.Rectangle.Transform.Position = _newPosition;
        }

        _time += StepTime;
        return true;
    }

    /// <summary>Switches every element off.</summary>
    public void Disable()
    {
        foreach (var snapshot in _elements) snapshot.Rectangle.GameObject.SetActive(false);
    }

    /// <summary>Drops the elements cut out since the last step, switching them off.</summary>
    public void Clear()
    {
        for (var i = 0; i < ElementsToRemove.Count; i++)
        {
            var snapshot = ElementsToRemove[i];
            if (_elements.Remove(snapshot)) snapshot.Rectangle.GameObject.SetActive(false);
        }

        ElementsToRemove.Clear();
    }

    /// <summary>Where the elements head this frame.</summary>
    protected virtual Vector3 Goal() => _target.Position;

    /// <summary>The time one step adds: the frame's.</summary>
    protected virtual float StepTime => Clock.DeltaTime;

    /// <summary>Whether an element still waiting for its interval is switched on already.</summary>
    protected virtual bool SwitchesOnFirst => true;
}

/// <summary>A movement to a world object, on a screen canvas: the goal is its screen projection, and time runs by physics steps.</summary>
public sealed class CameraUIMovement : UIMovement
{
    private readonly Camera _camera;

    public CameraUIMovement(GameClock clock, Random random, Camera camera, Transform target, float duration, Vector2 interval, Transform[] elements)
        : base(clock, random, target, duration, interval, elements) => _camera = camera;

    protected override Vector3 Goal() => _camera.WorldToScreenPoint(Target.Position);

    protected override float StepTime => Clock.FixedDeltaTime;

    protected override bool SwitchesOnFirst => false;
}
