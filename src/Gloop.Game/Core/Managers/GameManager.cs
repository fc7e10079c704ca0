using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Game.Input.Adapters;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Walls.Adapters;

namespace Gloop.Game.Core.Managers;

/// <summary>
/// Sets up the frame loop when it is added (log off, 60 frames per second, no vertical sync) and,
/// on its first frame, fills the models in a fixed order: player, input, loot, walls, levels.
/// The levels step comes last because publishing the level opens its map, which needs the loot
/// and wall models and places the slime.
/// </summary>
public sealed class GameManager : Behaviour
{
    [Inject] private PlayerAdapter _playerAdapter = null!;
    [Inject] private InputAdapter _inputAdapter = null!;
    [Inject] private LootAdapter _lootAdapter = null!;
    [Inject] private LevelsAdapter _levelsAdapter = null!;
    [Inject] private WallsAdapter _wallsAdapter = null!;

    protected override void Awake()
    {
        var host = Scene.Host;
        host.Log.Enabled = false;
        host.Settings.TargetFrameRate = 60;
        host.Settings.VSyncCount = 0;
    }

    protected override void Start()
    {
        _playerAdapter.Receive();
        _inputAdapter.Receive();
        _lootAdapter.Receive();
        _wallsAdapter.Receive();
        _levelsAdapter.Receive();
    }
}
