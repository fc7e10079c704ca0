/*
 * Checks that a dictionary announces its adds, replaces and removes through separate R3 streams,
 * and that each notice goes out after the entry has changed. The tests subscribe first, change the
 * dictionary, then compare the recorded events with its contents. They also fix the behaviour at
 * the edges: refused adds, removal of a missing key, changes made from inside a callback, and use
 * after disposal.
 */
using Gloop.Engine.Reactive;
using R3;

namespace Gloop.Engine.Tests.Reactive;

public class ObservableDictionaryTests
{
    private enum Stat
    {
        HookRange,
        HookForce,
    }

    [Fact]
    public void Add_and_indexer_publish_adds_and_replaces_after_the_change_is_made()
    {
        var levels = new ObservableDictionary<Stat, int>();
        var events = new List<string>();
        // The callback reads the dictionary itself, so the text records its state at the moment of
        // notification. Were the event published before the write, the lookup of a new key would
        // throw.
        levels.ObserveAdd().Subscribe(e => events.Add($"add {e.Key}={e.Value} seen {levels[e.Key]} count {levels.Count}"));
        levels.ObserveReplace().Subscribe(e => events.Add($"replace {e.Key} {e.OldValue}->{e.NewValue} seen {levels[e.Key]}"));

        levels.Add(Stat.HookRange, 1);
        // Setting a missing key through the indexer counts as an add, not a replace.
        levels[Stat.HookForce] = 2;
        levels[Stat.HookRange] = 3;
        // Writing an equal value still publishes a replace (3->3); there is no change check as
        // there is on a ReactiveProperty.
        levels[Stat.HookRange] = 3;

        Assert.Equal(new[]
        {
            "add HookRange=1 seen 1 count 1",
            "add HookForce=2 seen 2 count 2",
            "replace HookRange 1->3 seen 3",
            "replace HookRange 3->3 seen 3",
        }, events);
    }

    [Fact]
    public void Adding_a_key_that_is_there_throws_changes_nothing_and_publishes_nothing()
    {
        // The initializer adds its entry before anyone subscribes, so the counter starts from zero
        // events.
        var levels = new ObservableDictionary<Stat, int> { { Stat.HookRange, 1 } };
        var events = 0;
        levels.ObserveAdd().Subscribe(_ => events++);
        levels.ObserveReplace().Subscribe(_ => events++);

        Assert.Throws<ArgumentException>(() => levels.Add(Stat.HookRange, 5));
        // TryAdd reports the duplicate with false where Add throws; neither may overwrite the
        // stored 1.
        Assert.False(levels.TryAdd(Stat.HookRange, 6));

        Assert.Equal(1, levels[Stat.HookRange]);
        Assert.Equal(0, events);
        Assert.Throws<KeyNotFoundException>(() => levels[Stat.HookForce]);
    }

    [Fact]
    public void Remove_publishes_the_removed_entry_only_when_there_was_one()
    {
        var levels = new ObservableDictionary<string, int> { { "a", 1 }, { "b", 2 } };
        var removed = new List<DictionaryRemoveEvent<string, int>>();
        levels.ObserveRemove().Subscribe(removed.Add);

        Assert.True(levels.Remove("a"));
        // The second removal finds nothing, returns false and must leave the list of events at one
        // entry.
        Assert.False(levels.Remove("a"));

        Assert.Equal(new[] { new DictionaryRemoveEvent<string, int>("a", 1) }, removed);
        Assert.False(levels.ContainsKey("a"));
        Assert.True(levels.TryGetValue("b", out var b));
        Assert.Equal(2, b);
        Assert.Equal(new[] { KeyValuePair.Create("b", 2) }, levels.ToArray());
    }

    [Fact]
    public void Subscribers_run_in_order_and_may_change_the_dictionary_from_inside_a_notification()
    {
        var levels = new ObservableDictionary<string, int>();
        var order = new List<string>();
        levels.ObserveAdd().Subscribe(e =>
        {
            order.Add("first " + e.Key);
            // The key check ends the recursion: adding "b" runs this callback again, but only "a"
            // triggers another write.
            if (e.Key == "a") levels["b"] = 10;
        });
        levels.ObserveAdd().Subscribe(e => order.Add("second " + e.Key));

        levels.Add("a", 1);

        // The nested add is published to everyone before the outer one reaches the second subscriber.
        Assert.Equal(new[] { "first a", "first b", "second b", "second a" }, order);
        Assert.Equal(2, levels.Count);
    }

    [Fact]
    public void Dispose_completes_the_streams_and_later_changes_publish_nothing()
    {
        var levels = new ObservableDictionary<string, int>();
        var completed = false;
        var adds = 0;
        // The second lambda is the completion handler, which runs when the stream ends.
        levels.ObserveAdd().Subscribe(_ => adds++, _ => completed = true);

        levels.Dispose();
        // Disposal ends the streams but not the storage: the entry is still kept and readable,
        // while asking for a new stream throws.
        levels.Add("a", 1);

        Assert.True(completed);
        Assert.Equal(0, adds);
        Assert.Equal(1, levels["a"]);
        Assert.Throws<ObjectDisposedException>(() => levels.ObserveAdd());
    }
}
