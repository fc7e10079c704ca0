using System.Numerics;
using Gloop.Engine.Diagnostics;

namespace Gloop.Game.Tests.EndToEnd;

/// <summary>
/// Random play on every level: many seeded random shots, retrying after a loss and continuing
/// after a win. Nothing may throw or log an error, and the slime must stay a real number inside its level.
/// </summary>
public sealed class SoakTests
{
    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 12)]
    [InlineData(2, 13)]
    [InlineData(3, 14)]
    [InlineData(4, 15)]
    [InlineData(5, 16)]
    [InlineData(6, 17)]
    [InlineData(7, 18)]
    public void Random_shots_never_break_the_game(int level, int seed)
    {
        using var play = new PlayFixture(level);
        var random = new Random(seed);
        play.Settle();

        for (var shot = 0; shot < 40; shot++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            play.Fire(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (0.3f + 0.7f * random.NextSingle()));
            play.Game.Step(random.Next(20, 120));

            var root = play.Root;
            Assert.False(float.IsNaN(root.X) || float.IsNaN(root.Y) || float.IsNaN(root.Z), $"shot {shot}: root {root}");
            // The walls keep the slime inside its level: it never falls out below the camera box.
            Assert.True(root.Y > play.Map.CameraConfiner.Min.Y - 5f, $"shot {shot}: the slime fell out of the level at {root}");

            if (play.LoseWindow.IsOpen) play.Driver.Click(play.LoseWindow.RepeatButton);
            else if (play.WinWindow.IsOpen) play.Driver.Click(play.WinWindow.ContinueButton);
            play.Game.Step(5);
        }

        Assert.DoesNotContain(play.Game.Messages, m => m.Level == LogLevel.Error);
    }
}
