using Brask.Game.Battle.Modifiers;
using Brask.Game.Battle.Control;
using Brask.Game.Battle.Damage;
using Brask.Game.Battle.Weapons;
using Common;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Loop;

/// <summary>
/// The room's fixed system order: which system each feature holds, in which order, under which condition, and
/// which instances also run in the pause-resistant feature. A system sees in the same pass what the systems before
/// it created. Rows without a builder are held by a <see cref="PlaceholderSystem"/> until the part of the battle
/// that owns them is built; <see cref="Row.ReplacedBy"/> names it.
/// </summary>
public static class RoomSystems
{
    public sealed record Context(SuperContext Super, GameplayOptions Options, EcsEvents? Events, RunData RunData);

    public sealed record Row(string Name, string? ReplacedBy, Func<Context, ISystem>? Build = null,
        bool PauseResistant = false, Func<Context, bool>? Condition = null);

    const string BotSystems = "the bot systems";
    const string PlayerControl = "player control";
    const string Weapons = "the weapon systems";
    const string Damage = "the damage pipeline";
    const string Modifiers = "the modifier triggers and buffs";
    const string Hud = "the battle HUD";

    static Row P(string name, string replacedBy, bool pauseResistant = false) => new(name, replacedBy, null, pauseResistant);

    /// <summary>The core feature before the analytics systems are appended.</summary>
    public static readonly IReadOnlyList<Row> Core = new Row[]
    {
        new("HandleInactiveEventsSystem", null, c => new HandleInactiveEventsSystem(c.Super)),
        new("PauseSystem", null, c => new PauseSystem(c.Super), PauseResistant: true),
        new("UpdateTutorialSystem", null, c => new UpdateTutorialSystem(c.Super, c.Events?.onTutorialStepStarted),
            Condition: c => c.Options.part == GameplayState.Part.Tutorial),
        new("UpdateSpawnerSystem", null, c => new Bots.Systems.UpdateSpawnerSystem(c.Super)),
        new("BotMindSystem", null, c => new Bots.Systems.BotMindSystem(c.Super)),
        new("BotProcessMotions", null, c => new Bots.Systems.BotProcessMotions(c.Super)),
        new("UpdateTimerSystem", null, c => new UpdateTimerSystem(c.Super)),
        new("UpdateChargersSystem", null, c => new Bots.Systems.UpdateChargersSystem(c.Super)),
        new("BotUpdateTimers", null, c => new Bots.Systems.BotUpdateTimers(c.Super)),
        new("UpdateStunnedSystem", null, c => new UpdateStunnedSystem(c.Super)),
        new("UpdateFlyPathAgentSystem", null, c => new Bots.Systems.UpdateFlyPathAgentSystem(c.Super)),
        new("UpdateSpawnSequenceSystem", null, c => new Bots.Systems.UpdateSpawnSequenceSystem(c.Super)),
        new("UpdateCameraAimSystem", null, c => new UpdateCameraAimSystem(c.Super)),
        new("UpdateInputSystem", null, c => new UpdateInputSystem(c.Super)),
        new("UpdateHUDInputsSystem", null, c => new UpdateHUDInputsSystem(c.Super)),
        new("UpdateCameraInputSystemNew", null, c => new UpdateCameraInputSystemNew(c.Super)),
        new("UpdateTpPlayerCameraInputSystem", null, c => new Views.ThirdPerson.Systems.UpdateTpPlayerCameraInputSystem(c.Super)),
        new("UpdateCharactersHitByAimRaycastSystem", null, c => new UpdateCharactersHitByAimRaycastSystem(c.Super)),
        new("UpdateTpPlayerViewSystem", null, c => new Views.ThirdPerson.Systems.UpdateTpPlayerViewSystem(c.Super)),
        new("ApplyCameraRotationSystem", null, c => new ApplyCameraRotationSystem(c.Super)),
        new("ApplyTpPlayerCameraRotationSystem", null, c => new Views.ThirdPerson.Systems.ApplyTpPlayerCameraRotationSystem(c.Super)),
        new("FireIfWeaponReadySystem", null, c => new FireIfWeaponReadySystem(c.Super)),
        new("WeaponReloadTriggerSystem", null, c => new WeaponReloadTriggerSystem(c.Super)),
        new("UpdateReloadTimer", null, c => new UpdateReloadTimer(c.Super)),
        new("UpdatePostReloadTimer", null, c => new UpdatePostReloadTimer(c.Super)),
        new("StartReloadTimerSystem", null, c => new StartReloadTimerSystem(c.Super)),
        new("UpdateThrowingGrenadeSystem", null, c => new UpdateThrowingGrenadeSystem(c.Super)),
        new("UpdateSpitSystem", null, c => new UpdateSpitSystem(c.Super)),
        new("WeaponShootSystem", null, c => new WeaponShootSystem(c.Super)),
        new("EffectOverTimeSystem", null, c => new EffectOverTimeSystem(c.Super)),
        new("HandleIntangibleCollisionsSystem", null, c => new HandleIntangibleCollisionsSystem(c.Super)),
        new("ModifyDamageSystem", null, c => new ModifyDamageSystem(c.Super)),
        new("ApplyDamageSystem", null, c => new ApplyDamageSystem(c.Super)),
        new("WeaponRecoilSystem", null, c => new WeaponRecoilSystem(c.Super)),
        new("WeaponUpdateRecoilSystem", null, c => new WeaponUpdateRecoilSystem(c.Super)),
        new("ApplyFirstPersonCameraRotationSystem", null, c => new ApplyFirstPersonCameraRotationSystem(c.Super)),
        new("PermanentTriggerSystem", null, c => new PermanentTriggerSystem(c.Super)),
        new("OncePerRoomTriggerSystem", null, c => new OncePerRoomTriggerSystem(c.Super)),
        new("HealthAmountTriggerSystem", null, c => new HealthAmountTriggerSystem(c.Super)),
        new("ReloadingTriggerSystem", null, c => new ReloadingTriggerSystem(c.Super)),
        new("DashStartTriggerSystem", null, c => new DashStartTriggerSystem(c.Super)),
        new("DashTriggerSystem", null, c => new DashTriggerSystem(c.Super)),
        new("GrenadeStartTriggerSystem", null, c => new GrenadeStartTriggerSystem(c.Super)),
        new("ReloadingStartTriggerSystem", null, c => new ReloadingStartTriggerSystem(c.Super)),
        new("DashCooldownTriggerSystem", null, c => new DashCooldownTriggerSystem(c.Super)),
        new("GrenadeCooldownTriggerSystem", null, c => new GrenadeCooldownTriggerSystem(c.Super)),
        new("KillTriggerSystem", null, c => new KillTriggerSystem(c.Super)),
        new("LevelUpTriggerSystem", null, c => new LevelUpTriggerSystem(c.Super)),
        new("TimeTriggerSystem", null, c => new TimeTriggerSystem(c.Super)),
        new("MovementTriggerSystem", null, c => new MovementTriggerSystem(c.Super)),
        new("GrenadeSpawnOnBuffSystem", null, c => new GrenadeSpawnOnBuffSystem(c.Super)),
        new("GrenadeChargesBuffSystem", null, c => new GrenadeChargesBuffSystem(c.Super)),
        new("DashChargesBuffSystem", null, c => new DashChargesBuffSystem(c.Super)),
        new("HealthMaxIncreaseBuffSystem", null, c => new HealthMaxIncreaseBuffSystem(c.Super)),
        new("HealBuffSystem", null, c => new HealBuffSystem(c.Super)),
        new("WeaponSpeedBuffSystem", null, c => new WeaponSpeedBuffSystem(c.Super)),
        new("AddAbilitiesBuffSystem", null, c => new AddAbilitiesBuffSystem(c.Super)),
        new("GrenadeCdDecreaseBuffSystem", null, c => new GrenadeCdDecreaseBuffSystem(c.Super)),
        new("GrenadeCdResetBuffSystem", null, c => new GrenadeCdResetBuffSystem(c.Super)),
        new("DashCdDecreaseBuffSystem", null, c => new DashCdDecreaseBuffSystem(c.Super)),
        new("DashCdResetBuffSystem", null, c => new DashCdResetBuffSystem(c.Super)),
        new("ChainLightningBuffSystem", null, c => new ChainLightningBuffSystem(c.Super)),
        new("ClipSizeBuffSystem", null, c => new ClipSizeBuffSystem(c.Super)),
        new("AmmoBuffSystem", null, c => new AmmoBuffSystem(c.Super)),
        new("IntangibilityBuffSystem", null, c => new IntangibilityBuffSystem(c.Super)),
        new("CreateDamageZoneBuffSystem", null, c => new CreateDamageZoneBuffSystem(c.Super)),
        new("DamageZoneTailBuffSystem", null, c => new DamageZoneTailBuffSystem(c.Super)),
        new("BotKillCounterSystem", null, c => new Bots.Systems.BotKillCounterSystem(c.Super, c.RunData.gameplayDrop)),
        new("MedKitSystem", null, c => new MedKitSystem(c.Super)),
        new("ModifyHealSystem", null, c => new ModifyHealSystem(c.Super)),
        new("ApplyHealSystem", null, c => new ApplyHealSystem(c.Super)),
        new("CheckCharacterDeathSystem", null, c => new CheckCharacterDeathSystem(c.Super)),
        new("WeaponSpreadSystem", null, c => new WeaponSpreadSystem(c.Super)),
        new("SyncProjectileViewSystem", null, c => new SyncProjectileViewSystem(c.Super)),
        new("UpdateRageControlSystem", null, c => new Bots.Systems.UpdateRageControlSystem(c.Super)),
        new("UpdateRegenHealthSystem", null, c => new UpdateRegenHealthSystem(c.Super)),
        new("EffectOverTimeForDeadCharacterSystem", null, c => new EffectOverTimeForDeadCharacterSystem(c.Super)),
        new("BuffVFXSystem", null, c => new BuffVFXSystem(c.Super)),
        new("ChainLightningVFXSystem", null, c => new Views.Systems.ChainLightningVFXSystem(c.Super)),
        new("FireWeaponTriggerAnimationSystem", null, c => new Hud.FireWeaponTriggerAnimationSystem(c.Super)),
        new("HitPresentationSystem", null, c => new Hud.HitPresentationSystem(c.Super)),
        new("FirePresentationSystem", null, c => new Hud.FirePresentationSystem(c.Super)),
        new("TracerPresentationSystem", null, c => new Hud.TracerPresentationSystem(c.Super)),
        new("UpdateAnimationMoveParametersSystem", null, c => new Views.Systems.UpdateAnimationMoveParametersSystem(c.Super)),
        new("UpdateAnimationEmergenceStateSystem", null, c => new Views.Systems.UpdateAnimationEmergenceStateSystem(c.Super)),
        new("UpdateCharacterMoveViewSystem", null, c => new Views.Systems.UpdateCharacterMoveViewSystem(c.Super)),
        new("UpdateSummonerAnimationSystem", null, c => new Bots.Systems.UpdateSummonerAnimationSystem(c.Super)),
        new("UpdateScorpViewSystem", null, c => new Bots.Systems.UpdateScorpViewSystem(c.Super)),
        new("ReloadWeaponTriggerAnimationSystem", null, c => new Hud.ReloadWeaponTriggerAnimationSystem(c.Super)),
        new("UpdateVisualShotSpreadSystem", null, c => new Hud.UpdateVisualShotSpreadSystem(c.Super)),
        new("UpdateDeadCharacterSystem", null, c => new UpdateDeadCharacterSystem(c.Super)),
        new("GrenadeRenderSystem", null, c => new GrenadeRenderSystem(c.Super)),
        new("EffectOverTimePresentationAddSystem", null, c => new Hud.EffectOverTimePresentationAddSystem(c.Super)),
        new("EffectOverTimePresentationRemoveSystem", null, c => new Hud.EffectOverTimePresentationRemoveSystem(c.Super)),
        new("UpdateHUDSystem", null, c => new Hud.UpdateHUDSystem(c.Super)),
        new("UpdateDamageLabelsSystem", null, c => new Hud.UpdateDamageLabelsSystem(c.Super)),
        new("UpdateOverheadDisplaysSystem", null, c => new Hud.UpdateOverheadDisplaysSystem(c.Super)),
        new("UpdateMinimapSystem", null, c => new Hud.UpdateMinimapSystem(c.Super)),
        new("TriggerUpdateDashEffectSystem", null, c => new Hud.TriggerUpdateDashEffectSystem(c.Super)),
        new("UpdateHitIndicatorsSystem", null, c => new Hud.UpdateHitIndicatorsSystem(c.Super)),
        new("UpdateWeaponIndicatorsSystem", null, c => new Hud.UpdateWeaponIndicatorsSystem(c.Super)),
        new("UpdateCrosshairsSystem", null, c => new Hud.UpdateCrosshairsSystem(c.Super)),
        new("PlayFireSoundSFXSystem", null, c => new Hud.PlayFireSoundSFXSystem(c.Super), PauseResistant: true),
        new("StopPlayingFireSFXSystem", null, c => new Hud.StopPlayingFireSFXSystem(c.Super)),
        new("HandleDamageZoneSystem", null, c => new HandleDamageZoneSystem(c.Super)),
        new("ShowExitNavigationLineSystem", null, c => new Hud.ShowExitNavigationLineSystem(c.Super)),
        new("CameraShakeSystem", null, c => new Hud.CameraShakeSystem(c.Super)),
        new("HUDVisibilitySystem", null, c => new Hud.HUDVisibilitySystem(c.Super), PauseResistant: true),
        new("PauseDialogSystem", null, c => new Hud.Dialogs.PauseDialogSystem(c.Super), PauseResistant: true),
        new("ScenarioCompletedSystem", null, c => new ScenarioCompletedSystem(c.Super)),
        new("MissionCompletedSystem", null, c => new MissionCompletedSystem(c.Super)),
        new("SelectAbilityDialogSystem", null, c => new Hud.Dialogs.SelectAbilityDialogSystem(c.Super,
            c.Events?.onAbilitySelected is { } selected ? picks => selected(picks.ToList()) : null), PauseResistant: true),
        // Built in every run; it spawns only in test runs on a test map.
        new("TestBotRespawnSystem", null, c => new Bots.Systems.TestBotRespawnSystem(c.Super)),
        new("GameplayPerformanceEvaluatorSystem", null, c => new GameplayPerformanceEvaluatorSystem(c.Super)),
        new("Handle_StartEndDashEventSystem", null, c => new Handle_StartEndDashEventSystem(c.Super)),
        new("Handle_StartGrenadeThrowEventSystem", null, c => new Handle_StartGrenadeThrowEventSystem(c.Super)),
        new("Handle_CreateGrenadeEventSystem", null, c => new Handle_CreateGrenadeEventSystem(c.Super)),
        new("Handle_ExplosionInvokeEventSystem", null, c => new Handle_ExplosionInvokeEventSystem(c.Super)),
        new("Handle_SphereDamageInvokeEventSystem", null, c => new Handle_SphereDamageInvokeEventSystem(c.Super)),
        new("Handle_StunInvokeEventSystem", null, c => new Handle_StunInvokeEventSystem(c.Super)),
        new("Handle_SpawnBotEventSystem", null, c => new Bots.Systems.Handle_SpawnBotEventSystem(c.Super)),
        new("SfxSystemSystem", null, c => new SfxSystemSystem(c.Super)),
        new("UpdateFrameCounterSystem", null, c => new UpdateFrameCounterSystem(c.Super)),
    };

