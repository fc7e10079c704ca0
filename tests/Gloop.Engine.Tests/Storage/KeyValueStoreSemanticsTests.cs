/*
 * Runs the same rules for keys, types and null against the memory, file and read-through stores,
 * so that the game can use any of them without noticing. Each theory names a kind, Open builds
 * that store and keeps it in _store, and Dispose flushes it before the folder is deleted. A last
 * test checks that a read-through store leaves the store beneath it unchanged.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;

namespace Gloop.Engine.Tests.Storage;

/// <summary>What the game relies on from either store.</summary>
public sealed class KeyValueStoreSemanticsTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private IKeyValueStore? _store;

    public void Dispose()
    {
        // Let the background writer finish before the folder goes.
        _store?.Flush();
        _dir.Dispose();
    }

    /// <summary>
    /// A test should open one store only: _store holds just the latest, and that is the one Dispose
    /// flushes.
    /// </summary>
    private IKeyValueStore Open(string kind) => _store = kind switch
    {
        "memory" => new MemoryKeyValueStore(),
        "file" => new FileKeyValueStore(_dir.Path, new Log()),
        "read-through" => new ReadThroughKeyValueStore(new FileKeyValueStore(_dir.Path, new Log())),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    [InlineData("read-through")]
    public void Ints_and_strings_under_one_key_are_separate_entries_and_delete_removes_both(string kind)
    {
        var store = Open(kind);
        store.SetString("Currency", "12");
        Assert.True(store.HasString("Currency"));
        Assert.False(store.HasInt("Currency"));
        // The text "12" is not converted; an int lookup sees no entry and gives the default.
        Assert.Equal(0, store.GetInt("Currency"));
        Assert.Equal(-1, store.GetInt("Currency", -1));

        store.SetInt("Currency", 99);
        Assert.Equal("12", store.GetString("Currency"));
        Assert.Equal(99, store.GetInt("Currency"));

        store.DeleteKey("Currency");
        Assert.False(store.HasInt("Currency"));
        Assert.False(store.HasString("Currency"));
        Assert.Equal("none", store.GetString("Currency", "none"));
    }

    /// <summary>
    /// Keys compare by exact characters, so "Level" and "level" are two entries, and the third call
    /// replaces only the first one.
    /// </summary>
    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    [InlineData("read-through")]
    public void Keys_are_case_sensitive_and_values_replace(string kind)
    {
        var store = Open(kind);
        store.SetInt("Level", 1);
        store.SetInt("level", 2);
        store.SetInt("Level", 3);
        Assert.Equal(3, store.GetInt("Level"));
        Assert.Equal(2, store.GetInt("level"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    [InlineData("read-through")]
    public void Null_keys_and_values_are_refused(string kind)
    {
        var store = Open(kind);
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        // The refused call must leave no entry behind under its key.
        Assert.False(store.HasString("k"));
    }

    /// <summary>
    /// Changes and deletions stay in the upper store, even after it is flushed. This test does not
    /// use Open, so it has to flush the saved store itself.
    /// </summary>
    [Fact]
    public void A_read_through_store_shows_the_saved_values_and_keeps_its_own_changes_from_them()
    {
        var saved = new FileKeyValueStore(_dir.Path, new Log());
        saved.SetInt("Level", 5);
        saved.SetString("Currency", "12");
        saved.SetInt("TutorialEnd", 1);
        saved.Flush();
        var before = File.ReadAllBytes(saved.FilePath);
        var run = new ReadThroughKeyValueStore(saved);

        Assert.Equal(5, run.GetInt("Level"));
        Assert.Equal("12", run.GetString("Currency"));
        run.SetInt("Level", 1);
        run.SetString("Currency", "13");
        // The deletion has to hide the saved 1; falling through to the lower store would bring the
        // key back.
        run.DeleteKey("TutorialEnd");
        run.Flush();

        Assert.Equal((1, "13", false), (run.GetInt("Level"), run.GetString("Currency"), run.HasInt("TutorialEnd")));
        Assert.Equal((5, "12", 1), (saved.GetInt("Level"), saved.GetString("Currency"), saved.GetInt("TutorialEnd")));
        // Forces out any change that leaked into the saved store, so that the byte comparison
        // would catch it.
        saved.Flush();
        Assert.Equal(before, File.ReadAllBytes(saved.FilePath));
    }
}
