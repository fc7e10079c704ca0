using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;

namespace Gloop.Engine.Tests.UI;

/// <summary>A host with one loaded scene and one top-level canvas; pointers are given in UI points (y up).</summary>
internal sealed class UIFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public UIFixture(Vector2? screen = null)
    {
        Host = TestHost.Create();
        Host.Input.ScreenSize = screen ?? new Vector2(540, 960);
        Host.Scenes.Register(0, _ => { });
        Scene = Host.Scenes.LoadScene(0);
        Canvas = Scene.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public GameHost Host { get; }

    public Scene.Scene Scene { get; }

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    /// <summary>An image at an anchor point of its parent (the canvas by default), in reference units.</summary>
    public Image AddImage(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var rect = RectTransform.Create(Scene, name, parent ?? Root).Place(anchor, position, size);
        return rect.GameObject.AddComponent<Image>();
    }

    public void Down(int id, Vector2 uiPoint) => Send(id, PointerPhase.Down, uiPoint);

    public void Move(int id, Vector2 uiPoint) => Send(id, PointerPhase.Move, uiPoint);

    public void Up(int id, Vector2 uiPoint) => Send(id, PointerPhase.Up, uiPoint);

    /// <summary>Queues an event and runs the frame that delivers it.</summary>
    public void Send(int id, PointerPhase phase, Vector2 uiPoint)
    {
        Host.Input.Enqueue(new PointerEvent(id, phase, new Vector2(uiPoint.X, Host.Input.ScreenSize.Y - uiPoint.Y)));
        Host.Tick(Frame);
    }

    public void Dispose() => Host.Dispose();
}
