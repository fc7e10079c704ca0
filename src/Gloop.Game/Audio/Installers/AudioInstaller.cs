using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Game.Audio.Managers;

namespace Gloop.Game.Audio.Installers;

/// <summary>The sound bindings: the sound manager, a component on the managers' object, made last so that it hears every event after the game has handled it.</summary>
public sealed class AudioInstaller : Installer
{
    private GameObject? _container;

    /// <summary>The scene object the sound manager is added to.</summary>
    public GameObject Container
    {
        get => _container ?? throw new InvalidOperationException("The audio installer has no container object.");
        set => _container = value;
    }

    public override void InstallBindings(DiContainer container) =>
        container.Bind<SoundManager>().FromNewComponentOn(Container).AsSingle().NonLazy();
}
