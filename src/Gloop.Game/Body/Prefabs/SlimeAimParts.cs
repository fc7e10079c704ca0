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

        // The hook strikes walls and loot with a sphere of its own. Its body is dynamic, so that it
        // reports what it strikes, but weightless and with all motion locked: only the flight moves it.
        var hookCollider = slime.Hook.AddComponent<SphereCollider>();
        hookCollider.Radius = config.HookRadius;
        var hookBody = slime.Hook.AddComponent<Rigidbody>();
        hookBody.UseGravity = false;
        hookBody.Constraints = RigidbodyConstraints.FreezeAll;
        hookBody.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        slime.Hook.AddComponent<CollisionController>();

        var ropeObject = scene.CreateObject("Rope", root.Transform);
        var ropeLine = ropeObject.AddComponent<LineRenderer>();
        ropeLine.Width = config.RopeWidth;
        ropeLine.Color = config.RopeColor;
        ropeObject.AddComponent<RopeRenderer>().Points = new() { centre, hook };
        slime.ObjectsToHide.Add(ropeObject);
    }
}
