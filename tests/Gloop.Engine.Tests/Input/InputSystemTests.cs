/*
 * Checks when key and pointer input takes effect: SetKey and Enqueue are called between ticks, and
 * the state is read after host.Tick has processed them. One test follows a key over four frames,
 * the other several pointers told apart by id.
 */
using System.Numerics;
using Gloop.Engine.Input;

namespace Gloop.Engine.Tests.Input;

public class InputSystemTests
{
    [Fact]
    public void Key_down_and_up_last_one_frame_each_while_held_lasts()
    {
        using var host = TestHost.Create();
        var input = host.Input;
        var frames = new List<(bool Held, bool Down, bool Up)>();
        // Samples after the tick, so each entry shows the state that the frame just run leaves
        // visible.
        void Frame()
        {
            host.Tick(1f / 60f);
            frames.Add((input.GetKey(KeyCode.I), input.GetKeyDown(KeyCode.I), input.GetKeyUp(KeyCode.I)));
        }

        input.SetKey(KeyCode.I, true);
        Frame();
        Frame();
        input.SetKey(KeyCode.I, false);
        Frame();
        Frame();
        Assert.Equal(new[] { (true, true, false), (true, false, false), (false, false, true), (false, false, false) }, frames);
    }

    [Fact]
    public void Pointers_are_tracked_by_id_in_delivery_order()
    {
        using var host = TestHost.Create();
        var input = host.Input;
        var delivered = new List<PointerEvent>();
        input.Delivered += delivered.Add;
        input.Enqueue(new PointerEvent(0, PointerPhase.Down, new Vector2(1, 2)));
        input.Enqueue(new PointerEvent(3, PointerPhase.Down, new Vector2(5, 5)));
        input.Enqueue(new PointerEvent(0, PointerPhase.Move, new Vector2(4, 2)));
        input.Enqueue(new PointerEvent(7, PointerPhase.Move, new Vector2(9, 9)));
        // Enqueue only queues, so no pointer counts as down until the next tick.
        Assert.Equal(0, input.PointersDown);

        host.Tick(1f / 60f);
        Assert.Equal(4, delivered.Count);
        // Pointer 7 moved without a Down before it: its event is among the four delivered, yet
        // only 0 and 3 count as down.
        Assert.Equal(2, input.PointersDown);
        Assert.True(input.TryGetPointerPosition(0, out var p) && p == new Vector2(4, 2));
        Assert.False(input.IsPointerDown(7));

        input.Enqueue(new PointerEvent(0, PointerPhase.Up, new Vector2(4, 2)));
        host.Tick(1f / 60f);
        Assert.False(input.IsPointerDown(0));
        Assert.True(input.IsPointerDown(3));
    }
}
