using Gloop.Engine;

namespace Gloop.Game;

/// <summary>What a run of the game is asked to do differently from a normal start.</summary>
public sealed record BootOptions
{
    /// <summary>Start this run at this level (zero-based), instead of the saved one.</summary>
    public int? StartLevel { get; init; }
}

/// <summary>The game's entry point for any host: registers scene 0 and loads it.</summary>
public static class GameBootstrap
{
    public static void Boot(GameHost host, BootOptions options)
    {
        host.Scenes.Register(0, _ => { });
        host.Scenes.LoadScene(0);
    }
}
