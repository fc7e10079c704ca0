/*
 * Setup fills one scene with tweens set to loop count -1, so the load doesn't run out while the
 * benchmark repeatedly updates that scene's tween manager directly, without ticking the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Storage;
using Gloop.Engine.Tweening;

namespace Gloop.Bench;

/// <summary>One frame of the tween phase with 1,000 tweens running on 250 objects: moves, spins, shakes and looping sequences.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    private GameHost _host = null!;
    private TweenManager _tweens = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(AppContext.BaseDirectory));
        _host.Scenes.Register(0, _ => { });
        var scene = _host.Scenes.LoadScene(0);
        _tweens = scene.Tweens;
        // Each pass adds four top-level tweens, 250 × 4 = 1,000; the punch and path inside a
        // sequence are not counted separately.
        for (var i = 0; i < 250; i++)
        {
            var t = scene.CreateObject($"obj{i}").Transform;
            t.TweenMove(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo);
            // 720 degrees in 2 s is two full turns at a steady 360 degrees per second; linear
            // easing avoids a speed change where loops join.
            t.TweenRotate(new Vector3(0, 720, 0), 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
            t.TweenShakePosition(1f, 0.2f).SetLoops(-1);
            _tweens.Sequence()
                .Append(t.TweenPunchScale(Vector3.One * 0.2f, 0.5f))
                .Append(t.TweenPath([Vector3.One, Vector3.UnitX, Vector3.Zero], 0.5f))
                .SetLoops(-1, LoopType.Yoyo);
        }

        // Let every tween take its start values before measuring.
        _host.Tick(1f / 60f);
    }

    [Benchmark]
    public void AdvanceOneFrame() => _tweens.Update();
}
