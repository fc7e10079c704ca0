using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Face;
using R3;

namespace Gloop.Game.Loot.Controllers;

/// <summary>
/// A stickman's facing and ragdoll. Every frame, while <see cref="LookAt"/> holds, the stickman
/// turns about the vertical to face its target (it walks on level ground, so it faces the
/// target's direction without tipping toward a point set higher or lower). <see cref="Force"/>
/// flings the ragdoll: detached where it stands in the stickman, at scale 4, every limb pushed
/// along the direction, and switched off four seconds later.
/// </summary>
public sealed class StickmanController : Behaviour
{
    /// <summary>The ragdoll's scale once flung (it is authored at that scale too).</summary>
    public const float RagdollScale = 4f;

    /// <summary>Seconds a flung ragdoll stays in play.</summary>
    public const float RagdollSeconds = 4f;

    private readonly List<Rigidbody> _ragdollBodies = new();
    private GameObject? _ragdoll;
    private RagdollController? _ragdollController;
    private float _force;
    private Transform? _target;

    /// <summary>Whether the stickman turns to face its target; cleared while it turns round at a patrol point.</summary>
    public bool LookAt { get; set; } = true;

    public Transform? Target => _target;

    public GameObject? Ragdoll => _ragdoll;

    public IReadOnlyList<Rigidbody> RagdollBodies => _ragdollBodies;

    /// <summary>The impulse each limb of the ragdoll gets when it is flung.</summary>
    public float FlingForce => _force;

    /// <summary>Sets the authored values; called by prefab code while the object is built.</summary>
    public StickmanController Author(GameObject ragdoll, RagdollController ragdollController, IEnumerable<Rigidbody> bodies, float force)
    {
        _ragdoll = ragdoll;
        _ragdollController = ragdollController;
        _ragdollBodies.Clear();
        _ragdollBodies.AddRange(bodies);
        _force = force;
        return this;
    }

    public void SetTarget(Transform? target) => _target = target;

    /// <summary>Flings the ragdoll along <paramref name="direction"/> (a unit vector); a dead one first takes its dead look.</summary>
    public void Force(Vector3 direction, bool isDead)
    {
        if (_ragdoll is null) return;
        if (isDead) _ragdollController?.SetDead();
        var ragdoll = _ragdoll;
        ragdoll.Transform.SetParent(null, true);
        ragdoll.Transform.LocalScale = new Vector3(RagdollScale);
        ragdoll.SetActive(true);
        foreach (var body in _ragdollBodies) body.AddForce(_force * direction, ForceMode.Impulse);
        Observable.Timer(TimeSpan.FromSeconds(RagdollSeconds), Scene.Time).Subscribe(_ => ragdoll.SetActive(false));
    }

    protected override void Update()
    {
        if (!LookAt || _target is null) return;
        var position = Transform.Position;
        var to = _target.Position - position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-8f) return;
        Transform.LookAt(position + to);
    }
}
