using Gloop.Engine.Physics;
using Gloop.Engine.Scene;
using static Gloop.Game.SoftBody.Builders.Softbody;

namespace Gloop.Game.SoftBody.Builders;

/// <summary>
/// Builds a spring-jointed cube from eight corner objects on its first frame: the loops A-B-F-E
/// and D-C-G-H, joined by eight springs between them. Its bodies go to no controller.
/// </summary>
public sealed class BoneCube : Behaviour
{
    public GameObject A = null!, B = null!, C = null!, D = null!, E = null!, F = null!, G = null!, H = null!;

    public float Spring = 100f;
    public float Damper = 0.2f;
    public ColliderShape Shape;
    public float ColliderSize = 0.002f;
    public float RigidbodyMass = 1f;
    public Prefab? TemplateLine;
    public bool ViewLines = true;

    protected override void Start()
    {
        var softbody = Softbody.Of(Scene.Host);
        softbody.Init(Shape, ColliderSize, RigidbodyMass, Spring, Damper, RigidbodyConstraints.None, TemplateLine, ViewLines);
        foreach (var corner in new[] { A, B, C, D, E, F, G, H }) softbody.AddCollider(corner);

        (GameObject, GameObject)[] springs =
        {
            (A, D), (B, C), (F, G), (E, H), (A, G), (B, H), (F, D), (E, C),
            (A, B), (B, F), (F, E), (E, A), (D, C), (C, G), (G, H), (H, D),
        };
        foreach (var (first, second) in springs) softbody.AddSpring(first, second);
    }
}
