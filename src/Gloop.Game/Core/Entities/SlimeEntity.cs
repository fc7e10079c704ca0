using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Game.Core.Entities;

/// <summary>The slime: its root, hook, swallowed-shape overlays, skeleton, skin and bones.</summary>
public sealed class SlimeEntity : Entity
{
    /// <summary>The slime's root; its position is the slime's position.</summary>
    public GameObject Root = null!;

    /// <summary>The grappling hook; carries the hook's collision component.</summary>
    public GameObject Hook = null!;

    /// <summary>Overlay shown while a box is swallowed.</summary>
    public GameObject BoxShape = null!;

    /// <summary>Overlay shown while a stickman is swallowed.</summary>
    public GameObject StickmanShape = null!;

    /// <summary>Overlay shown when a star is picked up.</summary>
    public GameObject StarShape = null!;

    /// <summary>The skeleton root; moving it moves the whole slime.</summary>
    public GameObject Armature = null!;

    /// <summary>The slime's skin.</summary>
    public SkinnedMeshRenderer? Mesh;

    /// <summary>Objects switched on and off together with the slime.</summary>
    public List<GameObject> ObjectsToHide = new();

    /// <summary>The bone spheres of the soft body.</summary>
    public GameObject[] Bones = Array.Empty<GameObject>();
}
