/*
 * Holds references to the parts of a tank, each null until assigned.
 */
using Gloop.Engine.Scene;

namespace Gloop.Game.Core.Entities;

public sealed class TankEntity : Entity
{
    public GameObject Radar = null!;
    public GameObject HitPoint = null!;
    public GameObject Tower = null!;
    public GameObject Clip = null!;
    public GameObject Cannon = null!;
}
