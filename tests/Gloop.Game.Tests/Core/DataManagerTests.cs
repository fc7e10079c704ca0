/*
 * Checks that DataManager keeps values as JSON text in a key-value store and copes with missing or
 * damaged entries. Tests save and load through the manager and look at the raw text in the
 * in-memory store behind it, while a log sink collects what it reports. Loading never repairs an
 * entry; a later save does.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;
using Gloop.Game.Core.Data;

namespace Gloop.Game.Tests.Core;

public class DataManagerTests
{
    private sealed record Profile(string Name, int Stars);

    /// <summary>
    /// The store and the message list are returned along with the manager that uses them, so tests
    /// can plant damaged text and read reports directly.
    /// </summary>
    private static (DataManager Data, MemoryKeyValueStore Store, List<string> Log) NewDataManager()
    {
        var store = new MemoryKeyValueStore();
        var log = new Log { Enabled = false };
        var messages = new List<string>();
        log.AddSink((_, message) => messages.Add(message));
        return (new DataManager(store, log), store, messages);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(-3)]
    public void An_int_round_trips_as_its_json_text_in_a_string_entry(int value)
    {
        var (data, store, _) = NewDataManager();

        data.Save("Currency", value);

        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString("Currency"));
        Assert.False(store.HasInt("Currency"));
        Assert.True(data.TryLoad<int>("Currency", out var loaded));
        Assert.Equal(value, loaded);
    }

    [Fact]
    public void A_missing_key_gives_the_default_true_for_numbers_and_false_for_references()
    {
        var (data, _, _) = NewDataManager();

        // A missing number counts as a successful load of 0, so for an int a false result points
        // to a damaged entry and not to an absent one.
        Assert.True(data.TryLoad<int>("Currency", out var number));
        Assert.Equal(0, number);
        Assert.False(data.TryLoad<Profile>("Profile", out var profile));
        Assert.Null(profile);
    }

    [Fact]
    public void An_object_round_trips()
    {
        var (data, _, _) = NewDataManager();

        data.Save("Profile", new Profile("gloop", 3));

        Assert.True(data.TryLoad<Profile>("Profile", out var profile));
        // Records compare by value, so this holds for a newly deserialised object.
        Assert.Equal(new Profile("gloop", 3), profile);
    }

    /// <summary>
    /// In order: trailing letters, a JSON string in place of a number, empty text, a number above
    /// int's maximum of 2147483647, and a JSON null, which an int cannot hold.
    /// </summary>
    [Theory]
    [InlineData("12abc")]
    [InlineData("\"12\"")]
    [InlineData("")]
    [InlineData("99999999999")]
    [InlineData("null")]
    public void A_damaged_value_gives_the_default_and_false_is_reported_once_and_is_overwritten_by_the_next_save(string damaged)
    {
        var (data, store, log) = NewDataManager();
        store.SetString("Currency", damaged);

        Assert.False(data.TryLoad<int>("Currency", out var first));
        // The second failing load is there to show that it adds no second report.
        Assert.False(data.TryLoad<int>("Currency", out _));

        Assert.Equal(0, first);
        // Reported even with the game's log switched off, and only once.
        var report = Assert.Single(log, m => m.Contains("Currency"));
        Assert.Contains("not a valid", report);
        Assert.Equal(damaged, store.GetString("Currency"));

        data.Save("Currency", 4);
        Assert.True(data.TryLoad<int>("Currency", out var repaired));
        Assert.Equal(4, repaired);
    }
}
