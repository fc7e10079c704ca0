using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using Gloop.Game.UI.Prefabs;

namespace Gloop.Game.UI.Elements.Prefabs;

/// <summary>
/// The floating UI markers over the play field, on one canvas between the heads-up window and the
/// start window: the aim marker (container <see cref="PointerEnum.Arrow"/>, one element with a
/// Main image, hidden until the player aims) and the currency toaster (container
/// <see cref="PointerEnum.CurrencyToaster"/>: stars that, on its animator's "Fly" state, fly from
/// where they were placed to the heads-up currency counter). The root carries the
/// <see cref="UIElementsManager"/> that lists both.
/// </summary>
public sealed class UIElementsPrefab : Prefab
{
    public const int SortOrder = 15;

    /// <summary>The aim marker's size in canvas units.</summary>
    public static readonly Vector2 MarkerSize = new(90f, 90f);

    public static readonly Vector2 ToasterStarSize = new(84f, 84f);

    /// <summary>Where the toaster's stars land: the heads-up window's star icon (top right).</summary>
    public static readonly Vector2 CounterAnchor = new(1f, 1f);

    public static readonly Vector2 CounterOffset = new(-230f, -100f);

    /// <summary>The toaster's stars leave one after another, this many seconds apart.</summary>
    public static readonly float[] ToasterDelays = { 0f, 0.08f, 0.16f };

    public const float FlySeconds = 0.8f;

    private static readonly Color StarColor = new(1f, 0.86f, 0.3f);

    /// <summary>Seconds from a pick-up until the last of the toaster's stars lands on the counter.</summary>
    public static float LandingSeconds => FlySeconds + ToasterDelays[^1];

    public UIElementsPrefab() : base("UIElements")
    {
    }

    /// <summary>The manager of a built copy.</summary>
    public static UIElementsManager ManagerOf(GameObject root) => root.GetComponent<UIElementsManager>()!;

    protected override void Build(GameObject root)
    {
        UiParts.AddCanvas(root, SortOrder, enabled: true);
        var manager = root.AddComponent<UIElementsManager>();
        manager.Pointers.Add(BuildArrow(root.Transform));
        manager.Pointers.Add(BuildCurrencyToaster(root.Transform));
    }

    private static UIElementsContainer BuildArrow(Transform parent)
    {
        var container = ContainerObject(parent, "Arrow", PointerEnum.Arrow);
        var image = UiParts.AddImage(container.Transform, "AimMarker", UiParts.Center, Vector2.Zero, MarkerSize, Color.White, Sprite.Ring);
        image.RaycastTarget = false;
        var element = image.GameObject.AddComponent<UIElement>();
        element.Images.Add(new UIElementImageBucket(UIElementImage.Main, image));
        element.GameObject.SetActive(false);
        container.Elements.Add(element);
        return container;
    }

    private static UIElementsContainer BuildCurrencyToaster(Transform parent)
    {
        var container = ContainerObject(parent, "CurrencyToaster", PointerEnum.CurrencyToaster);
        var controller = new AnimatorController("CurrencyToaster")
            .AddState("Idle", 1f, loop: true)
            .AddState(UIElementsFlyAnimation.FlyState, FlySeconds, loop: false, next: "Idle");
        var animator = container.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        container.UseAnimatorComponent = true;
        container.Animators.Add(animator);
        var fly = container.GameObject.AddComponent<UIElementsFlyAnimation>();
        fly.Animator = animator;
        fly.TargetAnchor = CounterAnchor;
        fly.TargetOffset = CounterOffset;
        fly.FlySeconds = FlySeconds;
        // Bright all the way: the star lands on the counter at full strength, the size of the counter's icon.
        fly.EndAlpha = 1f;
        fly.EndScale = 1f;

        for (var i = 0; i < ToasterDelays.Length; i++)
        {
            var image = UiParts.AddImage(container.Transform, $"Star {i}", UiParts.Center, Vector2.Zero, ToasterStarSize, StarColor, UiSprites.Star);
            image.RaycastTarget = false;
            var element = image.GameObject.AddComponent<UIElement>();
            element.Images.Add(new UIElementImageBucket(UIElementImage.Main, image));
            fly.Elements.Add(new FlyingElement(image.Transform, image, ToasterDelays[i]));
            element.GameObject.SetActive(false);
            container.Elements.Add(element);
        }

        return container;
    }

    private static UIElementsContainer ContainerObject(Transform parent, string name, PointerEnum key)
    {
        var rect = UiParts.AddRect(parent, name, UiParts.Center, Vector2.Zero, Vector2.Zero);
        var container = rect.GameObject.AddComponent<UIElementsContainer>();
        container.Key = key;
        container.UseUIElements = true;
        return container;
    }
}
