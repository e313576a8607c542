/*
 * Builds enemy entities out of pooled scene objects and ECS components. SpawnBot and
 * SpawnStaticBot share the same steps: pick a view, create the entity, place its transform, attach
 * the view's parts, scale health and damage, apply modifiers. SpawnBot adds navigation, a mind and
 * command input on top. The steps depend on each other through components on the entity:
 * navigation reads the bot type, configuration and game node, and the view copies the transform,
 * so their order matters. Pooled objects come back with components from an earlier life, which is
 * why many steps reset or reuse them.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Views;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Navigation;
using Platform.Engine.Physics;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Loop;

/// <summary>
/// Makes a bot that moves and thinks: its view, character entity, placement, scaled health and damage,
/// configuration, navigation by bot type, mind, command input, modifiers, view parts and spawn effect.
/// </summary>
public sealed class BotSpawning
{
    public const int NavMeshAvoidancePriority = 20;

    readonly SuperContext _context;
    readonly GameContext _game;
    readonly SingletonEntity _unique;
    readonly GameConfig _config;
    /// <summary>
    /// The dead drop out of both groups, so a new bot neither turns to a dead player nor pairs its
    /// collider with a dead flyer.
    /// </summary>
    readonly IGroup<GameEntity> _activeCharacters;
    readonly IGroup<GameEntity> _flyers;

    public BotSpawning(SuperContext context, GameConfig config)
    {
        _context = context;
        _game = context.gameContext;
        _unique = context.uniqueEntity;
        _config = config;
        _activeCharacters = _game.GetGroup(GameMatcher.AllOf(GameMatcher.ActiveCharacter).NoneOf(GameMatcher.Dead));
        _flyers = _game.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.FlyingCharacter).NoneOf(GameMatcher.Dead));
    }

    /// <summary>
    /// Looked up on the unique entity at each use, so that entity must carry the service locator
    /// before the first spawn.
    /// </summary>
    ServiceLocatorComponent Services => _unique.serviceLocator;

    /// <summary>
    /// The bot needs a prototype and at least one prefab name. Without a rotation it is turned to
    /// face the player from its final point, position plus offset.
    /// </summary>
    public GameEntity SpawnBot(BotAssemblyRef bot, Vector3 position, Vector3 offset, Quaternion? rotation, int waveId, bool playFX, bool skipEmergence)
    {
        var prototype = bot.prototype!;
        var type = prototype.pveBotType;
        var view = CreateTPView(bot);
        var entity = CreateCharacterEntity(view, prototype);
        var p = position + offset;
        var facing = rotation ?? FacePlayer(p);
        entity.isEnemy = true;
        // The transform comes from CreateCharacterEntity: from the instance at the prototype's
        // entityPath, or from the plain holder of a summoner.
        var tran = entity.transform.transform;
        tran.Position = p;
        tran.Rotation = facing;
        // Look direction and last shot time are carried over, so the character state must already
        // exist here; only position and rotation change.
        entity.ReplaceCharacterState(p, tran.Rotation, entity.characterState.lookDirection, entity.characterState.timestampLastShot);
        entity.isBossCharacter = bot.isBoss;
        entity.AddBotWaveId(waveId);
        // Runs after the transform is placed, because the view's root and the cached animation
        // position are copied from it.
        SetupCharacterView(entity, type, skipEmergence);

        var configuration = ScaledConfiguration(entity, bot);
        // Both components must be there before the switch: SetCharacterControllerMode returns at
        // once without the bot type, and SetupControllerPathAgent reads its speeds from the bot's
        // configuration.
        entity.AddPveBotCharacter(type);
        entity.AddBot(configuration);

        switch (type)
        {
            case BotType.FlyerRanged or BotType.FlyingMenace:
                // Flyers steer with a PathAgent and are measured from position rather than p.
                SetupControllerPathAgent(entity, position + AIConsts.FLY_SPAWN_OFFSET);
                break;
            // A summoner gets no navigation; its game node is a bare holder without a controller.
            case BotType.Summoner:
                break;
            default:
                SetupNavMeshAgent(entity, p, prototype);
                break;
        }

        var mind = new Mind(entity, _context);
        mind.Init();
        entity.AddBotMind(mind);
        entity.AddCommandInput(Vector3.Zero, Vector3.Zero, 0f, 0f, false, false, Weapons.ReloadWeaponType.None);
        ApplyBotModifiers(entity, prototype);
        if (playFX) PlaySpawnEffect(p);
        // Has to follow the navigation step, which gives a flyer the character controller whose
        // collisions are switched off here.
        if (entity.isFlyingCharacter) DisableFlyingCharacterMutualCollision(entity);
        return entity;
    }

    /// <summary>A bot that neither moves nor thinks: view, parts, scaled health, configuration, modifiers and spawn effect.</summary>
    public GameEntity SpawnStaticBot(BotAssemblyRef bot, Vector3 position, Quaternion rotation, bool playFX)
    {
        var prototype = bot.prototype!;
        var view = CreateTPView(bot);
        var entity = CreateCharacterEntity(view, prototype);
        // This path adds no PveBotCharacter, navigation, mind or command input. Code that handles
        // bots in general must therefore test for those components before reading them.
        entity.isStaticBot = true;
        entity.isEnemy = true;
        var tran = entity.transform.transform;
        tran.Position = position;
        tran.Rotation = rotation;
        entity.ReplaceCharacterState(position, entity.characterState.rotation, entity.characterState.lookDirection, entity.characterState.timestampLastShot);
        var configuration = ScaledConfiguration(entity, bot);
        entity.AddBot(configuration);
        ApplyBotModifiers(entity, prototype);
        SetupCharacterView(entity, prototype.pveBotType, false);
        if (playFX) PlaySpawnEffect(position);
        return entity;
    }

    /// <summary>The bot's configuration with the room's damage scale, and its health from the room's health scale.</summary>
    PveBotConfiguration ScaledConfiguration(GameEntity entity, BotAssemblyRef bot)
    {
        var configuration = new PveBotConfiguration(bot);
        // Outside a run, or in a run without a room, both scales fall back to 1 and the bot keeps
        // its base values.
        var room = _unique.hasRunData ? _unique.runData.runData.Room : null;
        // A base of 100 with a coefficient of 1.5 gives 150, stored in all three health values. It
        // is worked out once, so a later change of the room's coefficient does not reach bots
        // already spawned.
        var hp = (room?.enemyHpCoef ?? 1f) * configuration.baseHp;
        entity.AddHealth(hp, hp, hp);
        configuration.attacks.AddedBotAttackParamsMultiplier(AttackParams.attackBaseDamage, room?.enemyDamageCoef ?? 1f);
        return configuration;
    }

    void PlaySpawnEffect(Vector3 p)
    {
        // Without a configured effect or an effect pool the spawn goes on silently.
        if (!string.IsNullOrEmpty(_config.spawnFX)) Services.vfxFactoryPool?.Play(_config.spawnFX, GetSpawnPositionOnGround(p), null, null);
    }

    /// <summary>Looks from a point to the single active character along the ground plane; the identity otherwise.</summary>
    Quaternion FacePlayer(Vector3 p)
    {
        // Covers no living player as well as several, and keeps GetSingleEntity to the case of
        // exactly one.
        if (_activeCharacters.count != 1) return Quaternion.Identity;
        var player = _activeCharacters.GetSingleEntity();
        if (player is not { hasTransform: true }) return Quaternion.Identity;
        var d = player.transform.transform.Position - p;
        // Dropping the height keeps the bot upright: from the origin, a player at (3, 2, 4) gives
        // the direction (3, 0, 4).
        d.Y = 0f;
        return QuaternionMath.LookRotation(d, Vector3.UnitY);
    }

    /// <summary>
    /// The asset provider wins when one is set, and the static resource manager is used only
    /// without it. A null result is left to the caller: SetupNavMeshAgent treats it as no agent,
    /// the other callers require a template.
    /// </summary>
    SceneObject? LoadTemplate(string path) =>
        Services.assetProvider is { } provider ? provider.Load<SceneObject>(path) : Brask.Ivra.ResourceManager.LoadAsset<SceneObject>(path);

    ICharacterView CreateTPView(BotAssemblyRef bot)
    {
        var names = bot.prefabs!;
        // One random number is drawn per spawn even when there is a single prefab, so adding or
        // removing a draw shifts what the same generator yields afterwards.
        var index = Services.random.GetRange(0, names.Count);
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Characters/" + names[index]);
        var instance = Services.gameNodePool.Get(LoadTemplate(path)!);
        return instance.GetComponentInChildren<ICharacterView>()!;
    }

    GameEntity CreateCharacterEntity(ICharacterView view, BotPrototypeRef prototype)
    {
        var entity = _game.CreateEntity();
        entity.AddCharacter(Services.gameService.GetNewCharacterId());
        // Must precede the entityPath branch, which records its instance in this list so that it
        // can go back to the pool.
        entity.AddListReturnToPool(new BattleObjectPoolReturnList());
        if (view.BotCharacterSFX is { } sfx)
        {
            // Without a sound manager the effects component is still added to the entity, but not
            // initialised by this step.
            if (_unique.hasGameplayOptions && _unique.gameplayOptions.gameplayOptions.soundManager is { } sound) sfx.Init(sound, _context.eventsContext);
            entity.AddBotCharacterSFX(sfx);
        }
        if (!string.IsNullOrEmpty(prototype.entityPath))
        {
            var instance = Services.gameNodePool.Get(LoadTemplate("Gameplay/Prefabs/" + prototype.entityPath)!);
            entity.listReturnToPool.list.Add(instance);
            entity.AddGameNode(instance);
            entity.AddTransform(instance.Transform);
        }
        var type = prototype.pveBotType;
        // Set for static bots too, since both spawn methods pass here. From this point the entity
        // is a member of the flyers group.
        if (type is BotType.FlyerRanged or BotType.FlyingMenace) entity.isFlyingCharacter = true;
        else if (type == BotType.Summoner)
        {
            // Made directly rather than taken from the pool, so it is not put on the return list:
            // the pool refuses objects it did not create.
            var holder = new SceneObject("SummonerCharacter");
            entity.AddGameNode(holder);
            entity.AddTransform(holder.Transform);
        }
        SpawnMethods.AttachCharacterView(entity, view);
        return entity;
    }

    void SetupCharacterView(GameEntity entity, BotType type, bool skipEmergence)
    {
        // Without a view there is nothing to set up, and the animation components are left out as
        // well.
        if (!entity.hasCharacterView) return;
        var view = entity.characterView.view;
        var root = view.rootObject;
        var tran = entity.transform.transform;
        root.Transform.Position = tran.Position;
        root.Transform.Rotation = tran.Rotation;

        // Each part below is optional and searched for in the root and its children. A part that
        // is not found leaves its component off the entity, so users of these components must
        // check for them first.
        if (root.GetComponentInChildren<ICharacterMoveAnimation>() is { } move)
        {
            entity.AddMoveAnimation(move);
            if (skipEmergence) move.SkipEmergence();
        }
        if (root.GetComponentInChildren<ICharacterRotateAnimation>() is { } rotate) entity.AddRotateAnimation(rotate);
        if (root.GetComponentInChildren<ICharacterSpitAttackAnimation>() is { } spit) entity.AddSpitAttackAnimation(spit);
        if (root.GetComponentInChildren<ICharacterMeleeAnimation>() is { } melee) entity.AddMeleeAnimation(melee);
        if (root.GetComponentInChildren<ICharacterEnragedAnimation>() is { } enraged) entity.AddEnragedAnimation(enraged);
        if (root.GetComponentInChildren<ICharacterBodyHitAnimation>() is { } bodyHit) entity.AddCharacterBodyHitAnimation(bodyHit);
        if (root.GetComponentInChildren<ICharacterShooterAnimation>() is { } shooter) entity.AddShooterAnimation(shooter);
        if (root.GetComponentInChildren<ICharacterDeathAnimation>() is { } death) entity.AddDeathAnimation(death);
        if (root.GetComponentInChildren<ISummonerAnimation>() is { } summoner) entity.AddSummonerAnimation(summoner);
        if (root.GetComponentInChildren<IZyborgAnimation>() is { } zyborg) entity.AddZyborgAnimation(zyborg);
        if (root.GetComponentInChildren<ITheThingAnimation>() is { } theThing) entity.AddTheThingAnimation(theThing);
        if (root.GetComponentInChildren<IFlyingMenaceAnimation>() is { } menace) entity.AddFlyingMenaceAnimation(menace);
        if (root.GetComponentInChildren<IBruteSniperAnimation>() is { } brute) entity.AddBruteSniperAnimation(brute);
        if (root.GetComponentInChildren<IScorpView>() is { } scorp) entity.AddScorpView(scorp);
        if (root.GetComponentInChildren<IScorpyView>() is { } scorpy) entity.AddScorpyView(scorpy);
        if (root.GetComponentInChildren<ICharacterDodgeAnimation>() is { } dodge) entity.AddDodgeAnimation(dodge);
        if (root.GetComponentInChildren<AnimationStatesManager>() is { } states)
        {
            entity.AddAnimationStatesManager(states);
            // Only a view with an AnimationStatesManager can start as emerging. Skipping takes
            // both halves: the move animation is told to skip, and this flag stays unset.
            if (!skipEmergence) entity.isEmerging = true;
        }

        entity.ReplaceAnimationMoveParameters(0f, 0f);
        // The cache starts at the spawn position with the other values at zero.
        entity.ReplaceAnimationMoveCacheData(tran.Position, 0f, 0f, 0f, 0f);
        // A reused view may still carry this component with its former owner's id, so it is looked
        // up before one is added, and the id is written in either case.
        var id = root.GetComponent<ViewCharacterId>() ?? root.AddComponent<ViewCharacterId>();
        id.characterId = entity.character.id;

        if (_config.useDeathDissolve) SetupDeathDissolveEffect(entity, _config);
        // Needs both the setting and a properties entry for this bot type; a type without an entry
        // gets no decapitation effect.
        if (_config.useDecapitation && BotTypePropertiesRef.Find(Services.reference, type) is { } properties) SetupDecapitationEffect(entity, properties);
        SetupLaser(entity);
    }

    // A reused view keeps its effect components; they are initialised again for the new life.
    static void SetupDeathDissolveEffect(GameEntity entity, GameConfig config)
    {
        var root = entity.characterView.view.rootObject;
        var dissolve = root.GetComponent<DeathDissolveEffect>() ?? root.AddComponent<DeathDissolveEffect>();
        dissolve.Init(config.deathDissolveMaterialPath, config.deathDissolveDelay, config.deathDissolveDuration);
        entity.ReplaceDeathDissolveEffect(dissolve);
    }

    static void SetupDecapitationEffect(GameEntity entity, BotTypePropertiesRef properties)
    {
        var root = entity.characterView.view.rootObject;
        var decapitation = root.GetComponent<DecapitationEffect>() ?? root.AddComponent<DecapitationEffect>();
        // Missing effect data is passed on as an empty path, not null.
        decapitation.Init(properties.decapitationEffect?.commonEffectPrefabPath ?? "");
        // Kept also when the effect removed itself for want of a head: its Play then does nothing.
        entity.ReplaceDecapitationEffect(decapitation);
    }

    static void SetupLaser(GameEntity entity)
    {
        if (entity.characterView.view.rootObject.GetComponent<LaserMagnitude>() is { } sway) entity.ReplaceLaserMagnitude(sway);
    }

    void SetupNavMeshAgent(GameEntity entity, Vector3 p, BotPrototypeRef prototype)
    {
        // Without the navigation prefab the bot still spawns, but SetCharacterControllerMode and
        // the radius override inside it are skipped too.
        if (LoadTemplate(_config.pveBotNavigationPrefab) is not { } template) return;
        var instance = Services.gameNodePool.Get(template);
        var agent = instance.GetComponent<NavMeshAgent>();
        SetCharacterControllerMode(entity, agent, p + AIConsts.NAVMESH_OFFSET_UP, prototype);
        // Recorded so that the agent's object is returned to the pool along with the entity's
        // other objects.
        entity.listReturnToPool.list.Add(instance);
    }

    void SetCharacterControllerMode(GameEntity entity, NavMeshAgent? agent, Vector3 position, BotPrototypeRef prototype)
    {
        // The bot type and game node are preconditions, not errors: without either one nothing is
        // changed.
        if (!entity.hasPveBotCharacter || !entity.hasGameNode) return;
        var go = entity.gameNode.go;
        var controller = go.GetComponent<CharacterController>();
        var fixer = go.GetComponent<CharacterControllerFixer>();
        var capsule = go.GetComponent<CapsuleCollider>();
        var entityController = go.GetComponent<CharacterEntityController>();
        PveBotNavigation? navigation = null;
        if (agent is not null)
        {
            agent.AvoidancePriority = NavMeshAvoidancePriority;
            // The agent no longer writes its own transform, which leaves movement of the body to
            // other code.
            agent.UpdatePosition = false;
            navigation = agent.SceneObject.GetComponent<PveBotNavigation>();
            agent.Warp(position);
            agent.Enabled = true;
        }
        // Capsule and fixer are opposites: with an agent the fixer is on and the capsule off,
        // without one the capsule is on and the fixer off. The controller is switched off in both
        // cases and comes back on only after it has been placed.
        if (capsule is not null) capsule.Enabled = agent is null;
        if (fixer is not null) fixer.Enabled = agent is not null;
        if (controller is not null) controller.Enabled = false;
        // If any of the three is missing, the entity gets neither the NavMeshAgent nor the
        // CharacterController component. The radius call then reaches just the colliders on the
        // game node.
        if (agent is null || controller is null || navigation is null)
        {
            SetOverridenNavMeshAgentRadius(entity, prototype);
            return;
        }
        // The controller is moved while disabled and enabled afterwards, so it starts at the new
        // place and not where the pooled object was last used.
        controller.Transform.Position = position;
        controller.Enabled = true;
        entity.AddNavMeshAgent(agent, navigation);
        entity.AddCharacterController(controller, fixer, entityController, false);
        if (entityController?.grenadeTarget is { } grenadeTarget) entity.AddGrenadeTarget(grenadeTarget);
        navigation.ObstacleZoneActive = false;
        // Stopping means standing still: a stopped flag would keep the agent from ever walking its paths.
        if (agent.IsOnNavMesh) agent.Velocity = Vector3.Zero;
        // Comes after AddNavMeshAgent, because the radius of agent and obstacle zone is set only
        // when that component exists.
        SetOverridenNavMeshAgentRadius(entity, prototype);
    }

    /// <summary>The prototype's radius override, or the default, on agent, obstacle zone, capsule and controller.</summary>
    public static void SetOverridenNavMeshAgentRadius(GameEntity entity, BotPrototypeRef prototype)
    {
        if (!entity.hasPveBotCharacter) return;
        // Zero or a negative override means the default radius.
        var r = prototype.radiusOverride > 0f ? prototype.radiusOverride : AIConsts.DEFAULT_NAVMESH_RADIUS;
        if (entity.hasNavMeshAgent)
        {
            entity.navMeshAgent.agent.Radius = r;
            var navigation = entity.navMeshAgent.pveBotNavigation;
            // The zone keeps its proportion to the agent: an override of twice the default radius
            // turns a default zone of 0.8 into 1.6.
            navigation.ObstacleZoneRadius = r * (navigation.DefaultObstacleRadius / AIConsts.DEFAULT_NAVMESH_RADIUS);
        }
        if (!entity.hasGameNode) return;
        if (entity.gameNode.go.GetComponent<CapsuleCollider>() is { } capsule) capsule.Radius = r;
        if (entity.gameNode.go.GetComponent<CharacterController>() is { } controller) controller.Radius = r;
    }

    void SetupControllerPathAgent(GameEntity entity, Vector3 position)
    {
        if (!entity.hasGameNode) return;
        var go = entity.gameNode.go;
        // The pathfinder may be null when no entity carries one; the agent is then set up with
        // null.
        var pathfinder = _game.GetGroup(GameMatcher.NodesPathfinder).GetSingleEntity()?.nodesPathfinder.pathfinder;
        if (go.GetComponent<PathAgent>() is { } agent)
        {
            agent.pathfinder = pathfinder;
            // Clears what a pooled agent may still hold from its former bot.
            agent.ResetPath();
            agent.maxSpeed = entity.bot.config.moveSpeed;
            agent.rotationSpeed = entity.bot.config.turnSpeed;
            entity.AddPathAgent(agent);
        }
        var controller = go.GetComponent<CharacterController>();
        // Without a controller the grenade target, the spawn point and the placement below are
        // skipped as well.
        if (controller is null) return;
        entity.AddCharacterController(controller, null, null, true);
        if (go.GetComponent<FlyingCharacterConfig>() is { } flying)
        {
            if (flying.grenadeTarget is { } grenadeTarget) entity.AddGrenadeTarget(grenadeTarget);
            if (flying.spawnPoint is { } spawnPoint) entity.AddSpawnPoint(spawnPoint);
        }
        // Off, move, on: the same sequence as for walking bots, here with the flyer's own height
        // offset already in the position.
        controller.Enabled = false;
        controller.Transform.Position = position;
        controller.Enabled = true;
    }

    void DisableFlyingCharacterMutualCollision(GameEntity entity)
    {
        if (!entity.hasCharacterController) return;
        var own = entity.characterController.controller;
        // Each new flyer is paired with those already alive, so every pair is handled once, when
        // its later member spawns. The new flyer is itself in the group and must be skipped;
        // static flyers have no controller component and are passed over.
        foreach (var other in _flyers)
        {
            if (ReferenceEquals(other, entity) || !other.hasCharacterController) continue;
            Physics.IgnoreCollision(other.characterController.controller, own);
        }
    }

    void ApplyBotModifiers(GameEntity entity, BotPrototypeRef prototype)
    {
        // Runs after health and configuration were added in both spawn methods. A missing list and
        // null entries are ignored.
        if (prototype.modifiers is not { } modifiers) return;
        foreach (var modifier in modifiers)
            if (modifier is not null) Modifiers.ModifierMethods.AddModifier(modifier, _context.modifiersContext, _unique, entity);
    }

    /// <summary>The ground under a point (within 2 units below a point 1 unit up), raised a hair for the spawn effect.</summary>
    public static Vector3 GetSpawnPositionOnGround(Vector3 q)
    {
        // For a point at height 5 the ray runs from 6 down to 4, so ground slightly above the
        // point is found too. With no hit the point itself is used, and the small raise is added
        // either way.
        var point = Physics.Raycast(q + Vector3.UnitY, -Vector3.UnitY, out var hit, 2f, LayerConsts.MoveMask) ? hit.Point : q;
        return point + new Vector3(0f, AIConsts.SPAWN_EFFECT_POSITION_OFFSET, 0f);
    }
}
