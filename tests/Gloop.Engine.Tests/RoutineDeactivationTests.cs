/*
 * Checks that switching an object off ends its behaviour's routines at once, and that destroying
 * it ends them by the end of the next tick.
 */
using System.Collections;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Tests;

public sealed class RoutineDeactivationTests
{
    [Fact]
    public void Switching_off_or_destroying_an_object_stops_all_its_running_routines()
    {
        using var host = TestHost.Create();
        host.Scenes.Register(0, _ => { });
        var scene = host.Scenes.LoadScene(0);
        var obj = scene.CreateObject("Waiter");
        var waiter = obj.AddComponent<Waiter>();
        var a = waiter.StartRoutine(Forever());
        var b = waiter.StartRoutine(Forever());

        obj.SetActive(false);

        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);

        obj.SetActive(true);
        var c = waiter.StartRoutine(Forever());
        scene.Destroy(obj);
        // Destruction is deferred, so a frame has to run first.
        host.Tick(1f / 60f);
        Assert.False(c.IsRunning);
    }

    /// <summary>
    /// Never finishes by itself, so a routine that is not running must have been stopped.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    private sealed class Waiter : Behaviour;
}
