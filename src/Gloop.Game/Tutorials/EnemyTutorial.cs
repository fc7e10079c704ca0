using System.Numerics;
using Gloop.Game.Player.Models;
using R3;

namespace Gloop.Game.Tutorials;

/// <summary>Teaches swallowing and spitting a stickman: step 2 (fire!) once the slime has swallowed one.</summary>
public sealed class EnemyTutorial : TwoStepTutorial
{
    protected override IDisposable Watch(PlayerModel model) => model.StickmanShape.Subscribe(OnStickmanCatched);

    /// <summary>A stickman swallowed (the flag of the pair) moves on to the second step; nothing else changes it.</summary>
    public void OnStickmanCatched((bool, Vector3) args)
    {
        if (args.Item1) GoToSecondStep();
    }
}
