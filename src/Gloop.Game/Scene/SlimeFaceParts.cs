using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Face;
using Gloop.Game.Core.Entities;
using Gloop.Game.Player.Containers;
using Gloop.Game.Scene.Prefabs;
using Gloop.Game.Vfx;

namespace Gloop.Game.Scene;

/// <summary>
/// The slime's face and looks: two eyes and a pulsing mouth on the front of its centre (the eyes
/// controlled from the slime's own object), what the swallowed-shape overlays look like, a splash
/// when it hits something hard, and the burst its death plays. Face and overlays are drawn after
/// the blob (in the transparent queue) so they show on it.
/// </summary>
public static class SlimeFaceParts
{
    /// <summary>Where the eyes sit on the slime's front, in world units from its centre.</summary>
    public static readonly Vector3[] EyePositions = { new(-0.16f, 0.12f, -0.42f), new(0.16f, 0.12f, -0.42f) };

    public const float EyeballSize = 0.24f;

    /// <summary>Depth of the eyes' look target behind them, and how far it moves toward the aim: the gaze tilts by atan(0.6).</summary>
    public const float EyeRadius = 1f;

    public const float EyeOrbitOffset = 0.6f;

    /// <summary>A hit at this speed or faster splashes.</summary>
    public const float SplashSpeed = 14f;

    private static readonly Color EyeWhite = new(0.98f, 0.98f, 0.96f);
    private static readonly Color Eyelid = new(0.36f, 0.7f, 0.26f);
    private static readonly Color PupilColor = new(0.08f, 0.09f, 0.12f);
    private static readonly Color MouthColor = new(0.45f, 0.1f, 0.12f);
    private static readonly Color Slime = new(0.44f, 0.84f, 0.29f);
    private static readonly Color Crate = new(0.7f, 0.5f, 0.28f);
    private static readonly Color Stickman = new(0.15f, 0.15f, 0.2f);
    private static readonly Color Gold = new(1f, 0.8f, 0.25f);

    public static void AddTo(SlimeEntity slime, PlayerContainer playerContainer)
    {
        var scene = slime.GameObject.Scene;
        var centre = slime.Root.Transform;

        // The centre bone is scaled up for the soft body; the face holder undoes that.
        var face = scene.CreateObject("Face", centre);
        face.Transform.LocalScale = new Vector3(1f / SlimePrefab.BoneScale);

        var open = OnTop("Eye Open", EyeWhite);
        var closed = OnTop("Eye Closed", Eyelid);
        var pupilMaterial = OnTop("Pupil", PupilColor);
        var eyes = slime.GameObject.AddComponent<EyesController>();
        eyes.OpenEyeMaterial = open;
        eyes.CloseEyeMaterial = closed;
        for (var i = 0; i < EyePositions.Length; i++)
        {
            var orbit = scene.CreateObject($"Eye {i}", face.Transform);
            orbit.Transform.LocalPosition = EyePositions[i];
            orbit.Transform.LocalScale = new Vector3(EyeballSize);
            var eyeball = Sphere(orbit, open);
            var pupil = scene.CreateObject("Pupil", orbit.Transform);
            pupil.Transform.LocalPosition = new Vector3(0f, 0f, 0.4f);
            pupil.Transform.LocalScale = new Vector3(0.5f);
            Sphere(pupil, pupilMaterial);
            eyes.Eyes.Add(new EyeModel(orbit.Transform, pupil.Transform, new Renderer[] { eyeball }, EyeRadius, new Vector3(EyeOrbitOffset, 0f, 0f)));
        }

        var mouth = scene.CreateObject("Mouth", face.Transform);
        mouth.Transform.LocalPosition = new Vector3(0f, -0.1f, -0.44f);
        mouth.Transform.LocalScale = new Vector3(0.16f, 0.07f, 0.05f);
        Sphere(mouth, OnTop("Mouth", MouthColor));
        var pulse = mouth.AddComponent<MouthController>();
        pulse.Scale = new Vector3(0.05f, 0.04f, 0f);
        pulse.ScaleDuration = 1.2f;

        DressOverlays(slime);
        AddSplash(slime);
        playerContainer.DeathParticles = AddDeathBurst(slime);
    }

    /// <summary>The overlays are scaled by the player manager; their looks are unit shapes.</summary>
    private static void DressOverlays(SlimeEntity slime)
    {
        var box = Part(slime.BoxShape, "Crate", PrimitiveMesh.Cube, Vector3.Zero, Vector3.One, OnTop("Crate", Crate));
        _ = box;

        var ink = OnTop("Stickman", Stickman);
        Part(slime.StickmanShape, "Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.38f, 0f), new Vector3(0.24f), ink);
        Part(slime.StickmanShape, "Torso", PrimitiveMesh.Cube, new Vector3(0f, 0.08f, 0f), new Vector3(0.08f, 0.36f, 0.08f), ink);
        Part(slime.StickmanShape, "Legs", PrimitiveMesh.Cube, new Vector3(0f, -0.3f, 0f), new Vector3(0.3f, 0.4f, 0.08f), ink);

        Part(slime.StarShape, "Star", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(1f, 1f, 0.35f), OnTop("Swallowed Star", Gold));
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

    private static MeshRenderer Sphere(GameObject obj, Material material)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.Material = material;
        return renderer;
    }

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
