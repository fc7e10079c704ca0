using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Physics;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;
using Gloop.Engine.Tweening;
using Gloop.Game;
using Gloop.Game.Walls.Controllers;

namespace Gloop.Bench;

/// <summary>
/// One frame of the real game on the first map, the slime at rest, with extra walls beside the
/// play field (a grid of 1 × 0.5 boxes 3 apart, out of the slime's reach): static walls, which
/// should cost next to nothing once built, and walls moving back and forth between two points as
/// the maps' moving walls do (a kinematic body each, with its movement controller).
/// </summary>
[MemoryDiagnoser]
public class WallScalingBench
{
    private GameHost _host = null!;

    [Params(0, 5000)]
    public int StaticWalls { get; set; }

    [Params(0, 500)]
    public int MovingWalls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
        GameBootstrap.Boot(_host, new BootOptions());
        var scene = _host.Scenes.Active!;
        var layer = scene.Physics.Config.Layer("Walls");
        for (var i = 0; i < StaticWalls; i++)
        {
            var wall = scene.CreateObject($"static wall {i}");
            wall.Layer = layer;
            wall.Transform.Position = GridPoint(i, 100f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
        }

        for (var i = 0; i < MovingWalls; i++)
        {
            var start = GridPoint(i, -400f);
            var a = scene.CreateObject($"moving wall {i} a").Transform;
            a.Position = start + new Vector3(1f, 0f, 0f);
            var b = scene.CreateObject($"moving wall {i} b").Transform;
            b.Position = start - new Vector3(1f, 0f, 0f);
            scene.Instantiate(new Prefab($"moving wall {i}", wall =>
            {
                wall.Layer = layer;
                wall.Transform.Position = start;
                wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
                var body = wall.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                wall.AddComponent<WallMovementController>().Author([a, b], 2f, true, Ease.Linear, Vector3.UnitZ, 0f);
            }));
        }

        // Three seconds: the slime lands and rests, every wall has started, every list has its size.
        for (var i = 0; i < 180; i++) _host.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Tick(1f / 60f);

    /// <summary>Places on a square grid 3 apart, starting <paramref name="x"/> to the side of the play field.</summary>
    private static Vector3 GridPoint(int i, float x) => new(x + i % 100 * 3f, i / 100 * 3f, 0f);
}
