using System.Numerics;

namespace Gloop.Engine.Tweening;

/// <summary>
/// Moves a position along straight segments from where it is through every point in turn, at an
/// even pace along the whole length (the ease bends the pace, never the route). Ends exactly on
/// the last point.
/// </summary>
internal sealed class PathTween : PropertyTween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _points;
    private readonly Vector3[] _nodes;
    private readonly float[] _distances;
    private int _segment;

    public PathTween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, ReadOnlySpan<Vector3> points, float duration,
        object? target)
        : base(manager, target, duration)
    {
        _getter = getter;
        _setter = setter;
        _points = points.ToArray();
        _nodes = new Vector3[_points.Length + 1];
        _distances = new float[_points.Length + 1];
    }

    private protected override float MeasureDistance()
    {
        Layout(_getter());
        return _distances[^1];
    }

    private protected override void Begin() => Layout(_getter());

    private protected override void Apply(float progress)
    {
        progress = Math.Clamp(progress, 0f, 1f);
        if (progress >= 1f)
        {
            _setter(_nodes[^1]);
            return;
        }

        var total = _distances[^1];
        if (total <= 0f)
        {
            _setter(_nodes[0]);
            return;
        }

        // The segment of the last frame is the best first guess: paths are walked a little at a time.
        var at = progress * total;
        while (_segment > 0 && at < _distances[_segment]) _segment--;
        while (_segment < _nodes.Length - 2 && at > _distances[_segment + 1]) _segment++;
        var length = _distances[_segment + 1] - _distances[_segment];
        var s = length > 0f ? (at - _distances[_segment]) / length : 1f;
        _setter(_nodes[_segment] * (1f - s) + _nodes[_segment + 1] * s);
    }

    private void Layout(Vector3 start)
    {
        _nodes[0] = start;
        for (var i = 0; i < _points.Length; i++)
        {
            _nodes[i + 1] = IsRelative ? start + _points[i] : _points[i];
            _distances[i + 1] = _distances[i] + Vector3.Distance(_nodes[i], _nodes[i + 1]);
        }

        _segment = 0;
    }
}
