using Gloop.Engine.Composition;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;
using Gloop.Game.UI.Elements;
using Gloop.Game.Walls.Adapters;
using Gloop.Game.Walls.Models;
using R3;

namespace Gloop.Game.Tutorials.Controllers;

/// <summary>
/// Puts the throw and enemy hints where a player needs them: on a map with a box the throw hint
/// shows, with a marker over the first box, until the swallowed box is spat; on a map with a
/// stickman the enemy hint does the same with the first stickman. Each is taught once a scene
/// (a retry starts them again). The marker is a follow of the markers container, so it stays on
/// its loot through the camera and leaves when the loot is swallowed.
/// </summary>
public sealed class LootHintsController : Behaviour
{
    /// <summary>Long enough for any level: the marker follows until it is taken off.</summary>
    public const float MarkerSeconds = 3600f;

    [Inject] private WallsAdapter _wallsAdapter = null!;
    [Inject] private LootAdapter _lootAdapter = null!;
    [Inject] private PlayerAdapter _playerAdapter = null!;

    private readonly CompositeDisposable _disposables = new();
    private readonly Hint _throw = new();
    private readonly Hint _enemy = new();

    public ThrowTutorial? ThrowTutorial { get; set; }

    /// <summary>What shows of the throw hint (its steps); off while the open map has nothing to teach it on.</summary>
    public GameObject? ThrowHint { get; set; }

    public EnemyTutorial? EnemyTutorial { get; set; }

    public GameObject? EnemyHint { get; set; }

    /// <summary>The container that lends the marker over the loot a hint is about.</summary>
    public UIElementsContainer? Markers { get; set; }

    public bool IsThrowHintShown => ThrowHint is { ActiveSelf: true };

    public bool IsEnemyHintShown => EnemyHint is { ActiveSelf: true };

    protected override void Awake()
    {
        ThrowHint?.SetActive(false);
        EnemyHint?.SetActive(false);
    }

    protected override void Start()
    {
        // The hints follow the open map; they end when what was swallowed is spat out. The two
        // tutorials subscribed to the shapes on their creation, so they have moved on to their
        // second step by the time these handlers ask.
        _disposables.Add(_wallsAdapter.CurrentMapModel.Subscribe(OnMapOpened));
        _disposables.Add(_playerAdapter.PlayerModel.BoxShape.Skip(1).Subscribe(isBox => OnShapeChanged(_throw, ThrowHint, isBox, ThrowTutorial?.OnSecondStep == true)));
        _disposables.Add(_playerAdapter.PlayerModel.StickmanShape.Skip(1)
            .Subscribe(shape => OnShapeChanged(_enemy, EnemyHint, shape.Item1, EnemyTutorial?.OnSecondStep == true)));
    }

    protected override void OnDestroy() => _disposables.Dispose();

    private void OnMapOpened(MapModel? map)
    {
        Show(_throw, ThrowHint, map is null ? null : FirstOn<LootBoxModel>(map));
        Show(_enemy, EnemyHint, map is null ? null : FirstOn<LootStickmanModel>(map));
    }

    private void OnShapeChanged(Hint hint, GameObject? view, bool swallowed, bool onSecondStep)
    {
        if (swallowed)
        {
            // The loot is in the slime now: its marker goes, the hint moves on to firing.
            TakeMarkerOff(hint);
            return;
        }

        if (!onSecondStep || hint.Done) return;
        hint.Done = true;
        view?.SetActive(false);
    }

    private void Show(Hint hint, GameObject? view, LootModel? loot)
    {
        TakeMarkerOff(hint);
        var shown = loot is not null && !hint.Done;
        view?.SetActive(shown);
        if (!shown || Markers is null || Camera.FindMain(Scene.Host) is not { } camera) return;
        var target = loot!.LootEntity.Body ?? loot.LootEntity.Transform;
        hint.Marker = Markers.FollowByCamera(camera, target, 1, MarkerSeconds);
    }

    private void TakeMarkerOff(Hint hint)
    {
        if (hint.Marker is not { } marker || Markers is null) return;
        foreach (var element in marker.Elements) Markers.ResolveTransforms(element.Transform);
        hint.Marker = null;
    }

    /// <summary>The first loot of kind <typeparamref name="T"/>, in placement order, that lies on <paramref name="map"/>.</summary>
    private T? FirstOn<T>(MapModel map) where T : LootModel
    {
        foreach (var model in _lootAdapter.LootModels)
        {
            if (model is T typed && IsUnder(model.LootEntity.Transform, map.MapTransform)) return typed;
        }

        return null;
    }

    private static bool IsUnder(Transform transform, Transform ancestor)
    {
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, ancestor)) return true;
        }

        return false;
    }

    private sealed class Hint
    {
        public UIFollow? Marker { get; set; }

        public bool Done { get; set; }
    }
}
