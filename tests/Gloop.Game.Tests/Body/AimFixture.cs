using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;
using Gloop.Game.Body.Configs;
using Gloop.Game.Body.Controllers;

namespace Gloop.Game.Tests.Body;

/// <summary>
/// A bare scene with the shipped physics layers, a slime centre at the origin carrying the aim ray
/// and the hook, and helpers to put walls in its way. Frames are 1/60 s.
/// </summary>
internal sealed class AimFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public AimFixture()
    {
        Host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
        Host.Scenes.Register(0, _ => { });
        Scene = Host.Scenes.LoadScene(0);
        Config = HookConfig.Load(Host.Content);

        var slime = Scene.CreateObject("Slime");
        Centre = Scene.CreateObject("root", slime.Transform).Transform;
        HookObject = Scene.CreateObject("Hook", slime.Transform).Transform;
        Body = Centre.GameObject.AddComponent<Rigidbody>();
        Body.UseGravity = false;

        Line = Scene.CreateObject("AimLine", slime.Transform).AddComponent<LineRenderer>();
        Ray = Centre.GameObject.AddComponent<RaycastController>();
        Ray.Line = Line;
        Ray.RaycastMask = Config.AimMask;
        Ray.ShootItemDistance = 3f;
        Ray.SetRayForce(10f);

        Shooter = new HookShootController
        {
            HookCurve = Config.Curve,
            Duration = 1f,
            Offset = new Vector3(0, 0, 0.3f),
            OriginTransform = Centre,
            HookTransform = HookObject,
        };
        slime.AddComponent(Shooter);
        // A new hook counts as flying with no target; the player manager stops it before play, as here.
        Shooter.StopHook();
    }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public HookConfig Config { get; }

    public Transform Centre { get; }

    public Transform HookObject { get; }

    public Rigidbody Body { get; }

    public LineRenderer Line { get; }

    public RaycastController Ray { get; }

    public HookShootController Shooter { get; }

    /// <summary>A static wall box whose near face is <paramref name="distance"/> from the origin along +x.</summary>
    public GameObject WallAt(float distance, string? tag = null, string layer = "Walls")
    {
        var wall = Scene.CreateObject("Wall");
        wall.Layer = Scene.Physics.Config.Layer(layer);
        if (tag is not null) wall.Tag = tag;
        wall.Transform.Position = new Vector3(distance + 0.5f, 0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 4);
        return wall;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Tick(Frame);
    }

    public void Dispose() => Host.Dispose();
}
