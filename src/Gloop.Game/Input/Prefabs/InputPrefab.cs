using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using Gloop.Game.Input.Configs;
using Gloop.Game.Input.Containers;
using Gloop.Game.Input.Controllers;
using Gloop.Game.UI.Prefabs;

namespace Gloop.Game.Input.Prefabs;

/// <summary>
/// The input object of scene 0: a full-screen canvas under every window holding the floating
/// aiming joystick (ring, knob and a pointer mark that turns with the stick) and the aim-inversion
/// debug button. <see cref="ConfigurationOf"/> hands its parts to the input installer.
/// </summary>
public sealed class InputPrefab : Prefab
{
#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    public const string DebugButtonName = "DebugButton";

    private readonly InputConfig _config;

    public InputPrefab(InputConfig config) : base("Input")
    {
        _config = config;
    }

    /// <summary>The debug button shows in debug builds, or when the content asks for it.</summary>
    public bool ShowsDebugButton => DebugBuild || _config.DebugButton.Show;

    protected override void Build(GameObject root)
    {
        var scene = root.Scene;
        var settings = _config.Joystick;
        root.AddComponent<Canvas>().SortOrder = -100;

        // The touch zone covers the screen; its image is invisible but catches pointers.
        var zone = RectTransform.Create(scene, "Joystick", root.Transform).Stretch();
        zone.GameObject.AddComponent<Image>().Color = Color.Clear;

        var background = RectTransform.Create(scene, "Background", zone.Transform)
            .Place(new Vector2(0.5f), Vector2.Zero, new Vector2(settings.BackgroundSize));
        var ring = background.GameObject.AddComponent<Image>();
        ring.Sprite = UiSprites.JoystickBase;
        ring.Color = settings.BackgroundColor;
        ring.RaycastTarget = false;

        // The pointer mark sits on the ring; its pivot turns so that at −45° the mark points straight up.
        var pointer = RectTransform.Create(scene, "Haproon", background.Transform).Place(new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var offset = settings.BackgroundSize * 0.5f * 0.70710677f;
        var mark = RectTransform.Create(scene, "Mark", pointer.Transform)
            .Place(new Vector2(0.5f), new Vector2(-offset, offset), new Vector2(settings.PointerSize));
        mark.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        var markImage = mark.GameObject.AddComponent<Image>();
        markImage.Sprite = new Sprite("joystick_pointer");
        markImage.Color = settings.PointerColor;
        markImage.RaycastTarget = false;

        var handle = RectTransform.Create(scene, "Handle", background.Transform)
            .Place(new Vector2(0.5f), Vector2.Zero, new Vector2(settings.HandleSize));
        var knob = handle.GameObject.AddComponent<Image>();
        knob.Sprite = UiSprites.JoystickHandle;
        knob.Color = settings.HandleColor;
        knob.RaycastTarget = false;

        var joystick = new Joystick
        {
            Background = background,
            Handle = handle,
            Radius = settings.Radius,
            DeadZone = settings.DeadZone,
            Floating = settings.Floating,
        };
        zone.GameObject.AddComponent(joystick);
        var devices = zone.GameObject.AddComponent<GamepadKeyboardAimController>();
        devices.Joystick = joystick;
        devices.Settings = _config.AimDevices;
        var movingPart = zone.GameObject.AddComponent<JoystickMovingPart>();
        movingPart.Joystick = joystick;
        movingPart.MovingPart = pointer.Transform;

        var cancelArea = RectTransform.Create(scene, "CancelArea", root.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(200));
        cancelArea.GameObject.AddComponent<JoystickCancelArea>();
        cancelArea.GameObject.SetActive(false);

        var container = root.AddComponent<JoystickContainer>();
        container.Joystick = zone.GameObject;
        container.Handle = handle.GameObject;
        container.Haproon = pointer.GameObject;
        container.CancelArea = cancelArea.GameObject;

        BuildDebugButton(scene, root.Transform);
    }

    /// <summary>The joystick configuration of a built input object: its debug button and its aiming joystick.</summary>
    public static JoystickConfiguration ConfigurationOf(GameObject root)
    {
        var button = root.Transform.Find(DebugButtonName)?.GameObject.GetComponent<Button>()
                     ?? throw new InvalidOperationException($"'{root.Name}' has no debug button.");
        var joystick = root.GetComponentInChildren<Joystick>(includeInactive: true)
                       ?? throw new InvalidOperationException($"'{root.Name}' has no joystick.");
        return new JoystickConfiguration(button, joystick);
    }

    private Button BuildDebugButton(Scene scene, Transform parent)
    {
        var settings = _config.DebugButton;
        var rect = RectTransform.Create(scene, DebugButtonName, parent).Place(settings.Anchor, settings.Position, settings.Size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = settings.Color;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        rect.GameObject.AddComponent<DebugButtonKeyController>().Key = settings.Key;
        if (settings.Label.Length > 0)
        {
            var label = RectTransform.Create(scene, "Label", rect.Transform).Stretch().GameObject.AddComponent<Text>();
            label.Value = settings.Label;
            label.FontSize = settings.Size.Y * 0.35f;
        }

        rect.GameObject.SetActive(ShowsDebugButton);
        return button;
    }
}
