using System.Numerics;
using Gloop.Engine.Content;
using Gloop.Engine.Input;
using Gloop.Engine.Rendering;

namespace Gloop.Game.Input.Configs;

/// <summary>The aiming joystick's look and feel and the debug button, from <c>config/input.json</c>.</summary>
public sealed class InputConfig
{
    public const string FileName = "config/input.json";

    public required JoystickSettings Joystick { get; init; }

    public required DebugButtonSettings DebugButton { get; init; }

    /// <summary>Aiming with a gamepad's stick or the keyboard; the defaults when the file says nothing.</summary>
    public AimDevicesSettings AimDevices { get; init; } = new();

    public static InputConfig Load(ContentLibrary content) => Read(content.Open(FileName).Root);

    public static InputConfig Read(ContentNode root)
    {
        root.ExpectOnly("joystick", "debugButton", "gamepad", "keyboard");
        var j = root.GetObject("joystick");
        j.ExpectOnly("radius", "deadZone", "floating", "backgroundSize", "handleSize", "pointerSize", "backgroundColor", "handleColor", "pointerColor");
        var d = root.GetObject("debugButton");
        d.ExpectOnly("show", "key", "anchor", "position", "size", "color", "label");
        var defaults = new AimDevicesSettings();
        var pad = root.TryGet("gamepad", out var g) ? g.AsObject() : default(ContentNode?);
        pad?.ExpectOnly("deadZone", "stickPlace");
        var keys = root.TryGet("keyboard", out var k) ? k.AsObject() : default(ContentNode?);
        keys?.ExpectOnly("turnDegreesPerSecond");
        var devices = new AimDevicesSettings
        {
            DeadZone = pad?.GetFloatOr("deadZone", defaults.DeadZone, 0f, 0.95f) ?? defaults.DeadZone,
            StickPlace = pad?.GetVector2Or("stickPlace", defaults.StickPlace) ?? defaults.StickPlace,
            TurnDegreesPerSecond = keys?.GetFloatOr("turnDegreesPerSecond", defaults.TurnDegreesPerSecond, 1f, 3600f) ?? defaults.TurnDegreesPerSecond,
        };
        if (devices.StickPlace.X is < 0f or > 1f || devices.StickPlace.Y is < 0f or > 1f) throw pad!.Value.Get("stickPlace").Fail("a place inside the screen, each part from 0 to 1");
        return new InputConfig
        {
            AimDevices = devices,
            Joystick = new JoystickSettings
            {
                Radius = j.GetFloat("radius", min: 1f),
                DeadZone = j.GetFloat("deadZone", min: 0f, max: 1f),
                Floating = j.GetBoolOr("floating", true),
                BackgroundSize = j.GetFloat("backgroundSize", min: 1f),
                HandleSize = j.GetFloat("handleSize", min: 1f),
                PointerSize = j.GetFloat("pointerSize", min: 1f),
                BackgroundColor = j.GetColorOr("backgroundColor", Color.White.WithAlpha(0.35f)),
                HandleColor = j.GetColorOr("handleColor", Color.White.WithAlpha(0.8f)),
                PointerColor = j.GetColorOr("pointerColor", Color.White),
            },
            DebugButton = new DebugButtonSettings
            {
                Show = d.GetBoolOr("show", false),
                Key = d.GetEnumOr("key", KeyCode.None),
                Anchor = d.GetVector2("anchor"),
                Position = d.GetVector2("position"),
                Size = d.GetVector2("size"),
                Color = d.GetColorOr("color", Color.Gray),
                Label = d.GetStringOr("label", ""),
            },
        };
    }
}

/// <summary>The floating joystick widget's settings; lengths are in reference units (1080×1920).</summary>
public sealed class JoystickSettings
{
    /// <summary>How far the handle travels from the centre.</summary>
    public float Radius { get; init; }

    /// <summary>Fraction of the radius within which the stick reads zero.</summary>
    public float DeadZone { get; init; }

    public bool Floating { get; init; } = true;

    public float BackgroundSize { get; init; }

    public float HandleSize { get; init; }

    public float PointerSize { get; init; }

    public Color BackgroundColor { get; init; }

    public Color HandleColor { get; init; }

    public Color PointerColor { get; init; }
}

/// <summary>
/// The aim-inversion button. It always exists (the input service listens to it); it is shown in
/// debug builds, or when <see cref="Show"/> is set. <see cref="Key"/> presses it from the keyboard
/// while it is shown.
/// </summary>
public sealed class DebugButtonSettings
{
    public bool Show { get; init; }

    public KeyCode Key { get; init; }

    public Vector2 Anchor { get; init; }

    public Vector2 Position { get; init; }

    public Vector2 Size { get; init; }

    public Color Color { get; init; }

    public string Label { get; init; } = "";
}

/// <summary>
/// How the gamepad's left stick and the keyboard aim the joystick: the stick's dead zone (a
/// fraction of its travel within which it reads nothing), where the floating joystick shows while
/// they hold it (a fraction of the screen from its bottom-left corner), and how fast the arrow
/// keys turn an aim that is already held toward the direction they point.
/// </summary>
public sealed class AimDevicesSettings
{
    public float DeadZone { get; init; } = 0.25f;

    public Vector2 StickPlace { get; init; } = new(0.22f, 0.2f);

    public float TurnDegreesPerSecond { get; init; } = 120f;
}
