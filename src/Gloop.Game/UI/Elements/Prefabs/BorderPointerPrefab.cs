using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.UI.Prefabs;

namespace Gloop.Game.UI.Elements.Prefabs;

/// <summary>
/// The arrow on the screen's edge that points at the portal while it is off screen, on its own
/// canvas above the floating markers and below the windows. It starts pointing on the first
/// frame of the scene and keeps pointing at the one portal, which every level moves to its finish.
/// </summary>
public sealed class BorderPointerPrefab : Prefab
{
    public const int SortOrder = 16;

    public static readonly Vector2 ArrowSize = new(110f, 110f);

    /// <summary>The portal counts as on screen this far inside the edges (a share of the screen), so the arrow shows before it is quite gone.</summary>
    public const float Margin = 0.03f;

    private static readonly Color ArrowColor = new(0.78f, 0.55f, 1f);

    private readonly Transform _target;

    public BorderPointerPrefab(Transform target) : base("BorderPointer") => _target = target;

    public static ScreenBorderPointer PointerOf(GameObject root) => root.GetComponent<ScreenBorderPointer>()!;

    protected override void Build(GameObject root)
    {
        var canvas = UiParts.AddCanvas(root, SortOrder, enabled: false);
        var gameCanvas = UiParts.AddRect(root.Transform, "GameCanvas", UiParts.Center, Vector2.Zero, Vector2.Zero);
        gameCanvas.Stretch();
        var arrow = UiParts.AddImage(gameCanvas.Transform, "Arrow", UiParts.Center, Vector2.Zero, ArrowSize, ArrowColor, UiSprites.Pointer);
        arrow.RaycastTarget = false;
        arrow.GameObject.SetActive(false);

        var pointer = root.AddComponent<ScreenBorderPointer>();
        pointer.Pointer = arrow.GameObject;
        pointer.GameCanvasRect = gameCanvas;
        pointer.Canvas = canvas;
        pointer.XMin = Margin;
        pointer.YMin = Margin;
        pointer.XMax = 1f - Margin;
        pointer.YMax = 1f - Margin;
        root.AddComponent<BorderPointerStarter>().Target = _target;
    }
}

/// <summary>Starts its object's border pointer on <see cref="Target"/> on the first frame.</summary>
public sealed class BorderPointerStarter : Behaviour
{
    public Transform? Target { get; set; }

    protected override void Start()
    {
        if (Target is not null) GetComponent<ScreenBorderPointer>()?.StartPointing(Target);
    }
}
