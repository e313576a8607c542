/*
 * Turns battle events into animations, sounds and visual effects. Most systems here look at the
 * frame's event groups, resolve the characters involved through the game context, skip what lacks
 * a needed character or view, and play the result through the shared effect pool or a view. The
 * burning effect is different: two reactive systems follow a bot's damage-over-time component, one
 * attaching a pooled effect and storing its handle on the entity, the other using that handle to
 * release it. Hit events are read by both the hit and the tracer system, and neither consumes
 * them.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Hud;

/// <summary>Plays the fire animation of each weapon view that shot this frame.</summary>
public sealed class FireWeaponTriggerAnimationSystem : IExecuteSystem
{
    readonly GameContext _game;
    readonly IGroup<EventsEntity> _shots;
    readonly List<EventsEntity> _buffer = new();

    public FireWeaponTriggerAnimationSystem(SuperContext context)
    {
        _game = context.gameContext;
        _shots = context.eventsContext.GetGroup(EventsMatcher.WeaponShotsCount);
    }

    public void Execute()
    {
        if (_shots.count == 0) return;
        foreach (var e in _shots.GetEntities(_buffer))
            if (_game.GetEntityWithCharacter(e.weaponShotsCount.shooterId) is { hasAnimationWeaponView: true } shooter)
                shooter.animationWeaponView.weaponView.Fire();
    }
}

/// <summary>Plays the reload animation of the first-person view of each character that starts a reload.</summary>
public sealed class ReloadWeaponTriggerAnimationSystem : IExecuteSystem
{
    readonly GameContext _game;
    readonly IGroup<EventsEntity> _reloads;
    readonly List<EventsEntity> _buffer = new();

    public ReloadWeaponTriggerAnimationSystem(SuperContext context)
    {
        _game = context.gameContext;
        _reloads = context.eventsContext.GetGroup(EventsMatcher.ReloadEvent);
    }

    public void Execute()
    {
        if (_reloads.count == 0) return;
        // The event's multiplier is handed to the view along with the reload type, and characters
        // without a first-person view are passed over.
        foreach (var e in _reloads.GetEntities(_buffer))
            if (_game.GetEntityWithCharacter(e.reloadEvent.characterId) is { hasFirstPersonView: true } character)
                character.firstPersonView.firstPersonView.Reload(e.reloadEvent.reloadWeaponType, e.reloadEvent.multiplier);
    }
}

/// <summary>
/// Turns each hit into its sound (by hit type; a hit on the player, a bot's own hit sound and a bot's dealing
/// sound override in that order), the body-hit reaction, the camera's hit reaction for hits on the player and the
/// impact effect of any other hit.
/// </summary>
public sealed class HitPresentationSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<EventsEntity> _hits;
    readonly IGroup<GameEntity> _player;
    readonly IGroup<GameEntity> _fpViews;
    readonly List<EventsEntity> _buffer = new();

    public HitPresentationSystem(SuperContext context)
    {
        _context = context;
        _hits = context.eventsContext.GetGroup(EventsMatcher.HitEvent);
        // Dead characters are not excluded here, so a hit on the fallen player is still recognised
        // as a hit on the player.
        _player = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.ActiveCharacter, GameMatcher.Character));
        _fpViews = context.gameContext.GetGroup(GameMatcher.FirstPersonView);
    }

    public void Execute()
    {
        if (_hits.count == 0) return;
        var services = _context.uniqueEntity.serviceLocator;
        var config = services.config;
        var sounds = config.soundConfig;
        // The id is widened to long so that −1 can stand for having no active character.
        var playerId = _player.GetSingleEntity() is { } p ? (long)p.character.id : -1L;
        foreach (var e in _hits.GetEntities(_buffer))
        {
            var hit = e.hitEvent;
            var invoker = _context.gameContext.GetEntityWithCharacter(hit.shooterId);
            // A hit whose shooter is gone is dropped whole, without sound or effect, since the
            // dealing sound and the hit direction need the shooter.
            if (invoker is null) continue;
            // A target id of 0 means that no character was hit, so there is no lookup and the hit
            // cannot count as one on the player.
            var target = hit.targetId == 0 ? null : _context.gameContext.GetEntityWithCharacter(hit.targetId);
            var onPlayer = target is not null && target.character.id == playerId;
            var sound = ChooseSound(hit.type, onPlayer, sounds, BotSfx(target)?.HitSFX, BotSfx(invoker)?.DealingDamageSFX);
            if (!string.IsNullOrEmpty(sound)) _context.eventsContext.CreatePlaySFxEvent(sound, hit.position);
            // Sound and body reaction come before the branches below, which can move on to the
            // next hit early; they thus also happen for hits on the player and hits with a custom
            // effect.
            if (target is { isDead: false, hasCharacterBodyHitAnimation: true }) target.characterBodyHitAnimation.characterBodyHitAnimation.PlayBodyHit();
            // The cheat that turns the camera's hit reaction off lets such a hit show its impact effect.
            var shakeOff = _context.uniqueEntity.hasCheats && _context.uniqueEntity.cheats.cheatConfig.disableCameraHitShake;
            if (onPlayer && !shakeOff)
            {
                var t = target!.transform.transform;
                // The direction runs from the player to the shooter, and its angle to the player's
                // forward is measured about the player's up axis, so the camera reacts to where
                // the shooter stands and not to the impact point.
                var d = HudSpace.NormalizedOrZero(invoker.transform.transform.Position - t.Position);
                _fpViews.GetSingleEntity()!.firstPersonView.cameraController.PlayHit(HudSpace.SignedAngle(t.Forward, d, t.Up));
                continue;
            }
            var pool = services.vfxFactoryPool;
            var weaponHit = e.hasHitWeaponEvent ? e.hitWeaponEvent : null;
            // A custom effect replaces both the effect of the hit type and the bullet hole.
            if (!string.IsNullOrEmpty(weaponHit?.customVfx))
            {
                pool.Play(weaponHit!.customVfx, hit.position, null, hit.normal);
                continue;
            }
            // A ricochet matters only for the environment, mechanical targets share the
            // environment's effect, and an unlisted type gives an empty name, which plays nothing.
            var fx = hit.type switch
            {
                HitEffectType.Environment => weaponHit is { isRicochet: true } ? config.environmentRicochetFX : config.environmentFX,
                HitEffectType.Head => config.bloodHeadFX,
                HitEffectType.Body => config.bloodFX,
                HitEffectType.Mechanical => config.environmentFX,
                _ => "",
            };
            // The hole is an extra: the environment effect below plays with or without it. If the
            // pool has none to give, it is left out; otherwise its decal is set up with the
            // surface normal before it plays.
            if (hit.type == HitEffectType.Environment && config.enableHitHoleFX && !string.IsNullOrEmpty(config.hitHoleFX)
                && pool.Get(config.hitHoleFX, hit.position, null) is { } hole)
            {
                hole.decalSpawner?.Setup(hit.normal);
                hole.Play();
            }
            if (!string.IsNullOrEmpty(fx)) pool.Play(fx, hit.position, null, hit.normal);
        }
    }

    static IBotCharacterFX? BotSfx(GameEntity? e) => e is { hasBotCharacterSFX: true } ? e.botCharacterSFX.sfx : null;

    /// <summary>The hit sound: by hit type, then a hit on the player, the target's own hit sound, the dealer's sound.</summary>
    public static string ChooseSound(HitEffectType type, bool onPlayer, SoundConfig? sounds, string? targetHitSfx, string? dealingDamageSfx)
    {
        var sound = type switch
        {
            HitEffectType.Environment => sounds?.environmentHitSFX,
            HitEffectType.Head => sounds?.headHitSFX,
            HitEffectType.Body => sounds?.bodyHitSFX,
            HitEffectType.Mechanical => sounds?.mechanicalHitSFX,
            _ => null,
        };
        // This replaces the sound even if no player sound is configured, which ends in silence
        // unless a bot's sound follows. The two bot sounds below replace it only when not empty: a
        // bot with a dealing sound that hits the player is heard with that sound, not the player's
        // hit sound.
        if (onPlayer) sound = sounds?.playerHitSFX;
        if (!string.IsNullOrEmpty(targetHitSfx)) sound = targetHitSfx;
        if (!string.IsNullOrEmpty(dealingDamageSfx)) sound = dealingDamageSfx;
        return sound ?? "";
    }
}

/// <summary>Muzzle flashes and the player's shell cases for each shot; bots' muzzle flashes for their shot events.</summary>
public sealed class FirePresentationSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<EventsEntity> _shots;
    readonly IGroup<EventsEntity> _botShots;
    readonly List<EventsEntity> _buffer = new();

    public FirePresentationSystem(SuperContext context)
    {
        _context = context;
        _shots = context.eventsContext.GetGroup(EventsMatcher.WeaponShotsCount);
        _botShots = context.eventsContext.GetGroup(EventsMatcher.BotShotEvent);
    }

    public void Execute()
    {
        if (_shots.count == 0 && _botShots.count == 0) return;
        var pool = _context.uniqueEntity.serviceLocator.vfxFactoryPool;
        var game = _context.gameContext;
        foreach (var e in _shots.GetEntities(_buffer))
        {
            var shooter = game.GetEntityWithCharacter(e.weaponShotsCount.shooterId);
            if (shooter is null) continue;
            // The first view present decides, and there is no fall through: a shooter with a
            // first-person view whose provider is null gets no effects, even if it has a character
            // view too.
            var provider = shooter.hasFirstPersonView ? shooter.firstPersonView.weaponDummiesProvider
                : shooter.hasCharacterView ? shooter.characterView.view.dummiesProvider
                : shooter.hasWeaponDummiesProvider ? shooter.weaponDummiesProvider.dummiesProvider : null;
            var weapon = shooter.hasCurrentWeapon ? game.GetEntityWithEntityId(shooter.currentWeapon.weaponId) : null;
            if (provider is null || weapon is not { hasWeaponConfig: true }) continue;
            var c = weapon.weaponConfig.weaponConfig;
            var muzzle = shooter.hasFirstPersonView ? c.muzzleFPFX : c.muzzleFX;
            if (!string.IsNullOrEmpty(muzzle) && provider.MuzzleTransform is { } at) pool.Play(muzzle!, Vector3.Zero, at, null);
            if (shooter.isActiveCharacter && !string.IsNullOrEmpty(c.shellcaseFX) && provider.ShellExtractorTransform is { } shell)
                pool.Play(c.shellcaseFX!, Vector3.Zero, shell, null);
        }
        foreach (var e in _botShots.GetEntities(_buffer))
        {
            var bot = game.GetEntityWithCharacter(e.botShotEvent.botCharacterId);
            // The effect comes from the attack carried by the event, not from the bot's current
            // attack, which may have changed since.
            var fx = e.botShotEvent.botAttackRef?.muzzleFX;
            if (bot is not { hasCharacterView: true } || string.IsNullOrEmpty(fx)) continue;
            if (bot.characterView.view.dummiesProvider?.MuzzleTransform is { } at) pool.Play(fx!, Vector3.Zero, at, null);
        }
    }
}

/// <summary>
/// Bullet tracers from the muzzle to each hit: the player's show with the weapon's occurrence probability, a
/// bot's always.
/// </summary>
public sealed class TracerPresentationSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<EventsEntity> _hits;
    readonly List<EventsEntity> _buffer = new();

    public TracerPresentationSystem(SuperContext context)
    {
        _context = context;
        _hits = context.eventsContext.GetGroup(EventsMatcher.HitEvent);
    }

    public void Execute()
    {
        if (_hits.count == 0) return;
        var services = _context.uniqueEntity.serviceLocator;
        var pool = services.vfxFactoryPool;
        var game = _context.gameContext;
        foreach (var e in _hits.GetEntities(_buffer))
        {
            var hit = e.hitEvent;
            var shooter = game.GetEntityWithCharacter(hit.shooterId);
            if (shooter is null) continue;
            if (shooter.hasCurrentWeapon && shooter.hasFirstPersonView)
            {
                var secondary = e.hasHitWeaponEvent && e.hitWeaponEvent.isSecondaryHit;
                var start = hit.invokerPos;
                // Primary hits start at the first-person view's tracer point if that object still
                // exists; secondary hits, and views without such a point, start at the position
                // recorded in the hit.
                if (!secondary && (shooter.firstPersonView.dummiesProvider as IWeaponDummiesProvider)?.TracerTransform is { } tracer && EngineObject.IsAlive(tracer)) start = tracer.Position;
                if (game.GetEntityWithEntityId(shooter.currentWeapon.weaponId) is not { hasWeaponConfig: true } weapon) continue;
                var c = weapon.weaponConfig.weaponConfig;
                // Only the active character uses the first-person tracers, with a separate one for
                // secondary hits; others that have a first-person view use the common one.
                var id = shooter.isActiveCharacter ? (secondary ? c.tracerFPSecondaryFX : c.tracerFPFX) : c.tracerFX;
                if (string.IsNullOrEmpty(id)) continue;
                // Each hit draws its own random number, so several hits of one shot are decided
                // apart from one another; with draws spread evenly from 0 to 1, a coefficient of
                // 0.25 shows about one tracer in four.
                if (services.random.Value <= c.tracerOccurrenceProbalityCoef) Tracer(pool, id!, start, hit.position);
            }
            else if (shooter.hasShooterAnimation && shooter.hasBot)
            {
                var id = shooter.bot.config.attacks.currentAttackRef?.shotFX;
                if (!string.IsNullOrEmpty(id)) Tracer(pool, id!, shooter.shooterAnimation.shooterAnimation.muzzlePosition, hit.position);
            }
        }
    }

    /// <summary>
    /// Sets the pooled effect's end points or place first and plays it last; if the pool gives
    /// nothing, there is no tracer.
    /// </summary>
    static void Tracer(FXFactoryPool pool, string id, Vector3 start, Vector3 end)
    {
        if (pool.Get(id, Vector3.Zero, null) is not { } tracer) return;
        // A shot effect without a tracer part (the sniper's) plays where the shot starts.
        if (tracer.uvTracer is { } uv) uv.Setup(start, end);
        else tracer.Transform.Position = start;
        tracer.Play();
    }

    public static Vector3 GetFOVCorrectedPosition(Vector3 position) => position;
}

/// <summary>
/// A bot that starts suffering damage over time gets the burning effect of its attack on its body, kept alive
/// until the effect ends.
/// </summary>
public sealed class EffectOverTimePresentationAddSystem : ReactiveSystem<GameEntity>
{
    readonly SuperContext _context;

    public EffectOverTimePresentationAddSystem(SuperContext context) : base(context.gameContext) => _context = context;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.EffectOverTime.Added());

    protected override bool Filter(GameEntity entity) => true;

    protected override void Execute(List<GameEntity> entities)
    {
        var pool = _context.uniqueEntity.serviceLocator.vfxFactoryPool;
        foreach (var e in entities)
        {
            // One burning effect per bot: the stored component marks that one is already attached,
            // and its handle is the one the removing system will release.
            if (!e.hasThirdPersonView || !e.hasBot || e.hasEffectOfTimeVFX) continue;
            var id = e.bot.config.attacks.currentAttackRef?.burningFX;
            if (string.IsNullOrEmpty(id)) continue;
            var view = e.thirdPersonView.view;
            if (pool.Get(id!, Vector3.Zero, view.rootTransform) is not { } fx) continue;
            var shaped = fx.SceneObject.GetComponent<ShapedEffect>()!;
            shaped.Setup(view.SkinnedMeshRenderer);
            // Activity control is off while the bot burns; the removing system turns it on again
            // before stopping the effect.
            fx.SetActivityControl(false);
            fx.Play();
            e.AddEffectOfTimeVFX(shaped, fx);
        }
    }
}

/// <summary>When a bot's last effect over time ends, its burning effect fades out on its own and returns to the pool.</summary>
public sealed class EffectOverTimePresentationRemoveSystem : ReactiveSystem<GameEntity>
{
    public EffectOverTimePresentationRemoveSystem(SuperContext context) : base(context.gameContext) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.EffectOverTime.Removed());

    protected override bool Filter(GameEntity entity) => entity.hasEffectOfTimeVFX;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            if (!e.hasEffectOfTimeVFX) continue;
            var fx = e.effectOfTimeVFX.effectHandler;
            // The effect hung on the bot's body and may have been destroyed with it; the component
            // is removed in either case, so that a later burn can attach a new effect.
            if (EngineObject.IsAlive(fx))
            {
                // Control is handed back before the stop, and the effect leaves the body while
                // keeping its place in the world, so that its fading does not depend on the body.
                fx.SetActivityControl(true);
                fx.Stop();
                fx.Transform.SetParent(null, true);
            }
            e.RemoveEffectOfTimeVFX();
        }
    }
}
