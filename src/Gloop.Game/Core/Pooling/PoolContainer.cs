using Gloop.Engine.Scene;

namespace Gloop.Game.Core.Pooling;

/// <summary>The authored preparation list of a pool: which templates, how many copies of each.</summary>
public sealed class PoolContainer
{
    public List<ContainerTuple> Tuples { get; init; } = new();

    public sealed record ContainerTuple(Prefab Template, int Count);
}
