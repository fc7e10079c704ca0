using System.Collections;
using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Engine.Timing;
using Gloop.Engine.UI;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.UI.Windows.Arguments;

namespace Gloop.Game.UI.Windows;

/// <summary>
/// The win window: opens beside the start window (showing the level just played), keeps its
/// continue button hidden for the loading time, and on continue advances the level and closes both.
/// </summary>
public sealed class WinWindow : Window<WinWindowArguments>
{
    [Inject] private LevelsAdapter _levelsAdapter = null!;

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

    /// <summary>Authored, not read by any operation.</summary>
    public GameObject? Loading { get; set; }

    /// <summary>Authored, not read by any operation.</summary>
    public Canvas? HudCanvas { get; set; }

    protected override void Awake() => _continueButton.OnClick.AddListener(OnContinueButtonClicked);

    protected override void OnDestroy() => _continueButton.OnClick.RemoveListener(OnContinueButtonClicked);

    public override void Open(WinWindowArguments args)
    {
        base.Open(args);
        _startWindow.Open(new StartWindowArguments(_levelsAdapter.Level));
        StartRoutine(LoadingCor());
    }

    private IEnumerator LoadingCor()
    {
        _continueButton.GameObject.SetActive(false);
        yield return new WaitForSeconds(LoadingDuration);
        _continueButton.GameObject.SetActive(true);
    }

    private void OnContinueButtonClicked()
    {
        _levelsAdapter.OnNext();
        Close();
        _startWindow.Close();
    }
}