    /// <summary>Appended to the core feature after it was initialized.</summary>
    public static readonly IReadOnlyList<Row> AnalyticsRows = new Row[]
    {
        new("LevelClearedAnalyticsSystem", null, c => new LevelClearedAnalyticsSystem(c.Super, c.Events!.onLevelCleared!),
            Condition: c => c.Events?.onLevelCleared is not null),
        new("CharacterLocationHeartbeatSystem", null,
            c => new CharacterLocationHeartbeatSystem(c.Super, c.Events!.onCharacterLocationHeartbeat!, c.Super.uniqueEntity.serviceLocator.config.characterLocationHeartbeatInterval),
            Condition: c => c.Events?.onCharacterLocationHeartbeat is not null),
        new("WhoKilledMainCharacterSystem", null, c => new WhoKilledMainCharacterSystem(c.Super, WhoKilledMainCharacterSystem.RoomHandler(c.RunData, c.Events))),
        new("DamageStatisticsSystem", null, c => new DamageStatisticsSystem(c.Super, c.RunData, c.Events?.onReportDamageStatistics)),
    };

    public static readonly IReadOnlyList<Row> FixedStep = new Row[]
    {
        new("GrenadeCollisionSystem", null, c => new GrenadeCollisionSystem(c.Super)),
        new("UpdateGrenadeSystem", null, c => new UpdateGrenadeSystem(c.Super)),
        new("UpdateCharacterVelocitySystem", null, c => new UpdateCharacterVelocitySystem(c.Super)),
        new("UpdateDamageZoneSystem", null, c => new UpdateDamageZoneSystem(c.Super)),
    };

