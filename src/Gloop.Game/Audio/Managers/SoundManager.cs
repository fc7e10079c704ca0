using Gloop.Engine.Audio;
using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;
using Gloop.Game.Walls.Adapters;
using Gloop.Game.Walls.Models;
using R3;

namespace Gloop.Game.Audio.Managers;

/// <summary>
/// Turns the game's events into sounds, by name, through the engine's audio service: the shot, the
/// hook striking a wall (a sound per kind of wall) and pulling the slime, a star, a knob, a
/// temporary wall cracking and breaking, death, the portal, the win and lose windows opening, any
/// button, swallowing and spitting, and the music loop. It only listens: the models, the hook's
/// contact publisher and the windows tell it what happened, after the game's own handlers ran.
/// Its subscriptions are made on its first frame, once the models of the loot and the walls exist.
/// </summary>
public sealed class SoundManager : Behaviour
{
    [Inject] private PlayerAdapter _playerAdapter = null!;
    [Inject] private LootAdapter _lootAdapter = null!;
    [Inject] private WallsAdapter _wallsAdapter = null!;
    [Inject] private WindowsManager _windowsManager = null!;

    private readonly CompositeDisposable _disposables = new();
    private readonly HashSet<LootKnobModel> _pressedKnobs = new();
    private readonly Action _onStar;
    private readonly Action _onPortal;
    private readonly Action<Button> _onButton;
    private AudioService _audio = null!;
    private HookShootController? _hook;
    private WinWindow? _winWindow;
    private LooseWindow? _loseWindow;
    private bool _shotInFlight;
    private int _pullsHeard;
    private bool _winOpen;
    private bool _loseOpen;

    public SoundManager()
    {
        _onStar = () => _audio.Play(GameSounds.Star);
        _onPortal = () => _audio.Play(GameSounds.Portal);
        _onButton = _ => _audio.Play(GameSounds.Button);
    }

    protected override void Start()
    {
        _audio = Scene.Host.Audio;
        var model = _playerAdapter.PlayerModel;
        _pullsHeard = model.Pulls.Value;
        var slime = _playerAdapter.PlayerEntity;
        _hook = slime.GetComponent<HookShootController>();

        // The player manager has handled the lift before this runs: a hook that now flies was fired.
        model.CurrentAim.Skip(1).Subscribe(_ =>
        {
            if (_hook is not { Hook: true }) return;
            _shotInFlight = true;
            _audio.Play(GameSounds.Shot);
        }).AddTo(_disposables);

        if (slime.Hook.GetComponent<CollisionController>() is { } hookContacts)
        {
            hookContacts.Contact.Skip(1).Subscribe(c => OnHookContact(c.Entity)).AddTo(_disposables);
        }

        model.Kill.Skip(1).Where(dead => dead).Subscribe(_ => _audio.Play(GameSounds.Death)).AddTo(_disposables);
        model.LeaveWall.Skip(1).Where(wall => wall is not null).Subscribe(_ => _audio.Play(GameSounds.Break)).AddTo(_disposables);
        model.BoxShape.Skip(1).Where(swallowed => swallowed).Subscribe(_ => _audio.Play(GameSounds.Swallow)).AddTo(_disposables);
        model.StickmanShape.Skip(1).Where(s => s.Item1).Subscribe(_ => _audio.Play(GameSounds.Swallow)).AddTo(_disposables);
        model.StarShapeAction += _onStar;
        model.PortalCatchAction += _onPortal;

        foreach (var loot in _lootAdapter.LootModels) Listen(loot);
        _lootAdapter.LootModels.ObserveAdd().Subscribe(e => Listen(e.Value)).AddTo(_disposables);

        foreach (var map in _wallsAdapter.MapModels)
        {
            foreach (var wall in map.WallModels)
            {
                if (wall.Type == WallType.Temp) wall.CollidedBone.Skip(1).Subscribe(_ => _audio.Play(GameSounds.Crack)).AddTo(_disposables);
            }
        }

        Scene.Host.UI.ButtonClicked += _onButton;
        _winWindow = _windowsManager.GetWindow<WinWindow, WinWindowArguments>();
        _loseWindow = _windowsManager.GetWindow<LooseWindow, LooseWindowArguments>();
        _winOpen = _winWindow?.IsOpen ?? false;
        _loseOpen = _loseWindow?.IsOpen ?? false;
        _audio.PlayMusic(GameSounds.Music);
    }

    protected override void Update()
    {
        // A flight that ended without striking anything (or struck loot) is over.
        if (_hook is { Hook: false }) _shotInFlight = false;

        // The windows open from timers and ad callbacks; their opening is seen here, once.
        var winOpen = _winWindow?.IsOpen ?? false;
        var loseOpen = _loseWindow?.IsOpen ?? false;
        if (winOpen && !_winOpen) _audio.Play(GameSounds.Win);
        if (loseOpen && !_loseOpen) _audio.Play(GameSounds.Lose);
        _winOpen = winOpen;
        _loseOpen = loseOpen;
    }

    protected override void OnDestroy()
    {
        _disposables.Dispose();
        if (_audio is null) return;
        var model = _playerAdapter.PlayerModel;
        model.StarShapeAction -= _onStar;
        model.PortalCatchAction -= _onPortal;
        Scene.Host.UI.ButtonClicked -= _onButton;
    }

    private void OnHookContact(IEntity<EntityType>? entity)
    {
        // The player manager has handled the contact before this runs: a pull it made is counted.
        var pulls = _playerAdapter.PlayerModel.Pulls.Value;
        var pulled = pulls != _pullsHeard;
        _pullsHeard = pulls;
        // Only the flying hook strikes; the hook resting against a wall touches it again and again.
        if (!_shotInFlight || entity is not Entity { Type: EntityType.Wall } wall) return;
        _shotInFlight = false;
        var type = _wallsAdapter.TryGetModelByKey(wall, out var model) && model is not null ? model.Type : WallType.Slick;
        _audio.Play(GameSounds.Strike(type));
        if (pulled) _audio.Play(GameSounds.Pull);
    }

    private void Listen(LootModel loot)
    {
        switch (loot)
        {
            case LootKnobModel knob:
                knob.Collided.Where(e => e is { Type: EntityType.Player }).Subscribe(_ =>
                {
                    if (_pressedKnobs.Add(knob)) _audio.Play(GameSounds.Knob);
                }).AddTo(_disposables);
                break;
            case LootBoxModel:
            case LootStickmanModel:
                // The slime spits what it carries by pushing it.
                loot.Force.Skip(1).Subscribe(_ => _audio.Play(GameSounds.Spit)).AddTo(_disposables);
                break;
        }
    }
}
