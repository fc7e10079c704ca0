/*
 * Provides the shared fixture for the physics tests. PhysicsScene starts a test host with one
 * empty scene, offers builders for floors, boxes and balls, and advances time by ticking the host.
 * ContactRecorder is attached to objects in that scene and turns their contact callbacks into
 * strings that tests compare in order. Nothing is simulated until Steps or Seconds is called, so
 * objects can be fully set up first.
 */
using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Tests.Physics;

/// <summary>A running scene with helpers to build bodies and to step the physics.</summary>
internal sealed class PhysicsScene
{
    /// <summary>
    /// Fifty steps make one second; expected speeds and distances in the tests are computed from
    /// this value.
    /// </summary>
    public const float Step = 0.02f;

    public PhysicsScene(PhysicsConfig? config = null)
    {
        Host = TestHost.Create();
        Host.Scenes.Register(0, _ => { });
        Scene = Host.Scenes.LoadScene(0);
        // Set before the caller can create an object, so each collider made through the helpers
        // meets the given matrix from the start.
        if (config is not null) Scene.Physics.Config = config;
    }

    public GameHost Host { get; }

    /// <summary>
    /// Written in full because plain Scene would name the namespace Gloop.Engine.Scene here.
    /// </summary>
    public Scene.Scene Scene { get; }

    public PhysicsWorld Physics => Scene.Physics;

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) Host.Tick(Step);
    }

    /// <summary>
    /// Rounds to the nearest whole step, as a plain cast would lose one whenever the division falls
    /// just short: 0.4 s has to give 20 steps, not 19.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    /// <summary>A static box whose top face is at <paramref name="top"/>, 20 wide.</summary>
    public GameObject Floor(float top = 0f, int layer = 0, string tag = GameObject.Untagged)
    {
        var floor = Scene.CreateObject("floor");
        floor.Layer = layer;
        floor.Tag = tag;
        // The box is 1 high, so its centre lies 0.5 below the wanted top.
        floor.Transform.Position = new Vector3(0, top - 0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        return floor;
    }

    public GameObject StaticBox(string name, Vector3 position, Vector3 size, int layer = 0, string tag = GameObject.Untagged, bool trigger = false)
    {
        var box = Scene.CreateObject(name);
        box.Layer = layer;
        box.Tag = tag;
        box.Transform.Position = position;
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Returns the body and not the object; callers reach the latter through GameObject. The body
    /// is dynamic until a test says otherwise.
    /// </summary>
    public Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f, bool gravity = true, int layer = 0)
    {
        var ball = Scene.CreateObject(name);
        ball.Layer = layer;
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = radius;
        var rb = ball.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }
}

/// <summary>Writes down every contact callback it receives.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public List<string> Events { get; } = new();

    /// <summary>Copies of the collisions that began (the world reuses its collision objects from step to step).</summary>
    public List<RecordedCollision> Collisions { get; } = new();

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add($"enter {collision.Collider.GameObject.Name}");
        // Contacts are copied at once with ToArray. Trigger events add nothing to this list, so
        // its indexes can differ from those of Events.
        Collisions.Add(new RecordedCollision(collision.GameObject, collision.Rigidbody, collision.Contacts.ToArray()));
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add($"exit {collision.Collider.GameObject.Name}");

    protected internal override void OnTriggerEnter(Collider other) => Events.Add($"trigger enter {other.GameObject.Name}");

    protected internal override void OnTriggerExit(Collider other) => Events.Add($"trigger exit {other.GameObject.Name}");
}

internal sealed record RecordedCollision(GameObject GameObject, Rigidbody? Rigidbody, ContactPoint[] Contacts)
{
    public ContactPoint GetContact(int index) => Contacts[index];
}
