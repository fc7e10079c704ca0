using Gloop.Engine.Scene;
using R3;

namespace Gloop.Game.Loot.Controllers;

/// <summary>
/// A stickman's patrol: the point it walks to, alternating between the first two of its points
/// (0, 1, 0, 1, ...), published in <see cref="ActiveTarget"/>.
/// </summary>
public sealed class AIController : Behaviour
{
    private List<Transform> _points = new();
    private int _currentPoint;

    /// <summary>The patrol point walked to now; none until the first <see cref="ChangeTarget"/>.</summary>
    public ReactiveProperty<Transform?> ActiveTarget { get; } = new(null);

    public IReadOnlyList<Transform> Points => _points;

    public void SetPoints(List<Transform> points) => _points = points;

    /// <summary>Makes the next point the target (a plain set), then turns to the other one for next time.</summary>
    public void ChangeTarget()
    {
        ActiveTarget.Value = _points[_currentPoint];
        _currentPoint = 1 - _currentPoint;
    }
}
