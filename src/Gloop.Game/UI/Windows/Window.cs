using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Interfaces;

namespace Gloop.Game.UI.Windows;

/// <summary>
/// A screen of the game: a component that owns a canvas. Opening enables the canvas and closing
/// disables it; the window object itself stays active, so its routines keep running.
/// </summary>
public abstract class Window<T> : Behaviour, IWindow<T> where T : WindowArguments
{
    private Canvas _canvas = null!;

    /// <summary>The window's canvas (authored).</summary>
    public Canvas Canvas
    {
        get => _canvas;
        set => _canvas = value;
    }

    public bool IsOpen => _canvas.Enabled;

    public virtual void Open(T args) => _canvas.Enabled = true;

    public virtual void Close() => _canvas.Enabled = false;
}
