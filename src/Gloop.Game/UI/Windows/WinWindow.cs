using System.Collections;
using System.Globalization;
using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Engine.Timing;
using Gloop.Engine.UI;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.Player.Adapters;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.Walls.Adapters;
using R3;

namespace Gloop.Game.UI.Windows;

/// <summary>
/// The win window: opens beside the start window (showing the level just played), says which
/// level was won, how many stars were picked up in it and how many shots it took against the map's
/// par, shows its waiting text for the loading
/// time and then its continue button in its place, and on continue advances the level and closes
/// both. The stars are the currency gained since the level was published.
/// </summary>
public sealed class WinWindow : Window<WinWindowArguments>
{
    [Inject] private LevelsAdapter _levelsAdapter = null!;
    [Inject] private PlayerAdapter _playerAdapter = null!;
    [Inject] private WallsAdapter _wallsAdapter = null!;

    private IDisposable? _levelSubscription;
    private int _currencyAtLevelStart;
    private int _shotsAtLevelStart;

    private Button _continueButton = null!;
    private StartWindow _startWindow = null!;

    public Button ContinueButton
    {
        get => _continueButton;
        set => _continueButton = value;
    }

    /// <summary>Seconds the continue button stays hidden after the window opens (authored).</summary>
    public float LoadingDuration { get; set; } = 1.5f;

    public StartWindow StartWindow
    {
        get => _startWindow;
        set => _startWindow = value;
    }

    /// <summary>The waiting text, shown until the continue button shows.</summary>
    public GameObject? Loading { get; set; }

    /// <summary>The level won and the stars picked up in it.</summary>
    public Text? ResultText { get; set; }

    /// <summary>The shots taken in the level and the map's par.</summary>
    public Text? ShotsText { get; set; }

    /// <summary>Stars picked up since the level being played was published.</summary>
    public int StarsThisLevel => Math.Max(0, _playerAdapter.PlayerModel.Currency.Value - _currencyAtLevelStart);

    /// <summary>Shots taken since the level being played was published.</summary>
    public int ShotsThisLevel => Math.Max(0, _playerAdapter.PlayerModel.Shots.Value - _shotsAtLevelStart);

    /// <summary>Authored, not read by any operation.</summary>
    public Canvas? HudCanvas { get; set; }

    protected override void Awake() => _continueButton.OnClick.AddListener(OnContinueButtonClicked);

    protected override void Start()
    {
        // A window built without the level and player domains (a bare rig) has nothing to count.
        if (_levelsAdapter is null || _playerAdapter is null) return;
        _levelSubscription = _levelsAdapter.CurrentLevel.Subscribe(_ =>
        {
            _currencyAtLevelStart = _playerAdapter.PlayerModel.Currency.Value;
            _shotsAtLevelStart = _playerAdapter.PlayerModel.Shots.Value;
        });
    }

    protected override void OnDestroy()
    {
        _continueButton.OnClick.RemoveListener(OnContinueButtonClicked);
        _levelSubscription?.Dispose();
    }

    public override void Open(WinWindowArguments args)
    {
        base.Open(args);
        if (ResultText is not null) ResultText.Value = ResultLine(_levelsAdapter.Level + 1, StarsThisLevel);
        if (ShotsText is not null) ShotsText.Value = ShotsLine(ShotsThisLevel, _wallsAdapter?.CurrentMapModel.Value?.Par);
        _startWindow.Open(new StartWindowArguments(_levelsAdapter.Level));
        StartRoutine(LoadingCor());
    }

    private IEnumerator LoadingCor()
    {
        _continueButton.GameObject.SetActive(false);
        Loading?.SetActive(true);
        yield return new WaitForSeconds(LoadingDuration);
        Loading?.SetActive(false);
        _continueButton.GameObject.SetActive(true);
    }

    /// <summary>"Level 3  ·  2 stars", "Level 1  ·  1 star", "Level 4  ·  no stars".</summary>
    public static string ResultLine(int levelNumber, int stars)
    {
        var count = stars switch
        {
            0 => "no stars",
            1 => "1 star",
            _ => string.Create(CultureInfo.InvariantCulture, $"{stars} stars"),
        };
        return string.Create(CultureInfo.InvariantCulture, $"Level {levelNumber}  ·  {count}");
    }

    /// <summary>"3 shots, par 2", "1 shot, par 1"; "4 shots" for a map without a par.</summary>
    public static string ShotsLine(int shots, int? par)
    {
        var count = shots == 1 ? "1 shot" : string.Create(CultureInfo.InvariantCulture, $"{shots} shots");
        return par is { } p ? string.Create(CultureInfo.InvariantCulture, $"{count}, par {p}") : count;
    }

    private void OnContinueButtonClicked()
    {
        _levelsAdapter.OnNext();
        Close();
        _startWindow.Close();
    }
}
