using System.Numerics;
using Brask.Game.Battle.Weapons;
using Common;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Rendering;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Loop;

public sealed partial class SpawnMethods
{
    /// <summary>The spit's logic template path: the dummy for an attack naming none, else the name under "Weapons/".</summary>
    public static string SpitTemplatePath(string? projectilePrefab) =>
        string.IsNullOrEmpty(projectilePrefab) ? GeneralConsts.PROJECTILE_DUMMY : string.Format("Weapons/{0}", projectilePrefab);

    /// <summary>The launch data's impact direction: from launch to landing, zero when they (nearly) coincide.</summary>
    public static Vector3 ImpactDirection(LaunchData data)
    {
        var d = data.landingPos - data.launchPos;
        var length = d.Length();
        return length <= 0.00001f ? Vector3.Zero : d / length;
    }

    public GameEntity? SpawnSpitEntity(LaunchData launchData, uint instigatorCharacterId, DamageZoneRef? damageZoneRef, float speed, float damage,
        float ffOutgoingCoef, float damageRadius, string? spitFX, string? spitHitFlashFX, string? spitSFX, string? spitHitFlashSFX,
        string? spitHitCameraShakeFX, string? projectilePrefab)
    {
        // The instigator is looked up first, so a spit whose caster is gone takes nothing from the pool.
        var instigator = _game.GetEntityWithCharacter(instigatorCharacterId);
        if (instigator is null) return null;

        var pool = _unique.serviceLocator.gameNodePool;
        var logicPath = SpitTemplatePath(projectilePrefab);
        // A template the content lacks loads as none, and the pool fails on it.
        var logic = pool.Get(LoadAsset<SceneObject>(logicPath)!);
        var fx = pool.Get(LoadAsset<SceneObject>("VFXs/" + spitFX)!);
        fx.Transform.SetParent(logic.Transform, false);
        fx.Transform.LocalPosition = Vector3.Zero;
        fx.Transform.LocalRotation = Quaternion.Identity;
        _context.eventsContext.CreatePlaySFxEvent(spitSFX!);

        BotPrototypeRef? prototype = null;
        BotAttackRef? attack = null;
        if (instigator.hasBot)
        {
            prototype = instigator.bot.config.botPrototypeRef;
            attack = instigator.bot.config.attacks.currentAttackRef;
        }
        if (instigator.hasSpitAttackAnimation) launchData.launchPos = instigator.spitAttackAnimation.spitAttackAnimation.spitStartPosition;

        var spit = _game.CreateEntity();
        spit.AddSpit(instigatorCharacterId, launchData, 0f, ImpactDirection(launchData), Vector3.Zero, false, damage, ffOutgoingCoef, damageRadius, speed,
            prototype, attack, damageZoneRef, spitHitFlashFX ?? "", spitHitFlashSFX ?? "", spitHitCameraShakeFX ?? "");
        spit.isEnemy = true;
        spit.AddEntityId(_unique.serviceLocator.gameService.GetNewEntityId());
        spit.AddGameNode(logic);
        spit.AddTransform(logic.Transform);
        spit.AddProjectileFX(fx);
        var returns = new BattleObjectPoolReturnList();
        returns.Add(logic);
        spit.AddListReturnToPool(returns);
        logic.Transform.Position = launchData.launchPos;

        foreach (var particles in fx.GetComponentsInChildren<ParticleSystem>())
        {
            particles.Clear();
            particles.Simulate(0f);
            particles.Play();
        }
        return spit;
    }
}
