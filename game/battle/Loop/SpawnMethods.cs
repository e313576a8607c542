/*
 * Turns templates into scene objects and joins them to game entities for a room. Templates come
 * from the room's asset provider or, without one, the global resource manager, and are either
 * instantiated plainly, as for the HUD, or taken from the pool and put on the entity's return
 * list. CreatePlayerCharacter is the main path: it builds the player entity with its view and
 * movement, then adds grenade, weapon, health, pose and perks in that order. Bots are passed on to
 * a BotSpawning created at first use.
 */
using Brask.Game.Battle.Modifiers;
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Views.Cameras;
using Brask.Game.Battle.Views.FirstPerson;
using Brask.Game.Battle.Weapons;
using Brask.Reference;
using Common;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Physics;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Loop;

/// <summary>The room's spawning service: every entity with scene objects is made here.</summary>
public sealed partial class SpawnMethods : ISpawnMethods
{
    readonly SuperContext _context;
    readonly GameContext _game;
    readonly SingletonEntity _unique;
    readonly GameConfig _config;
    readonly IGroup<GameEntity> _activeCharacters;

    public SpawnMethods(SuperContext context, GameConfig config)
    {
        _context = context;
        _game = context.gameContext;
        _unique = context.uniqueEntity;
        _config = config;
        _activeCharacters = _game.GetGroup(GameMatcher.AllOf(GameMatcher.ActiveCharacter).NoneOf(GameMatcher.Dead));
    }

    // ----- templates and assets -----

    /// <summary>Loads through the room's asset provider; a failure while loading yields none.</summary>
    public T? LoadAsset<T>(string path) where T : class
    {
        try
        {
            // Covers a room whose service locator or provider is not set up: the global resource
            // manager then loads the same path.
            return _unique.hasServiceLocator && _unique.serviceLocator.assetProvider is { } provider
                ? provider.Load<T>(path)
                : Brask.Ivra.ResourceManager.LoadAsset<T>(path);
        }
        catch (Exception e)
        {
            EngineLog.Warning($"The asset \"{path}\" did not load: {e.Message}");
            return null;
        }
    }

    /// <summary>The templates every spawn of a room needs; a missing one fails where it is used.</summary>
    SceneObject LoadTemplate(string path) => LoadAsset<SceneObject>(path)!;

    /// <summary>
    /// Picks the source as LoadAsset does but catches nothing, so a loading exception reaches the
    /// caller instead of turning into null.
    /// </summary>
    SceneObject? LoadProviderTemplate(string path) =>
        _unique.hasServiceLocator && _unique.serviceLocator.assetProvider is { } provider
            ? provider.Load<SceneObject>(path)
            : Brask.Ivra.ResourceManager.LoadAsset<SceneObject>(path);

    /// <summary>
    /// Without a template the entity gets no components and the result is null.
    /// </summary>
    public SceneObject? InstantiateTemplate(GameEntity entity, string templatePath, Transform? parent) =>
        LoadProviderTemplate(templatePath) is { } template ? InstantiateTemplate(entity, template, parent) : null;

    /// <summary>An instance of the template as the entity's scene object and transform.</summary>
    public SceneObject InstantiateTemplate(GameEntity entity, SceneObject template, Transform? parent)
    {
        var instance = Instantiate(template, parent);
        entity.AddGameNode(instance);
        entity.AddTransform(instance.Transform);
        return instance;
    }

    public SceneObject? InstantiateTemplate(string templatePath, Transform? parent) =>
        LoadAsset<SceneObject>(templatePath) is { } template ? Instantiate(template, parent) : null;

    /// <summary>The first part of the kind on a new instance of the template at the path; none when there is no template.</summary>
    public T? InstantiateTemplate<T>(string templatePath, Transform? parent) where T : class =>
        InstantiateTemplate(templatePath, parent)?.GetComponent<T>();

    /// <summary>A copy under the parent (or the scene root) keeping its local values, then at the parent's origin.</summary>
    static SceneObject Instantiate(SceneObject template, Transform? parent)
    {
        var instance = EngineObject.Instantiate(template, parent, false);
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalRotation = Quaternion.Identity;
        return instance;
    }

