using System.Numerics;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Face;

namespace Gloop.Game.Loot.Controllers;

/// <summary>The star's eyes: every frame they look at a point just in front of their target (the slime), toward the camera.</summary>
public sealed class StarEyeController : Behaviour
{
    private static readonly Vector3 TowardCamera = new(0f, 0f, -1f);

    private readonly List<EyeModel> _eyes = new();
    private Transform? _target;

    public List<EyeModel> Eyes => _eyes;

    public Transform? Target => _target;

    public void SetTarget(Transform? target) => _target = target;

    protected override void Update() => Follow();

    /// <summary>Turns every eye toward the target; nothing while there is none.</summary>
    public void Follow()
    {
        if (_target is null) return;
        var position = _target.Position;
        foreach (var eye in _eyes) eye.Orbit.LookAt(position + TowardCamera * eye.Radius);
    }
}
