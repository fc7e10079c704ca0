using Gloop.Engine.Content;
using Gloop.Game.Ads.Configs;
using Gloop.Game.Body.Configs;
using Gloop.Game.Core.Calculation;
using Gloop.Game.Input.Configs;
using Gloop.Game.Levels.Configs;
using Gloop.Game.Loot.Prefabs;
using Gloop.Game.Player.Configs;
using Gloop.Game.UI.Windows.Configs;
using Gloop.Game.Vfx.Configs;
using Gloop.Game.Walls.Configs;

namespace Gloop.Game.Composition;

/// <summary>
/// The content every load of scene 0 is built from, read and checked once when the game boots:
/// broken content stops the game at start with a message naming the file, and scene reloads
/// read nothing from disk.
/// </summary>
public sealed class GameContent
{
    private GameContent(PlayerConfigurationSO player, CalculatorConfigSO calculatorSettings, IReadOnlyList<MapConfig> maps, LevelsConfigurationSO levels,
        InputConfig input, HookConfig hook)
    {
        Input = input;
        Hook = hook;
        Player = player;
        CalculatorSettings = calculatorSettings;
        Calculator = new Calculator(calculatorSettings);
        Maps = maps;
        Levels = levels;
    }

    public PlayerConfigurationSO Player { get; }

    public CalculatorConfigSO CalculatorSettings { get; }

    public Calculator Calculator { get; }

    public IReadOnlyList<MapConfig> Maps { get; }

    public LevelsConfigurationSO Levels { get; }

    /// <summary>The aiming joystick and the debug button.</summary>
    public InputConfig Input { get; }

    /// <summary>The ad settings: key, ad units, interstitial interval, connectivity probe.</summary>
    public AdsConfig Ads { get; private init; } = null!;

    /// <summary>The hook's flight, the aim ray and the rope.</summary>
    public HookConfig Hook { get; }

    /// <summary>The windows' authored values: loading time, strip cells, strip sprites.</summary>
    public WindowsSettings Windows { get; private init; } = null!;

    /// <summary>The follow camera's field of view, offset and smoothing.</summary>
    public CameraConfig Camera { get; private init; } = null!;

    /// <summary>The colour of each wall type.</summary>
    public WallLooksConfig WallLooks { get; private init; } = null!;

    /// <summary>The particle effects' settings.</summary>
    public EffectsConfig Effects { get; private init; } = null!;

    /// <summary>Every map's backdrop must be one of the themes in the wall looks.</summary>
    private static void CheckBackdrops(IReadOnlyList<MapConfig> maps, WallLooksConfig looks)
    {
        foreach (var map in maps)
        {
            if (looks.BackdropNamed(map.Backdrop) is not null) continue;
            var known = string.Join(", ", looks.Backdrops.Select(t => $"\"{t.Name}\""));
            throw new ContentException(map.SourceFile, "$.backdrop", $"expected one of the backdrop themes in {WallLooksConfig.ContentPath} ({known}), found \"{map.Backdrop}\"");
        }
    }

    public static GameContent Load(ContentLibrary content)
    {
        var calculatorSettings = CalculatorConfigLoader.Load(content);
        var player = PlayerConfigurationLoader.Load(content, new Calculator(calculatorSettings));
        var maps = MapConfigLoader.LoadAll(content);
        LootPlacementPrefabs.CheckPlaceable(maps);
        var levels = LevelsConfigurationSO.Load(content, maps.Count);
        var input = InputConfig.Load(content);
        var ads = AdsConfigLoader.Load(content);
        var hook = HookConfig.Load(content);
        var windows = WindowsSettings.Load(content);
        var camera = CameraConfig.Load(content);
        var wallLooks = WallLooksConfig.Load(content);
        CheckBackdrops(maps, wallLooks);
        var effects = EffectsConfig.Load(content);
        return new GameContent(player, calculatorSettings, maps, levels, input, hook)
        {
            Ads = ads,
            Windows = windows,
            Camera = camera,
            WallLooks = wallLooks,
            Effects = effects,
        };
    }
}
