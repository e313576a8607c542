/*
 * Sets up a loaded room for battle and answers the completion of its scenario. SceneLoadedSystem
 * works in a fixed order: navigation and the flyers' pathfinder, then the player, then what is
 * attached to the player or depends on the kind of run. The two reactive systems run later, as
 * part of the core feature, when their component on the singleton entity is added or removed.
 * ScenarioCompletedSystem passes its outcome on as event entities, and all three reach shared
 * state through the SuperContext.
 */
using Brask.Game.Battle.Modifiers;
using System.Numerics;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Level;
using Common;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Navigation;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;
using Portable.Reference;

namespace Brask.Game.Battle.Loop;

/// <summary>The room's start-up, run once after its scene and level are loaded and before the HUD is spawned.</summary>
public sealed class SceneLoadedSystem : IExecuteSystem
{
    public const string NavigationLinePath = GeneralConsts.TUTORIAL_NAVIGATION_LINE_PATH;
    /// <summary>
    /// Start point given to the pathfinder when the room has no gameplay controller to ask for one.
    /// </summary>
    public static readonly Vector3 DefaultLevelStart = new(0f, 10f, 0f);
    public static readonly Vector3 TestBotPosition = new(5f, 0.2f, 10f);

    readonly SuperContext _context;
    readonly GameContext _game;
    readonly SingletonEntity _unique;
    readonly GameConfig _config;

    public SceneLoadedSystem(SuperContext context)
    {
        _context = context;
        _game = context.gameContext;
        _unique = context.uniqueEntity;
        _config = _unique.serviceLocator.config;
    }

    /// <summary>
    /// Meant for one run per room: it creates the player, both chargers and the pathfinder anew on
    /// each call.
    /// </summary>
    public void Execute()
    {
        // Navigation mesh and the scene's off-mesh links.
        SceneObject.FindFirst<NavMeshLoader>()?.LoadNavMesh_Gameplay();
        var links = SceneObject.FindAll<OffMeshLink>();
        // The component is added only when the scene has links, so readers must check that it is
        // there.
        if (links.Length > 0) _unique.AddOffMeshLinks(links);

        // Grid pathfinder of the flying bots, from the generated level's size or the scene's colliders.
        Vector2? dimensions = null;
        // Without a controller the dimensions stay null and the default start is used; with one,
        // both values come from its level.
        var start = DefaultLevelStart;
        if (_unique.hasGameplayController)
        {
            var controller = _unique.gameplayController.gameplayLevelController;
            dimensions = controller.GetLevelDimensions();
            start = controller.GetStartAndFinishPointsFromScene().start;
        }
        var pathfinder = NodePathfinder.CreateNodePathfinder(dimensions, start);
        var pathfinderEntity = _game.SetNodesPathfinder(pathfinder, new List<PathNode>());
        pathfinderEntity.AddGameNode(pathfinder.SceneObject);

        // The player has to exist before the abilities are activated and the guide line is
        // attached, as both take this entity.
        var player = ((SpawnMethods)_unique.serviceLocator.spawnMethods).CreatePlayerCharacter();

        // Abilities of the run on the player, as the modifiers they stand for.
        ModifierMethods.ActivateModifiersForAbilities(_unique.runData.runData.ChosenAbilities, _context.modifiersContext, _unique, player);

        var projectileCharger = _game.CreateEntity();
        projectileCharger.isProjectileCharger = true;
        projectileCharger.AddCharger(_config.projectileMaxCharges, _config.projectileMaxCharges, _config.projectileChargeDuration, 0f);
        var dashCharger = _game.CreateEntity();
        dashCharger.isDashCharger = true;
        dashCharger.AddCharger(_config.dashMaxCharges, _config.dashMaxCharges, _config.dashChargeDuration, 0f);

        var options = _unique.gameplayOptions.gameplayOptions;
        // Both the part and the map must be set to test. Only the first bot id is used, and an
        // empty list or id spawns nothing.
        if (options.part == GameplayState.Part.Test && options.overrideMapRef?.mapOptions == MapOptions.Test)
        {
            var botId = options.testBotIds.FirstOrDefault();
            if (!string.IsNullOrEmpty(botId))
                _unique.serviceLocator.spawnMethods.SpawnStaticBot(botId, TestBotPosition, Quaternion.Identity, playFX: false);
        }

        if (options.part == GameplayState.Part.Tutorial)
        {
            _game.SetTutorial(TutorialStep.TUTORIAL_START, Vector3.Zero, 0f, false);
            var markers = new Dictionary<string, MapMarker>(StringComparer.Ordinal);
            // Where markers share a name, the first one found stays and the others are left out;
            // names are compared with case.
            foreach (var marker in SceneObject.FindAll<MapMarker>()) markers.TryAdd(marker.SceneObject.Name, marker);
            _game.SetMapMarkers(markers);
        }

        // The player's guide line, hidden until the tutorial or the opened exit asks for it.
        var view = _unique.serviceLocator.spawnMethods.InstantiateTemplate<Views.INavigationLineView>(NavigationLinePath, null)!;
        view.SetVisibility(false);
        player.AddNavigationLineView(view);
    }
}

