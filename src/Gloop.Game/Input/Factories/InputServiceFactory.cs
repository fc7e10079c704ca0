using Gloop.Engine.Composition;
using Gloop.Game.Core.Factories;
using Gloop.Game.Input.Services;

namespace Gloop.Game.Input.Factories;

/// <summary>Makes the services of the input model through the container.</summary>
public sealed class InputServiceFactory : ContainerFactory
{
    public InputServiceFactory(DiContainer container) : base(container)
    {
        _types.Add(typeof(InputPlayerService));
    }
}
