/*
 * Checks the UI drawer by its pixels. Most tests build a small scene with TestCanvas, draw it into
 * a render texture, and probe the Pixels that come back at positions worked out by hand. Two tests
 * boot the real game instead: one gathers the sprite names it uses and looks for their files, the
 * other counts the memory that drawing its screens allocates. Render textures need an open window,
 * so TestWindow.Ensure runs before one is loaded, and the window collection keeps the drawing
 * tests from running side by side.
 */
using System.Numerics;
using System.Reflection;
using Gloop.Desktop.Ads;
using Gloop.Desktop.CommandLine;
using Gloop.Desktop.UI;
using Gloop.Engine;
using Gloop.Engine.Composition;
using Gloop.Engine.Content;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;
using Gloop.Engine.UI;
using Gloop.Game;
using Gloop.Game.Composition;
using Gloop.Game.UI.Prefabs;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;
using Raylib_cs;
using EngineColor = Gloop.Engine.Rendering.Color;
using EngineImage = Gloop.Engine.UI.Image;

namespace Gloop.Desktop.Tests.UI;

/// <summary>The UI drawer on its own: small canvases drawn into a render texture and read back.</summary>
[Collection(WindowCollection.Name)]
public sealed class UIDrawerTests
{
    /// <summary>
    /// A quarter of the 1080×1920 reference canvas. Reference y runs up and pixel y runs down, so a
    /// point (x, y) lands at (x / 4, 480 - y / 4): (540, 1700) becomes (135, 55). The probe
    /// positions in the tests below depend on this size.
    /// </summary>
    private const int Width = 270;
    private const int Height = 480;

    [Fact]
    public void Every_sprite_the_game_names_has_a_file_in_the_shipped_content()
    {
        var content = new ContentLibrary(ContentLibrary.DefaultRoot);
        // A set, because the sources below overlap, and sorted so that a failure lists the names
        // in a steady order.
        var names = new SortedSet<string>(StringComparer.Ordinal);

        // Named in content: the aim markers and the level strip.
        var game = GameContent.Load(content);
        foreach (var aim in game.Player.AimsConfig) names.Add(aim.Sprite);
        names.Add(game.Windows.PastLevelSprite.Name);
        names.Add(game.Windows.PresentLevelSprite.Name);
        names.Add(game.Windows.FutureLevelSprite.Name);
        // Named in code: the screens' sprites, and every image of the built scene, hidden ones included.
        foreach (var field in typeof(UiSprites).GetFields(BindingFlags.Public | BindingFlags.Static)) names.Add(((Sprite)field.GetValue(null)!).Name);
        // The game is booted and stepped once so that its scenes exist to be searched; no window
        // is needed, as nothing is drawn.
        using var host = new GameHost(new MemoryKeyValueStore(), content);
        using var ads = DesktopAds.Install(host);
        GameBootstrap.Boot(host, new BootOptions());
        host.Tick(1f / 60f);
        foreach (var scene in new[] { host.Scenes.Active!, host.Scenes.Persistent })
        {
            foreach (var image in scene.FindAll<EngineImage>())
            {
                // An image may have no sprite, and then it needs no file.
                if (image.Sprite is { } sprite) names.Add(sprite.Name);
            }
        }

        var missing = names.Where(n => !content.Exists($"{SpriteCache.Folder}/{n}.png")).ToList();
        Assert.True(missing.Count == 0, "sprites without a file: " + string.Join(", ", missing));
        // Two known names guard the gathering itself: had it found nothing, the list of missing
        // files would be empty too.
        Assert.Contains("star", names);
        Assert.Contains("aim-enemy", names);
    }

