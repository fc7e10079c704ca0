/*
 * Checks the index, value and timing of the events an observable list publishes for adds, inserts,
 * removals, replacements and clearing. Each test gets a list and its event log from Watched,
 * changes the list, then compares the log as text. Add and remove entries include the list's
 * contents as seen inside the callback, which proves that the change came first.
 */
using Gloop.Engine.Reactive;
using R3;

namespace Gloop.Engine.Tests.Reactive;

public class ObservableListTests
{
    /// <summary>
    /// Items are added before the subscriptions, so filling the list leaves no trace in the log. A
    /// "+", "-" or "=" marks an add, remove or replace, followed by the index.
    /// </summary>
    private static (ObservableCollection<string> List, List<string> Events) Watched(params string[] items)
    {
        var list = new ObservableCollection<string>();
        foreach (var item in items) list.Add(item);
        var events = new List<string>();
        list.ObserveAdd().Subscribe(e => events.Add($"+{e.Index}:{e.Value} [{string.Join(",", list)}]"));
        list.ObserveRemove().Subscribe(e => events.Add($"-{e.Index}:{e.Value} [{string.Join(",", list)}]"));
        list.ObserveReplace().Subscribe(e => events.Add($"={e.Index}:{e.OldValue}>{e.NewValue}"));
        return (list, events);
    }

    [Fact]
    public void Add_and_Insert_publish_the_index_and_value_after_the_change()
    {
        var (list, events) = Watched();
        list.Add("a");
        list.Add("c");
        list.Insert(1, "b");
        list.Insert(0, "z");

        Assert.Equal(new[] { "+0:a [a]", "+1:c [a,c]", "+1:b [a,b,c]", "+0:z [z,a,b,c]" }, events);
    }

    [Fact]
    public void The_same_item_may_be_held_twice_and_Remove_takes_the_first_occurrence()
    {
        var (list, events) = Watched("wall", "box", "wall");

        Assert.True(list.Remove("wall"));
        // The first removal leaves [box,wall], so the remaining "wall" is now found at index 1.
        Assert.True(list.Remove("wall"));
        Assert.False(list.Remove("wall"));

        Assert.Equal(new[] { "-0:wall [box,wall]", "-1:wall [box]" }, events);
    }

    [Fact]
    public void RemoveAt_indexer_and_Clear_publish_what_they_change()
    {
        var (list, events) = Watched("a", "b", "c", "d");

        list.RemoveAt(1);
        list[0] = "A";
        // Clear removes from the last item to the first, one event each, so every index is valid
        // for the list as it stood just before that removal.
        list.Clear();

        Assert.Equal(new[]
        {
            "-1:b [a,c,d]",
            "=0:a>A",
            "-2:d [A,c]",
            "-1:c [A]",
            "-0:A []",
        }, events);
        Assert.Empty(list);
    }

    [Fact]
    public void A_change_that_fails_publishes_nothing()
    {
        var (list, events) = Watched("a");

        // With one item held, 3 lies beyond the end, 1 equals the count and -1 is negative.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Insert(3, "x"));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveAt(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[-1] = "x");

        Assert.Empty(events);
        Assert.Equal(new[] { "a" }, list);
    }
}
