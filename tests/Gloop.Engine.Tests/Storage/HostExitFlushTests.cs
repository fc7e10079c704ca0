/*
 * Checks that disposing a GameHost flushes its store even if a behaviour throws while the scene is
 * torn down. The test runs one frame of a scene holding FailingTeardown, disposes the host, and
 * reads the count kept by FlushCountingStore.
 */
using Gloop.Engine.Content;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;

namespace Gloop.Engine.Tests.Storage;

public class HostExitFlushTests
{
    /// <summary>Counts the flushes it is asked for.</summary>
    private sealed class FlushCountingStore : IKeyValueStore
    {
        private readonly MemoryKeyValueStore _inner = new();

        public int Flushes { get; private set; }

        public bool HasInt(string key) => _inner.HasInt(key);
        public bool HasString(string key) => _inner.HasString(key);
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        /// <summary>
        /// Only counts; the other members pass through to the memory store, so the host sees normal
        /// behaviour.
        /// </summary>
        public void Flush() => Flushes++;
    }

    /// <summary>
    /// Throws from OnDestroy, which the host reaches during Dispose.
    /// </summary>
    private sealed class FailingTeardown : Behaviour
    {
        protected internal override void OnDestroy() => throw new InvalidOperationException("teardown failed");
    }

    [Fact]
    public void The_store_is_flushed_at_exit_even_when_tearing_down_the_scene_throws()
    {
        var store = new FlushCountingStore();
        var host = new GameHost(store, new ContentLibrary(AppContext.BaseDirectory));
        host.Scenes.Register(0, scene => scene.CreateObject("broken").AddComponent(new FailingTeardown()));
        host.Scenes.LoadScene(0);
        host.Tick(0.02f);

        // The error must still reach the caller: flushing first or in a finally block is fine,
        // swallowing the exception is not.
        var error = Assert.Throws<InvalidOperationException>(host.Dispose);

        Assert.Equal("teardown failed", error.Message);
        Assert.Equal(1, store.Flushes);
    }
}
