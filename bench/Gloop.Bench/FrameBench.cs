using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;

namespace Gloop.Bench;

/// <summary>
/// The cost of one engine frame (<see cref="GameHost.Tick"/> at 1/60 s, so about one fixed step in
/// each): with an empty scene, which is the loop's own overhead, and with 1,000 behaviours that
/// each do a little work in their update.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private GameHost _empty = null!;
    private GameHost _busy = null!;

    /// <summary>A behaviour that moves its object a little every frame.</summary>
    public sealed class DriftBehaviour : Behaviour
    {
        public Vector3 Velocity { get; set; } = new(0.1f, 0f, 0f);

        protected internal override void Update() => Transform.LocalPosition += Velocity * Time.DeltaTime;
    }

    public static GameHost BuildHost(int behaviours)
    {
        var host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(AppContext.BaseDirectory));
        host.Scenes.Register(0, scene =>
        {
            for (var i = 0; i < behaviours; i++) scene.CreateObject($"drifter{i}").AddComponent<DriftBehaviour>();
        });
        host.Scenes.LoadScene(0);
        // The first frames start the behaviours and let every list reach its working size.
        for (var i = 0; i < 10; i++) host.Tick(1f / 60f);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = BuildHost(0);
        _busy = BuildHost(1000);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _busy.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyScene() => _empty.Tick(1f / 60f);

    [Benchmark]
    public void ThousandUpdatingBehaviours() => _busy.Tick(1f / 60f);
}
