using Gloop.Engine;
using Gloop.Game.Composition;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.SoftBody.Builders;
using Gloop.Game.SoftBody.Rendering;

namespace Gloop.Game;

/// <summary>What a run of the game is asked to do differently from a normal start.</summary>
public sealed record BootOptions
{
    /// <summary>Start this run at this level (zero-based), instead of the saved one.</summary>
    public int? StartLevel { get; init; }

    /// <summary>
    /// Opens the platform's settings screen; run when the pause pop-up's settings button is
    /// clicked (the game stays paused). In-game listeners can use <c>PauseController.SettingsRequested</c> instead.
    /// </summary>
    public Action? OpenSettings { get; init; }
}

/// <summary>The game's entry point for any host: reads the content, registers scene 0 and loads it.</summary>
public static class GameBootstrap
{
    /// <summary>
    /// Boots the game. Broken content throws a <see cref="Engine.Content.ContentException"/>
    /// naming the file before anything is built.
    /// </summary>
    public static void Boot(GameHost host, BootOptions options)
    {
        var content = GameContent.Load(host.Content);
        if (options.StartLevel is { } level) LevelsAdapter.StartAt(host.Store, content.Levels, level);
        // The game's host services, which outlive scene loads (the platform registered its own
        // before this). The slime's blob is a render pipeline feature, installed once with its settings.
        host.Services.Register(new Softbody());
        MetaballsInstaller.Install(host, MetaballsConfigLoader.Load(host.Content));
        var builder = new GameSceneBuilder(content, options);
        host.Scenes.Register(0, builder.Build);
        host.Scenes.LoadScene(0);
    }
}
