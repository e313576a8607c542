/*
 * Describes a battle room's systems as ordered tables of rows and turns such a table into a
 * running feature. Build walks a table from top to bottom, tests each row's condition, calls its
 * factory with the shared Context and appends the system, so a row's place in the table is its
 * place in the frame. ModifyDamageSystem, for example, stands before ApplyDamageSystem, and both
 * damage and healing are applied before CheckCharacterDeathSystem. Moving a row therefore changes
 * what later systems see in the same pass. The tables hold only factories; the state of a room
 * lives in the systems built from them and in the Context.
 */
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
/// it created.
/// </summary>
public static class RoomSystems
{
    /// <summary>
    /// What conditions and factories may draw on. Events may be null, and so may its handlers: the
    /// tutorial, ability and damage statistics rows pass on whatever is there, while the
    /// level-cleared and heartbeat rows are left out by their conditions. Several factories read a
    /// handler out of Events as they run, so handlers have to be set before Build is called; one
    /// set later does not reach a system already built. RunData must be the current run's, since
    /// the kill counter takes its gameplay drop from it.
    /// </summary>
    public sealed record Context(SuperContext Super, GameplayOptions Options, EcsEvents? Events, RunData RunData);

    /// <summary>
    /// One entry of a table. Build is a factory and not an instance because the tables are static
    /// and outlive a room: each room gets new systems, with no state left from the one before. A
    /// null Condition means that the row is always built. PauseResistant does not move the system
    /// out of its normal feature, it adds the same instance to a second one. Name is written by
    /// hand and serves only the optional list of names, so a renamed system needs its row changed
    /// as well.
    /// </summary>
    public sealed record Row(string Name, Func<Context, ISystem> Build, bool PauseResistant = false, Func<Context, bool>? Condition = null);

