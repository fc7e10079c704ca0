using Gloop.Engine.Rendering;
using Gloop.Game.Player.Models;

namespace Gloop.Game.Player.Configs;

/// <summary>How the aim marker and aim line look for one aim kind.</summary>
public sealed class AimConfig
{
    private readonly AimsEnum _aimType;
    private readonly string _srpite;
    private readonly Color _color;

    public AimConfig(AimsEnum aimType, string sprite, Color color)
    {
        _aimType = aimType;
        _srpite = sprite;
        _color = color;
    }

    public AimsEnum Type => _aimType;

    /// <summary>The name of the marker's sprite in the content folder's sprites.</summary>
    public string Sprite => _srpite;

    public Color Color => _color;
}
