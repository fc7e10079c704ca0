/*
 * Ties a PlayerPoint key to a scene Transform; the pair is fixed at construction, but the
 * Transform is held by reference, so its position stays live.
 */
using Gloop.Engine.Scene;
using Gloop.Game.Player.Models;

namespace Gloop.Game.Player.Configs;

/// <summary>A named point of the slime's scene.</summary>
public sealed class PlayerPointConfig
{
    private readonly PlayerPoint _playerPoint;
    private readonly Transform _point;

    public PlayerPointConfig(PlayerPoint playerPoint, Transform point)
    {
        _playerPoint = playerPoint;
        _point = point;
    }

    public PlayerPoint PlayerPoint => _playerPoint;

    public Transform Point => _point;
}