    /// <summary>The core feature before the analytics systems are appended.</summary>
    public static readonly IReadOnlyList<Row> Core = new Row[]
    {
        new("HandleInactiveEventsSystem", c => new HandleInactiveEventsSystem(c.Super)),
        new("PauseSystem", c => new PauseSystem(c.Super), PauseResistant: true),
        new("UpdateTutorialSystem", c => new UpdateTutorialSystem(c.Super, c.Events?.onTutorialStepStarted),
            Condition: c => c.Options.part == GameplayState.Part.Tutorial),
        new("UpdateSpawnerSystem", c => new Bots.Systems.UpdateSpawnerSystem(c.Super)),
        new("BotMindSystem", c => new Bots.Systems.BotMindSystem(c.Super)),
        new("BotProcessMotions", c => new Bots.Systems.BotProcessMotions(c.Super)),
        new("UpdateTimerSystem", c => new UpdateTimerSystem(c.Super)),
        new("UpdateChargersSystem", c => new Bots.Systems.UpdateChargersSystem(c.Super)),
        new("BotUpdateTimers", c => new Bots.Systems.BotUpdateTimers(c.Super)),
        new("UpdateStunnedSystem", c => new UpdateStunnedSystem(c.Super)),
        new("UpdateFlyPathAgentSystem", c => new Bots.Systems.UpdateFlyPathAgentSystem(c.Super)),
        new("UpdateSpawnSequenceSystem", c => new Bots.Systems.UpdateSpawnSequenceSystem(c.Super)),
        new("UpdateCameraAimSystem", c => new UpdateCameraAimSystem(c.Super)),
        new("UpdateInputSystem", c => new UpdateInputSystem(c.Super)),
        new("UpdateHUDInputsSystem", c => new UpdateHUDInputsSystem(c.Super)),
        new("UpdateCameraInputSystemNew", c => new UpdateCameraInputSystemNew(c.Super)),
        new("UpdateTpPlayerCameraInputSystem", c => new Views.ThirdPerson.Systems.UpdateTpPlayerCameraInputSystem(c.Super)),
        new("UpdateCharactersHitByAimRaycastSystem", c => new UpdateCharactersHitByAimRaycastSystem(c.Super)),
        new("UpdateTpPlayerViewSystem", c => new Views.ThirdPerson.Systems.UpdateTpPlayerViewSystem(c.Super)),
        new("ApplyCameraRotationSystem", c => new ApplyCameraRotationSystem(c.Super)),
        new("ApplyTpPlayerCameraRotationSystem", c => new Views.ThirdPerson.Systems.ApplyTpPlayerCameraRotationSystem(c.Super)),
        new("FireIfWeaponReadySystem", c => new FireIfWeaponReadySystem(c.Super)),
        new("WeaponReloadTriggerSystem", c => new WeaponReloadTriggerSystem(c.Super)),
        new("UpdateReloadTimer", c => new UpdateReloadTimer(c.Super)),
        new("UpdatePostReloadTimer", c => new UpdatePostReloadTimer(c.Super)),
        new("StartReloadTimerSystem", c => new StartReloadTimerSystem(c.Super)),
        new("UpdateThrowingGrenadeSystem", c => new UpdateThrowingGrenadeSystem(c.Super)),
        new("UpdateSpitSystem", c => new UpdateSpitSystem(c.Super)),
        new("WeaponShootSystem", c => new WeaponShootSystem(c.Super)),
        new("EffectOverTimeSystem", c => new EffectOverTimeSystem(c.Super)),
        new("HandleIntangibleCollisionsSystem", c => new HandleIntangibleCollisionsSystem(c.Super)),
        new("ModifyDamageSystem", c => new ModifyDamageSystem(c.Super)),
        new("ApplyDamageSystem", c => new ApplyDamageSystem(c.Super)),
        new("WeaponRecoilSystem", c => new WeaponRecoilSystem(c.Super)),
        new("WeaponUpdateRecoilSystem", c => new WeaponUpdateRecoilSystem(c.Super)),
        new("ApplyFirstPersonCameraRotationSystem", c => new ApplyFirstPersonCameraRotationSystem(c.Super)),
        new("PermanentTriggerSystem", c => new PermanentTriggerSystem(c.Super)),
        new("OncePerRoomTriggerSystem", c => new OncePerRoomTriggerSystem(c.Super)),
        new("HealthAmountTriggerSystem", c => new HealthAmountTriggerSystem(c.Super)),
        new("ReloadingTriggerSystem", c => new ReloadingTriggerSystem(c.Super)),
        new("DashStartTriggerSystem", c => new DashStartTriggerSystem(c.Super)),
        new("DashTriggerSystem", c => new DashTriggerSystem(c.Super)),
        new("GrenadeStartTriggerSystem", c => new GrenadeStartTriggerSystem(c.Super)),
        new("ReloadingStartTriggerSystem", c => new ReloadingStartTriggerSystem(c.Super)),
        new("DashCooldownTriggerSystem", c => new DashCooldownTriggerSystem(c.Super)),
        new("GrenadeCooldownTriggerSystem", c => new GrenadeCooldownTriggerSystem(c.Super)),
        new("KillTriggerSystem", c => new KillTriggerSystem(c.Super)),
        new("LevelUpTriggerSystem", c => new LevelUpTriggerSystem(c.Super)),
        new("TimeTriggerSystem", c => new TimeTriggerSystem(c.Super)),
        new("MovementTriggerSystem", c => new MovementTriggerSystem(c.Super)),
        new("GrenadeSpawnOnBuffSystem", c => new GrenadeSpawnOnBuffSystem(c.Super)),
        new("GrenadeChargesBuffSystem", c => new GrenadeChargesBuffSystem(c.Super)),
        new("DashChargesBuffSystem", c => new DashChargesBuffSystem(c.Super)),
        new("HealthMaxIncreaseBuffSystem", c => new HealthMaxIncreaseBuffSystem(c.Super)),
        new("HealBuffSystem", c => new HealBuffSystem(c.Super)),
        new("WeaponSpeedBuffSystem", c => new WeaponSpeedBuffSystem(c.Super)),
        new("AddAbilitiesBuffSystem", c => new AddAbilitiesBuffSystem(c.Super)),
        new("GrenadeCdDecreaseBuffSystem", c => new GrenadeCdDecreaseBuffSystem(c.Super)),
        new("GrenadeCdResetBuffSystem", c => new GrenadeCdResetBuffSystem(c.Super)),
        new("DashCdDecreaseBuffSystem", c => new DashCdDecreaseBuffSystem(c.Super)),
        new("DashCdResetBuffSystem", c => new DashCdResetBuffSystem(c.Super)),
        new("ChainLightningBuffSystem", c => new ChainLightningBuffSystem(c.Super)),
        new("ClipSizeBuffSystem", c => new ClipSizeBuffSystem(c.Super)),
        new("AmmoBuffSystem", c => new AmmoBuffSystem(c.Super)),
        new("IntangibilityBuffSystem", c => new IntangibilityBuffSystem(c.Super)),
        new("CreateDamageZoneBuffSystem", c => new CreateDamageZoneBuffSystem(c.Super)),
        new("DamageZoneTailBuffSystem", c => new DamageZoneTailBuffSystem(c.Super)),
        new("BotKillCounterSystem", c => new Bots.Systems.BotKillCounterSystem(c.Super, c.RunData.gameplayDrop)),
        new("MedKitSystem", c => new MedKitSystem(c.Super)),
        new("ModifyHealSystem", c => new ModifyHealSystem(c.Super)),
        new("ApplyHealSystem", c => new ApplyHealSystem(c.Super)),
        new("CheckCharacterDeathSystem", c => new CheckCharacterDeathSystem(c.Super)),
        new("WeaponSpreadSystem", c => new WeaponSpreadSystem(c.Super)),
        new("SyncProjectileViewSystem", c => new SyncProjectileViewSystem(c.Super)),
        new("UpdateRageControlSystem", c => new Bots.Systems.UpdateRageControlSystem(c.Super)),
        new("UpdateRegenHealthSystem", c => new UpdateRegenHealthSystem(c.Super)),
        new("EffectOverTimeForDeadCharacterSystem", c => new EffectOverTimeForDeadCharacterSystem(c.Super)),
        new("BuffVFXSystem", c => new BuffVFXSystem(c.Super)),
        new("ChainLightningVFXSystem", c => new Views.Systems.ChainLightningVFXSystem(c.Super)),
        new("FireWeaponTriggerAnimationSystem", c => new Hud.FireWeaponTriggerAnimationSystem(c.Super)),
        new("HitPresentationSystem", c => new Hud.HitPresentationSystem(c.Super)),
        new("FirePresentationSystem", c => new Hud.FirePresentationSystem(c.Super)),
        new("TracerPresentationSystem", c => new Hud.TracerPresentationSystem(c.Super)),
        new("UpdateAnimationMoveParametersSystem", c => new Views.Systems.UpdateAnimationMoveParametersSystem(c.Super)),
        new("UpdateAnimationEmergenceStateSystem", c => new Views.Systems.UpdateAnimationEmergenceStateSystem(c.Super)),
        new("UpdateCharacterMoveViewSystem", c => new Views.Systems.UpdateCharacterMoveViewSystem(c.Super)),
        new("UpdateSummonerAnimationSystem", c => new Bots.Systems.UpdateSummonerAnimationSystem(c.Super)),
        new("UpdateScorpViewSystem", c => new Bots.Systems.UpdateScorpViewSystem(c.Super)),
        new("ReloadWeaponTriggerAnimationSystem", c => new Hud.ReloadWeaponTriggerAnimationSystem(c.Super)),
        new("UpdateVisualShotSpreadSystem", c => new Hud.UpdateVisualShotSpreadSystem(c.Super)),
        new("UpdateDeadCharacterSystem", c => new UpdateDeadCharacterSystem(c.Super)),
        new("GrenadeRenderSystem", c => new GrenadeRenderSystem(c.Super)),
        new("EffectOverTimePresentationAddSystem", c => new Hud.EffectOverTimePresentationAddSystem(c.Super)),
        new("EffectOverTimePresentationRemoveSystem", c => new Hud.EffectOverTimePresentationRemoveSystem(c.Super)),
        new("UpdateHUDSystem", c => new Hud.UpdateHUDSystem(c.Super)),
        new("UpdateDamageLabelsSystem", c => new Hud.UpdateDamageLabelsSystem(c.Super)),
        new("UpdateOverheadDisplaysSystem", c => new Hud.UpdateOverheadDisplaysSystem(c.Super)),
        new("UpdateMinimapSystem", c => new Hud.UpdateMinimapSystem(c.Super)),
        new("TriggerUpdateDashEffectSystem", c => new Hud.TriggerUpdateDashEffectSystem(c.Super)),
        new("UpdateHitIndicatorsSystem", c => new Hud.UpdateHitIndicatorsSystem(c.Super)),
        new("UpdateWeaponIndicatorsSystem", c => new Hud.UpdateWeaponIndicatorsSystem(c.Super)),
        new("UpdateCrosshairsSystem", c => new Hud.UpdateCrosshairsSystem(c.Super)),
        new("PlayFireSoundSFXSystem", c => new Hud.PlayFireSoundSFXSystem(c.Super), PauseResistant: true),
        new("StopPlayingFireSFXSystem", c => new Hud.StopPlayingFireSFXSystem(c.Super)),
        new("HandleDamageZoneSystem", c => new HandleDamageZoneSystem(c.Super)),
        new("ShowExitNavigationLineSystem", c => new Hud.ShowExitNavigationLineSystem(c.Super)),
        new("CameraShakeSystem", c => new Hud.CameraShakeSystem(c.Super)),
        new("HUDVisibilitySystem", c => new Hud.HUDVisibilitySystem(c.Super), PauseResistant: true),
        new("PauseDialogSystem", c => new Hud.Dialogs.PauseDialogSystem(c.Super), PauseResistant: true),
        new("ScenarioCompletedSystem", c => new ScenarioCompletedSystem(c.Super)),
        new("MissionCompletedSystem", c => new MissionCompletedSystem(c.Super)),
        new("SelectAbilityDialogSystem", c => new Hud.Dialogs.SelectAbilityDialogSystem(c.Super,
            c.Events?.onAbilitySelected is { } selected ? picks => selected(picks.ToList()) : null), PauseResistant: true),
        // Built in every run; it spawns only in test runs on a test map.
        new("TestBotRespawnSystem", c => new Bots.Systems.TestBotRespawnSystem(c.Super)),
        new("GameplayPerformanceEvaluatorSystem", c => new GameplayPerformanceEvaluatorSystem(c.Super)),
        new("Handle_StartEndDashEventSystem", c => new Handle_StartEndDashEventSystem(c.Super)),
        new("Handle_StartGrenadeThrowEventSystem", c => new Handle_StartGrenadeThrowEventSystem(c.Super)),
        new("Handle_CreateGrenadeEventSystem", c => new Handle_CreateGrenadeEventSystem(c.Super)),
        new("Handle_ExplosionInvokeEventSystem", c => new Handle_ExplosionInvokeEventSystem(c.Super)),
        new("Handle_SphereDamageInvokeEventSystem", c => new Handle_SphereDamageInvokeEventSystem(c.Super)),
        new("Handle_StunInvokeEventSystem", c => new Handle_StunInvokeEventSystem(c.Super)),
        new("Handle_SpawnBotEventSystem", c => new Bots.Systems.Handle_SpawnBotEventSystem(c.Super)),
        new("SfxSystemSystem", c => new SfxSystemSystem(c.Super)),
        new("UpdateFrameCounterSystem", c => new UpdateFrameCounterSystem(c.Super)),
    };

