/*
 * Holds references to the parts of a mech, each null until assigned.
 */
using Gloop.Engine.Scene;

namespace Gloop.Game.Core.Entities;

public sealed class MechEntity : Entity
{
    /// <summary>
    /// Hides the base's Transform of the same name; through an Entity reference, Body still gives
    /// the authored Transform.
    /// </summary>
    public new GameObject Body = null!;
    public GameObject Tower = null!;
    public GameObject Scope = null!;
    public GameObject Animator = null!;
    public GameObject LeftHand = null!;
    public GameObject RightHand = null!;
    public GameObject Clip = null!;
    public GameObject AOE = null!;
}
