using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Game.Body.Controllers;

/// <summary>
/// Draws the rope as a line through a list of transforms. It runs in the late update, after the
/// hook's flight, the physics and the tweens of the frame have moved its points.
/// </summary>
public sealed class RopeRenderer : Behaviour
{
    private List<Transform> _points = new();
    private LineRenderer? _lineRenderer;

    public List<Transform> Points
    {
        get => _points;
        set => _points = value;
    }

    protected override void OnEnable()
    {
        _lineRenderer = GetComponent<LineRenderer>();
        if (_lineRenderer is not null) _lineRenderer.PositionCount = _points.Count;
    }

    protected override void OnDisable()
    {
        if (_lineRenderer is not null) _lineRenderer.PositionCount = 0;
    }

    protected override void LateUpdate()
    {
        if (_lineRenderer is null) return;
        if (_lineRenderer.PositionCount != _points.Count) _lineRenderer.PositionCount = _points.Count;
        for (var i = 0; i < _points.Count; i++) _lineRenderer.SetPosition(i, _points[i].Position);
    }
}
