/*
 * Exercises ReactiveProperty and Subject directly, with no engine types involved. The tests cover
 * delivery on subscription, when a set counts as a change, how equality is judged for different
 * value types, and the order in which subscribers run. Most subscriptions use Skip(1), so that the
 * value replayed on subscribing does not blur the counts.
 */
using System.Numerics;
using R3;

namespace Gloop.Engine.Tests.Reactive;

/// <summary>
/// The observable-value behaviour the game is written against, pinned down on R3's
/// <see cref="ReactiveProperty{T}"/> so that a library update that changes it is noticed.
/// </summary>
public class ReactivePropertySemanticsTests
{
    /// <summary>
    /// Defines no equality of its own, so two boxes holding the same number are different to the
    /// property.
    /// </summary>
    private sealed class Box(int value)
    {
        public int Value { get; } = value;
    }

    [Fact]
    public void Subscribing_delivers_the_current_value_at_once_and_Skip_1_leaves_it_out()
    {
        var property = new ReactiveProperty<int>(5);
        var all = new List<int>();
        var later = new List<int>();
        property.Subscribe(all.Add);
        property.Skip(1).Subscribe(later.Add);

        property.Value = 6;

        Assert.Equal(new[] { 5, 6 }, all);
        Assert.Equal(new[] { 6 }, later);
    }

    [Fact]
    public void A_plain_set_notifies_only_on_change_and_OnNext_always()
    {
        var property = new ReactiveProperty<int>(1);
        var seen = new List<int>();
        property.Skip(1).Subscribe(seen.Add);

        property.Value = 1;
        property.Value = 2;
        property.Value = 2;
        // OnNext bypasses the equality check. Of the five calls, the set to 1 and the second set
        // to 2 are silent, which leaves one 2 from the setter and two from here.
        property.OnNext(2);
        property.OnNext(2);

        Assert.Equal(new[] { 2, 2, 2 }, seen);
        Assert.Equal(2, property.Value);
    }

    [Fact]
    public void Vectors_and_tuples_compare_exactly_and_objects_by_identity()
    {
        var vector = new ReactiveProperty<Vector3>(new Vector3(1, 2, 3));
        var vectors = 0;
        vector.Skip(1).Subscribe(_ => vectors++);
        vector.Value = new Vector3(1, 2, 3);
        Assert.Equal(0, vectors);
        // Far closer than the engine's 1e-10 squared-length equality, and still a change.
        vector.Value = new Vector3(1, 2, 3.0000002f);
        // The step is about 2.4e-7, roughly 6e-14 when squared, so a property using the engine's
        // tolerance would have stayed silent.
        Assert.Equal(1, vectors);

        var tuple = new ReactiveProperty<(int, string)>((1, "a"));
        var tuples = 0;
        tuple.Skip(1).Subscribe(_ => tuples++);
        tuple.Value = (1, "a");
        tuple.Value = (1, "b");
        Assert.Equal(1, tuples);

        var first = new Box(1);
        var box = new ReactiveProperty<Box?>(first);
        var boxes = 0;
        box.Skip(1).Subscribe(_ => boxes++);
        box.Value = first;
        // Same content but another instance, so it notifies; setting null afterwards is the second
        // change, while reassigning the first box was none.
        box.Value = new Box(1);
        box.Value = null;
        Assert.Equal(2, boxes);
    }

    [Fact]
    public void Subscribers_run_synchronously_in_subscription_order_for_values_and_command_streams()
    {
        var order = new List<string>();
        var property = new ReactiveProperty<int>(0);
        // A Subject holds no current value, so its subscribers need no Skip(1).
        var command = new Subject<Unit>();
        // Subscriptions to the two sources are interleaved, yet each source must call its own
        // subscribers in the order a, b, c.
        foreach (var name in new[] { "a", "b", "c" })
        {
            property.Skip(1).Subscribe(_ => order.Add("value " + name));
            command.Subscribe(_ => order.Add("command " + name));
        }

        property.Value = 1;
        command.OnNext(Unit.Default);

        Assert.Equal(new[] { "value a", "value b", "value c", "command a", "command b", "command c" }, order);
    }
}
