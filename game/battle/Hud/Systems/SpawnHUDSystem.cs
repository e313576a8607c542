/*
 * Creates a room's HUD objects and ties them to entities. Execute does its work once, guarded by a
 * flag on the HUD entity: it spawns the main HUD, binds and resets its controls, then spawns five
 * separate views, each with an entity of its own. The player with its camera and current weapon
 * must exist by then, because starting health, the world camera and the crosshair type are read
 * from them. ViewEntity hands over the entity it made through a shared field, so each binding has
 * to follow its own ViewEntity call. Tutorial hints and input support come last.
 */
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.UI;
using Portable.Reference;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// Builds the room's HUD once, while the room loads: instantiates the template "HUD", binds its elements to the
/// HUD entity in a fixed order, and makes the five view entities (damage labels, overhead displays, minimap, hit
/// indicators, crosshairs).
/// </summary>
public sealed class SpawnHUDSystem : IExecuteSystem
{
    public const string HudTemplate = "HUD";
    public const string DamageLabelsTemplate = "DamageLabels";
    public const string OverheadDisplaysTemplate = "OverheadDisplays";
    public const string MinimapTemplate = "Minimap";
    public const string HitIndicatorsTemplate = "HitIndicators";
    public const string CrosshairsTemplate = "Crosshairs";

    readonly SuperContext _context;

    public SpawnHUDSystem(SuperContext context) => _context = context;

