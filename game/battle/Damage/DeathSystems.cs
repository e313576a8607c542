/*
 * Handles a character's death in two stages joined by the Dead flag. CheckCharacterDeathSystem
 * finds characters whose health has run out, sets the flag and does the one-time work, including
 * the explosion and zone some leave behind. UpdateDeadCharacterSystem then works on the flagged
 * characters: the player's death ends the match as a loss, while another character gets a
 * countdown that keeps it present during its death presentation and marks it for deletion at the
 * end.
 */
using Brask.Game.Battle.Modifiers;
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Damage;

/// <summary>Turns every character with no health left into a dead one: flag, counters, mind, collider, modifiers, the boss rule and exploding.</summary>
public sealed class CheckCharacterDeathSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<GameEntity> _candidates;
    readonly IGroup<GameEntity> _aliveBots;
    readonly IGroup<GameEntity> _aliveBosses;
    readonly IGroup<GameEntity> _alivePlayers;
    readonly List<GameEntity> _buffer = new();
    /// <summary>
    /// Separate from the main buffer because KillAllBots runs while Execute is still walking that
    /// one.
    /// </summary>
    readonly List<GameEntity> _botBuffer = new();

    public CheckCharacterDeathSystem(SuperContext context)
    {
        _context = context;
        var game = context.gameContext;
        // Excluding Dead makes each death count once. An emerging character is left out too, so
        // one with no health dies only after it has emerged.
        _candidates = game.GetGroup(GameMatcher.AllOf(GameMatcher.Health).NoneOf(GameMatcher.Dead, GameMatcher.Emerging));
        _aliveBots = game.GetGroup(GameMatcher.AllOf(GameMatcher.Bot).NoneOf(GameMatcher.Dead, GameMatcher.StaticBot));
        _aliveBosses = game.GetGroup(GameMatcher.AllOf(GameMatcher.BossCharacter).NoneOf(GameMatcher.Dead));
        _alivePlayers = game.GetGroup(GameMatcher.AllOf(GameMatcher.ActiveCharacter).NoneOf(GameMatcher.Dead));
    }

    public void Execute()
    {
        var runData = _context.uniqueEntity.runData.runData;
        foreach (var e in _candidates.GetEntities(_buffer))
        {
            if (e.health.health > 0f) continue;
            // The flag must come before the boss rule: it takes this character out of the alive
            // groups that KillAllBots counts. If two bosses die in one pass, the first still sees
            // the second alive and does nothing; the second then triggers the rule.
            e.isDead = true;
            if (e.hasBotMind) e.botMind.mind.OnDead();
            if (e.isEnemy) runData.enemiesKilledCount++;
            EngineLog.Info($"Character {e.character.id} died{(e.hasBot ? $" ({e.bot.config.botPrototypeId.id})" : "")}; enemies killed {runData.enemiesKilledCount}");
            if (e.isBossCharacter)
            {
                runData.bossesKilledCount++;
                KillAllBots();
            }
            if (e.hasCharacterController) e.characterController.controller.Enabled = false;
            ModifierMethods.RemoveAllModifierForCharacter(_context.modifiersContext, e);
            if (e.hasAutoExplodeOnDeath) AutoExplode(e);
        }
    }

    void KillAllBots()
    {
        // The rule waits for the last living boss and needs exactly one living player, to whom the
        // kills are credited.
        if (_aliveBosses.count > 0 || _alivePlayers.count != 1) return;
        var player = _alivePlayers.GetSingleEntity()!;
        // Bots are not flagged dead here. Each gets a damage event equal to its current health, so
        // its death comes through the usual damage path. Static bots are outside the group and are
        // spared.
        foreach (var bot in _aliveBots.GetEntities(_botBuffer))
            GameplayMethods.CreateDamageEvent(bot, _context.eventsContext, bot.hasHealth ? bot.health.health : 0f, player.character.id);
    }

    void AutoExplode(GameEntity e)
    {
        var a = e.autoExplodeOnDeath;
        var position = e.hasTransform ? e.transform.transform.Position : Vector3.Zero;
        var invoke = _context.eventsContext.CreateEntity();
        // The blast centre is raised 0.2 above the character's position, while the zone below uses
        // the position itself.
        invoke.AddExplosionInvokeEvent(e.character.id, position + Vector3.UnitY * 0.2f, a.radius, a.maxDamageToEnemy, a.maxDamageToSelf, a.fxName,
            a.explosionCameraShakeFX, e.isEnemy, e.hasBot ? e.bot.config.botPrototypeRef : null, e.hasBot ? e.bot.config.attacks.currentAttackRef : null);
        // Marking the event at once does not hide it from Handle_ExplosionInvokeEventSystem, whose
        // group does not exclude marked entities; it stays readable until it is removed.
        invoke.isToDelete = true;
        if (a.damageZoneAttackZoneRef is { } zone)
        {
            // This zone scales with the room's enemy damage factor, or 1 without a room, and not
            // with the player's attack as in CreateDamageZone. A factor of 1.5 and zone damage of
            // 10 give 15.
            var coef = _context.uniqueEntity.runData.runData.Room?.enemyDamageCoef ?? 1f;
            var z = _context.gameContext.CreateEntity();
            z.AddDamageZone(e.character.id, position, coef * zone.damage, zone.radius, zone.duration, zone.period, 0f, zone.eotRef, zone.eotPeriod, 0f, 0f,
                e.hasBot ? e.bot.config.botPrototypeRef : null, e.hasBot ? e.bot.config.attacks.currentAttackRef : null, zone);
            z.isEnemy = e.isEnemy;
            GameplayMethods.CreateAcidZoneFX(_context, zone, position);
        }
        // The mark also tells UpdateDeadCharacterSystem to skip the death presentation, since the
        // explosion takes its place.
        e.isToDelete = true;
    }
}