    /// <summary>A pooled instance of the character's entity template as its scene object and transform, handed back with the entity.</summary>
    SceneObject InstantiateCharacterEntityTemplate(GameEntity entity, string templatePath)
    {
        var instance = _unique.serviceLocator.gameNodePool.Get(LoadProviderTemplate(templatePath)!);
        // The entity must already have its return list, which is why CreateCharacterFPEntity adds
        // one before calling this.
        entity.listReturnToPool.list.Add(instance);
        entity.AddGameNode(instance);
        entity.AddTransform(instance.Transform);
        return instance;
    }

    // ----- the HUD roots: plain instances, placed and bound by the HUD's spawning -----

    public SceneObject? SpawnHUD() => InstantiateTemplate("HUD", null);
    public SceneObject? SpawnDamageLabels() => InstantiateTemplate("DamageLabels", null);
    public SceneObject? SpawnOverheadDisplays() => InstantiateTemplate("OverheadDisplays", null);
    public SceneObject? SpawnMinimap() => InstantiateTemplate("Minimap", null);
    public SceneObject? SpawnHitIndicators() => InstantiateTemplate("HitIndicators", null);
    public SceneObject? SpawnCrosshairs() => InstantiateTemplate("Crosshairs", null);

    // ----- the player -----

    GameEntity CreateCharacterFPEntity()
    {
        var entity = _game.CreateEntity();
        entity.AddCharacter(_unique.serviceLocator.gameService.GetNewCharacterId());
        entity.AddListReturnToPool(new BattleObjectPoolReturnList());
        InstantiateCharacterEntityTemplate(entity, _config.characterPlayerEntityPath);
        entity.AddCharacterVelocity(Vector3.Zero);
        // The pose starts at zero; CreatePlayerCharacter replaces it once the spawn point is
        // known.
        entity.AddCharacterState(Vector3.Zero, Quaternion.Identity, Vector3.Zero, 0f);
        return entity;
    }

    /// <summary>
    /// Gives the new character the run's health configuration and, in first person, its view,
    /// camera and movement. The health component, weapon entity and spawn pose are left to
    /// CreatePlayerCharacter.
    /// </summary>
    public GameEntity CreatePlayerEntity(WeaponConfiguration weaponConfiguration)
    {
        var entity = CreateCharacterFPEntity();
        entity.isActiveCharacter = true;
        var runData = _unique.runData.runData;
        entity.AddCharacterConfig(new PlayerConfiguration(runData.health, runData.maxHealth));
        entity.ReplaceAnimationMoveCacheData(entity.transform.transform.Position, 0f, 0f, 0f, 0f);
        // The third-person player is finished by its own method, so none of the first-person view
        // set-up below runs for it.
        if (_unique.isTpPlayer)
            return CreateTpPlayerEntity(entity, weaponConfiguration);

        // The casts need the concrete view and camera types; another IFirstPersonView would throw
        // here.
        var view = (FirstPersonView)CreateFPView(weaponConfiguration);
        var owner = view.FirstPersonWeaponOwner;
        var camera = (CameraController)view.CameraController;
        entity.AddFirstPersonView(camera, view, owner, owner, camera, owner, camera.Root, view.SceneObject);
        entity.AddCamera(camera.EnvironmentCamera);
        // One object fills three presentation roles, and the weapon owner the fourth.
        var moveView = new FirstPersonCharacterMoveView(view, null, owner.CameraPosition, _config);
        entity.CreatePresentationComponentsForCharacter(moveView, moveView, moveView, owner, false);
        view.OnViewAttach();
        // Reuses the marker on the view if there is one, else puts it on the topmost object, and
        // stores the character id, not an entity id.
        var id = view.GetComponent<ViewCharacterId>() ?? view.Transform.Root.SceneObject.AddComponent<ViewCharacterId>();
        id.characterId = entity.character.id;

        // Movement belongs to the entity's own scene object, not to the view.
        AddPlayerMovement(entity, entity.gameNode.go);
        return entity;
    }

