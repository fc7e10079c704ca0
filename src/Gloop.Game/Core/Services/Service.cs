namespace Gloop.Game.Core.Services;

/// <summary>A service that first selects itself for a model (<see cref="Filter"/>) and then acts on it (<see cref="Execute"/>).</summary>
public abstract class Service
{
    public abstract void Execute();

    public abstract bool Filter(object model);
}
