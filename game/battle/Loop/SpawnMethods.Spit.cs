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
    readonly HashSet<string> _missingSpitTemplates = new(StringComparer.Ordinal);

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

    SceneObject? TryLoadTemplate(string path)
    {
        try
        {
            return LoadAsset<SceneObject>(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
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
        var template = TryLoadTemplate(logicPath);
        var logic = template is not null ? pool.Get(template) : MissingSpitTemplate(logicPath);
        SceneObject? fx = null;
        if (!string.IsNullOrEmpty(spitFX) && TryLoadTemplate("VFXs/" + spitFX) is { } fxTemplate)
        {
            fx = pool.Get(fxTemplate);
            fx.Transform.SetParent(logic.Transform, false);
            fx.Transform.LocalPosition = Vector3.Zero;
            fx.Transform.LocalRotation = Quaternion.Identity;
        }
        if (!string.IsNullOrEmpty(spitSFX)) _context.eventsContext.CreatePlaySFxEvent(spitSFX);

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
        if (fx is not null) spit.AddProjectileFX(fx);
        var returns = new BattleObjectPoolReturnList();
        returns.Add(logic);
        spit.AddListReturnToPool(returns);
        logic.Transform.Position = launchData.launchPos;

        if (fx is not null)
            foreach (var particles in fx.GetComponentsInChildren<ParticleSystem>())
            {
                particles.Clear();
                particles.Simulate(0f);
                particles.Play();
            }
        return spit;
    }

    // A missing projectile template is a content fault; the spit still flies and hits as a bare object.
    SceneObject MissingSpitTemplate(string path)
    {
        if (_missingSpitTemplates.Add(path)) EngineLog.Warning($"There is no spit template at \"{path}\"; the spit flies without a model.");
        return new SceneObject("Spit");
    }
}