    // The first- and third-person players move and aim alike.
    private void AddPlayerMovement(GameEntity entity, SceneObject go)
    {
        // The character controller must be on the template; the fixer and entity controller may be
        // missing and are then stored as null.
        entity.AddCharacterController(go.GetComponent<CharacterController>()!, go.GetComponent<CharacterControllerFixer>(), go.GetComponent<CharacterEntityController>(), false);
        // Added on demand, so a template need not carry it.
        var slideOff = go.GetComponent<CharacterSlideOff>() ?? go.AddComponent<CharacterSlideOff>();
        entity.AddCharacterSlideOff(slideOff);
        // Without an aim config the distance is 0 and both vectors built from it are zero.
        var aimDistance = _config.currentAimConfig?.aimDistance ?? 0f;
        entity.AddAimPoint(Vector3.Zero, Vector3.Zero, Vector3.Zero, 0u, new Vector3(0f, 0f, aimDistance), new Vector3(0f, 0f, aimDistance),
            null, null, false, 0u);
        entity.AddAimDrag(Vector2.One);
    }

    public IFirstPersonView CreateFPView(WeaponConfiguration weaponConfiguration)
    {
        var factory = new FirstPersonViewFactory(_config, _unique.serviceLocator.qualitySettings, _unique);
        // Null when the config fails to load, since LoadAsset turns the exception into a warning;
        // the factory receives it as it is.
        var hits = LoadAsset<CameraHitConfig>(_config.cameraHitConfigPath);
        var view = factory.Create("", new[] { new GearConfiguration() }, null, null, new[] { weaponConfiguration }, null, _config.soundConfig, hits, null);
        view.SetWeapon(weaponConfiguration.weaponId);
        return view;
    }

    /// <summary>
    /// Links the weapon to its owner by character id; the caller links back through the weapon's
    /// entity id. Both ammo values start at a full clip.
    /// </summary>
    public GameEntity CreateWeaponEntity(WeaponConfiguration weaponConfiguration, uint ownerCharacterId)
    {
        var id = _unique.serviceLocator.gameService.GetNewEntityId();
        var weapon = _game.CreateEntity();
        weapon.isWeapon = true;
        weapon.AddWeaponOwner(ownerCharacterId);
        weapon.AddEntityId(id);
        weapon.AddWeaponConfig(weaponConfiguration);
        weapon.AddLastShotTime(-1f);
        weapon.AddWeaponAmmo(weaponConfiguration.clipSize, weaponConfiguration.clipSize);
        return weapon;
    }

