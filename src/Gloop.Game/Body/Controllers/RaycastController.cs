using System.Numerics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Game.Body.Controllers;

/// <summary>
/// Casts the aim ray from its object along an aimed direction (given in its local frame), draws it
/// as a two-point line and reports the aimed point with its aim kind: "ShootAim" while a caught
/// loot item is held, "DisabledAim" when nothing is in range, otherwise the hit object's tag.
/// It also measures how far the hook should fly. It does nothing per frame.
/// </summary>
public sealed class RaycastController : Behaviour
{
    public const string ShootAim = "ShootAim";
    public const string DisabledAim = "DisabledAim";

    private LineRenderer? _line;
    private LayerMask _raycastMask = LayerMask.Everything;
    private float _shootItemDistance;
    private float _rayForce;
    private Vector3 _currentDirection;

    /// <summary>The aim line.</summary>
    public LineRenderer? Line
    {
        get => _line;
        set => _line = value;
    }

    /// <summary>Layers the aim ray can hit.</summary>
    public LayerMask RaycastMask
    {
        get => _raycastMask;
        set => _raycastMask = value;
    }

    /// <summary>The fixed aim length while a caught loot item is held.</summary>
    public float ShootItemDistance
    {
        get => _shootItemDistance;
        set => _shootItemDistance = value;
    }

    /// <summary>The longest ray, and the hook's flight length when nothing is hit.</summary>
    public float RayForce => _rayForce;

    /// <summary>The last aimed direction, normalised, in this object's local frame.</summary>
    public Vector3 CurrentDirection => _currentDirection;

    public void SetRayForce(float force) => _rayForce = force;

    /// <summary>
    /// The hook's flight vector for an aim direction: 10 % past the first hit, or the full ray length
    /// when nothing is in range. It is built from the local direction, not the world one.
    /// </summary>
    public Vector3 GetDistance(Vector3 direction)
    {
        var d = VectorMath.NormalizedOrZero(direction);
        var world = Transform.TransformDirection(d);
        if (Scene.Physics.Raycast(Transform.Position, world, out var hit, _rayForce, _raycastMask))
        {
            return d * hit.Distance * 1.1f;
        }

        return d * _rayForce;
    }

    /// <summary>
    /// Casts (unless a caught item is held, <paramref name="isShooting"/>) and draws the aim when
    /// <paramref name="drawLine"/> is set, then reports the aimed point and its kind to
    /// <paramref name="raycastCallback"/> when there is one.
    /// </summary>
    public void Raycast(Vector3 direction, bool isShooting, Action<Vector3, string>? raycastCallback, bool drawLine)
    {
        _currentDirection = VectorMath.NormalizedOrZero(direction);
        var world = Transform.TransformDirection(_currentDirection);
        var origin = Transform.Position;

        if (isShooting)
        {
            var end = origin + world * _shootItemDistance;
            if (drawLine) DrawLine(origin, end);
            raycastCallback?.Invoke(end, ShootAim);
            return;
        }

        if (Scene.Physics.Raycast(origin, world, out var hit, _rayForce, _raycastMask))
        {
            var end = origin + world * hit.Distance;
            if (drawLine) DrawLine(origin, end);
            raycastCallback?.Invoke(end, hit.Tag);
            return;
        }

        var far = origin + world * _rayForce;
        if (drawLine) DrawLine(origin, far);
        raycastCallback?.Invoke(far, DisabledAim);
    }

    /// <summary>Colours the whole aim line.</summary>
    public void SetColor(Color color)
    {
        if (_line is not null) _line.Color = color;
    }

    public void HideLines()
    {
        if (_line is not null) _line.PositionCount = 0;
    }

    private void DrawLine(Vector3 from, Vector3 to)
    {
        if (_line is null) return;
        _line.PositionCount = 2;
        _line.SetPosition(0, from);
        _line.SetPosition(1, to);
    }
}
