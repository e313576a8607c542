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
    const string Analytics = "the battle analytics";

    static Row P(string name, string replacedBy, bool pauseResistant = false) => new(name, replacedBy, null, pauseResistant);

    /// <summary>The core feature before the analytics systems are appended.</summary>
    public static readonly IReadOnlyList<Row> Core = new Row[]
    {
        new("HandleInactiveEventsSystem", null, c => new HandleInactiveEventsSystem(c.Super)),
        new("PauseSystem", null, c => new PauseSystem(c.Super), PauseResistant: true),
        new("UpdateTutorialSystem", "the battle tutorial", null, Condition: c => c.Options.part == GameplayState.Part.Tutorial),
        new("UpdateSpawnerSystem", null, c => new Bots.Systems.UpdateSpawnerSystem(c.Super)),
        new("BotMindSystem", null, c => new Bots.Systems.BotMindSystem(c.Super)),
        new("BotProcessMotions", null, c => new Bots.Systems.BotProcessMotions(c.Super)),
        new("UpdateTimerSystem", null, c => new UpdateTimerSystem(c.Super)),
        new("UpdateChargersSystem", null, c => new Bots.Systems.UpdateChargersSystem(c.Super)),
        new("BotUpdateTimers", null, c => new Bots.Systems.BotUpdateTimers(c.Super)),
        P("UpdateStunnedSystem", Damage),
        new("UpdateFlyPathAgentSystem", null, c => new Bots.Systems.UpdateFlyPathAgentSystem(c.Super)),
        new("UpdateSpawnSequenceSystem", null, c => new Bots.Systems.UpdateSpawnSequenceSystem(c.Super)),
        new("UpdateCameraAimSystem", null, c => new UpdateCameraAimSystem(c.Super)),
        new("UpdateInputSystem", null, c => new UpdateInputSystem(c.Super)),
        // The desktop stand-in of the HUD inputs; replaced by the battle HUD's.
        new("UpdateHUDInputsSystem", Hud, c => new UpdateHUDInputsSystem(c.Super)),
        new("UpdateCameraInputSystemNew", null, c => new UpdateCameraInputSystemNew(c.Super)),
        P("UpdateTpPlayerCameraInputSystem", PlayerControl),
        new("UpdateCharactersHitByAimRaycastSystem", null, c => new UpdateCharactersHitByAimRaycastSystem(c.Super)),
        P("UpdateTpPlayerViewSystem", PlayerControl),
        new("ApplyCameraRotationSystem", null, c => new ApplyCameraRotationSystem(c.Super)),
        P("ApplyTpPlayerCameraRotationSystem", PlayerControl),
        new("FireIfWeaponReadySystem", null, c => new FireIfWeaponReadySystem(c.Super)),
        new("WeaponReloadTriggerSystem", null, c => new WeaponReloadTriggerSystem(c.Super)),
        new("UpdateReloadTimer", null, c => new UpdateReloadTimer(c.Super)),
        new("UpdatePostReloadTimer", null, c => new UpdatePostReloadTimer(c.Super)),
        new("StartReloadTimerSystem", null, c => new StartReloadTimerSystem(c.Super)),
        P("UpdateThrowingGrenadeSystem", PlayerControl),
        P("UpdateSpitSystem", "the spit flight"),
        new("WeaponShootSystem", null, c => new WeaponShootSystem(c.Super)),
        P("EffectOverTimeSystem", Damage),
        P("HandleIntangibleCollisionsSystem", Damage),
        new("ModifyDamageSystem", null, c => new ModifyDamageSystem(c.Super)),
        new("ApplyDamageSystem", null, c => new ApplyDamageSystem(c.Super)),
        P("WeaponRecoilSystem", Weapons),
        P("WeaponUpdateRecoilSystem", Weapons),
        new("ApplyFirstPersonCameraRotationSystem", null, c => new ApplyFirstPersonCameraRotationSystem(c.Super)),
        P("PermanentTriggerSystem", Modifiers),
        P("OncePerRoomTriggerSystem", Modifiers),
        P("HealthAmountTriggerSystem", Modifiers),
        P("ReloadingTriggerSystem", Modifiers),
        P("DashStartTriggerSystem", Modifiers),
        P("DashTriggerSystem", Modifiers),
        P("GrenadeStartTriggerSystem", Modifiers),
        P("ReloadingStartTriggerSystem", Modifiers),
        P("DashCooldownTriggerSystem", Modifiers),
        P("GrenadeCooldownTriggerSystem", Modifiers),
        P("KillTriggerSystem", Modifiers),
        P("LevelUpTriggerSystem", Modifiers),
        P("TimeTriggerSystem", Modifiers),
        P("MovementTriggerSystem", Modifiers),
        P("GrenadeSpawnOnBuffSystem", Modifiers),
        P("GrenadeChargesBuffSystem", Modifiers),
        P("DashChargesBuffSystem", Modifiers),
        P("HealthMaxIncreaseBuffSystem", Modifiers),
        P("HealBuffSystem", Modifiers),
        P("WeaponSpeedBuffSystem", Modifiers),
        P("AddAbilitiesBuffSystem", Modifiers),
        P("GrenadeCdDecreaseBuffSystem", Modifiers),
        P("GrenadeCdResetBuffSystem", Modifiers),
        P("DashCdDecreaseBuffSystem", Modifiers),
        P("DashCdResetBuffSystem", Modifiers),
        P("ChainLightningBuffSystem", Modifiers),
        P("ClipSizeBuffSystem", Modifiers),
        P("AmmoBuffSystem", Modifiers),
        P("IntangibilityBuffSystem", Modifiers),
        P("CreateDamageZoneBuffSystem", Modifiers),
        P("DamageZoneTailBuffSystem", Modifiers),
        new("BotKillCounterSystem", null, c => new Bots.Systems.BotKillCounterSystem(c.Super, c.RunData.gameplayDrop)),
        new("MedKitSystem", null, c => new MedKitSystem(c.Super)),
        new("ModifyHealSystem", null, c => new ModifyHealSystem(c.Super)),
        new("ApplyHealSystem", null, c => new ApplyHealSystem(c.Super)),
        new("CheckCharacterDeathSystem", null, c => new CheckCharacterDeathSystem(c.Super)),
        new("WeaponSpreadSystem", null, c => new WeaponSpreadSystem(c.Super)),
        P("SyncProjectileViewSystem", "the grenade flight"),
        new("UpdateRageControlSystem", null, c => new Bots.Systems.UpdateRageControlSystem(c.Super)),
        new("UpdateRegenHealthSystem", null, c => new UpdateRegenHealthSystem(c.Super)),
        P("EffectOverTimeForDeadCharacterSystem", Damage),
        P("BuffVFXSystem", Modifiers),
        P("ChainLightningVFXSystem", Modifiers),
        P("FireWeaponTriggerAnimationSystem", Hud),
        P("HitPresentationSystem", Hud),
        P("FirePresentationSystem", Hud),
        P("TracerPresentationSystem", Hud),
        new("UpdateAnimationMoveParametersSystem", null, c => new Views.Systems.UpdateAnimationMoveParametersSystem(c.Super)),
        new("UpdateAnimationEmergenceStateSystem", null, c => new Views.Systems.UpdateAnimationEmergenceStateSystem(c.Super)),
        new("UpdateCharacterMoveViewSystem", null, c => new Views.Systems.UpdateCharacterMoveViewSystem(c.Super)),
        P("UpdateSummonerAnimationSystem", BotSystems),
        P("UpdateScorpViewSystem", BotSystems),
        P("ReloadWeaponTriggerAnimationSystem", Hud),
        P("UpdateVisualShotSpreadSystem", Hud),
        new("UpdateDeadCharacterSystem", null, c => new UpdateDeadCharacterSystem(c.Super)),
        P("GrenadeRenderSystem", "the grenade flight"),
        P("EffectOverTimePresentationAddSystem", Hud),
        P("EffectOverTimePresentationRemoveSystem", Hud),
        P("UpdateHUDSystem", Hud),
        P("UpdateDamageLabelsSystem", Hud),
        P("UpdateOverheadDisplaysSystem", Hud),
        P("UpdateMinimapSystem", Hud),
        P("TriggerUpdateDashEffectSystem", Hud),
        P("UpdateHitIndicatorsSystem", Hud),
        P("UpdateWeaponIndicatorsSystem", Hud),
        P("UpdateCrosshairsSystem", Hud),
        P("PlayFireSoundSFXSystem", Hud, pauseResistant: true),
        P("StopPlayingFireSFXSystem", Hud),
        P("HandleDamageZoneSystem", Damage),
        P("ShowExitNavigationLineSystem", Hud),
        P("CameraShakeSystem", Hud),
        P("HUDVisibilitySystem", Hud, pauseResistant: true),
        P("PauseDialogSystem", Hud, pauseResistant: true),
        new("ScenarioCompletedSystem", null, c => new ScenarioCompletedSystem(c.Super)),
        new("MissionCompletedSystem", null, c => new MissionCompletedSystem(c.Super)),
        P("SelectAbilityDialogSystem", Hud, pauseResistant: true),
        // Built in every run; it spawns only in test runs on a test map.
        P("TestBotRespawnSystem", BotSystems),
        P("GameplayPerformanceEvaluatorSystem", Analytics),
        P("Handle_StartEndDashEventSystem", PlayerControl),
        P("Handle_StartGrenadeThrowEventSystem", PlayerControl),
        P("Handle_CreateGrenadeEventSystem", "the grenade flight"),
        P("Handle_ExplosionInvokeEventSystem", Damage),
        P("Handle_SphereDamageInvokeEventSystem", Damage),
        P("Handle_StunInvokeEventSystem", Damage),
        new("Handle_SpawnBotEventSystem", null, c => new Bots.Systems.Handle_SpawnBotEventSystem(c.Super)),
        P("SfxSystemSystem", Hud),
        new("UpdateFrameCounterSystem", null, c => new UpdateFrameCounterSystem(c.Super)),
    };

    /// <summary>Appended to the core feature after it was initialized.</summary>
    public static readonly IReadOnlyList<Row> AnalyticsRows = new Row[]
    {
        new("LevelClearedAnalyticsSystem", Analytics, null, Condition: c => c.Events?.onLevelCleared is not null),
        new("CharacterLocationHeartbeatSystem", Analytics, null, Condition: c => c.Events?.onCharacterLocationHeartbeat is not null),
        new("WhoKilledMainCharacterSystem", Analytics),
        new("DamageStatisticsSystem", Analytics),
    };

    public static readonly IReadOnlyList<Row> FixedStep = new Row[]
    {
        P("GrenadeCollisionSystem", "the grenade flight"),
        P("UpdateGrenadeSystem", "the grenade flight"),
        P("UpdateCharacterVelocitySystem", "the grenade flight"),
        P("UpdateDamageZoneSystem", Damage),
    };

    public static readonly IReadOnlyList<Row> LateFrame = new Row[]
    {
        new("UpdateMoveSystem", null, c => new UpdateMoveSystem(c.Super)),
        P("UpdateDashSystem", PlayerControl),
        new("SyncFirstPersonView", null, c => new SyncFirstPersonView(c.Super)),
        P("SyncTpPlayerView", PlayerControl),
        new("SyncThirdPersonView", null, c => new SyncThirdPersonView(c.Super)),
        P("UpdateLaserSystem", BotSystems),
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
