/*
 * Turns the loaded content and the boot options into the object tree of one scene. Build works in
 * a single pass: the slime with its aiming, looks and effects first, then the camera, maps, portal
 * and loot, and last the installers and the UI, which take references to what the earlier steps
 * made. The order therefore follows the data, and moving a step up can leave it without its input.
 * The managers' object is shared: the game, input and audio installers get it as their container,
 * and it carries the window keys controller.
 */
using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Game.Ads.Prefabs;
using Gloop.Game.Body.Prefabs;
using Gloop.Game.Core.Entities;
using Gloop.Game.Core.Installers;
using Gloop.Game.Input.Installers;
using Gloop.Game.Input.Prefabs;
using Gloop.Game.Levels.Installers;
using Gloop.Game.Loot.Containers;
using Gloop.Game.Loot.Installers;
using Gloop.Game.Loot.Prefabs;
using Gloop.Game.Player.Containers;
using Gloop.Game.Player.Installers;
using Gloop.Game.Player.Prefabs;
using Gloop.Game.SoftBody.Rendering;
using Gloop.Game.Tutorials.Prefabs;
using Gloop.Game.UI.Elements.Prefabs;
using Gloop.Game.UI.Installers;
using Gloop.Game.UI.PopUps.Prefabs;
using Gloop.Game.UI.Windows.Configs;
using Gloop.Game.UI.Windows.Prefabs;
using Gloop.Game.Vfx.Controllers;
using Gloop.Game.Vfx.Installers;
using Gloop.Game.Vfx.Prefabs;
using Gloop.Game.Walls.Containers;
using Gloop.Game.Walls.Installers;
using Gloop.Game.Walls.Prefabs;

namespace Gloop.Game.Composition;

/// <summary>
/// Assembles scene 0: the managers' object, the slime, the player's surroundings and the
/// installers' object with one installer per domain, all built inside the scene context so that
/// the container is ready, the scene's components are injected and the managers exist before
/// any of the scene's components is created.
/// </summary>
public sealed class GameSceneBuilder
{
    private readonly GameContent _content;
    private readonly BootOptions _options;

    public GameSceneBuilder(GameContent content, BootOptions options)
    {
        _content = content;
        _options = options;
    }

    public BootOptions Options => _options;

    public void Build(Scene scene)
    {
        var context = new SceneContext(scene);
        context.Run(() =>
        {
            var managers = scene.CreateObject("Managers");
            var slime = scene.Instantiate(new SlimePrefab()).GetComponent<SlimeEntity>()!;
            // The prefab leaves its hook a bare object on the hook layer. This call gives it its
            // sphere, body and collision component, and adds the rope to the objects hidden with
            // the slime.
            SlimeAimParts.AddTo(slime, _content.Hook);
            // A null config is allowed here: the slime then takes SlimeLookParts.DefaultColor. No
            // look is passed, so SlimeLook.Default applies.
            SlimeLookParts.AddTo(slime, MetaballsInstaller.ConfigOf(scene.Host));
            // Created before the face parts because they store the death burst in it; the player
            // installer later receives this same container.
            var playerContainer = scene.CreateObject("Player").AddComponent<PlayerContainer>();
            SlimeFaceParts.AddTo(slime, playerContainer);
            // The camera gets the transform of the central bone, which the death burst follows
            // too, and not that of the prefab's outer object.
            var camera = scene.Instantiate(new CameraPrefab(_content.Camera, slime.Root.Transform));
            playerContainer.CameraConfiner = CameraPrefab.FollowOf(camera);

            var walls = scene.Instantiate(new MapsPrefab(_content.Maps, _content.WallLooks)).GetComponent<WallsContainer>()!;
            var portal = scene.Instantiate(new PortalPrefab());
            var loot = scene.CreateObject("Loot").AddComponent<LootContainer>();
            loot.FindLoots();

            var installers = scene.CreateObject("Installers");
            var game = installers.AddComponent<GameInstaller>();
            game.Container = managers;
            // Loading the player configuration used a separate Calculator built from the same
            // settings, so the two share their settings but are not one instance.
            game.Calculator = _content.Calculator;

            var player = installers.AddComponent<PlayerInstaller>();
            player.PlayerEntity = slime;
            player.PlayerContainer = playerContainer;
            player.PlayerConfigurationSo = _content.Player;

            var input = scene.Instantiate(new InputPrefab(_content.Input));
            var inputInstaller = installers.AddComponent<InputInstaller>();
            inputInstaller.Container = managers;
            inputInstaller.Configuration = InputPrefab.ConfigurationOf(input);
            installers.AddComponent<LootInstaller>().LootContainer = loot;
            installers.AddComponent<WallsInstaller>().WallsContainer = walls;
            // The levels were loaded against the count of the maps instantiated above, so both
            // must come from the same GameContent.
            installers.AddComponent<LevelsInstaller>().LevelsConfigurationSo = _content.Levels;
            var windows = scene.Instantiate(new WindowsPrefab(_content.Windows)).GetComponent<WindowsConfiguration>()!;
            var elements = UIElementsPrefab.ManagerOf(scene.Instantiate(new UIElementsPrefab()));
            // The border pointer and the portal effects both take the portal's transform, so the
            // portal has to exist by now.
            scene.Instantiate(new BorderPointerPrefab(portal.Transform));
            var effects = VfxPrefab.ManagerOf(scene.Instantiate(new VfxPrefab(_content.Effects)));
            effects.GameObject.AddComponent<PortalEffectsController>().Portal = portal.Transform;
            installers.AddComponent<VfxInstaller>().VFXManager = effects;
            scene.Instantiate(new TutorialsPrefab());
            var ui = installers.AddComponent<UIInstaller>();
            ui.WindowsConfiguration = windows;
            ui.UIElementsManager = elements;
            var popUps = scene.Instantiate(new PopUpsPrefab());
            ui.PopUpManager = PopUpsPrefab.ManagerOf(popUps);
            ui.PauseController = PopUpsPrefab.PauseOf(popUps);
            // Set through the property just assigned, so this line must stay below that
            // assignment.
            ui.PauseController.OpenSettings = _options.OpenSettings;
            scene.Instantiate(new UI.Settings.Prefabs.SettingsPrefab());
            managers.AddComponent<UI.Windows.Controllers.WindowKeysController>();
            installers.AddComponent<Audio.Installers.AudioInstaller>().Container = managers;
        });

        // Runs after the context's callback, so the ads objects are not built among the scene's
        // other objects.
        AdsPrefab.BuildFor(scene, _content.Ads);
    }
}