    public static readonly IReadOnlyList<Row> LateFrame = new Row[]
    {
        new("UpdateMoveSystem", null, c => new UpdateMoveSystem(c.Super)),
        new("UpdateDashSystem", null, c => new UpdateDashSystem(c.Super)),
        new("SyncFirstPersonView", null, c => new SyncFirstPersonView(c.Super)),
        new("SyncTpPlayerView", null, c => new Views.ThirdPerson.Systems.SyncTpPlayerView(c.Super)),
        new("SyncThirdPersonView", null, c => new SyncThirdPersonView(c.Super)),
        new("UpdateLaserSystem", null, c => new Bots.Systems.UpdateLaserSystem(c.Super)),
    };

    /// <summary>Builds the rows whose condition holds into the feature, sharing the flagged instances with the pause-resistant one.</summary>
    public static void Build(IReadOnlyList<Row> rows, Feature feature, Feature? pauseResistant, Context context, List<string>? names = null)
    {
        foreach (var row in rows)
        {
            if (row.Condition is { } condition && !condition(context)) continue;
            var system = row.Build?.Invoke(context) ?? new PlaceholderSystem(row.Name, row.ReplacedBy ?? "");
            feature.Add(system);
            names?.Add(row.Name);
            if (row.PauseResistant) pauseResistant?.Add(system);
        }
    }
}
