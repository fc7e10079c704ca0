using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using Gloop.Game.Input.Configs;

namespace Gloop.Game.Input.Controllers;

/// <summary>
/// Aims and fires with a gamepad or the keyboard through the on-screen joystick itself, so the
/// game sees exactly what a finger on the joystick would give, and the joystick shows the aim.
/// The left stick out of its dead zone holds the joystick in the stick's direction; the arrow keys
/// or WASD start an aim where they point and then turn it toward where they point. The aim stays
/// held when the stick or the keys are let go, until a fire button (the south face button, a
/// trigger, or Space) lifts the joystick, which fires. Nothing changes while game time is stopped.
/// </summary>
public sealed class GamepadKeyboardAimController : Behaviour
{
    /// <summary>The buttons that fire: the south face button and both triggers.</summary>
    public const GamepadButtons FireButtons = GamepadButtons.South | GamepadButtons.LeftTrigger | GamepadButtons.RightTrigger;

    private Vector2 _aim;

    public Joystick? Joystick { get; set; }

    public AimDevicesSettings Settings { get; set; } = new();

    /// <summary>The aim held now (a unit vector), or zero when the joystick is not held by these devices.</summary>
    public Vector2 Aim => Joystick is { IsHeldByCode: true } ? _aim : Vector2.Zero;

    protected override void Awake()
    {
        if (Joystick is not null) Joystick.RestPlace = Settings.StickPlace;
    }

    protected override void Update()
    {
        var host = Scene.Host;
        if (Joystick is not { } joystick || host.Clock.TimeScale <= 0f) return;
        var input = host.Input;
        var held = joystick.IsHeldByCode;

        if (held && (input.GetGamepadButtonDown(FireButtons) || input.GetKeyDown(KeyCode.Space)))
        {
            joystick.Release();
            return;
        }

        var stick = input.Gamepad.LeftStick;
        var length = stick.Length();
        if (length > Settings.DeadZone)
        {
            _aim = stick / length;
        }
        else if (KeyDirection(input) is { } keys)
        {
            _aim = held ? TurnToward(_aim, keys, Settings.TurnDegreesPerSecond * host.Clock.DeltaTime) : keys;
        }
        else
        {
            return;
        }

        joystick.Hold(_aim);
    }

    protected override void OnDisable() => Joystick?.Release();

    private static Vector2? KeyDirection(InputSystem input)
    {
        var x = (Held(input, KeyCode.Right, KeyCode.D) ? 1f : 0f) - (Held(input, KeyCode.Left, KeyCode.A) ? 1f : 0f);
        var y = (Held(input, KeyCode.Up, KeyCode.W) ? 1f : 0f) - (Held(input, KeyCode.Down, KeyCode.S) ? 1f : 0f);
        if (x == 0f && y == 0f) return null;
        return Vector2.Normalize(new Vector2(x, y));
    }

    private static bool Held(InputSystem input, KeyCode a, KeyCode b) => input.GetKey(a) || input.GetKey(b);

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> the short way round by at most <paramref name="degrees"/>.</summary>
    internal static Vector2 TurnToward(Vector2 from, Vector2 to, float degrees)
    {
        var current = MathF.Atan2(from.Y, from.X);
        var target = MathF.Atan2(to.Y, to.X);
        var delta = target - current;
        while (delta > MathF.PI) delta -= 2f * MathF.PI;
        while (delta <= -MathF.PI) delta += 2f * MathF.PI;
        var step = degrees * MathF.PI / 180f;
        var angle = current + Math.Clamp(delta, -step, step);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }
}
