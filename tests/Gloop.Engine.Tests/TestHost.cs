/*
 * Builds game hosts over an in-memory store, without save files.
 */
using Gloop.Engine.Content;
using Gloop.Engine.Storage;

namespace Gloop.Engine.Tests;

internal static class TestHost
{
    public static GameHost Create() => new(new MemoryKeyValueStore(), new ContentLibrary(AppContext.BaseDirectory));
}
