using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Body.Face;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Configs;
using Gloop.Game.Loot.Controllers;

namespace Gloop.Game.Loot.Prefabs;

/// <summary>
/// A star to pick up: a golden five-pointed star (the counter's star, made solid) with two eyes
/// set into its face that follow the slime, spinning and bobbing, with a trigger sphere on the
/// loot layer. The eyes sit within the star's thickness, so seen edge-on they stay inside its
/// outline. Its body (star and eyes) is what a pick-up hides; the
/// burst of particles sits beside the body so that it still shows.
/// </summary>
public sealed class StarPrefab : Prefab
{
    public const float TriggerRadius = 0.55f;

    /// <summary>The star's width, height and depth.</summary>
    public static readonly Vector3 StarSize = new(1.05f, 1.05f, 0.36f);

    /// <summary>Where the eyes sit: apart, up from the middle, and how deep into the face their centres are.</summary>
    public const float EyeSpacing = 0.13f;

    public const float EyeHeight = 0.04f;
    public const float EyeDepth = 0.1f;

    /// <summary>How far in front of the slime (toward the camera) the eyes look.</summary>
    public const float EyeLookDepth = 2f;

    public const float SpinSeconds = 3f;
    public const float BobHeight = 0.15f;
    public const float BobSeconds = 1.5f;

    private static readonly Color Gold = new(1f, 0.8f, 0.25f);
    private static readonly Color EyeWhite = new(0.98f, 0.98f, 0.95f);
    private static readonly Color Pupil = new(0.1f, 0.1f, 0.14f);

    private readonly bool _attractive;

    public StarPrefab(StarPlacementConfig placement) : this(placement.Attractive)
    {
    }

    public StarPrefab(bool attractive = false) : base("Star")
    {
        _attractive = attractive;
    }

    protected override void Build(GameObject root)
    {
        var scene = root.Scene;
        root.Layer = scene.Physics.Config.Layer(PortalPrefab.LootLayerName);
        root.Tag = "ActionAim";

        var body = scene.CreateObject("Body", root.Transform);
        var star = scene.CreateObject("Star", body.Transform);
        star.Transform.LocalScale = StarSize;
        var starRenderer = star.AddComponent<MeshRenderer>();
        starRenderer.Mesh = PrimitiveMesh.FivePoints;
        starRenderer.Material = new Material("Star", Gold);

        var eyes = root.AddComponent<StarEyeController>();
        var white = new Material("Star Eye", EyeWhite);
        var black = new Material("Star Pupil", Pupil);
        foreach (var x in new[] { -EyeSpacing, EyeSpacing })
        {
            var orbit = scene.CreateObject("Eye", body.Transform);
            orbit.Transform.LocalPosition = new Vector3(x, EyeHeight, -EyeDepth);
            orbit.Transform.LocalScale = new Vector3(0.18f);
            var eyeball = orbit.AddComponent<MeshRenderer>();
            eyeball.Mesh = PrimitiveMesh.Sphere;
            eyeball.Material = white;
            var pupil = scene.CreateObject("Pupil", orbit.Transform);
            pupil.Transform.LocalPosition = new Vector3(0, 0, 0.35f);
            pupil.Transform.LocalScale = new Vector3(0.55f);
            var pupilRenderer = pupil.AddComponent<MeshRenderer>();
            pupilRenderer.Mesh = PrimitiveMesh.Sphere;
            pupilRenderer.Material = black;
            eyes.Eyes.Add(new EyeModel(orbit.Transform, pupil.Transform, new Renderer[] { eyeball }, EyeLookDepth, Vector3.Zero));
        }

        var burst = scene.CreateObject("Impact", root.Transform).AddComponent<ParticleEffect>();
        burst.Count = 24;
        burst.Speed = 3f;
        burst.Lifetime = 0.6f;
        burst.Size = 0.12f;
        burst.Color = Gold;
        burst.Gravity = new Vector3(0, -4f, 0);

        var impact = root.AddComponent<StarImpactController>();
        impact.ImpactParticles = burst;
        impact.RotationDuration = SpinSeconds;
        impact.UpDownAmount = BobHeight;
        impact.UpDownDuration = BobSeconds;

        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.IsTrigger = true;
        root.AddComponent<CollisionController>();

        var entity = root.AddComponent<Entity>().Author(EntityType.Loot, body.Transform);
        root.AddComponent<LootStarConfig>().Author("Star", entity, _attractive);
    }
}