    /// <summary>
    /// The player of the room with the run's health, weapon, grenade and perks: at the level's entry in generated and
    /// tutorial rooms, else (test maps) at the origin facing forward.
    /// </summary>
    public GameEntity CreatePlayerCharacter()
    {
        var options = _unique.gameplayOptions.gameplayOptions;
        var equipment = options.equipmentData;
        var reference = _unique.serviceLocator.reference;
        var configuration = GameplayMethods.CreateWeaponConfiguration(_unique, equipment.weaponId.id!);
        // Comes first because the weapon entity, health and pose below need the player's character
        // id, config or transform.
        var player = CreatePlayerEntity(configuration);
        player.AddCommandInput(Vector3.Zero, Vector3.Zero, 0f, 0f, false, false, ReloadWeaponType.None);

        // With no grenade equipped this method adds no ProjectileConfig, so code that reads the
        // component must check for it first.
        if (!string.IsNullOrEmpty(equipment.grenadeId.id))
        {
            var grenade = reference.Get<ProjectilePropertiesRef>(equipment.grenadeId);
            var multiplier = GameplayMethods.GetRunAttackMultiplier(_unique.runData.runData);
            player.AddProjectileConfig(new ProjectileConfiguration(grenade, multiplier, _config, equipment));
        }

        var weapon = CreateWeaponEntity(configuration, player.character.id);
        player.AddCurrentWeapon(weapon.entityId.id);
        player.AddWeaponRecoil(Quaternion.Identity, Quaternion.Identity, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, false, false, RecoilState.NONE, 0f, 0, "");
        var characterConfig = player.characterConfig.config;
        // Current health comes from the run, so damage taken earlier in the run carries into this
        // room.
        player.AddHealth(characterConfig.Health, characterConfig.MaxHealth, characterConfig.MaxHealth);
        player.AddEnergy(characterConfig.energy, characterConfig.energy);

        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        // A LevelEnter must exist in the scene in these cases; the next lines read its transform
        // without a check.
        if (_unique.hasGameplayController || options.part == GameplayState.Part.Tutorial)
        {
            var enter = SceneObject.FindFirst<LevelEnter>()!;
            position = enter.Transform.Position;
            rotation = enter.Transform.Rotation;
        }
        var cc = player.characterController;
        // The controller is switched off while the transform is set, so the placement is a plain
        // jump in which it takes no part.
        cc.controller.Enabled = false;
        player.transform.transform.Position = position;
        player.transform.transform.Rotation = rotation;
        cc.controller.Enabled = true;
        // Repeats the pose in the state component, which held zeros since creation, and keeps the
        // last-shot timestamp.
        player.ReplaceCharacterState(position, rotation, player.transform.transform.Forward, player.characterState.timestampLastShot);
        // Moves the parent of the view as well, so the camera starts at the spawn pose; without a
        // camera root the position falls back to the player's own.
        if (player.hasFirstPersonView && player.firstPersonView.transform.Parent is { } pivot)
        {
            pivot.Rotation = rotation;
            pivot.Position = cc.entityController?.cameraRoot?.Position ?? position;
        }
        // Applied last, to a player that already has health, weapon and pose for a modifier to
        // work on.
        foreach (var perk in equipment.perkModifiers)
            ModifierMethods.AddModifier(perk, _context.modifiersContext, _unique, player);
        return player;
    }

    // ----- bots -----

    BotSpawning? _botSpawning;

    /// <summary>
    /// The BotSpawning is created by whichever bot spawn comes first, then shared by moving and
    /// static bots.
    /// </summary>
    public GameEntity SpawnBot(BotAssemblyRef bot, Vector3 position, Vector3 offset, Quaternion? rotation, int waveId, bool playFX, bool skipEmergence) =>
        (_botSpawning ??= new BotSpawning(_context, _config)).SpawnBot(bot, position, offset, rotation, waveId, playFX, skipEmergence);

    /// <summary>
    /// Looks the id up in the reference and hands the record to the overload below.
    /// </summary>
    public GameEntity SpawnStaticBot(string botAssemblyId, Vector3 position, Quaternion rotation, bool playFX)
    {
        var bot = _unique.serviceLocator.reference.Get<BotAssemblyRef>(new EntityRefId(botAssemblyId));
        return SpawnStaticBot(bot, position, rotation, playFX);
    }

    public GameEntity SpawnStaticBot(BotAssemblyRef bot, Vector3 position, Quaternion rotation, bool playFX) =>
        (_botSpawning ??= new BotSpawning(_context, _config)).SpawnStaticBot(bot, position, rotation, playFX);

    /// <summary>The view joins its character entity: returned to the pool with it, third-person parts wired, at rest.</summary>
    internal static void AttachCharacterView(GameEntity entity, ICharacterView view)
    {
        // Needs an entity that already has its character id and return list, but not yet velocity
        // or state, which are added at the end.
        entity.AddCharacterView(view);
        entity.listReturnToPool.list.Add(view.rootObject);
        if (view is IThirdPersonView third)
        {
            entity.AddThirdPersonView(third);
            // The view is tied to the character id, although the property speaks of an entity id.
            third.targetEntityId = entity.character.id;
            entity.AddTargetSegments(third.targetSegments);
        }
        entity.AddCharacterVelocity(Vector3.Zero);
        entity.AddCharacterState(Vector3.Zero, Quaternion.Identity, Vector3.Zero, 0f);
    }

}
