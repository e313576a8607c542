/*
 * Test doubles that stand in for spawning, laser views, a shooter's view and a parent executor.
 * They hold no game logic: each stores what the code under test passes in, in public members that
 * a test reads afterwards. SpawnLaserLine ties some of them together, as it attaches the recording
 * laser views to the character it is given. Spawn calls that are not recorded throw, so an
 * unplanned spawn fails the test instead of passing unseen.
 */
using System.Numerics;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Engine;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>Spawn methods that record spits and give bots recording laser views; nothing else is spawned.</summary>
public sealed class RecordingSpawns : ISpawnMethods
{
    /// <summary>
    /// Holds only part of a spit call. The friendly-fire factor, the damage radius, the hit
    /// effects, the sounds and the camera shake are dropped, so a test that needs one has to add it
    /// here and in SpawnSpitEntity.
    /// </summary>
    public sealed record Spit(LaunchData data, uint instigator, DamageZoneRef? zone, float speed, float damage, string? fx, string? prefab);

    /// <summary>
    /// Kept in call order, so an index gives the spit's place in a burst.
    /// </summary>
    public readonly List<Spit> spits = new();

    public GameEntity? SpawnSpitEntity(LaunchData launchData, uint instigatorCharacterId, DamageZoneRef? damageZoneRef, float speed, float damage,
        float ffOutgoingCoef, float damageRadius, string? spitFX, string? spitHitFlashFX, string? spitSFX, string? spitHitFlashSFX,
        string? spitHitCameraShakeFX, string? projectilePrefab)
    {
        spits.Add(new Spit(launchData, instigatorCharacterId, damageZoneRef, speed, damage, spitFX, projectilePrefab));
        // No entity is made, so code under test has to accept null as the result of a spit.
        return null;
    }

    public GameEntity SpawnProjectileEntity(ProjectileConfiguration projectileConfig, Vector3 origin, Vector3 throwVector, uint instigatorCharacterId,
        uint targetCharacterId, bool isEnemy) => throw new NotSupportedException();

    /// <summary>
    /// Each call makes new views, so records are not shared between characters. To read them a test
    /// goes through the character's laser line component.
    /// </summary>
    public void SpawnLaserLine(GameEntity character) => character.AddLaserLine(new RecordingLaserLine(), new RecordingLaserFlare(), AIConsts.LaserMode.None, -1);

    public SceneObject InstantiateTemplate(GameEntity entity, string templatePath, Transform? parent) => throw new NotSupportedException();
    public SceneObject InstantiateTemplate(GameEntity entity, SceneObject template, Transform? parent) => throw new NotSupportedException();
    public SceneObject InstantiateTemplate(string templatePath, Transform? parent) => throw new NotSupportedException();
    public T? LoadAsset<T>(string path) where T : class => throw new NotSupportedException();
    public GameEntity CreatePlayerEntity(WeaponConfiguration weaponConfiguration) => throw new NotSupportedException();
    public GameEntity CreateWeaponEntity(WeaponConfiguration weaponConfiguration, uint ownerCharacterId) => throw new NotSupportedException();
    public IFirstPersonView CreateFPView(WeaponConfiguration weaponConfiguration) => throw new NotSupportedException();
    public GameEntity SpawnBot(BotAssemblyRef bot, Vector3 position, Vector3 offset, Quaternion? rotation, int waveId, bool playFX, bool skipEmergence) =>
        throw new NotSupportedException();
    public GameEntity SpawnStaticBot(BotAssemblyRef bot, Vector3 position, Quaternion rotation, bool playFX) => throw new NotSupportedException();
    public GameEntity SpawnStaticBot(string botAssemblyId, Vector3 position, Quaternion rotation, bool playFX) => throw new NotSupportedException();
}

public sealed class RecordingLaserLine : ILaserLine
{
    public AIConsts.LaserMode mode;
    public Vector3 from, to;
    /// <summary>
    /// Counts the calls, since from and to keep only the latest beam and cannot show whether it was
    /// set again with the same ends.
    /// </summary>
    public int setups;
    public void SetLaserMode(AIConsts.LaserMode mode) => this.mode = mode;
    public void Setup(Vector3 from, Vector3 to)
    {
        this.from = from;
        this.to = to;
        setups++;
    }
}

public sealed class RecordingLaserFlare : ILaserFlare
{
    public AIConsts.LaserMode mode;
    public Vector3 position;
    /// <summary>
    /// Starts at -1 so that a flare whose intensity was never set can be told from one set to 0.
    /// </summary>
    public float intensity = -1f;
    public void SetLaserMode(AIConsts.LaserMode mode) => this.mode = mode;
    public void SetPosition(Vector3 position) => this.position = position;
    public void SetIntensivity(float value) => intensity = value;
}

/// <summary>A shooter view with fixed dummies; it records the aim it is given.</summary>
public sealed class ShooterView : ICharacterShooterAnimation
{
    public Vector3 headDummyPosition { get; set; } = new(0f, 1.8f, 0f);
    public Vector3 pelvisDummyPosition { get; set; } = new(0f, 1f, 0f);
    public Vector3 beamPosition { get; set; } = new(0f, 1.5f, 0.5f);
    public Vector3 beamRaycastPosition { get; set; } = new(0f, 1.5f, 0.5f);
    public Vector3 muzzlePosition { get; set; } = new(0f, 1.5f, 0.5f);
    public Vector3 muzzlePositionWithOffset { get; set; } = new(0f, 1.5f, 0.6f);
    public Vector3 muzzleForward { get; set; } = Vector3.UnitZ;
    public bool aiming;
    /// <summary>
    /// Null until an aim point is given, which tells "never aimed" from aiming at the origin.
    /// </summary>
    public Vector3? aimPoint;
    public int aimLookUpdates;
    public void SetAimingControllerEnabled(bool aimingEnabled) => aiming = aimingEnabled;
    public void SetAimPoint(Vector3 aimPoint) => this.aimPoint = aimPoint;
    public void UpdateAimLook() => aimLookUpdates++;
}

/// <summary>The executor a test pushes others from; it records what they report.</summary>
public sealed class RecordingParent : IExecutor
{
    public readonly List<ExecutorResult> results = new();
    public void Reset() { }
    public void Execute() { }
    public string GetDbgStr() => "Parent";
    public void OnStarted() { }
    public void OnStopped() { }
    public void OnChildCompleted(ExecutorResult result) => results.Add(result);
}