/// <summary>What follows a death: the player's loss of the room, a bot's death presentation and its removal after a fixed time.</summary>
public sealed class UpdateDeadCharacterSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly GameConfig _config;
    readonly IGroup<GameEntity> _dead;
    readonly IGroup<EventsEntity> _ticks;
    // The tick group changes every frame: a snapshot array of it would be made anew each time.
    readonly List<EventsEntity> _tickBuffer = new();
    readonly List<GameEntity> _buffer = new();

    public UpdateDeadCharacterSystem(SuperContext context)
    {
        _context = context;
        _config = context.uniqueEntity.serviceLocator.config;
        _dead = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Dead));
        _ticks = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.GlobalEvent, EventsMatcher.Update, EventsMatcher.DeltaTime));
    }

    public void Execute()
    {
        var unique = _context.uniqueEntity;
        foreach (var e in _dead.GetEntities(_buffer))
        {
            if (e.isActiveCharacter)
            {
                // The result is added once, with the death sound; a mission result that is already
                // set is kept. The match end request below is renewed on every pass while the dead
                // player exists.
                if (!unique.hasMissionCompleted)
                {
                    if (e.hasFirstPersonView) e.firstPersonView.firstPersonView.PlayDeadSFX();
                    unique.AddMissionCompleted(false);
                }
                unique.ReplaceMatchEndRequested(RoomEndReasonTypes.Lose);
                continue;
            }
            // This component tells a death already being presented from a new one. The countdown
            // starts on the pass after it was added: a duration of 2 with frames of 0.5 ends on
            // the fourth such pass.
            if (e.hasPlayDeathProgress)
            {
                var left = e.playDeathProgress.duration;
                foreach (var tick in _ticks.GetEntities(_tickBuffer)) left -= tick.deltaTime.deltaTime;
                e.ReplacePlayDeathProgress(left);
                if (left <= 0f)
                {
                    e.isToDelete = true;
                    EngineLog.Info($"Character {e.character.id} removed");
                }
                continue;
            }
            // A character already marked for deletion gets no presentation, but the sound below
            // can still play.
            if (!e.isToDelete) StartPlayDeath(e);
            if (e.hasBotCharacterSFX && e.hasTransform)
            {
                var sound = _context.eventsContext.CreateEntity();
                sound.AddSfxEvent(e.botCharacterSFX.sfx.DeathSFX, e.transform.transform.Position);
                sound.isToDelete = true;
            }
        }
    }

    void StartPlayDeath(GameEntity e)
    {
        // Added before the animation is tried, so that a failed PlayDeath has something to take
        // back.
        e.AddPlayDeathProgress(_config.playDeathDuration);
        if (e.hasGameNode) e.gameNode.go.SetActive(false);
        var headKill = e.hasDeathInfo && e.deathInfo.hitEffectType == HitEffectType.Head;
        if (e.hasDeathAnimation)
        {
            // PlayDeath returning false means there is nothing to wait for, so the countdown is
            // dropped and the character is marked for deletion at once.
            if (!e.deathAnimation.deathAnimation.PlayDeath())
            {
                e.RemovePlayDeathProgress();
                e.isToDelete = true;
            }
            else if (e.hasDeathInfo && !(_config.useDecapitation && headKill))
                e.deathAnimation.deathAnimation.ApplyForce(e.deathInfo.hitVector, e.deathInfo.hitRigidbody);
        }
        PlayKindDeath(e);
        if (e.hasDeathDissolveEffect) e.deathDissolveEffect.deathDissolveEffect.Play();
        if (e.hasDecapitationEffect && headKill) e.decapitationEffect.decapitationEffect.Play();
    }

    /// <summary>The death of the bot's own kind: only the first view part that applies plays.</summary>
    static void PlayKindDeath(GameEntity e)
    {
        if (e.hasZyborgAnimation) e.zyborgAnimation.zyborgAnimation.PlayDeath();
        else if (e.hasTheThingAnimation) e.theThingAnimation.theThingAnimation.PlayDeath();
        else if (e.hasSummonerAnimation) e.summonerAnimation.summonerAnimation.PlayDeath();
        else if (e.hasFlyingMenaceAnimation) e.flyingMenaceAnimation.flyingMenaceAnimation.PlayDeath();
        else if (e.hasBruteSniperAnimation) e.bruteSniperAnimation.bruteSniperAnimation.PlayDeath();
        else if (e.hasScorpView) e.scorpView.scorpView.PlayMotherDeath();
        else if (e.hasScorpyView) e.scorpyView.scorpyView.PlayDeath();
    }
}
