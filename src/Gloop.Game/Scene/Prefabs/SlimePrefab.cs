using System.Numerics;
using Gloop.Engine.Scene;
using Gloop.Game.Core.Entities;

namespace Gloop.Game.Scene.Prefabs;

/// <summary>
/// The slime: a root object with its <see cref="SlimeEntity"/>, the armature carrying the central
/// bone and the eleven outer bones around it, the hook and the swallowed-shape overlays (hidden).
/// The bones are bare objects here; the soft body gives them their colliders, bodies and springs.
/// </summary>
public sealed class SlimePrefab : Prefab
{
    /// <summary>The outer bones in build order, with their resting offsets from the central bone.</summary>
    public static readonly (string Name, Vector3 Offset)[] OuterBones =
    {
        ("x", new Vector3(0.5f, 0f, 0f)),
        ("x2", new Vector3(-0.5f, 0f, 0f)),
        ("y", new Vector3(0f, 0.5f, 0f)),
        ("y2", new Vector3(0f, -0.5f, 0f)),
        ("z", new Vector3(0f, 0f, 0.5f)),
        ("z2", new Vector3(0f, 0f, -0.5f)),
        ("x2z", new Vector3(-0.35f, 0f, 0.35f)),
        ("xz2", new Vector3(0.35f, 0f, -0.35f)),
        ("z2x2", new Vector3(-0.35f, 0f, -0.35f)),
        ("zx", new Vector3(0.35f, 0f, 0.35f)),
        ("shape", Vector3.Zero),
    };

    public SlimePrefab() : base("Slime") { }

    protected override void Build(GameObject root)
    {
        var scene = root.Scene;
        var armature = scene.CreateObject("Armature", root.Transform);
        var centre = scene.CreateObject("root", armature.Transform);
        var bones = new GameObject[OuterBones.Length];
        for (var i = 0; i < OuterBones.Length; i++)
        {
            var bone = scene.CreateObject(OuterBones[i].Name, armature.Transform);
            bone.Transform.LocalPosition = OuterBones[i].Offset;
            bones[i] = bone;
        }

        var hook = scene.CreateObject("Hook", root.Transform);
        var boxShape = Hidden(scene.CreateObject("BoxShape", centre.Transform));
        var stickmanShape = Hidden(scene.CreateObject("StickmanShape", centre.Transform));
        var starShape = Hidden(scene.CreateObject("StarShape", centre.Transform));

        var entity = root.AddComponent<SlimeEntity>();
        entity.Author(EntityType.Player, armature.Transform);
        entity.Root = centre;
        entity.Hook = hook;
        entity.BoxShape = boxShape;
        entity.StickmanShape = stickmanShape;
        entity.StarShape = starShape;
        entity.Armature = armature;
        entity.Bones = bones;
        entity.ObjectsToHide.Add(armature);
        entity.ObjectsToHide.Add(hook);
    }

    private static GameObject Hidden(GameObject obj)
    {
        obj.SetActive(false);
        return obj;
    }
}
