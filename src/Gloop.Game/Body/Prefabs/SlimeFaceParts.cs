using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Face;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Prefabs;
using Gloop.Game.Player.Containers;
using Gloop.Game.Vfx;

namespace Gloop.Game.Body.Prefabs;

/// <summary>
/// The slime's extra looks: what the swallowed-shape overlays look like, a splash when it hits
/// something hard, and the burst its death plays. The overlays are drawn after the blob (in the
/// transparent queue) so they show on it. The face (eyes and mouth) comes from
/// <see cref="SlimeLookParts"/>; the slime wears that one face only, since the player manager turns
/// the eyes of the first eyes controller it finds.
/// </summary>
public static class SlimeFaceParts
{
    /// <summary>A hit at this speed or faster splashes.</summary>
    public const float SplashSpeed = 14f;

    private static readonly Color Slime = new(0.44f, 0.84f, 0.29f);
    private static readonly Color Stickman = new(0.82f, 0.24f, 0.26f);
    private static readonly Color Gold = new(1f, 0.8f, 0.25f);

    public static void AddTo(SlimeEntity slime, PlayerContainer playerContainer)
    {
        DressOverlays(slime);
        AddSplash(slime);
        playerContainer.DeathParticles = AddDeathBurst(slime);
    }

    /// <summary>
    /// The overlays are scaled by the player manager; their looks are unit shapes. They sit toward
    /// the camera, in front of the slime's central ball (half a unit across its radius), so that
    /// the blob does not hide them: the crate's face and the little stickman show on the slime.
    /// </summary>
    private static void DressOverlays(SlimeEntity slime)
    {
        // The box shape is 0.6 across in the world: its centre 0.36 toward the camera puts its face in front of the ball.
        var crate = BoxPrefab.AddCrateLook(slime.BoxShape, 1f);
        crate.LocalPosition = new Vector3(0f, 0f, -0.6f);
        foreach (var renderer in crate.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.Material = new Material(renderer.Material!) { RenderQueue = RenderQueue.Transparent + 10 };
        }

        // The stickman shape is about one unit high in the world: a small stickman in the enemies' red, standing in the slime.
        var ink = OnTop("Stickman", Stickman);
        const float front = -0.6f;
        Part(slime.StickmanShape, "Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.3f, front), new Vector3(0.22f), ink);
        Part(slime.StickmanShape, "Torso", PrimitiveMesh.Capsule, new Vector3(0f, 0.04f, front), new Vector3(0.09f, 0.12f, 0.05f), ink);
        Limb(slime.StickmanShape, "ArmL", new Vector3(-0.09f, 0.06f, front), 35f, ink);
        Limb(slime.StickmanShape, "ArmR", new Vector3(0.09f, 0.06f, front), -35f, ink);
        Limb(slime.StickmanShape, "LegL", new Vector3(-0.06f, -0.22f, front), 12f, ink);
        Limb(slime.StickmanShape, "LegR", new Vector3(0.06f, -0.22f, front), -12f, ink);

        Part(slime.StarShape, "Star", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(1f, 1f, 0.35f), OnTop("Swallowed Star", Gold));
    }

    private static void Limb(GameObject parent, string name, Vector3 position, float degrees, Material material)
    {
        var limb = Part(parent, name, PrimitiveMesh.Capsule, position, new Vector3(0.06f, 0.1f, 0.04f), material);
        limb.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    private static void AddSplash(SlimeEntity slime)
    {
        var splash = slime.GameObject.Scene.CreateObject("Splash", slime.Root.Transform).AddComponent<ParticleEffect>();
        splash.Count = 12;
        splash.Speed = 2.5f;
        splash.Lifetime = 0.4f;
        splash.Size = 0.08f;
        splash.Color = Slime;
        splash.Gravity = new Vector3(0f, -6f, 0f);
        var boom = slime.Root.AddComponent<ParticlesBoom>();
        boom.BoomParticles = splash;
        boom.RbParent = slime.Root;
        boom.RbVelocityThreshold = SplashSpeed;
    }

    /// <summary>The death burst lives beside the body, which is hidden the moment the slime dies, and follows its centre.</summary>
    private static ParticleEffect AddDeathBurst(SlimeEntity slime)
    {
        var obj = slime.GameObject.Scene.CreateObject("DeathParticles", slime.GameObject.Transform);
        obj.AddComponent<FollowPositionController>().Target = slime.Root.Transform;
        var burst = obj.AddComponent<ParticleEffect>();
        burst.Count = 36;
        burst.Speed = 4f;
        burst.Lifetime = 0.9f;
        burst.Size = 0.14f;
        burst.Color = Slime;
        burst.Gravity = new Vector3(0f, -7f, 0f);
        return burst;
    }

    private static Material OnTop(string name, Color color) => new(name, color) { RenderQueue = RenderQueue.Transparent + 10 };

    private static GameObject Part(GameObject parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var part = parent.Scene.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part;
    }
}
