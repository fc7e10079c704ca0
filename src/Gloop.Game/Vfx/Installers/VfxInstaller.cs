/*
 * Registers the VFXManager held in its property as the container's single instance, so the
 * property must be set before InstallBindings passes it on.
 */
using Gloop.Engine.Composition;

namespace Gloop.Game.Vfx.Installers;

/// <summary>The visual effects binding: the scene's effects manager.</summary>
public sealed class VfxInstaller : Installer
{
    private VFXManager _vfxManager = null!;

    public VFXManager VFXManager
    {
        get => _vfxManager;
        set => _vfxManager = value;
    }

    public override void InstallBindings(DiContainer container) => container.Bind<VFXManager>().FromInstance(_vfxManager).AsSingle();
}
