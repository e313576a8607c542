/*
 * Resolves each chain-lightning buff once, on the frame its justAdded flag is seen. Execute finds
 * the source and start, widens count and radius by the source's efficiency buffs, and lets
 * FindAllEngagedCharacters grow the chain list. That list ties the steps together: its first entry
 * is the start, its order is the order of the links, and membership keeps a character from being
 * hit twice. InflictEngagedCharacters then turns it into one damage event per struck character and
 * one hit event for the whole chain.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Reference.Battle;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Modifiers;

/// <summary>
/// A chain-lightning buff's arrival: a chain from its start to the nearest living non-boss character, and on, each
/// link within the radius; every character after the start takes the damage next frame and a stun attempt.
/// </summary>
public sealed class ChainLightningBuffSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<ModifiersEntity> _buffs;
    readonly IGroup<ModifiersEntity> _efficiency;
    /// <summary>
    /// Characters with a transform that are neither active nor dead; the boss and health tests are
    /// made during the search.
    /// </summary>
    readonly FilteredGroup<GameEntity> _candidates;
    readonly List<ModifiersEntity> _buffer = new();
    readonly List<GameEntity> _candidateBuffer = new();

    public ChainLightningBuffSystem(SuperContext context)
    {
        _context = context;
        _buffs = context.modifiersContext.GetGroup(ModifiersMatcher.AllOf(ModifiersMatcher.Buff, ModifiersMatcher.ChainLightningBuff));
        _efficiency = context.modifiersContext.GetGroup(ModifiersMatcher.AllOf(ModifiersMatcher.Buff, ModifiersMatcher.ChainLightningEfficiencyBuff));
        _candidates = context.gameContext.GetFilteredGroup(GameMatcher.Character,
            GameMatcher.AllOf(GameMatcher.Transform).NoneOf(GameMatcher.ActiveCharacter, GameMatcher.Dead));
    }

    public void Execute()
    {
        foreach (var buff in _buffs.GetEntities(_buffer))
        {
            if (!buff.buff.justAdded) continue;
            // Cleared before the lookups, so a buff whose source or start is missing is spent and
            // not tried again.
            buff.buff.justAdded = false;
            var b = buff.chainLightningBuff;
            var source = _context.gameContext.GetEntityWithCharacter(buff.buff.sourceCharacterId);
            var start = b.sourcePosition == SpawnPositionType.Master ? source : _context.gameContext.GetEntityWithCharacter(buff.buff.targetCharacterId);
            if (source is null || start is null) continue;
            var (count, radius) = GetChainLightningParams(source, b.count, b.radius);
            var chain = new List<GameEntity> { start };
            FindAllEngagedCharacters(start, chain, radius, count);
            var unique = _context.uniqueEntity;
            var denominator = unique.serviceLocator.config.denominatorByDamage;
            var attack = unique.gameplayOptions.gameplayOptions.equipmentData.allAttack;
            // For example, an attack of 500 with a denominator of 100 and a coefficient of 2 gives
            // 10, the same for each link however far along the chain.
            var damage = attack / denominator * b.damageCoef;
            // A chain holding only its start has reached nobody, so neither damage nor a hit event
            // is raised.
            if (chain.Count < 2) continue;
            var record = buff.buff.modifierRef;
            InflictEngagedCharacters(source, chain, damage, b.stunDuration, record.vfxNames ?? new List<string>(), record.sfxName ?? "");
        }
    }

    /// <summary>
    /// Extras are flat and add up over the character's own efficiency buffs: a count of 3 with
    /// extras of 1 and 2 becomes 6.
    /// </summary>
    public (int count, float radius) GetChainLightningParams(GameEntity character, int count, float radius)
    {
        foreach (var e in _efficiency.GetEntities())
        {
            if (e.buff.sourceCharacterId != character.character.id) continue;
            count += e.chainLightningEfficiencyBuff.extraCount;
            radius += e.chainLightningEfficiencyBuff.extraRadius;
        }
        return (count, radius);
    }

    /// <summary>
    /// Each step measures from the character added last, so the chain can travel beyond the radius
    /// around its start: with radius 5 and targets at 4 and 8 on a line, both are reached. The
    /// start does not use up a link, so 3 links give at most 4 entries.
    /// </summary>
    public void FindAllEngagedCharacters(GameEntity start, List<GameEntity> chain, float radius, int linksLeft)
    {
        var from = start;
        var sqrRadius = radius * radius;
        while (linksLeft >= 1)
        {
            var p = from.transform.transform.Position;
            GameEntity? nearest = null;
            // Starting from the squared radius makes it the upper limit. The comparison is strict,
            // so a character exactly at the radius is not reached, and of two equally near the
            // first one met is kept.
            var best = sqrRadius;
            foreach (var c in _candidates.GetEntities(_candidateBuffer))
            {
                if (c.isBossCharacter || !c.hasHealth || !(c.health.health > 0f) || IsCharacterEngaged(c, chain)) continue;
                var d = Vector3.DistanceSquared(p, c.transform.transform.Position);
                if (d < best)
                {
                    best = d;
                    nearest = c;
                }
            }
            if (nearest is null) return;
            chain.Add(nearest);
            from = nearest;
            linksLeft--;
        }
    }

    public static bool IsCharacterEngaged(GameEntity character, List<GameEntity> chain)
    {
        foreach (var c in chain)
            if (ReferenceEquals(c, character)) return true;
        return false;
    }

    void InflictEngagedCharacters(GameEntity source, List<GameEntity> chain, float damage, float stunDuration, List<string> vfxNames, string sfxName)
    {
        var ids = new List<uint>();
        for (var i = 0; i < chain.Count; i++)
        {
            var c = chain[i];
            ids.Add(c.character.id);
            // The start belongs in the id list, which describes the whole chain, but takes no
            // damage or stun.
            if (i == 0) continue;
            var position = c.transform.transform.Position;
            var hit = _context.eventsContext.CreateEntity();
            hit.AddDamageEvent(source.character.id, c.character.id, damage, Vector3.Zero, null, HitEffectType.None, false, position, position,
                DamageSourceType.Cast, null!, null!, null!);
            // Landing next frame, like every damage raised after the damage systems.
            hit.isInactive = true;
            GameplayMethods.TryStunCharacter(_context, c, stunDuration);
        }
        var e = _context.eventsContext.CreateEntity();
        e.AddChainLightingHitEvent(ids, HitEffectType.None, vfxNames, sfxName);
        e.isToDelete = true;
    }
}
