using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Engine.Settings;
using Gloop.Engine.UI;
using Gloop.Game.UI.PopUps;
using R3;

namespace Gloop.Game.UI.Settings;

/// <summary>
/// The settings screen, over the pause menu: the music and effects volumes on sliders, and switches
/// for mute, fullscreen, vertical sync and the frame-rate display. Every change goes into the
/// player's settings at once (the platform applies and saves them). The pause menu's settings
/// button opens it; back, or the end of the pause, closes it.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    [Inject] private PauseController _pauseController = null!;

    private readonly CompositeDisposable _disposables = new();
    private UserSettingsModel _settings = null!;

    public Canvas? Canvas { get; set; }

    public Slider? MusicSlider { get; set; }

    public Slider? EffectsSlider { get; set; }

    public Button? MuteButton { get; set; }

    public Button? FullscreenButton { get; set; }

    public Button? VSyncButton { get; set; }

    public Button? FrameRateButton { get; set; }

    public Button? BackButton { get; set; }

    public bool IsOpen => Canvas is { Enabled: true };

    protected override void Start()
    {
        _settings = Scene.Host.UserSettings;
        _pauseController.SettingsRequested.Subscribe(_ => Open()).AddTo(_disposables);
        MusicSlider?.OnValueChanged.AddListener(v => _settings.MusicVolume.Value = v);
        EffectsSlider?.OnValueChanged.AddListener(v => _settings.EffectsVolume.Value = v);
        Switch(MuteButton, _settings.Muted, "MUTE");
        Switch(FullscreenButton, _settings.Fullscreen, "FULLSCREEN");
        Switch(VSyncButton, _settings.VSync, "VSYNC");
        Switch(FrameRateButton, _settings.ShowFrameRate, "FRAME RATE");
        BackButton?.OnClick.AddListener(Close);
        // The sliders follow the settings however they change (the M key mutes too).
        _settings.MusicVolume.Subscribe(v => MusicSlider?.SetValueWithoutNotify(v)).AddTo(_disposables);
        _settings.EffectsVolume.Subscribe(v => EffectsSlider?.SetValueWithoutNotify(v)).AddTo(_disposables);
    }

    protected override void Update()
    {
        // Esc, or the resume button, ends the pause under the screen; the screen goes with it.
        if (IsOpen && !_pauseController.IsPaused) Close();
    }

    protected override void OnDestroy() => _disposables.Dispose();

    public void Open()
    {
        if (Canvas is not null) Canvas.Enabled = true;
    }

    public void Close()
    {
        if (Canvas is not null) Canvas.Enabled = false;
    }

    private void Switch(Button? button, ReactiveProperty<bool> setting, string name)
    {
        if (button is null) return;
        button.OnClick.AddListener(() => setting.Value = !setting.Value);
        var label = button.GetComponentInChildren<Text>();
        setting.Subscribe(on =>
        {
            if (label is not null) label.Value = on ? name + ": ON" : name + ": OFF";
        }).AddTo(_disposables);
    }
}
