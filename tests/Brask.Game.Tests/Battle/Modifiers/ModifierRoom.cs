/*
 * Builds the smallest set of ECS contexts in which trigger and buff systems can run, so a test can
 * drive modifiers without a real battle. A test creates characters or chargers, attaches a
 * modifier record with Add, calls Frame once per simulated frame and then reads Buffs. Frame posts
 * its work to the world's task queue and steps the world once, so systems, event creation and
 * clean-up share a single engine frame. The contexts, the unique entity and the world are shared
 * state of the room, which has to be disposed after use.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Modifiers;
using Brask.Reference;
using Common;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Physics;
using Portable.Reference.Modifiers;
using Utils;

namespace Brask.Game.Tests.Battle.Modifiers;

/// <summary>A random helper that always returns the same value.</summary>
internal sealed class FixedRandom : RandomHelper
{
    /// <summary>
    /// Can be changed between frames; the service locator holds this same instance.
    /// </summary>
    public float value = 0.5f;
    public override float Value => value;
}

/// <summary>
/// The contexts of one room with the trigger and buff systems in the room's order, stepped frame by frame on a world
/// clock; destroyed entities go as the delete feature takes them, after the pass.
/// </summary>
internal sealed class ModifierRoom : IDisposable
{
    public readonly World World = new();
    public readonly Contexts Contexts = new();
    public readonly SuperContext Super;
    public readonly SingletonEntity Unique;
    public readonly FixedRandom Random = new();
    readonly List<IExecuteSystem> _systems;
    uint _characterIds;

    public ModifierRoom(RunData? runData = null, IReference? reference = null)
    {
        PhysicsLayers.Register(World);
        // Setting the flag is what gives the singleton context its unique entity, so it comes
        // before uniqueEntity is read on the next line.
        Contexts.singleton.isUnique = true;
        Unique = Contexts.singleton.uniqueEntity!;
        Unique.AddGameplayOptions(new GameplayOptions());
        // Passing the same RunData to several rooms lets usage counts outlive one room; without it
        // each room starts with fresh ones.
        Unique.AddRunData(runData ?? new RunData(new EmptyGameplayDrop()));
        Unique.AddFrameCounter(0);
        Super = new SuperContext(Contexts.game, Contexts.hUD, Contexts.events, Contexts.effects, Contexts.modifiers, Contexts.singleton, Unique);
        // Beside the config, the game service and the fixed random, the services are null, and so
        // is the reference unless one is passed. A system that needs another service has to get it
        // here first.
        Unique.AddServiceLocator(reference!, new GameConfig { denominatorByDamage = 100f, curveConfig = new CurveConfig { grenadeDistanceDamage = Platform.Engine.Animation.AnimationCurve.Linear(0f, 1f, 1f, 0f) } }, null!, null!, new GameService(Contexts.singleton),
            null!, null!, null!, null!, null!, null!, Random, null!);
        // The list order is the execution order. Triggers stand before buff systems, so a buff
        // raised by a trigger is there for the buff systems in the same pass.
        _systems = new List<IExecuteSystem>
        {
            new PermanentTriggerSystem(Super), new OncePerRoomTriggerSystem(Super), new HealthAmountTriggerSystem(Super),
            new ReloadingTriggerSystem(Super), new DashStartTriggerSystem(Super), new DashTriggerSystem(Super),
            new GrenadeStartTriggerSystem(Super), new ReloadingStartTriggerSystem(Super), new DashCooldownTriggerSystem(Super),
            new GrenadeCooldownTriggerSystem(Super), new KillTriggerSystem(Super), new LevelUpTriggerSystem(Super),
            new TimeTriggerSystem(Super), new MovementTriggerSystem(Super),
            new GrenadeSpawnOnBuffSystem(Super), new GrenadeChargesBuffSystem(Super), new DashChargesBuffSystem(Super),
            new HealthMaxIncreaseBuffSystem(Super), new HealBuffSystem(Super), new WeaponSpeedBuffSystem(Super),
            new AddAbilitiesBuffSystem(Super), new GrenadeCdDecreaseBuffSystem(Super), new GrenadeCdResetBuffSystem(Super),
            new DashCdDecreaseBuffSystem(Super), new DashCdResetBuffSystem(Super), new ClipSizeBuffSystem(Super),
            new AmmoBuffSystem(Super), new IntangibilityBuffSystem(Super), new CreateDamageZoneBuffSystem(Super),
            new DamageZoneTailBuffSystem(Super),
        };
    }

    public void Dispose() => World.Dispose();

    /// <summary>Events made by <paramref name="before"/> are seen in this frame's pass, then every flagged entity goes.</summary>
    public void Frame(float dt = 0.1f, Action? before = null)
    {
        World.Tasks.Post(() =>
        {
            // Runs ahead of the systems in the same task, so entities it creates are visible to
            // the whole pass.
            before?.Invoke();
            foreach (var s in _systems) s.Execute();
            // Raised only after the systems have run, so the first pass sees frame number 0.
            Unique.frameCounter.currentFrameNumber++;
            // Removal waits for the end of the pass, so an event flagged for deletion at its
            // creation still reaches the systems once.
            foreach (var e in Contexts.modifiers.GetGroup(ModifiersMatcher.ToDelete).GetEntities()) e.Destroy();
            foreach (var e in Contexts.events.GetGroup(EventsMatcher.ToDelete).GetEntities()) e.Destroy();
        });
        World.Step(1, dt);
    }

    /// <summary>Runs <paramref name="work"/> inside one engine frame of <paramref name="dt"/> seconds.</summary>
    public void Run(Action work, float dt = 0.1f)
    {
        World.Tasks.Post(work);
        World.Step(1, dt);
    }

    /// <summary>
    /// Ids are raised before use, so the first character gets 1 and 0 is left free to mean no
    /// character.
    /// </summary>
    public GameEntity Character(float health = 100f, float maxHealth = 100f, bool active = true)
    {
        var e = Contexts.game.CreateEntity();
        e.AddCharacter(++_characterIds);
        e.AddHealth(health, maxHealth, maxHealth);
        if (active) e.isActiveCharacter = true;
        return e;
    }

    /// <summary>
    /// The entity carries only the charger and its kind flag; nothing links it to a character.
    /// </summary>
    public GameEntity Charger(bool dash, int max, int current, float duration = 5f, float passed = 0f)
    {
        var e = Contexts.game.CreateEntity();
        e.AddCharger(max, current, duration, passed);
        if (dash) e.isDashCharger = true;
        else e.isProjectileCharger = true;
        return e;
    }

    public ModifiersEntity Add(ModifierRef record, GameEntity character) => ModifierMethods.AddModifier(record, Contexts.modifiers, Unique, character);

    /// <summary>
    /// Fetched anew at each access. After Frame has returned, buffs flagged in that pass are
    /// already destroyed and don't count.
    /// </summary>
    public IEnumerable<ModifiersEntity> Buffs => Contexts.modifiers.GetGroup(ModifiersMatcher.Buff).GetEntities();

    public static ModifierRef Record(TriggerEffectType trigger, BuffType buff, float t1 = 0, float t2 = 0, float b1 = 0, float b2 = 0,
        float b3 = 0, float b4 = 0, string? s1 = null, string? s2 = null, string id = "m") => new()
    {
        id = new EntityRefId(id), triggerEffectType = trigger, buffType = buff, triggerParam1 = t1, triggerParam2 = t2,
        buffParam1 = b1, buffParam2 = b2, buffParam3 = b3, buffParam4 = b4, buffParamString1 = s1, buffParamString2 = s2,
    };
}
