using Gloop.Engine.UI;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Elements;

namespace Gloop.Game.UI.Windows;

/// <summary>
/// The start window: a strip of level cells with the current level highlighted, on pages of as
/// many levels as there are cells. Its play button has no behaviour of its own.
/// </summary>
public sealed class StartWindow : Window<StartWindowArguments>
{
    private readonly List<LevelsStripeItem> _levels = new();
    private Button _playButton = null!;

    /// <summary>The strip cells, left to right (authored).</summary>
    public List<LevelsStripeItem> Levels => _levels;

    public Button PlayButton
    {
        get => _playButton;
        set => _playButton = value;
    }

    public Sprite? PastLevelSprite { get; set; }

    public Sprite? PresentLevelSprite { get; set; }

    public Sprite? FutureLevelSprite { get; set; }

    protected override void Awake()
    {
        foreach (var cell in _levels) cell.Init(PastLevelSprite, PresentLevelSprite, FutureLevelSprite);
        _playButton.OnClick.AddListener(OnPlayButtonClicked);
    }

    protected override void OnDestroy() => _playButton.OnClick.RemoveListener(OnPlayButtonClicked);

    public override void Open(StartWindowArguments args)
    {
        InitWindowByLevel(args.level);
        base.Open(args);
    }

    /// <summary>
    /// Lays out the strip for the zero-based <paramref name="level"/>: the page of n cells that holds
    /// it, numbered from 1, with earlier cells past, its cell present and later cells future.
    /// </summary>
    public void InitWindowByLevel(int level)
    {
        var n = _levels.Count;
        if (n == 0) return;
        var page = level / n;
        var position = level - page * n;
        for (var i = 0; i < n; i++)
        {
            var number = page * n + i + 1;
            if (i < position) _levels[i].SetPast(number);
            else if (i == position) _levels[i].SetPresent(number);
            else _levels[i].SetFuture(number);
        }
    }

    private void OnPlayButtonClicked()
    {
    }
}
