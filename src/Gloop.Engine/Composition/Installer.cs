using Gloop.Engine.Scene;

namespace Gloop.Engine.Composition;

/// <summary>
/// A scene component that makes one domain's bindings. The scene context calls every installer's
/// <see cref="InstallBindings"/> before anything is resolved, so installers never depend on each
/// other's order.
/// </summary>
public abstract class Installer : Behaviour
{
    /// <summary>Makes this installer's bindings and nothing else.</summary>
    public abstract void InstallBindings(DiContainer container);
}
