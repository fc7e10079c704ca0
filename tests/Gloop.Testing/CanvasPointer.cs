using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Input;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;

namespace Gloop.Testing;

/// <summary>
/// Pointer gestures in canvas units: the UI's reference resolution (1080×1920 at the 9:16 shape),
/// measured from the top-left corner of the game screen with y growing downwards, as screenshots
/// and pointer events are. A point means the same place at every window size, and a gesture
/// plays the same at every size and headless. Each gesture queues its events and runs the frame
/// that delivers them.
/// </summary>
public sealed class CanvasPointer
{
    /// <summary>The canvases' reference resolution.</summary>
    public static readonly Vector2 Reference = new(1080f, 1920f);

    private readonly GameHost _host;
    private readonly Action<int> _runFrames;

    /// <param name="runFrames">Runs the given number of frames (a headless host's step, or a window's frames).</param>
    public CanvasPointer(GameHost host, Action<int> runFrames)
    {
        _host = host;
        _runFrames = runFrames;
    }

    /// <summary>Screen pixels per canvas unit, for the screen size of now.</summary>
    public float Scale
    {
        get
        {
            foreach (var canvas in _host.UI.Canvases)
            {
                if (canvas.IsRootCanvas) return canvas.ScaleFactor;
            }

            // The canvases' own rule (half by width, half by height), before any canvas exists.
            var screen = _host.Input.ScreenSize;
            var w = MathF.Log2(Math.Max(screen.X, 1f) / Reference.X);
            var h = MathF.Log2(Math.Max(screen.Y, 1f) / Reference.Y);
            return MathF.Pow(2f, w + (h - w) * 0.5f);
        }
    }

    /// <summary>The whole game screen in canvas units (the reference size at the 9:16 shape).</summary>
    public Vector2 Size => _host.Input.ScreenSize / Scale;

    public Vector2 Centre => Size * 0.5f;

    /// <summary>A canvas point as a pixel of the game screen (top-left origin, y down), as pointer events and screenshots have it.</summary>
    public Vector2 ToPixels(Vector2 canvas) => canvas * Scale;

    public Vector2 FromPixels(Vector2 pixels) => pixels / Scale;

    /// <summary>Where a UI object is, in canvas units (the UI's own space has its origin at the bottom, y up).</summary>
    public Vector2 PointOf(Transform transform) => FromPixels(_host.UI.ToInputPosition(new Vector2(transform.Position.X, transform.Position.Y)));

    /// <summary>The middle of a UI rectangle as drawn, in canvas units (whatever its pivot).</summary>
    public Vector2 CentreOf(RectTransform rect)
    {
        var quad = rect.GetScreenQuad();
        var centre = quad.Position + (new Vector2(0.5f) - quad.Pivot) * quad.Size;
        return FromPixels(_host.UI.ToInputPosition(centre));
    }

    /// <summary>Queues one pointer event at a canvas point; it is delivered at the start of the next frame.</summary>
    public void Queue(int pointer, PointerPhase phase, Vector2 at) => _host.Input.Enqueue(new PointerEvent(pointer, phase, ToPixels(at)));

    /// <summary>The finger goes down at <paramref name="at"/>, in the frame this runs.</summary>
    public void Press(Vector2 at, int pointer = 0) => Run(pointer, PointerPhase.Down, at);

    /// <summary>The finger moves to <paramref name="to"/>, in the frame this runs.</summary>
    public void Drag(Vector2 to, int pointer = 0) => Run(pointer, PointerPhase.Move, to);

    /// <summary>The finger comes up at <paramref name="at"/>, in the frame this runs.</summary>
    public void Release(Vector2 at, int pointer = 0) => Run(pointer, PointerPhase.Up, at);

    /// <summary>Down and up at one point, delivered in one frame.</summary>
    public void Click(Vector2 at, int pointer = 9)
    {
        Queue(pointer, PointerPhase.Down, at);
        Queue(pointer, PointerPhase.Up, at);
        _runFrames(1);
    }

    /// <summary>Clicks a UI object at its position.</summary>
    public void Click(Transform target) => Click(PointOf(target));

    /// <summary>Taps the middle of a UI rectangle as drawn, as a finger would.</summary>
    public void Tap(RectTransform target, int pointer = 0) => Click(CentreOf(target), pointer);

    private void Run(int pointer, PointerPhase phase, Vector2 at)
    {
        Queue(pointer, phase, at);
        _runFrames(1);
    }
}
