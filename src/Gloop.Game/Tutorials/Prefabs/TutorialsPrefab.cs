using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using Gloop.Game.Tutorials.Controllers;
using Gloop.Game.UI.Elements;
using Gloop.Game.UI.Prefabs;

namespace Gloop.Game.Tutorials.Prefabs;

/// <summary>
/// The tutorials' overlays, above the play field and below the windows: the first-play hint (a
/// hand that presses, drags and lets go, with a line saying so) and the throw and enemy hints
/// (a line at the top, "swallow ..." then "now fire", and an arrow over the loot meant). Nothing
/// on them takes a press: the joystick under them gets every one.
/// </summary>
public sealed class TutorialsPrefab : Prefab
{
    public const int HintsSortOrder = 17;
    public const int FirstPlaySortOrder = 18;

    public const string FirstPlayText = "hold, drag to aim, let go to fire";
    public const string SwallowBoxText = "swallow the box";
    public const string SwallowStickmanText = "swallow the stickman";
    public const string FireText = "now fire";

    /// <summary>Where the hand presses, as a share of the screen, and how far up it drags (canvas units).</summary>
    public static readonly Vector2 PressAnchor = new(0.72f, 0.34f);

    public static readonly Vector2 DragBy = new(0f, 280f);

    public static readonly Vector2 HandSize = new(230f, 230f);

    /// <summary>Where the fingertip is on the hand's sprite, as a share of its size from the lower left.</summary>
    public static readonly Vector2 HandFingertip = new(92f / 256f, 1f - 10f / 256f);

    /// <summary>The marker sits this far above the loot it points at, in canvas units.</summary>
    public static readonly Vector3 MarkerOffset = new(0f, 150f, 0f);

    private static readonly Color Ink = Color.White;
    private static readonly Color Shade = new(0.05f, 0.06f, 0.12f, 0.55f);
    private static readonly Color Marker = new(1f, 0.82f, 0.3f);

    public TutorialsPrefab() : base("Tutorials")
    {
    }

    public static TutorialController FirstPlayOf(GameObject root) => root.GetComponentInChildren<TutorialController>(includeInactive: true)!;

    public static LootHintsController HintsOf(GameObject root) => root.GetComponentInChildren<LootHintsController>(includeInactive: true)!;

    protected override void Build(GameObject root)
    {
        BuildFirstPlay(root.Transform);
        BuildLootHints(root.Transform);
    }

    private static void BuildFirstPlay(Transform parent)
    {
        var obj = new GameObject(parent.GameObject.Scene, "FirstPlay", parent);
        var canvas = UiParts.AddCanvas(obj, FirstPlaySortOrder, enabled: false);
        Banner(obj.Transform, "Text", FirstPlayText, 0.8f);
        var ring = Image(obj.Transform, "Press", PressAnchor, new Vector2(170f, 170f), Marker, Sprite.Ring);
        var handImage = Image(obj.Transform, "Hand", PressAnchor, HandSize, Color.White, UiSprites.Hand);
        // The fingertip is the hand's pivot, so the hand presses with it.
        handImage.RectTransform.Pivot = HandFingertip;
        var hand = obj.AddComponent<HandHintController>();
        hand.Hand = handImage.RectTransform;
        hand.HandImage = handImage;
        hand.Ring = ring;
        hand.PressPoint = handImage.RectTransform.AnchoredPosition;
        hand.Drag = DragBy;
        obj.AddComponent<TutorialController>().TutorialCanvas = canvas;
    }

    private static void BuildLootHints(Transform parent)
    {
        var obj = new GameObject(parent.GameObject.Scene, "LootHints", parent);
        var canvas = UiParts.AddCanvas(obj, HintsSortOrder, enabled: true);
        var hints = obj.AddComponent<LootHintsController>();

        var throwing = Hint<ThrowTutorial>(obj.Transform, "Throw", SwallowBoxText, out var throwView);
        hints.ThrowTutorial = throwing;
        hints.ThrowHint = throwView;
        var enemy = Hint<EnemyTutorial>(obj.Transform, "Enemy", SwallowStickmanText, out var enemyView);
        hints.EnemyTutorial = enemy;
        hints.EnemyHint = enemyView;

        hints.Markers = MarkersContainer(obj.Transform, canvas);
    }

    private static GameObject FullScreen(Transform parent, string name)
    {
        var rect = UiParts.AddRect(parent, name, UiParts.Center, Vector2.Zero, Vector2.Zero);
        rect.Stretch();
        return rect.GameObject;
    }

    /// <summary>
    /// A two-step hint: the tutorial on an object that stays on, and under it the view (returned in
    /// <paramref name="view"/>) that shows or hides its two steps together.
    /// </summary>
    private static T Hint<T>(Transform parent, string name, string first, out GameObject view) where T : TwoStepTutorial, new()
    {
        var obj = FullScreen(parent, name);
        view = FullScreen(obj.Transform, "Hint");
        var tutorial = obj.AddComponent<T>();
        tutorial.Step1 = Banner(view.Transform, "Step1", first, 0.8f).GameObject;
        tutorial.Step2 = Banner(view.Transform, "Step2", FireText, 0.8f).GameObject;
        return tutorial;
    }

    /// <summary>The arrows a hint lends to point at its loot: one element, an arrowhead turned down, above the loot.</summary>
    private static UIElementsContainer MarkersContainer(Transform parent, Canvas canvas)
    {
        var rect = UiParts.AddRect(parent, "Markers", UiParts.Center, Vector2.Zero, Vector2.Zero);
        var container = rect.GameObject.AddComponent<UIElementsContainer>();
        container.Key = PointerEnum.Finger;
        container.UseUIElements = true;
        container.UseCanvasComponent = true;
        container.Canvas = canvas;
        container.Offset = MarkerOffset;
        for (var i = 0; i < 2; i++)
        {
            var arrow = Image(rect.Transform, $"Arrow {i}", UiParts.Center, new Vector2(120f, 120f), Marker, UiSprites.Pointer);
            arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
            var element = arrow.GameObject.AddComponent<UIElement>();
            element.Images.Add(new UIElementImageBucket(UIElementImage.Main, arrow));
            arrow.GameObject.SetActive(false);
            container.Elements.Add(element);
        }

        return container;
    }

    /// <summary>A line of text on a dark strip across the screen at <paramref name="y"/> (a share of its height).</summary>
    private static Image Banner(Transform parent, string name, string text, float y)
    {
        var strip = Image(parent, name, new Vector2(0.5f, y), new Vector2(1080f, 150f), Shade, null);
        var label = UiParts.AddLabel(strip.Transform, "Text", text, UiParts.Center, Vector2.Zero, new Vector2(1000f, 130f), 72f, Ink);
        label.RaycastTarget = false;
        return strip;
    }

    private static Image Image(Transform parent, string name, Vector2 anchor, Vector2 size, Color color, Sprite? sprite)
    {
        var image = UiParts.AddImage(parent, name, anchor, Vector2.Zero, size, color, sprite);
        image.RaycastTarget = false;
        return image;
    }
}
