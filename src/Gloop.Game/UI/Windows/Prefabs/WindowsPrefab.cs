/*
 * Builds the four window objects under one root and lists them in the WindowsConfiguration that
 * the window managers search by type. Each builder follows the same path: an object, its canvas,
 * the visible parts, then the window component with its references filled in. Start and HUD are
 * built before win, because the win window keeps references to both. The windows add their button
 * listeners in Awake, so a button left unassigned here fails there.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using Gloop.Game.UI.Elements.Prefabs;
using Gloop.Game.UI.Prefabs;
using Gloop.Game.UI.Windows.Configs;
using Gloop.Game.UI.Windows.Elements;

namespace Gloop.Game.UI.Windows.Prefabs;

/// <summary>
/// The game's windows as plain, readable screens: the heads-up window (open from the start), and
/// the start, win and lose windows (closed until something opens them). The root carries the
/// <see cref="WindowsConfiguration"/> that lists the window objects.
/// </summary>
public sealed class WindowsPrefab : Prefab
{
    public const int HudSortOrder = 10;
    public const int StartSortOrder = 20;
    /// <summary>
    /// Has to stay above the start window's order: the two are open together after a win, and the
    /// win panel is meant to cover the start window's play button.
    /// </summary>
    public const int WinSortOrder = 21;
    public const int LoseSortOrder = 22;

    private static readonly Color Ink = new(0.12f, 0.13f, 0.2f);
    private static readonly Color Paper = new(0.98f, 0.96f, 0.9f);
    private static readonly Color Go = new(0.3f, 0.68f, 0.4f);
    private static readonly Color Alt = new(0.28f, 0.45f, 0.8f);
    private static readonly Color White = Color.White;
    private static readonly Color Star = new(1f, 0.8f, 0.25f);

    private readonly WindowsSettings _settings;

    public WindowsPrefab(WindowsSettings settings)
        : base("Windows")
    {
        _settings = settings;
    }

    protected override void Build(GameObject root)
    {
        // Added empty and filled at the end, once all four windows exist.
        var configuration = root.AddComponent<WindowsConfiguration>();
        var hud = BuildHud(root.Transform);
        var start = BuildStart(root.Transform);
        // Takes the start window, which it opens and closes along with itself, so BuildStart must
        // have run already.
        var win = BuildWin(root.Transform, start, hud.Canvas);
        var lose = BuildLose(root.Transform);
        // The order here is the look-up order: GetWindow returns the first object carrying the
        // asked type, and null for a window that is missing from this list.
        configuration.Windows.AddRange(new[] { hud.GameObject, start.GameObject, win.GameObject, lose.GameObject });
    }

    /// <summary>
    /// Takes the scene from the parent, so a window lands in the same scene as the root it hangs
    /// under.
    /// </summary>
    private static GameObject WindowObject(Transform parent, string name) => new(parent.GameObject.Scene, name, parent);

    private static HudWindow BuildHud(Transform parent)
    {
        var obj = WindowObject(parent, "HudWindow");
        // IsOpen reads this canvas's enabled state, so the HUD counts as open without a call to
        // Open.
        var canvas = UiParts.AddCanvas(obj, HudSortOrder, enabled: true);
        UiParts.AddImage(obj.Transform, "StarIcon", new Vector2(1f, 1f), new Vector2(-230f, -100f), new Vector2(84f, 84f), Star, UiSprites.Star)
            .RaycastTarget = false;
        var count = UiParts.AddLabel(obj.Transform, "CurrencyCount", "0", new Vector2(1f, 1f), new Vector2(-100f, -100f), new Vector2(170f, 100f), 72f, White);
        // Left alignment keeps the first digit beside the star icon however many digits the count
        // has.
        count.Alignment = TextAlignment.Left;
        var window = obj.AddComponent<HudWindow>();
        window.Canvas = canvas;
        window.CurrencyCountText = count;
        // Ties the counter to the star's flight: a count that rises waits this long, so it changes
        // as the star lands. At zero or less, HudWindow would show the rise at once.
        window.CountDelay = UIElementsPrefab.LandingSeconds;
        return window;
    }

    private StartWindow BuildStart(Transform parent)
    {
        var obj = WindowObject(parent, "StartWindow");
        var canvas = UiParts.AddCanvas(obj, StartSortOrder, enabled: false);
        UiParts.AddBackdrop(obj.Transform, "Backdrop", new Color(0.05f, 0.06f, 0.12f, 0.6f));
        UiParts.AddLabel(obj.Transform, "Title", "LEVELS", new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(900f, 140f), 96f, White);

        var window = obj.AddComponent<StartWindow>();
        var strip = UiParts.AddRect(obj.Transform, "Strip", new Vector2(0.5f, 0.74f), Vector2.Zero, new Vector2(1000f, 200f));
        // The number of cells built here becomes the page size in StartWindow.InitWindowByLevel,
        // which divides the level by Levels.Count and does nothing when there are no cells.
        var cells = _settings.LevelStripCells;
        // Spacing less size leaves a gap of 40 between neighbours; five cells span 4 * 190 + 150 =
        // 910 of the strip's 1000 units.
        const float spacing = 190f;
        const float size = 150f;
        for (var i = 0; i < cells; i++)
        {
            // Centres the row on the strip for odd and even counts alike: 5 cells sit at -380,
            // -190, 0, 190, 380, and 4 cells at -285, -95, 95, 285.
            var x = (i - (cells - 1) * 0.5f) * spacing;
            var cell = UiParts.AddRect(strip.Transform, $"Cell{i}", UiParts.Center, new Vector2(x, 0f), new Vector2(size, size));
            // The pulse sits behind the cell's image: it shows only while it swells past the cell.
            var pulse = UiParts.AddImage(cell.Transform, "Pulse", UiParts.Center, Vector2.Zero, new Vector2(size, size), Star, Sprite.Ring);
            pulse.RaycastTarget = false;
            // The future sprite is only a starting look; laying out the strip gives each cell the
            // sprite of its state and fills in the empty number below.
            var image = UiParts.AddImage(cell.Transform, "Image", UiParts.Center, Vector2.Zero, new Vector2(size, size), White, _settings.FutureLevelSprite);
            image.RaycastTarget = false;
            var number = UiParts.AddLabel(cell.Transform, "Number", "", UiParts.Center, Vector2.Zero, new Vector2(size, size), 60f, Ink);
            var item = cell.GameObject.AddComponent<LevelsStripeItem>();
            item.Image = image;
            // The pulse grows from 150 to 300 units, reaching 150 from the cell's centre while the
            // next cell's edge is 115 away, so it overlaps its neighbours as it fades to nothing.
            item.AnimatedImage = pulse;
            item.Text = number;
            // Cells must be added left to right, since the index in this list is the position on
            // the page.
            window.Levels.Add(item);
        }

        window.PlayButton = UiParts.AddButton(obj.Transform, "PlayButton", "PLAY", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(520f, 170f), Go, White, 80f);
        // StartWindow.Awake hands these three sprites to the cells through Init, so they and the
        // list of cells must be set before it runs.
        window.PastLevelSprite = _settings.PastLevelSprite;
        window.PresentLevelSprite = _settings.PresentLevelSprite;
        window.FutureLevelSprite = _settings.FutureLevelSprite;
        window.Canvas = canvas;
        return window;
    }

    private WinWindow BuildWin(Transform parent, StartWindow start, Canvas hudCanvas)
    {
        var obj = WindowObject(parent, "WinWindow");
        var canvas = UiParts.AddCanvas(obj, WinSortOrder, enabled: false);
        // The panel covers the lower half of the start window shown with it, its play button included.
        var panel = UiParts.AddImage(obj.Transform, "Panel", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(940f, 720f), Paper, UiSprites.Panel);
        // Parented to the panel, so its anchor is a fraction of the panel, not of the screen;
        // moving the panel carries the text and the button with it.
        UiParts.AddLabel(panel.Transform, "Title", "LEVEL COMPLETE!", new Vector2(0.5f, 0.82f), Vector2.Zero, new Vector2(900f, 130f), 84f, Ink);
        // This label and the shots label start empty because WinWindow.Open writes both each time
        // the window opens.
        var result = UiParts.AddLabel(panel.Transform, "Result", "", new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(900f, 90f), 56f, Ink);
        var shots = UiParts.AddLabel(panel.Transform, "Shots", "", new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(900f, 66f), 44f, Ink);
        var loading = UiParts.AddLabel(panel.Transform, "Loading", "getting the next level ready...", new Vector2(0.5f, 0.40f), Vector2.Zero,
            new Vector2(900f, 80f), 42f, Ink);
        var next = UiParts.AddButton(panel.Transform, "ContinueButton", "CONTINUE", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(620f, 170f), Go, White, 76f, UiSprites.ContinueIcon);

        var window = obj.AddComponent<WinWindow>();
        window.Canvas = canvas;
        window.ContinueButton = next;
        window.LoadingDuration = _settings.WinLoadingDurationSeconds;
        // Opening the win window also opens this one at the level just won, and continue closes
        // both.
        window.StartWindow = start;
        // The object is passed, not the text, because the window switches it off as a whole when
        // the continue button appears.
        window.Loading = loading.GameObject;
        window.ResultText = result;
        window.ShotsText = shots;
        window.HudCanvas = hudCanvas;
        return window;
    }

    private static LooseWindow BuildLose(Transform parent)
    {
        var obj = WindowObject(parent, "LooseWindow");
        var canvas = UiParts.AddCanvas(obj, LoseSortOrder, enabled: false);
        UiParts.AddBackdrop(obj.Transform, "Backdrop", new Color(0.25f, 0.02f, 0.05f, 0.65f));
        UiParts.AddLabel(obj.Transform, "Title", "SPLAT! YOU'RE OUT", new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(1000f, 150f), 92f, White);
        var repeat = UiParts.AddButton(obj.Transform, "RepeatButton", "TRY AGAIN", new Vector2(0.5f, 0.46f), Vector2.Zero, new Vector2(660f, 170f), Go, White, 76f, UiSprites.RetryIcon);
        var skip = UiParts.AddButton(obj.Transform, "SkipLevelButton", "SKIP LEVEL (watch an ad)", new Vector2(0.5f, 0.34f), Vector2.Zero,
            new Vector2(820f, 150f), Alt, White, 56f, UiSprites.SkipIcon);

        var window = obj.AddComponent<LooseWindow>();
        window.Canvas = canvas;
        // Besides taking clicks, this button is pressed by WindowKeysController for R or the north
        // face button.
        window.RepeatButton = repeat;
        window.SkipLevelButton = skip;
        return window;
    }
}
