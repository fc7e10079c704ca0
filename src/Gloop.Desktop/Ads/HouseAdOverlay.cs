/*
 * Builds a full-screen ad in the persistent scene and runs it until it is closed. Open assembles
 * the objects and gives the component its settings and callbacks; Awake wires the two buttons, and
 * Update adds up time until _closeAfter, when it grants any reward and reveals the close button.
 * Close destroys the object and reports back. HouseFullscreenAds.Show supplies the callbacks and
 * turns them into its Clicked, RewardReceived and Hidden events.
 */
using System.Globalization;
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using Gloop.Game.Ads.Mediation;
using Gloop.Game.UI.Prefabs;

namespace Gloop.Desktop.Ads;

/// <summary>
/// A full-screen house ad on top of everything. The interstitial can be closed once its close
/// button appears; the rewarded video counts down, grants its reward at the end and can be
/// closed after that. Clicking the ad's card counts as an ad click. Times are real seconds, so
/// the ad behaves the same whatever the game's time scale.
/// </summary>
public sealed class HouseAdOverlay : Behaviour
{
    /// <summary>
    /// Must stay above HouseBannerAds.SortOrder (900), so that the ad is drawn over a banner that
    /// is showing.
    /// </summary>
    public const int SortOrder = 1000;

    private Action _onClicked = null!;
    private Action _onRewarded = null!;
    private Action _onClosed = null!;
    private float _closeAfter;
    /// <summary>
    /// Starts at -1, a value ShowCountdown can never compute, so its first call always writes the
    /// text.
    /// </summary>
    private int _shownSeconds = -1;
    private bool _closed;

    public HouseAdKind Kind { get; private set; }

    public AdInfo Info { get; private set; } = null!;

    /// <summary>Real seconds the ad has been on screen.</summary>
    public float Elapsed { get; private set; }

    public bool Rewarded { get; private set; }

    public Button CloseButton { get; private set; } = null!;

    public Button Card { get; private set; } = null!;

    public Text Countdown { get; private set; } = null!;

    /// <summary>
    /// Does not check for an ad already on screen; HouseFullscreenAds.Show does that before it
    /// calls. The Build callback must have run by the time Build returns, since it assigns the
    /// overlay returned here.
    /// </summary>
    internal static HouseAdOverlay Open(HouseAdMediation service, HouseAdKind kind, AdInfo info, Action onClicked, Action onRewarded, Action onClosed)
    {
        var scene = service.Host.Scenes.Persistent;
        HouseAdOverlay overlay = null!;
        scene.Build(() =>
        {
            var root = scene.CreateObject(kind == HouseAdKind.Rewarded ? "HouseRewardedAd" : "HouseInterstitialAd");
            UiParts.AddCanvas(root, SortOrder, enabled: true);
            UiParts.AddBackdrop(root.Transform, "Backdrop", HouseAdMediation.Look.Backdrop);
            UiParts.AddLabel(root.Transform, "Title", kind == HouseAdKind.Rewarded ? "REWARDED VIDEO" : "ADVERTISEMENT",
                new Vector2(0.5f, 0.88f), Vector2.Zero, new Vector2(1000f, 120f), 64f, HouseAdMediation.Look.Text);
            var card = UiParts.AddButton(root.Transform, "Card", "GLOOP+\nthe stickiest slime in town\n\ntap to learn more",
                new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(860f, 760f), HouseAdMediation.Look.Card, HouseAdMediation.Look.CardText, 60f);
            // The card: a panel with the ad's picture above its text.
            ((Image)card.TargetGraphic!).Sprite = UiSprites.Panel;
            // The picture takes no raycasts, so a tap on it counts as a tap on the card beneath.
            UiParts.AddImage(card.Transform, "Picture", new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(390f, 260f), Color.White,
                UiSprites.AdCard).RaycastTarget = false;
            // The text gives up 320 units of height and moves down by half of that, leaving the
            // room at the card's top for the picture. Change the two values together.
            var cardText = card.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.RectTransform;
            cardText.SizeDelta = new Vector2(-60f, -320f);
            cardText.AnchoredPosition = new Vector2(0f, -160f);
            var countdown = UiParts.AddLabel(root.Transform, "Countdown", "", new Vector2(0.5f, 0.22f), Vector2.Zero,
                new Vector2(1000f, 100f), 52f, HouseAdMediation.Look.Text);
            var close = UiParts.AddButton(root.Transform, "Close", "CLOSE", new Vector2(0.5f, 0.1f), Vector2.Zero,
                new Vector2(520f, 150f), HouseAdMediation.Look.Button, HouseAdMediation.Look.ButtonText, 56f, UiSprites.CloseIcon);
            // Hidden from the start: Update takes an inactive close button to mean that the end of
            // the wait has not been handled yet.
            close.GameObject.SetActive(false);

            // Awake reads Card, CloseButton, Countdown, Kind and _closeAfter, so all of them have
            // to be assigned inside this Build callback, before Awake runs.
            overlay = root.AddComponent<HouseAdOverlay>();
            overlay.Kind = kind;
            overlay.Info = info;
            overlay.Card = card;
            overlay.CloseButton = close;
            overlay.Countdown = countdown;
            overlay._onClicked = onClicked;
            overlay._onRewarded = onRewarded;
            overlay._onClosed = onClosed;
            overlay._closeAfter = kind == HouseAdKind.Rewarded ? service.Config.VideoSeconds : service.Config.CloseButtonDelaySeconds;
        });
        return overlay;
    }

    protected override void Awake()
    {
        Card.OnClick.AddListener(OnCardClicked);
        CloseButton.OnClick.AddListener(Close);
        ShowCountdown();
    }

    protected override void Update()
    {
        if (_closed) return;
        Elapsed += Time.UnscaledDeltaTime;
        if (Elapsed >= _closeAfter && !CloseButton.GameObject.ActiveSelf)
        {
            // The flag is set before the callback, so the reward is granted once at most, even if
            // the callback throws and Update comes here again on the next frame.
            if (Kind == HouseAdKind.Rewarded && !Rewarded)
            {
                Rewarded = true;
                _onRewarded();
            }

            CloseButton.GameObject.SetActive(true);
        }

        ShowCountdown();
    }

    /// <summary>Closes the ad (what the close button does).</summary>
    public void Close()
    {
        if (_closed) return;
        // Set before the callback runs, so a repeated or nested call returns early and _onClosed
        // is called once. Elapsed is not checked: closing a rewarded ad early from code simply
        // means that no reward is granted.
        _closed = true;
        Scene.Destroy(GameObject);
        _onClosed();
    }

    protected override void OnDestroy()
    {
        Card.OnClick.RemoveListener(OnCardClicked);
        CloseButton.OnClick.RemoveListener(Close);
    }

    private void OnCardClicked() => _onClicked();

    /// <summary>Rewrites the countdown only when the whole second shown changes.</summary>
    private void ShowCountdown()
    {
        // Rounds up, so 0 appears only once the whole wait is over, in step with the close button.
        // With _closeAfter 5 and Elapsed 3.2, 1.8 seconds remain and the text is "Reward in 2 s";
        // from 5 on, Math.Max holds the value at 0.
        var left = (int)MathF.Ceiling(Math.Max(0f, _closeAfter - Elapsed));
        if (left == _shownSeconds) return;
        _shownSeconds = left;
        var seconds = left.ToString(CultureInfo.InvariantCulture);
        Countdown.Value = left > 0
            ? (Kind == HouseAdKind.Rewarded ? "Reward in " : "Close in ") + seconds + " s"
            : Kind == HouseAdKind.Rewarded ? "Reward granted!" : "";
    }
}
