using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Player.Configs;

namespace Gloop.Game.Player.Containers;

/// <summary>The scene references of the player's surroundings, authored in prefab code.</summary>
public sealed class PlayerContainer : Behaviour
{
    private FollowCamera? _cameraConfiner;
    private ParticleEffect? _deathParticles;
    private List<PlayerPointConfig> _playerPoints = new();

    /// <summary>The follow camera whose confiner box the walls manager replaces with the opened map's.</summary>
    public FollowCamera? CameraConfiner
    {
        get => _cameraConfiner;
        set => _cameraConfiner = value;
    }

    /// <summary>Played when the slime dies.</summary>
    public ParticleEffect? DeathParticles
    {
        get => _deathParticles;
        set => _deathParticles = value;
    }

    public List<PlayerPointConfig> PlayerPoints
    {
        get => _playerPoints;
        set => _playerPoints = value;
    }
}
