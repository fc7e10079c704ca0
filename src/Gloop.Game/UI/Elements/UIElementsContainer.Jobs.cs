using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;

namespace Gloop.Game.UI.Elements;

/// <summary>
/// The container's follows and movements: the operations that lend elements to them, the
/// per-frame update that drives them and gives their elements back when they end, and the
/// cutting of elements out of running jobs.
/// </summary>
public partial class UIElementsContainer
{
    private readonly List<UIMovement> _movements = new();
    private readonly List<UIFollow> _follows = new();
    private readonly List<object> _disposables = new();
    private readonly Random _random = new(7);

    public bool UseBorderComponent { get; set; }

    /// <summary>The rectangle follows are clamped into, when <see cref="UseBorderComponent"/> is on.</summary>
    public UIBorder? Border { get; set; }

    public IReadOnlyList<UIFollow> Follows => _follows;

    public IReadOnlyList<UIMovement> Movements => _movements;

    /// <summary>Keeps up to <paramref name="count"/> elements on the screen projection of <paramref name="target"/>, with the border.</summary>
    public UIFollow? FollowByCamera(Camera camera, Transform target, int count, float duration)
    {
        if (!UseUIElements) return null;
        var follow = new CameraUIFollow(Scene.Host.Clock, BorrowRects(count), camera) { Target = target };
        return AddFollow(follow, duration, withBorder: true);
    }

    /// <summary>Keeps up to <paramref name="count"/> elements on the screen projection of a world point; never clamped.</summary>
    public UIFollow? FollowByCamera(Camera camera, Vector3 position, int count, float duration)
    {
        if (!UseUIElements) return null;
        var follow = new CameraUIFollow(Scene.Host.Clock, BorrowRects(count), camera) { TargetPoint = position };
        return AddFollow(follow, duration, withBorder: false);
    }

    /// <summary>One follow per target, in order, each with its own elements.</summary>
    public List<UIFollow?> FollowByCamera(Camera camera, int count, float duration, params Transform[] targets)
    {
        var result = new List<UIFollow?>(targets.Length);
        foreach (var target in targets) result.Add(FollowByCamera(camera, target, count, duration));
        return result;
    }

    /// <summary>
    /// Follows of targets whose positions are canvas positions already, one per target, in order.
    /// Each target borrows its own elements, so no element is driven by two follows or given back
    /// twice. Returns all the container's follows.
    /// </summary>
    public IReadOnlyList<UIFollow> FollowOnCanvas(int count, float duration, params Transform[] targets)
    {
        if (!UseUIElements) return _follows;
        foreach (var target in targets) AddFollow(new UIFollow(Scene.Host.Clock, BorrowRects(count)) { Target = target }, duration, withBorder: true);
        return _follows;
    }

    /// <summary>Switches the free elements off, then flies up to <paramref name="count"/> of them to <paramref name="target"/>.</summary>
    public UIMovement? MoveOnCanvas(Transform target, float duration, int count)
    {
        if (!UseUIElements) return null;
        DisableElements();
        return AddMovement(new UIMovement(Scene.Host.Clock, _random, target, duration, Vector2.Zero, BorrowTransforms(count)));
    }

    /// <summary>Flies up to <paramref name="count"/> elements to the screen projection of <paramref name="target"/>.</summary>
    public UIMovement? MoveByCamera(Transform target, Camera camera, float duration, int count)
    {
        if (!UseUIElements) return null;
        return AddMovement(new CameraUIMovement(Scene.Host.Clock, _random, camera, target, duration, Vector2.Zero, BorrowTransforms(count)));
    }

    /// <summary>Drops every follow; their elements are neither given back nor switched off.</summary>
    public UIElementsContainer StopFollow()
    {
        _follows.Clear();
        return this;
    }

    /// <summary>
    /// Cuts elements out of the running jobs: each is free again at once, and the jobs drop it
    /// (switching it off) at the next update while they run on with their other elements.
    /// </summary>
    public UIElementsContainer ResolveTransforms(params Transform[] transforms)
    {
        foreach (var t in transforms)
        {
            foreach (var movement in _movements)
            {
                foreach (var snapshot in movement.Elements)
                {
                    if (ReferenceEquals(snapshot.Rectangle.Transform, t)) movement.ElementsToRemove.Add(snapshot);
                }
            }

            _availableTransforms.AddLast(t);
            var rect = t.GameObject.GetComponent<RectTransform>();
            if (rect is null) continue;
            foreach (var follow in _follows)
            {
                if (follow.Elements.Contains(rect)) follow.ElementsToRemove.Add(rect);
            }
        }

        return this;
    }

    /// <summary>Steps the movements, then the follows, and gives back the elements of those that ended.</summary>
    protected override void Update()
    {
        for (var i = 0; i < _movements.Count; i++)
        {
            var movement = _movements[i];
            if (!movement.Move()) _disposables.Add(movement);
            movement.Clear();
        }

        for (var i = 0; i < _follows.Count; i++)
        {
            var follow = _follows[i];
            if (!follow.Follow()) _disposables.Add(follow);
            follow.Clear();
        }

        for (var i = 0; i < _disposables.Count; i++)
        {
            switch (_disposables[i])
            {
                case UIMovement movement:
                    foreach (var snapshot in movement.Elements) ReturnTransform(snapshot.Rectangle.Transform);
                    _movements.Remove(movement);
                    break;
                case UIFollow follow:
                    foreach (var element in follow.Elements) ReturnTransform(element.Transform);
                    _follows.Remove(follow);
                    break;
            }
        }

        _disposables.Clear();
    }

    partial void StopAllFollows() => _follows.Clear();

    partial void OnScaledOffsetReady()
    {
        foreach (var follow in _follows) follow.Offset = _scaledOffset;
    }

    private UIFollow AddFollow(UIFollow follow, float duration, bool withBorder)
    {
        follow.Duration = duration;
        follow.Offset = _scaledOffset;
        if (withBorder && UseBorderComponent) follow.SetBorder(Border);
        _follows.Add(follow);
        return follow;
    }

    private UIMovement AddMovement(UIMovement movement)
    {
        if (UseCurves) movement.Curves = FindCurve(_selectedCurve);
        _movements.Add(movement);
        return movement;
    }

    private PointerCurveBucket? FindCurve(CurveEnum type)
    {
        foreach (var bucket in Curves)
        {
            if (bucket.Type == type) return bucket;
        }

        return null;
    }

    private List<RectTransform> BorrowRects(int count)
    {
        var result = new List<RectTransform>(Math.Max(0, count));
        for (var i = 0; i < count && BorrowTransform() is { } t; i++) result.Add(t.GameObject.GetComponent<RectTransform>()!);
        return result;
    }

    private Transform[] BorrowTransforms(int count)
    {
        var result = new List<Transform>(Math.Max(0, count));
        for (var i = 0; i < count && BorrowTransform() is { } t; i++) result.Add(t);
        return result.ToArray();
    }
}