    public void Execute()
    {
        var hudEntity = _context.hudContext.hUDEntity!;
        if (hudEntity.isHUDInitialized) return;
        // The flag is set before the work starts, so a failure halfway is not followed by a second
        // HUD in the next frame.
        hudEntity.isHUDInitialized = true;

        var unique = _context.uniqueEntity;
        var services = unique.serviceLocator;
        var config = services.config;
        var game = _context.gameContext;
        var player = game.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Camera)).GetSingleEntity()!;
        var weapon = game.GetEntityWithEntityId(player.currentWeapon.weaponId);

        var root = Spawn(HudTemplate);
        // Lay the canvas out over the screen now: the joystick takes its resting place from it.
        Canvas.ForceUpdateCanvases();
        hudEntity.AddGameNode(root);
        hudEntity.isVisible = true;
        var main = root.GetComponent<HUDMain>()!;

        var envCamera = player.camera.camera;
        var hudCamera = main.hudCamera;
        hudEntity.AddWindowsCamera(hudCamera);
        services.cameraStackController.AddCamerasToList(new[] { hudCamera });

        var persistentSettings = services.persistentSettings;
        main.touchJoystick.Init(config, persistentSettings);
        main.touchJoystick.SetUICamera(hudCamera);
        main.touchPad.Init(config, persistentSettings);
        hudEntity.AddDualTouchControls(main.touchJoystick, main.touchPad);

        hudEntity.AddPauseButton(main.pauseButton);
        var buttons = main.actionButtons;
        hudEntity.AddDashButton(buttons.DashButton, buttons.DashChargeInfo);
        hudEntity.AddGrenadeButton(buttons.GrenadeButton, buttons.GrenadeChargeInfo);
        hudEntity.AddReloadButton(buttons.ReloadButton);
        hudEntity.AddFireButton(buttons.FireButton);
        buttons.FireButton.Activity = false;

        var health = player.health;
        hudEntity.AddHpElements(main.HpLabel, main.HpSlider, main.HitBlood, -1);
        main.HpLabel.text = "";
        // One fraction feeds the slider and the blood overlay, so both open at the player's
        // present health and not at full.
        var fraction = HUDMethods.Fraction(health.health, health.maxHealth);
        main.HpSlider.value = fraction;
        main.HpSlider.Reset();
        main.HitBlood.HandleFillCoefChanged(fraction);

        hudEntity.AddDashEffect(main.DashEffect);
        main.DashEffect.Init(envCamera);
        hudEntity.AddBottomHitEffect(main.BottomHitEffect);
        hudEntity.AddBossHpElements(main.BossHpLabels, main.BossHpSliders, main.BossHpLabels.Length, new List<BossHpElementData>());

        main.AmmoLabel.text = "";
        hudEntity.AddAmmoLabel(main.AmmoLabel, -1);

        var options = unique.gameplayOptions.gameplayOptions;
        var runData = unique.runData.runData;
        main.Mastery.Init(options.localization, runData);
        main.Mastery.UpdateFromRunData();
        hudEntity.AddMasteryElements(main.Mastery, -1L);

        hudEntity.AddDamageTypeLabel(main.DamageTypeLabel, string.Empty);
        main.ReloadIndicator.Init(-1f);
        hudEntity.AddReloadIndicator(main.ReloadIndicator);

        main.AbilitiesIcons.SetAbilities(Array.Empty<Portable.Reference.Gameplay.AbilityRef>());
        hudEntity.AddAbilitiesIcons(main.AbilitiesIcons, 0);
        hudEntity.AddElementsToHideDuringAbilityDialog(main.ElementsToHideDuringAbilityDialog);

        // The limit on non-player characters goes to the overhead displays, the minimap and the
        // hit indicators alike, so a change in the config reaches all three.
        var limit = config.nonPlayerCharactersCountLimit;
        var labels = ViewEntity<DamageLabelsView>(DamageLabelsTemplate);
        var random = services.random;
        labels.randomRange = (min, max) => random.GetRange(min, max);
        // This is the entity made by the ViewEntity call above; another such call in between would
        // put the labels on the wrong entity.
        _lastEntity!.AddGameplayDamageLabels(labels);
        labels.Init(hudCamera, envCamera);

        var overhead = ViewEntity<OverheadDisplaysView>(OverheadDisplaysTemplate);
        _lastEntity!.AddOverheadDisplayController(overhead);
        overhead.Init(hudCamera, envCamera, limit);

        var minimap = ViewEntity<MinimapView>(MinimapTemplate);
        _lastEntity!.AddMinimapView(minimap);
        minimap.Init(hudCamera, envCamera, limit);

        var hits = ViewEntity<HitIndicatorsView>(HitIndicatorsTemplate);
        _lastEntity!.AddHitsIndicatorView(hits);
        hits.Init(hudCamera, limit);

        var crosshairs = ViewEntity<CrosshairsView>(CrosshairsTemplate);
        _lastEntity!.AddCrosshairs(crosshairs);
        crosshairs.Init(hudCamera);
        // The crosshair starts with the type of the weapon held at load, so that weapon's entity
        // must already carry its config.
        crosshairs.SetCurrentWeaponView(weapon!.weaponConfig.weaponConfig.weaponType);

        // The tutorial part of the HUD is required only when hints are shown; other rooms get no
        // tutorial component on the HUD entity.
        if (ShowsTutorialHints(options.autoMapRef, runData.part))
        {
            var tutorial = main.HUDTutorial!;
            tutorial.Init(options.localization);
            tutorial.UpdateTutorialStep(TutorialStep.TUTORIAL_START);
            hudEntity.AddHUDTutorial(tutorial);
        }

        hudEntity.AddHUDVFXView(root.GetComponentInChildren<HUDVFXView>(true)!);

        // The HUD's buttons and joystick take pointer events; a room opened without the interface shell has no
        // event system yet.
        if (SceneObject.FindFirst<Platform.Engine.UI.EventSystem>() is null) UiObjects.CreateEventSystem();
        // A template that already carries the synthesizer keeps it; otherwise one is added. Its
        // HUD, unique entity and context are then filled in by hand, in either case.
        var synthesizer = root.GetComponent<DesktopTouchSynthesizer>() ?? root.AddComponent<DesktopTouchSynthesizer>();
        synthesizer.hud = main;
        synthesizer.unique = unique;
        synthesizer.hudContext = _context.hudContext;
        synthesizer.lookPrompt = main.lookPrompt;
        // The hints take their touches from the synthesizer, so this has to wait until it exists,
        // after the tutorial's first step was set above.
        if (main.hudTutorial is { } hints) hints.touches = synthesizer.FeltTouches;
    }

    /// <summary>
    /// A tutorial map shows the tutorial hints. So does every room of a tutorial run: a resumed one names no map,
    /// yet its room loads the tutorial map all the same.
    /// </summary>
    public static bool ShowsTutorialHints(MapRef? autoMapRef, Common.GameplayState.Part part) =>
        autoMapRef?.mapOptions == MapOptions.Tutorial || part == Common.GameplayState.Part.Tutorial;

    /// <summary>
    /// Second result of ViewEntity: the entity behind the view it returned, valid until the next
    /// call overwrites it.
    /// </summary>
    HUDEntity? _lastEntity;

    /// <summary>
    /// Looks for the view on the spawned object itself first and then among its children, inactive
    /// ones included. The entity gets its object here, while the caller adds the component that
    /// holds the view.
    /// </summary>
    T ViewEntity<T>(string template) where T : class
    {
        var entity = _context.hudContext.CreateEntity();
        var instance = Spawn(template);
        entity.AddGameNode(instance);
        _lastEntity = entity;
        return (instance.GetComponent<T>() ?? instance.GetComponentInChildren<T>(true))!;
    }

    /// <summary>
    /// The known names each have a spawn method of their own; another name falls back to
    /// instantiating the template by that name.
    /// </summary>
    SceneObject Spawn(string template)
    {
        var spawn = _context.uniqueEntity.serviceLocator.spawnMethods;
        return (template switch
        {
            HudTemplate => spawn.SpawnHUD(),
            DamageLabelsTemplate => spawn.SpawnDamageLabels(),
            OverheadDisplaysTemplate => spawn.SpawnOverheadDisplays(),
            MinimapTemplate => spawn.SpawnMinimap(),
            HitIndicatorsTemplate => spawn.SpawnHitIndicators(),
            CrosshairsTemplate => spawn.SpawnCrosshairs(),
            _ => spawn.InstantiateTemplate(template, null),
        })!;
    }
}
