/*
 * Keeps one banner per ad unit and ties its visibility to the screen space reserved for it. Create
 * builds the strip with its canvas disabled and stores it in _banners; Show and Hide then switch
 * the canvas and set or clear the reserved share in the host's RenderWorld. Create has to come
 * first, because the other methods ignore an ad unit they do not know.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;
using Gloop.Game.Ads.Mediation;
using Gloop.Game.UI.Prefabs;

namespace Gloop.Desktop.Ads;

/// <summary>
/// The house banner: a strip across the bottom (or top) of the screen, in the persistent scene.
/// While it shows, the screen's cameras leave its strip out, so the field of play ends where the
/// banner begins and nothing the player needs is under it.
/// </summary>
public sealed class HouseBannerAds : IBannerAds
{
    public const int SortOrder = 900;

    private readonly GameHost _host;
    private readonly HouseAdsConfig _config;
    private readonly Dictionary<string, Banner> _banners = new();

    internal HouseBannerAds(GameHost host, HouseAdsConfig config)
    {
        _host = host;
        _config = config;
    }

    /// <summary>
    /// False both for an unknown ad unit and for a banner that was created but is not showing.
    /// </summary>
    public bool IsShown(string adUnit) => _banners.TryGetValue(adUnit, out var banner) && banner.Canvas.Enabled;

    public Image? BackgroundOf(string adUnit) => _banners.TryGetValue(adUnit, out var banner) ? banner.Background : null;

    public void Create(string adUnit, BannerPosition position)
    {
        // A second Create for the same ad unit changes nothing, even if it asks for another
        // position.
        if (_banners.ContainsKey(adUnit)) return;
        Canvas canvas = null!;
        Image background = null!;
        var scene = _host.Scenes.Persistent;
        scene.Build(() =>
        {
            var root = scene.CreateObject("HouseBanner " + adUnit);
            canvas = UiParts.AddCanvas(root, SortOrder, enabled: false);
            // Every position other than TopCenter puts the strip at the bottom.
            var y = position == BannerPosition.TopCenter ? 1f : 0f;
            var strip = UiParts.AddRect(root.Transform, "Strip", new Vector2(0.5f, y), Vector2.Zero, Vector2.Zero);
            // Anchors at both sides make the strip as wide as its parent, so SizeDelta adds only
            // height. The pivot sits on the same edge, so the strip grows inwards from it and
            // stays on screen.
            strip.AnchorMin = new Vector2(0f, y);
            strip.AnchorMax = new Vector2(1f, y);
            strip.Pivot = new Vector2(0.5f, y);
            strip.SizeDelta = new Vector2(0f, _config.BannerHeight);
            strip.AnchoredPosition = Vector2.Zero;
            background = strip.GameObject.AddComponent<Image>();
            background.Color = Color.White;
            var label = UiParts.AddLabel(strip.Transform, "Text", "GLOOP+  ·  house ad", UiParts.Center, Vector2.Zero,
                Vector2.Zero, _config.BannerHeight * 0.3f, new Color(0.15f, 0.15f, 0.2f));
            label.RectTransform.Stretch();
            // Text and icon scale with the strip: a height of 150 gives a font size of 45 and an
            // icon of 120, placed at x = 90, which is half its width plus 30.
            var iconSize = _config.BannerHeight * 0.8f;
            UiParts.AddImage(strip.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(iconSize * 0.5f + 30f, 0f), new Vector2(iconSize),
                Color.White, UiSprites.AdIcon).RaycastTarget = false;
        });
        // Height and reference resolution are in the same units, so their quotient is a share of
        // the screen: 150 on a reference height of 1500 would be 0.1. It is worked out once, here,
        // and reused by each Show.
        _banners[adUnit] = new Banner(canvas, background, position == BannerPosition.TopCenter, _config.BannerHeight / canvas.ReferenceResolution.Y);
    }

    public void SetBackgroundColor(string adUnit, Color color)
    {
        if (_banners.TryGetValue(adUnit, out var banner)) banner.Background.Color = color;
    }

    public void Show(string adUnit)
    {
        if (!_banners.TryGetValue(adUnit, out var banner)) return;
        banner.Canvas.Enabled = true;
        Reserve(banner, banner.Share);
    }

    public void Hide(string adUnit)
    {
        if (!_banners.TryGetValue(adUnit, out var banner)) return;
        banner.Canvas.Enabled = false;
        Reserve(banner, 0f);
    }

    /// <summary>
    /// Sets the share of the banner's own edge and leaves the other edge alone. The value replaces
    /// the earlier one rather than adding to it, so repeated Show calls do not pile up and 0 gives
    /// the space back.
    /// </summary>
    private void Reserve(Banner banner, float share)
    {
        var world = RenderWorld.Of(_host);
        if (banner.AtTop) world.ReservedTop = share;
        else world.ReservedBottom = share;
    }

    /// <param name="Share">The banner's height as a share of the screen's.</param>
    private sealed record Banner(Canvas Canvas, Image Background, bool AtTop, float Share);
}
