using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Physics;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Body.Prefabs;
using Gloop.Game.Core.Entities;
using Gloop.Game.SoftBody.Builders;

namespace Gloop.Game.Tests.SoftBody;

/// <summary>
/// A bare scene on the shipped content (its layers and collision matrix) holding the slime prefab
/// and whatever walls a test adds, stepped one physics step per frame.
/// </summary>
internal sealed class SlimeScene : IDisposable
{
    public const float Step = 0.02f;

    public SlimeScene(Vector3 at, SlimeTuning? tuning = null, float floorTop = float.NaN)
    {
        Host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
        Host.Services.Register(new Softbody());
        Host.Scenes.Register(0, _ => { });
        Scene = Host.Scenes.LoadScene(0);
        WallsLayer = Scene.Physics.Config.Layer("Walls");
        if (!float.IsNaN(floorTop)) Wall("floor", new Vector3(0, floorTop - 0.5f, 0), new Vector3(40, 1, 4));
        Slime = Scene.Instantiate(tuning is null ? new SlimePrefab() : new SlimePrefab(tuning), at, Quaternion.Identity)
            .GetComponent<SlimeEntity>()!;
        Physics = Slime.GetComponent<PhysicsController>()!;
        Body = Slime.GetComponent<BoneSphere>()!;
    }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public int WallsLayer { get; }

    public SlimeEntity Slime { get; }

    public PhysicsController Physics { get; }

    public BoneSphere Body { get; }

    public Rigidbody Root => Physics.Rigidbodies[0];

    public IEnumerable<Rigidbody> OuterBodies => Physics.Rigidbodies.Skip(1);

    /// <summary>A static box wall carrying a wall entity.</summary>
    public GameObject Wall(string name, Vector3 centre, Vector3 size)
    {
        var wall = Scene.CreateObject(name);
        wall.Layer = WallsLayer;
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
        wall.AddComponent<Entity>().Author(EntityType.Wall);
        return wall;
    }

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) Host.Tick(Step);
    }

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    /// <summary>How far each outer bone is from where its spring holds it, relative to the root.</summary>
    public IEnumerable<(string Name, float Off)> BoneDrift()
    {
        foreach (var (name, offset) in SlimePrefab.OuterBones)
        {
            var bone = Slime.Bones.Single(b => b.Name == name);
            yield return (name, Vector3.Distance(bone.Transform.Position - Root.Position, offset));
        }
    }

    public static float RadiusOf(GameObject bone) =>
        bone.GetComponent<SphereCollider>()!.Radius * MathF.Abs(bone.Transform.LossyScale.X);

    public void Dispose() => Host.Dispose();
}