    [WindowFact]
    public void A_sprite_without_a_file_is_a_checkerboard_said_once_in_the_log_and_circle_falls_back_to_a_shape()
    {
        var folder = GloopProcess.TempDirectory();
        var lines = new List<string>();
        var log = new Log();
        log.AddSink((level, message) => lines.Add($"{level}: {message}"));
        // The content folder is empty, so neither sprite has a file. Passing content and a log
        // gives this canvas a drawer of its own, whose warnings reach the list above.
        var ui = new TestCanvas(new ContentLibrary(folder), log);
        // 400 reference units are 100 pixels; centres at (100, 130) and (200, 130) in pixels, y down.
        ui.Image(new Vector2(400, 1400), new Vector2(400, 400), EngineColor.White, new Sprite("no-such-picture"));
        ui.Image(new Vector2(800, 1400), new Vector2(400, 400), EngineColor.White, Sprite.Circle);

        // Five frames, so that a warning given once per frame would be counted five times.
        var shot = ui.Draw(frames: 5);

        Assert.Equal(1, lines.Count(l => l.Contains("'no-such-picture'", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("no-such-picture.png", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("'circle'", StringComparison.Ordinal));
        // The square covers 10000 pixels, about half for either colour. Asking for more than 2000
        // of both rules out a plain fill without fixing the size of the checks.
        var magenta = shot.Count(new Rectangle(50, 80, 100, 100), c => c.R > 200 && c.G < 60 && c.B > 200);
        var dark = shot.Count(new Rectangle(50, 80, 100, 100), c => c.R < 40 && c.G < 40 && c.B < 40);
        Assert.True(magenta > 2000 && dark > 2000, $"checkerboard: {magenta} magenta, {dark} dark");
        // The circle: white in the middle, the corners of its rectangle left empty.
        Assert.True(IsWhite(shot.At(200, 130)), $"circle middle {shot.At(200, 130)}");
        // The shape's rectangle starts at (150, 80). This probe is 47 pixels left of and 47 above
        // the centre, about 66 away, and so outside the radius of 50.
        Assert.False(IsWhite(shot.At(153, 83)), "circle corner");
    }

    [WindowFact]
    public void Texts_align_in_their_rectangle_and_a_line_too_long_for_it_is_drawn_smaller_to_fit()
    {
        var ui = new TestCanvas();
        // Reference units: the canvas is 1080×1920 scaled to 270×480, so a quarter of these.
        ui.Text(new Vector2(540, 1700), new Vector2(1000, 120), "LEFT", TextAlignment.Left, 80);
        ui.Text(new Vector2(540, 1500), new Vector2(1000, 120), "RIGHT", TextAlignment.Right, 80);
        ui.Text(new Vector2(540, 1300), new Vector2(1000, 120), "MID", TextAlignment.Center, 80);
        ui.Text(new Vector2(540, 1000), new Vector2(400, 120), "a line far too long for its box", TextAlignment.Center, 80);

        var shot = ui.Draw();

        // The rows follow the texts' heights: y 1700, 1500, 1300 and 1000 have their centres at
        // pixel rows 55, 105, 155 and 230. The bands do not overlap, so one text's ink is not
        // taken for another's.
        var left = shot.InkColumns(rowFrom: 45, rowTo: 75);
        var right = shot.InkColumns(rowFrom: 95, rowTo: 125);
        var middle = shot.InkColumns(rowFrom: 145, rowTo: 175);
        var squeezed = shot.InkColumns(rowFrom: 220, rowTo: 260);
        // The wide boxes are 250 pixels across, from column 10 to 260. The ink must start or end
        // within a few pixels of its side and stay on its own half of the canvas.
        Assert.True(left is { } l && l.First <= 14 && l.Last < 135, $"left text at {left}");
        Assert.True(right is { } r && r.Last >= 253 && r.First > 135, $"right text at {right}");
        // The midpoint of the ink is compared with the canvas centre, 135, and may be 4 pixels off
        // because letters have uneven side margins.
        Assert.True(middle is { } m && Math.Abs((m.First + m.Last) / 2f - 135f) <= 4f, $"centred text at {middle}");
        // The box is 100 pixels wide around the middle: every letter stays inside it.
        Assert.True(squeezed is { } s && s.First >= 84 && s.Last <= 186 && s.Last - s.First > 70, $"fitted text at {squeezed}");
    }

    [WindowFact]
    public void Partly_filled_images_keep_the_left_the_bottom_or_a_clockwise_sweep_from_the_top()
    {
        var ui = new TestCanvas();
        // Three white squares of 200 reference units (50 pixels), each half filled in its own way.
        var horizontal = ui.Image(new Vector2(200, 1600), new Vector2(200, 200), EngineColor.White, null);
        horizontal.Filled = true;
        horizontal.FillMethod = FillMethod.Horizontal;
        horizontal.FillAmount = 0.5f;
        // This one has a real sprite, so that a partial fill is tried on a textured image as well
        // as on plain ones.
        var vertical = ui.Image(new Vector2(540, 1600), new Vector2(200, 200), EngineColor.White, new Sprite("button"));
        vertical.Filled = true;
        vertical.FillMethod = FillMethod.Vertical;
        vertical.FillAmount = 0.5f;
        var radial = ui.Image(new Vector2(880, 1600), new Vector2(200, 200), EngineColor.White, null);
        radial.Filled = true;
        radial.FillMethod = FillMethod.Radial360;
        // A quarter of the full turn: from straight up, clockwise to straight right.
        radial.FillAmount = 0.25f;

        var shot = ui.Draw();

        // Centres at x 50, 135, 220 and y 80 (pixels, y down); probe 12 pixels off each centre.
        Assert.True(IsWhite(shot.At(38, 80)) && !IsWhite(shot.At(62, 80)), "horizontal: left half");
        // Row 92 is below the centre, since pixel rows count downwards. The sprite has shading of
        // its own, hence the looser brightness test.
        Assert.True(IsBright(shot.At(135, 92)) && !IsBright(shot.At(135, 68)), "vertical: bottom half");
        Assert.True(IsWhite(shot.At(232, 68)), "radial: the top-right quarter");
        // The other three quarters, probed at the same distance from the centre, must have stayed
        // empty.
        Assert.False(IsWhite(shot.At(208, 68)) || IsWhite(shot.At(232, 92)) || IsWhite(shot.At(208, 92)), "radial: nothing else");
    }

    [WindowFact]
    public void A_rotated_image_turns_about_its_pivot_and_group_alpha_fades_it()
    {
        var ui = new TestCanvas();
        // A tall bar (40×400 units, 10×100 pixels), turned a quarter: it lies across.
        var bar = ui.Image(new Vector2(540, 960), new Vector2(40, 400), EngineColor.White, null);
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var faded = ui.Image(new Vector2(540, 300), new Vector2(200, 200), EngineColor.White, null);
        // The alpha is set on a group and not in the image's colour, so the drawer has to bring
        // the two together.
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        var shot = ui.Draw();

        // The turned bar reaches 50 pixels to either side of (135, 240) and 5 up and down, so 40
        // sideways is inside it and 30 upwards is outside.
        Assert.True(IsWhite(shot.At(135 - 40, 240)) && IsWhite(shot.At(135 + 40, 240)), "the bar lies across");
        Assert.False(IsWhite(shot.At(135, 240 - 30)), "and no longer stands up");
        var half = shot.At(135, 480 - 75);
        // White at half alpha over black comes to about 127; the range leaves room for rounding
        // and blending.
        Assert.InRange((int)half.R, 110, 145);
    }

    [WindowFact]
    public void Steady_frames_of_the_games_screens_draw_without_allocating()
    {
        using var host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
        host.Input.ScreenSize = new Vector2(GameOptions.DefaultWidth, GameOptions.DefaultHeight);
        using var ads = DesktopAds.Install(host);
        GameBootstrap.Boot(host, new BootOptions());
        host.Tick(1f / 60f);
        var windows = SceneContext.Of(host.Scenes.Active!)!.Container.Resolve<WindowsManager>();
        // Both end windows are opened together to put many texts and images on the screen at once.
        windows.GetWindow<WinWindow, WinWindowArguments>()!.Open(new WinWindowArguments());
        windows.GetWindow<LooseWindow, LooseWindowArguments>()!.Open(new LooseWindowArguments());

        TestWindow.Ensure();
        var target = Raylib.LoadRenderTexture(GameOptions.DefaultWidth, GameOptions.DefaultHeight);
        // A drawer of its own: the shared one still holds the texts of earlier tests' screens, and
        // its first sweep of them would count here.
        using var drawer = new UIDrawer(host.Content, host.Log);
        long allocated = 0;
        // Past the win window's loading time, so every text has been shown once before counting.
        for (var i = 0; i < 240; i++)
        {
            host.Tick(1f / 60f);
            Raylib.BeginTextureMode(target);
            // The count belongs to this thread, so work on other threads does not disturb it. The
            // readings enclose Draw alone, which leaves the game's own step free to allocate.
            var before = GC.GetAllocatedBytesForCurrentThread();
            drawer.Draw(host.UI);
            var after = GC.GetAllocatedBytesForCurrentThread();
            Raylib.EndTextureMode();
            // The first 120 frames, two seconds of game time, are a warm-up in which the drawer
            // may fill its caches; the 120 after them must add nothing.
            if (i >= 120) allocated += after - before;
        }

        Raylib.UnloadRenderTexture(target);
        // Guards the zero below: an empty screen would allocate nothing as well. It counts after
        // the loop because the query itself may allocate.
        Assert.True(host.UI.DrawList.Count(d => d.Graphic is Text) >= 10, "many texts were drawn");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Short of 255 to allow for filtering and rounding; all three channels are tested so that a
    /// strong colour does not pass as white.
    /// </summary>
    private static bool IsWhite(Rgba c) => c.R > 235 && c.G > 235 && c.B > 235;

    private static bool IsBright(Rgba c) => c.R > 180 && c.G > 180 && c.B > 180;

    /// <summary>
    /// A bare engine with one canvas, drawn into a render texture of 270×480 by the tests' shared
    /// drawer of the shipped content, or by a drawer of its own for content and a log of its own.
    /// </summary>
    private sealed class TestCanvas
    {
        private readonly GameHost _host;
        private readonly UIDrawer _drawer;
        /// <summary>
        /// True when the drawer was made here. The shared one serves later tests and must not be
        /// disposed.
        /// </summary>
        private readonly bool _ownsDrawer;
        private readonly Gloop.Engine.Scene.Transform _root;

        public TestCanvas()
            : this(new ContentLibrary(ContentLibrary.DefaultRoot), null, TestWindow.SharedDrawer)
        {
        }

        public TestCanvas(ContentLibrary content, Log? log)
            : this(content, log, null)
        {
        }

        private TestCanvas(ContentLibrary content, Log? log, UIDrawer? shared)
        {
            _host = new GameHost(new MemoryKeyValueStore(), content, log);
            // Sets the scale of a quarter that the probe positions count on; it has to match the
            // render texture made in Draw.
            _host.Input.ScreenSize = new Vector2(Width, Height);
            _ownsDrawer = shared is null;
            _drawer = shared ?? new UIDrawer(content, log);
            var scene = _host.Scenes.Persistent;
            var root = scene.CreateObject("Canvas");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            _root = root.Transform;
        }

        /// <summary>An image centred at <paramref name="at"/> (reference units from the lower left).</summary>
        public EngineImage Image(Vector2 at, Vector2 size, EngineColor colour, Sprite? sprite)
        {
            var rect = RectTransform.Create(_host.Scenes.Persistent, "Image", _root).Place(Vector2.Zero, at, size);
            var image = rect.GameObject.AddComponent<EngineImage>();
            image.Color = colour;
            image.Sprite = sprite;
            return image;
        }

        /// <summary>
        /// Places a white text in a box centred at the given point, in the same reference units as
        /// Image. White on the black background is what InkColumns looks for.
        /// </summary>
        public Text Text(Vector2 at, Vector2 size, string value, TextAlignment alignment, float fontSize)
        {
            var rect = RectTransform.Create(_host.Scenes.Persistent, "Text", _root).Place(Vector2.Zero, at, size);
            var text = rect.GameObject.AddComponent<Text>();
            text.Value = value;
            text.Alignment = alignment;
            text.FontSize = fontSize;
            text.Color = EngineColor.White;
            return text;
        }

        /// <summary>
        /// Draws the given number of frames and returns the last one. It disposes the host, and the
        /// drawer if owned, so a canvas can be drawn once and has to be fully set up before the
        /// call.
        /// </summary>
        public Pixels Draw(int frames = 1)
        {
            TestWindow.Ensure();
            var target = Raylib.LoadRenderTexture(Width, Height);
            for (var i = 0; i < frames; i++)
            {
                _host.Tick(1f / 60f);
                Raylib.BeginTextureMode(target);
                // Cleared in each frame, or half-transparent parts would build up over the frames.
                Raylib.ClearBackground(Color.Black);
                _drawer.Draw(_host.UI);
                Raylib.EndTextureMode();
            }

            // The pixels are copied into managed memory here, so the texture can be unloaded
            // straight after.
            var pixels = Pixels.Of(target.Texture);
            Raylib.UnloadRenderTexture(target);
            if (_ownsDrawer) _drawer.Dispose();
            _host.Dispose();
            return pixels;
        }
    }

    /// <summary>
    /// A read-back picture with the probes the tests need; coordinates are pixels from the top
    /// left.
    /// </summary>
    private sealed class Pixels
    {
        private readonly Screenshot _shot;
        private readonly int _width;

        private Pixels(Screenshot shot)
        {
            _shot = shot;
            _width = shot.Width;
        }

        /// <summary>The texture's pixels, top row first (as the screen shows them).</summary>
        public static Pixels Of(Texture2D texture) => new(TexturePixels.Read(texture));

        public Rgba At(int x, int y) => _shot[x, y];

        public int Count(Rectangle r, Func<Rgba, bool> match)
        {
            var n = 0;
            // The right and bottom edges are left out, so a rectangle of 100×100 at whole
            // coordinates visits exactly 10000 pixels.
            for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            {
                for (var x = (int)r.X; x < (int)(r.X + r.Width); x++)
                {
                    if (match(At(x, y))) n++;
                }
            }

            return n;
        }

        /// <summary>The first and last columns with a bright pixel between two rows, if any.</summary>
        public (int First, int Last)? InkColumns(int rowFrom, int rowTo)
        {
            // Starting values that any hit replaces; last stays at -1 when there is no ink, which
            // is how the end tells an empty band.
            int first = int.MaxValue, last = -1;
            for (var y = rowFrom; y < rowTo; y++)
            {
                for (var x = 0; x < _width; x++)
                {
                    // Red alone is enough for white text on black, and half brightness drops the
                    // faint outer edge of smoothed letters. Ink at columns 12, 40 and 90 gives
                    // (12, 90), whatever gaps lie between.
                    if (At(x, y).R < 128) continue;
                    first = Math.Min(first, x);
                    last = Math.Max(last, x);
                }
            }

            return last < 0 ? null : (first, last);
        }
    }
}
