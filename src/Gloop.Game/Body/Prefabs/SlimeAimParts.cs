using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Game.Body.Configs;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Entities;

namespace Gloop.Game.Body.Prefabs;

/// <summary>
/// The slime's aiming parts: the aim ray on its centre with its line, the hook's flight on its
/// root (flying the hook from the centre) and the rope from the centre to the hook, which hides
/// with the slime.
/// </summary>
public static class SlimeAimParts
{
    public static void AddTo(SlimeEntity slime, HookConfig config)
    {
        var root = slime.GameObject;
        var scene = root.Scene;
        var centre = slime.Root.Transform;
        var hook = slime.Hook.Transform;

        var aimLine = scene.CreateObject("AimLine", root.Transform).AddComponent<LineRenderer>();
        aimLine.Width = config.AimLineWidth;
        aimLine.PositionCount = 0;

        var ray = slime.Root.AddComponent<RaycastController>();
        ray.Line = aimLine;
        ray.RaycastMask = config.AimMask;
        ray.ShootItemDistance = config.ShootItemDistance;

        var shooter = root.AddComponent<HookShootController>();
        shooter.HookCurve = config.Curve;
        shooter.Duration = config.Duration;
        shooter.Offset = config.Offset;
        shooter.OriginTransform = centre;
        shooter.HookTransform = hook;

        AddHookBody(slime, config);

        var ropeObject = scene.CreateObject("Rope", root.Transform);
        var ropeLine = ropeObject.AddComponent<LineRenderer>();
        ropeLine.Width = config.RopeWidth;
        ropeLine.Color = config.RopeColor;
        ropeObject.AddComponent<RopeRenderer>().Points = new() { centre, hook };
        slime.ObjectsToHide.Add(ropeObject);
    }

    /// <summary>
    /// The hook's one sphere (of the configured radius), its body and its collision component. The
    /// body is dynamic, so that it reports what it strikes, but weightless and with all motion
    /// locked: only the flight moves it, and a wall it strikes does not push it back.
    /// </summary>
    public static void AddHookBody(SlimeEntity slime, HookConfig config)
    {
        var hook = slime.Hook;
        hook.AddComponent<SphereCollider>().Radius = config.HookRadius;
        var body = hook.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        hook.AddComponent<CollisionController>();
    }
}
