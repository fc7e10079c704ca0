/*
 * Tests the start window's strip of level cells: which page it shows, which sprite and number a
 * cell gets, and how the present cell pulses. WindowsRig builds the windows prefab with a chosen
 * number of cells in an otherwise empty scene and finds the start window in it. The tests set a
 * level through InitWindowByLevel or Open, then read the strip as a short string or step the host
 * frame by frame.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Game.Tests.Ads;
using Gloop.Game.UI.Prefabs;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Configs;
using Gloop.Game.UI.Windows.Elements;
using Gloop.Game.UI.Windows.Prefabs;

namespace Gloop.Game.Tests.Windows;

public sealed class StartWindowTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Levels count from 0 and cell numbers from 1. With 5 cells, level 7 is on the page that
    /// starts at 7 - 7 % 5 = 5, so the cells read 6 to 10 and the present one is index 7 % 5 = 2,
    /// number 8. Level 5 opens a new page, while level 4 still ends the first.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "P1 f2 f3 f4 f5")]
    [InlineData(5, 4, "p1 p2 p3 p4 P5")]
    [InlineData(5, 5, "P6 f7 f8 f9 f10")]
    [InlineData(5, 7, "p6 p7 P8 f9 f10")]
    [InlineData(5, 23, "p21 p22 p23 P24 f25")]
    [InlineData(3, 3, "P4 f5 f6")]
    [InlineData(1, 6, "P7")]
    public void The_strip_shows_the_page_of_the_level_with_earlier_cells_past_and_later_ones_future(int cells, int level, string expected)
    {
        using var rig = new WindowsRig(cells);
        rig.Start.InitWindowByLevel(level);
        Assert.Equal(expected, rig.Strip());
    }

    [Fact]
    public void Opening_lays_out_the_strip_then_shows_the_canvas()
    {
        using var rig = new WindowsRig(5);
        Assert.False(rig.Start.IsOpen);

        rig.Start.Open(new StartWindowArguments(7));

        Assert.True(rig.Start.IsOpen);
        Assert.Equal("p6 p7 P8 f9 f10", rig.Strip());
    }

    [Fact]
    public void A_strip_without_cells_does_nothing_and_a_cell_without_a_number_still_changes_its_sprite()
    {
        using var rig = new WindowsRig(5);
        var scene = rig.Host.Scenes.Active!;
        StartWindow bare = null!;
        scene.Build(() =>
        {
            var empty = scene.CreateObject("Empty");
            var canvas = UiParts.AddCanvas(empty, 0, enabled: false);
            // Levels is left unassigned on this window, which is the case of a strip without
            // cells.
            bare = empty.AddComponent<StartWindow>();
            bare.Canvas = canvas;
            bare.PlayButton = UiParts.AddButton(empty.Transform, "Play", "", UiParts.Center, Vector2.Zero, Vector2.One, default, default, 1f);
        });
        bare.InitWindowByLevel(3);
        bare.Open(new StartWindowArguments(3));
        Assert.True(bare.IsOpen);

        // Index 2 lies ahead of level 0 and is the present cell at level 2, so the two calls must
        // give it different sprites even though it has no text to fill.
        var cell = rig.Start.Levels[2];
        cell.Text = null;
        rig.Start.InitWindowByLevel(0);
        Assert.Same(cell.FutureLevelSprite, cell.Image.Sprite);
        rig.Start.InitWindowByLevel(2);
        Assert.Same(cell.PresentLevelSprite, cell.Image.Sprite);
    }

    [Fact]
    public void The_present_cell_pulses_once_swelling_and_fading_then_returns_to_full_opacity_and_size()
    {
        using var rig = new WindowsRig(5);
        var pulse = rig.Start.Levels[1].AnimatedImage;
        var other = rig.Start.Levels[3].AnimatedImage;

        rig.Start.InitWindowByLevel(1);
        // 45 frames land in the middle of the pulse, and the ranges leave out both ends, so an
        // animation that never started or already finished fails. The next 48 frames bring the
        // total to 1.55 seconds, past its end.
        rig.Advance(0.75f);
        Assert.InRange(pulse.Color.A, 0.05f, 0.95f);
        Assert.InRange(pulse.Transform.LocalScale.X, 1.05f, 1.95f);
        Assert.Equal(1f, other.Color.A);

        rig.Advance(0.8f);
        Assert.Equal(1f, pulse.Color.A);
        Assert.Equal(Vector3.One, pulse.Transform.LocalScale);
    }

    /// <summary>The shipped windows prefab with the given number of strip cells, in a plain scene.</summary>
    internal sealed class WindowsRig : IDisposable
    {
        public WindowsRig(int cells)
        {
            Host = new GameHost(new TestStore(), new ContentLibrary(AppContext.BaseDirectory));
            Host.Scenes.Register(0, _ => { });
            var scene = Host.Scenes.LoadScene(0);
            Configuration = scene.Instantiate(new WindowsPrefab(new WindowsSettings { LevelStripCells = cells })).GetComponent<WindowsConfiguration>()!;
            // GetComponent gives null for a window object of another kind, so those are skipped.
            Start = Configuration.Windows.Select(o => o.GetComponent<StartWindow>()).First(w => w is not null)!;
        }

        public GameHost Host { get; }

        public WindowsConfiguration Configuration { get; }

        public StartWindow Start { get; }

        /// <summary>Each cell as its state letter (p past, P present, f future) and its number.</summary>
        public string Strip() => string.Join(" ", Start.Levels.Select(Describe));

        public void Advance(float seconds)
        {
            // Rounds because the float quotient can fall just under a whole number, and a plain
            // cast would then lose a frame.
            for (var i = 0; i < (int)Math.Round(seconds / Frame); i++) Host.Tick(Frame);
        }

        public void Dispose() => Host.Dispose();

        /// <summary>
        /// Compares sprite instances, not their content; "?" marks a sprite that is none of the
        /// cell's three. The cell must have a text, since its value is read without a check.
        /// </summary>
        private static string Describe(LevelsStripeItem cell)
        {
            var sprite = cell.Image.Sprite;
            var state = ReferenceEquals(sprite, cell.PastLevelSprite) ? "p"
                : ReferenceEquals(sprite, cell.PresentLevelSprite) ? "P"
                : ReferenceEquals(sprite, cell.FutureLevelSprite) ? "f"
                : "?";
            return state + cell.Text!.Value;
        }
    }
}
