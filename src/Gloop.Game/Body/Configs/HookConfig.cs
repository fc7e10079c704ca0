using System.Numerics;
using Gloop.Engine.Content;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;

namespace Gloop.Game.Body.Configs;

/// <summary>The hook's flight, the aim ray and the rope, from <c>config/hook.json</c>.</summary>
public sealed class HookConfig
{
    public const string FileName = "config/hook.json";

    /// <summary>Progress of a flight: time fraction to position fraction, expected to rise from 0 to 1 over [0, 1].</summary>
    public required AnimationCurve Curve { get; init; }

    /// <summary>Flight time in seconds; the return takes half.</summary>
    public float Duration { get; init; } = 1f;

    /// <summary>Where the idle hook sits relative to the slime's centre.</summary>
    public Vector3 Offset { get; init; }

    /// <summary>The aim length while a caught loot item is held.</summary>
    public float ShootItemDistance { get; init; }

    /// <summary>Names of the physics layers the aim ray hits.</summary>
    public required IReadOnlyList<string> AimLayers { get; init; }

    /// <summary>The aim ray's layers as a mask.</summary>
    public LayerMask AimMask { get; init; }

    public float AimLineWidth { get; init; } = 0.05f;

    /// <summary>Radius of the hook's sphere, which strikes walls and loot.</summary>
    public float HookRadius { get; init; } = 0.2f;

    public float RopeWidth { get; init; } = 0.04f;

    public Color RopeColor { get; init; } = Color.White;

    public static HookConfig Load(ContentLibrary content) => Read(content.Open(FileName).Root, PhysicsConfig.For(content));

    /// <summary>Reads the hook settings; aim layers must be named in <paramref name="physics"/>.</summary>
    public static HookConfig Read(ContentNode root, PhysicsConfig physics)
    {
        root.ExpectOnly("curve", "duration", "offset", "shootItemDistance", "aimLayers", "aimLineWidth", "ropeWidth", "ropeColor", "hookRadius");
        var layers = new List<string>();
        var mask = 0;
        foreach (var node in root.GetArray("aimLayers", minCount: 1))
        {
            var name = node.AsString(nonEmpty: true);
            var layer = physics.NameToLayer(name);
            if (layer < 0) throw node.Fail($"expected a layer named in {PhysicsConfig.FileName}, found \"{name}\"");
            layers.Add(name);
            mask |= 1 << layer;
        }

        return new HookConfig
        {
            Curve = AnimationCurve.FromContent(root.Get("curve")),
            Duration = root.GetFloat("duration", min: 0.01f),
            Offset = root.GetVector3("offset"),
            ShootItemDistance = root.GetFloat("shootItemDistance", min: 0f),
            AimLayers = layers,
            AimMask = new LayerMask(mask),
            AimLineWidth = root.GetFloatOr("aimLineWidth", 0.05f, min: 0f),
            HookRadius = root.GetFloatOr("hookRadius", 0.2f, min: 0.01f),
            RopeWidth = root.GetFloatOr("ropeWidth", 0.04f, min: 0f),
            RopeColor = root.GetColorOr("ropeColor", Color.White),
        };
    }
}