    /// <summary>Appended to the core feature after it was initialized.</summary>
    public static readonly IReadOnlyList<Row> AnalyticsRows = new Row[]
    {
        new("LevelClearedAnalyticsSystem", c => new LevelClearedAnalyticsSystem(c.Super, c.Events!.onLevelCleared!),
            Condition: c => c.Events?.onLevelCleared is not null),
        new("CharacterLocationHeartbeatSystem",
            c => new CharacterLocationHeartbeatSystem(c.Super, c.Events!.onCharacterLocationHeartbeat!, c.Super.uniqueEntity.serviceLocator.config.characterLocationHeartbeatInterval),
            Condition: c => c.Events?.onCharacterLocationHeartbeat is not null),
        new("WhoKilledMainCharacterSystem", c => new WhoKilledMainCharacterSystem(c.Super, WhoKilledMainCharacterSystem.RoomHandler(c.RunData, c.Events))),
        new("DamageStatisticsSystem", c => new DamageStatisticsSystem(c.Super, c.RunData, c.Events?.onReportDamageStatistics)),
    };

    /// <summary>
    /// Rows kept apart from the core table so that they can be built into a feature of their own.
    /// None has a condition or the pause-resistant flag, so Build creates all of them in every run
    /// and adds nothing to a pause-resistant feature. GrenadeCollisionSystem stands before
    /// UpdateGrenadeSystem, so what it changes is there when the grenades are updated in the same
    /// pass.
    /// </summary>
    public static readonly IReadOnlyList<Row> FixedStep = new Row[]
    {
        new("GrenadeCollisionSystem", c => new GrenadeCollisionSystem(c.Super)),
        new("UpdateGrenadeSystem", c => new UpdateGrenadeSystem(c.Super)),
        new("UpdateCharacterVelocitySystem", c => new UpdateCharacterVelocitySystem(c.Super)),
        new("UpdateDamageZoneSystem", c => new UpdateDamageZoneSystem(c.Super)),
    };

