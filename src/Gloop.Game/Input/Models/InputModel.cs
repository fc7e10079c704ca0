using System.Numerics;
using R3;

namespace Gloop.Game.Input.Models;

/// <summary>The input domain's model: the joystick's click stream and stick direction.</summary>
public sealed class InputModel
{
    /// <summary>Kept for the domain's shape; nothing writes or reads it.</summary>
    public ReactiveProperty<bool> Hidden { get; } = new(false);

    /// <summary>The stick direction (x right, y up, z = 0), written every physics step.</summary>
    public ReactiveProperty<Vector3> Direction { get; } = new(Vector3.Zero);

    /// <summary>Kept for the domain's shape; nothing writes or reads it.</summary>
    public ReactiveProperty<Vector2> Axes { get; } = new(Vector2.Zero);

    /// <summary>The click stream; empty until the joystick controller publishes its first click.</summary>
    public ReactiveProperty<Click?> Click { get; } = new(null);

    /// <summary>Kept for the domain's shape; nothing writes or reads it.</summary>
    public ReactiveProperty<float> Distance { get; } = new(0f);
}
