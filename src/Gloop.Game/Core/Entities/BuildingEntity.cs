/*
 * Holds references only; Field and the inherited Body stay null until assigned.
 */
using Gloop.Engine.Scene;

namespace Gloop.Game.Core.Entities;

public sealed class BuildingEntity : BodyEntity
{
    public GameObject Field = null!;
}
