using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.Input.Recording;
using Gloop.Game.Player.Adapters;
using R3;

namespace Gloop.Game.Tests.Input;

/// <summary>
/// A drag is measured in canvas units, so the same drag must aim exactly the same, to the last
/// bit, whatever the window's size: a difference in the last bit of one aim is enough for a replay
/// to play another run at another size. Real gestures on the real joystick, at the game pictures
/// of windows of several shapes (the letterboxed 9:16 picture, and the not-quite-9:16 one of a
/// square window), each compared with the picture of the default window.
/// </summary>
public sealed class AimAcrossWindowSizesTests
{
    private const int Drags = 40;
    private const int FirstFrame = 10;
    private const int FramesPerDrag = 12;

    /// <summary>Frames from the finger's going down to its lift: physics steps run while it is held.</summary>
    private const int HeldFrames = 5;

    /// <summary>Game pictures in pixels: of the default window, of 300 × 300, 320 × 568, 1280 × 720, 1080 × 1920, and two odd ones.</summary>
    public static TheoryData<int, int> Pictures => new()
    {
        { 169, 300 },
        { 320, 568 },
        { 405, 720 },
        { 1080, 1920 },
        { 333, 777 },
        { 1237, 2199 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_same_drags_in_canvas_units_give_bit_identical_aims_at_every_picture_size(int width, int height)
    {
        var expected = Aims(new Vector2(540, 960));

        var aims = Aims(new Vector2(width, height));

        var differing = Enumerable.Range(0, expected.Count).Where(i => expected[i] != aims[i])
            .Select(i => $"drag {i}: {Bits(expected[i])} at 540x960, {Bits(aims[i])} at {width}x{height}").ToList();
        Assert.True(differing.Count == 0, string.Join("; ", differing.Take(5)));
    }

    /// <summary>
    /// A recording of seeded drags from awkward places (not whole canvas units) by awkward offsets,
    /// some inside the stick's radius and some past it, played back as a replay is; for each drag,
    /// the stick value and the aim the player model receives while the finger is held, and the aim
    /// fired when it lifts.
    /// </summary>
    private static List<(Vector2 Stick, Vector3 Aim, Vector3 Fired)> Aims(Vector2 picture)
    {
        using var game = new GameTestHost(screenSize: picture);
        var driver = new JoystickDriver(game);
        var model = game.Resolve<PlayerAdapter>().PlayerModel;
        var fired = new List<Vector3>();
        using var _ = model.CurrentAim.Skip(1).Subscribe(fired.Add);
        var random = new Random(20);
        var events = new List<RecordedPointer>();
        for (var i = 0; i < Drags; i++)
        {
            var frame = FirstFrame + i * FramesPerDrag;
            var down = CanvasPointer.Reference * 0.5f + new Vector2(random.NextSingle() * 600f - 300f, random.NextSingle() * 900f - 450f);
            var to = down + new Vector2(random.NextSingle() * 2.6f - 1.3f, random.NextSingle() * 2.6f - 1.3f) * driver.Radius;
            events.Add(new RecordedPointer(frame, 0, 0, PointerPhase.Down, down));
            events.Add(new RecordedPointer(frame + 1, 0, 0, PointerPhase.Move, to));
            events.Add(new RecordedPointer(frame + HeldFrames, 0, 0, PointerPhase.Up, to));
        }

        var replayer = new InputReplayer(game.Host, new InputRecording(GameTestHost.FrameTime, null, events));
        var held = new List<(Vector2, Vector3)>();
        for (var frame = 0L; frame < FirstFrame + Drags * FramesPerDrag; frame++)
        {
            replayer.BeforeTick();
            game.Step();
            if ((frame - FirstFrame) % FramesPerDrag == HeldFrames - 1) held.Add((driver.Joystick.Direction, model.PointerDirection.CurrentValue));
        }

        Assert.Equal(Drags, fired.Count);
        return held.Zip(fired, (h, f) => (h.Item1, h.Item2, f)).ToList();
    }

    private static string Bits((Vector2 Stick, Vector3 Aim, Vector3 Fired) a) =>
        $"stick {BitConverter.SingleToInt32Bits(a.Stick.X):x8},{BitConverter.SingleToInt32Bits(a.Stick.Y):x8} aim {a.Aim}";
}