    /// <summary>
    /// The move and dash systems stand ahead of the three rows that sync the first-person and
    /// third-person views, so a view is synced after the movement of the same pass; put the other
    /// way round, it would lag one pass behind. UpdateLaserSystem comes last and sees both. As in
    /// the fixed-step table, no row is conditional or flagged.
    /// </summary>
    public static readonly IReadOnlyList<Row> LateFrame = new Row[]
    {
        new("UpdateMoveSystem", c => new UpdateMoveSystem(c.Super)),
        new("UpdateDashSystem", c => new UpdateDashSystem(c.Super)),
        new("SyncFirstPersonView", c => new SyncFirstPersonView(c.Super)),
        new("SyncTpPlayerView", c => new Views.ThirdPerson.Systems.SyncTpPlayerView(c.Super)),
        new("SyncThirdPersonView", c => new SyncThirdPersonView(c.Super)),
        new("UpdateLaserSystem", c => new Bots.Systems.UpdateLaserSystem(c.Super)),
    };

    /// <summary>Builds the rows whose condition holds into the feature, sharing the flagged instances with the pause-resistant one.</summary>
    public static void Build(IReadOnlyList<Row> rows, Feature feature, Feature? pauseResistant, Context context, List<string>? names = null)
    {
        // Adds to the end of whatever the feature already holds, so a second call with another
        // table, as for the analytics rows, leaves the earlier systems and their order alone. An
        // exception from a condition or factory ends the loop and leaves the feature with the rows
        // built up to then.
        foreach (var row in rows)
        {
            // Tested before the factory is called, so a skipped system is never constructed.
            // Outside the tutorial, for example, UpdateTutorialSystem is left out and
            // UpdateSpawnerSystem follows PauseSystem directly. The analytics rows rely on this
            // order: their factories use the level-cleared and heartbeat handlers without a null
            // check, because the condition has just made sure of them. A condition is asked once
            // per build, so a later change in the options or events does not add or remove a
            // system.
            if (row.Condition is { } condition && !condition(context)) continue;
            // Called once for each row in a build; the instance is kept because two features may
            // need it. Constructors run in table order, each after the systems above it were
            // created and added.
            var system = row.Build(context);
            // The order of these calls is the order in which the feature runs its systems, so rows
            // must not be sorted or grouped on the way.
            feature.Add(system);
            // Records only the rows that were built, in the order they were added, so the list
            // shows the real make-up of this room and not the whole table. Callers that do not
            // need it leave it null.
            names?.Add(row.Name);
            // The same instance goes into both features, so a system keeps one state whichever of
            // them runs it; a second instance would hold its own state and miss what the first had
            // seen. In the core table this gives the second feature PauseSystem,
            // PlayFireSoundSFXSystem, HUDVisibilitySystem, PauseDialogSystem and
            // SelectAbilityDialogSystem, in that order. If no such feature is passed, a flagged
            // row is built into the normal one only.
            if (row.PauseResistant) pauseResistant?.Add(system);
        }
    }
}
