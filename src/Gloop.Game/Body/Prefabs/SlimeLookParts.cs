using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Face;
using Gloop.Game.Core.Entities;
using Gloop.Game.SoftBody.Rendering;

namespace Gloop.Game.Body.Prefabs;

/// <summary>
/// What the slime looks like: a ball on every bone, on the bones' layer, which the metaball feature
/// melts into one blob of the slime's colour, and a face riding on the central bone in front of
/// it: two eyes with pupils (turned by the <see cref="EyesController"/> on the slime's root) and a
/// pulsing mouth. The face is drawn in the transparent queue, after the blob has been laid over
/// the scene, so that it shows on top of it.
/// </summary>
public static class SlimeLookParts
{
    /// <summary>The slime's colour when no metaball settings are installed.</summary>
    public static readonly Color DefaultColor = new(0.44f, 0.84f, 0.29f);

    public static void AddTo(SlimeEntity slime, MetaballsConfig? metaballs, SlimeLook? look = null)
    {
        look ??= SlimeLook.Default;
        var scene = slime.GameObject.Scene;
        var color = metaballs?.Color ?? DefaultColor;

        // The bones' own colour shows only when the blob is switched off.
        var boneMaterial = new Material("Slime Bone", color);
        AddBall(scene, slime.Root, look.RootDiameter, boneMaterial);
        foreach (var bone in slime.Bones)
        {
            if (bone.Name == "shape") continue;
            AddBall(scene, bone, look.BoneDiameter, boneMaterial);
        }

        // The face hangs under the central bone at world scale, so it follows the body's middle.
        var face = scene.CreateObject("Face", slime.Root.Transform);
        face.Transform.LocalScale = Inverse(slime.Root.Transform.LossyScale);
        face.Transform.LocalPosition = Vector3.Zero;

        var open = new Material("Slime Eye", look.EyeWhite) { RenderQueue = RenderQueue.Transparent };
        var closed = new Material("Slime Eyelid", Shade(color, 0.8f)) { RenderQueue = RenderQueue.Transparent };
        var pupilMaterial = new Material("Slime Pupil", look.PupilColor) { RenderQueue = RenderQueue.Transparent + 1 };

        var eyes = slime.GameObject.AddComponent<EyesController>();
        eyes.OpenEyeMaterial = open;
        eyes.CloseEyeMaterial = closed;
        foreach (var side in new[] { -1f, 1f })
        {
            var orbit = scene.CreateObject("Eye", face.Transform);
            orbit.Transform.LocalPosition = look.EyePosition with { X = side * look.EyePosition.X };
            // The eyeball's forward is its gaze: toward the camera (−z) at rest.
            orbit.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            orbit.Transform.LocalScale = new Vector3(look.EyeDiameter);
            var eyeball = orbit.AddComponent<MeshRenderer>();
            eyeball.Mesh = PrimitiveMesh.Sphere;
            eyeball.Material = open;

            var pupil = scene.CreateObject("Pupil", orbit.Transform);
            pupil.Transform.LocalPosition = new Vector3(0f, 0f, 0.32f);
            pupil.Transform.LocalScale = new Vector3(look.PupilScale);
            var pupilRenderer = pupil.AddComponent<MeshRenderer>();
            pupilRenderer.Mesh = PrimitiveMesh.Sphere;
            pupilRenderer.Material = pupilMaterial;

            eyes.Eyes.Add(new EyeModel(orbit.Transform, pupil.Transform, new Renderer[] { eyeball }, look.EyeLookDepth, look.EyeOrbitOffset));
        }

        var mouth = scene.CreateObject("Mouth", face.Transform);
        mouth.Transform.LocalPosition = look.MouthPosition;
        mouth.Transform.LocalScale = look.MouthSize;
        var mouthRenderer = mouth.AddComponent<MeshRenderer>();
        mouthRenderer.Mesh = PrimitiveMesh.Sphere;
        mouthRenderer.Material = new Material("Slime Mouth", Shade(color, 0.35f)) { RenderQueue = RenderQueue.Transparent };
        var pulse = mouth.AddComponent<MouthController>();
        pulse.Scale = look.MouthPulse;
        pulse.ScaleDuration = look.MouthPulseSeconds;
    }

    private static void AddBall(Scene scene, GameObject bone, float diameter, Material material)
    {
        var ball = scene.CreateObject("Ball", bone.Transform);
        ball.Layer = bone.Layer;
        ball.Transform.LocalScale = Inverse(bone.Transform.LossyScale) * diameter;
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.Material = material;
    }

    private static Vector3 Inverse(Vector3 scale) => new(1f / scale.X, 1f / scale.Y, 1f / scale.Z);

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}

/// <summary>The slime's authored looks, in world units; the slime is about one unit across.</summary>
public sealed record SlimeLook
{
    public static readonly SlimeLook Default = new();

    /// <summary>Ball on the central bone, which fills the slime's middle (its collider is 0.5 in radius).</summary>
    public float RootDiameter { get; init; } = 1.0f;

    /// <summary>Ball on each outer bone; they make the blob's edge bulge and wobble.</summary>
    public float BoneDiameter { get; init; } = 0.36f;

    /// <summary>The right eye's centre from the central bone (the left one is mirrored); in front of the body, toward the camera.</summary>
    public Vector3 EyePosition { get; init; } = new(0.17f, 0.12f, -0.6f);

    public float EyeDiameter { get; init; } = 0.27f;

    /// <summary>Pupil size as a fraction of the eyeball.</summary>
    public float PupilScale { get; init; } = 0.55f;

    /// <summary>How far toward the camera the eyes' look target lies.</summary>
    public float EyeLookDepth { get; init; } = 1f;

    /// <summary>Its x is how far the look target moves toward the aim.</summary>
    public Vector3 EyeOrbitOffset { get; init; } = new(0.6f, 0f, 0f);

    public Vector3 MouthPosition { get; init; } = new(0f, -0.12f, -0.56f);

    public Vector3 MouthSize { get; init; } = new(0.16f, 0.07f, 0.05f);

    /// <summary>Added to the mouth's scale at the top of each pulse.</summary>
    public Vector3 MouthPulse { get; init; } = new(0.03f, 0.03f, 0f);

    public float MouthPulseSeconds { get; init; } = 1.2f;

    public Color EyeWhite { get; init; } = new(0.98f, 0.98f, 0.96f);

    public Color PupilColor { get; init; } = new(0.08f, 0.08f, 0.12f);
}