/// <summary>Turns a completed scenario into mastery, level-up events and the ability choice.</summary>
public sealed class ScenarioCompletedSystem : ReactiveSystem<SingletonEntity>
{
    readonly SuperContext _context;

    public ScenarioCompletedSystem(SuperContext context) : base(context.singletonContext)
    {
        _context = context;
    }

    /// <summary>
    /// The collector also fires when the component is removed, which is why Execute checks that it
    /// is present.
    /// </summary>
    protected override ICollector<SingletonEntity> GetTrigger(IContext<SingletonEntity> context) =>
        context.CreateCollector(SingletonMatcher.ScenarioCompleted.AddedOrRemoved());

    protected override bool Filter(SingletonEntity entity) => true;

    protected override void Execute(List<SingletonEntity> entities)
    {
        var first = entities[0];
        if (!first.hasScenarioCompleted) return;
        var runData = _context.uniqueEntity.runData.runData;
        // Returns how many levels the mastery brought. With none there is neither a level-up event
        // nor a dialog.
        var gained = runData.GiveMastery(first.scenarioCompleted.masteryToGive);
        if (gained < 1) return;
        var level = runData.CurrentMasteryLevel;
        // Without an active character the events carry player id 0.
        var playerId = GameplayMethods.GetActiveCharacter(_context.gameContext) is { hasCharacter: true } p ? p.character.id : 0u;
        // The level has already been raised at this point, so the loop counts up to it: two levels
        // gained to reach 5 give events for 4 and 5.
        for (var newLevel = level - gained + 1; newLevel <= level; newLevel++)
        {
            var e = _context.eventsContext.CreateEntity();
            e.AddLevelUpEvent(newLevel, playerId);
            e.isInactive = true;
        }
        var dialog = _context.eventsContext.CreateEntity();
        // One event covers all the levels gained and carries their number, so several levels at
        // once do not create several dialog events.
        dialog.AddShowSelectAbilityDialogEvent(gained, false);
        dialog.isToDelete = true;
    }
}

/// <summary>Reads a completed mission; its end reaches the run through the match-end request.</summary>
public sealed class MissionCompletedSystem : ReactiveSystem<SingletonEntity>
{
    public MissionCompletedSystem(SuperContext context) : base(context.singletonContext)
    {
    }

    protected override ICollector<SingletonEntity> GetTrigger(IContext<SingletonEntity> context) =>
        context.CreateCollector(SingletonMatcher.MissionCompleted.AddedOrRemoved());

    protected override bool Filter(SingletonEntity entity) => true;

    protected override void Execute(List<SingletonEntity> entities)
    {
        _ = entities[0].hasMissionCompleted && entities[0].missionCompleted.win;
    }
}
