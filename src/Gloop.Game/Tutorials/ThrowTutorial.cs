using Gloop.Game.Player.Models;
using R3;

namespace Gloop.Game.Tutorials;

/// <summary>Teaches swallowing and spitting a box: step 2 (fire!) once the slime has swallowed one.</summary>
public sealed class ThrowTutorial : TwoStepTutorial
{
    protected override IDisposable Watch(PlayerModel model) => model.BoxShape.Subscribe(OnBoxCatched);

    /// <summary>A box swallowed moves on to the second step; a box spat changes nothing.</summary>
    public void OnBoxCatched(bool isBox)
    {
        if (isBox) GoToSecondStep();
    }
}
