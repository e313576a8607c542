/*
 * Pins the component table of the game context: which component has which index, which ones are
 * plain flags, and which are shared with other contexts. Names and Flags are the expected lists,
 * and the tests compare them with GameComponentsLookup, whose names, types and constants must
 * agree on each position. Some code addresses components by number, so an added, removed or
 * renamed component that shifts the table has to be noticed here.
 */
using System.Reflection;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;

namespace Brask.Game.Tests.Entities.GameContextComponents;

/// <summary>The Game context's indices as battle systems address them (the bot timer system passes raw numbers).</summary>
public class GameIndexTableTests
{
    static readonly string[] Names =
    {
        "ActiveCharacter", "AimDrag", "AimHardSnap", "AimHardSnapDelay", "AimHardSnapRotateTimer", "AimHardSnapTarget", "AimHardSnapTimer", "AimPoint",
        "AnimationLookView", "AnimationMoveCacheData", "AnimationMoveParameters", "AnimationMoveView", "AnimationStatesManager", "AnimationWeaponView", "ApproximatedCharacterVelocity", "Armor",
        "AutoExplodeOnDeath", "BossCharacter", "BotAttackTimer", "BotCachedLookToTargetParameters", "BotCachedMoveLookParameters", "BotCachedMoveParameters", "BotCachedSetPositionParameters", "BotCharacterSFX",
        "Bot", "BotCooldownTimer", "BotCurrentLook", "BotEnrangedTimer", "BotFiringControl", "BotHiding", "BotImmortal", "BotInvulnerabilityTimer",
        "BotMind", "BotReplaceTime", "BotRotationInputDelta", "BotShootDelayTimer", "BotShootingProhibited", "BotTarget", "BotWaveId", "BruteSniperAnimation",
        "Camera", "CameraShake", "CharacterBodyHitAnimation", "Character", "CharacterConfig", "CharacterController", "CharacterHitByAimRaycast", "CharacterInput",
        "CharacterOverriddenVelocity", "CharacterSlideOff", "CharacterState", "CharacterVelocity", "CharacterView", "Charger", "Collider", "CommandInput",
        "CurrentMarker", "CurrentWeapon", "DamageZone", "DamageZoneFX", "DashCharger", "Dash", "Dead", "DeathAnimation",
        "DeathDissolveEffect", "DeathInfo", "DecapitationEffect", "DelayedDelete", "DodgeAnimation", "Dodging", "EffectOfTimeVFX", "EffectOverTime",
        "Emerging", "Enemy", "Energy", "EnragedAnimation", "Enraged", "EntityId", "FirstPersonFireSoundSfx", "FirstPersonView",
        "FlyingCharacter", "FlyingMenaceAnimation", "GameNode", "GrenadeBehaviour", "GrenadeTarget", "GrenadeView", "Health", "InvokeReloadCancel",
        "LaserLine", "LaserMagnitude", "LastCharacterMovement", "LastDodgeTime", "LastHitFrame", "LastShotTime", "ListReturnToPool", "MapMarkers",
        "MedKit", "MeleeAnimation", "MeleePush", "MinimapMarkerView", "MoveAnimation", "NavigationLineView", "NavMeshAgent", "NodesPathfinder",
        "OverheadDisplay", "OverrideGroundForce", "PathAgent", "PlayDeathProgress", "PlayerCameraRaycastHit", "ProjectileCharger", "ProjectileClient1PThrowing", "Projectile",
        "ProjectileConfig", "ProjectileFX", "ProjectileView", "PveBotCharacter", "RageControl", "RegenHealth", "Rigidbody", "RotateAnimation",
        "ScorpView", "ScorpyView", "SfxDict", "ShooterAnimation", "Spawner", "SpawnPoint", "SpawnSequence", "SpitAttackAnimation",
        "Spit", "StaticBot", "Stunned", "StunResistant", "SummonerAnimation", "TargetInAim", "TargetSegments", "TheThingAnimation",
        "ThirdPersonView", "Timer", "ToDelete", "ToDeleteInFixedUpdate", "ToDeleteInUpdate", "TpPlayerView", "Transform", "Tutorial",
        "TutorialTimer", "WeaponAmmo", "Weapon", "WeaponConfig", "WeaponDummiesProvider", "WeaponOwner", "WeaponPostReloadTimer", "WeaponRecoil",
        "WeaponReloadTimer", "WeaponSpread", "WeaponVisualSpread", "ZyborgAnimation",
    };

    /// <summary>
    /// Kept in index order like Names, because the test below compares it with a list filtered from
    /// the table in that order.
    /// </summary>
    static readonly string[] Flags =
    {
        "ActiveCharacter", "AimHardSnap", "BossCharacter", "BotHiding", "BotImmortal", "BotShootingProhibited", "DashCharger",
        "Dead", "Emerging", "Enemy", "Enraged", "FlyingCharacter", "InvokeReloadCancel", "ProjectileCharger", "StaticBot",
        "StunResistant", "ToDelete", "ToDeleteInFixedUpdate", "ToDeleteInUpdate", "Weapon",
    };

    [Fact]
    public void All_156_rows_in_index_order()
    {
        // Checks the expected list itself first, so a slip made while editing Names shows up as a
        // wrong length rather than as a long list difference.
        Assert.Equal(156, Names.Length);
        Assert.Equal(156, GameComponentsLookup.TotalComponents);
        Assert.Equal(Names, GameComponentsLookup.componentNames);
    }

    /// <summary>
    /// The order follows the full class name with its Component suffix and ignores case.
    /// BotCharacterSFX comes before Bot because BotCh sorts before BotCo, and Weapon falls between
    /// WeaponAmmo and WeaponConfig in the same way. Spawner precedes SpawnPoint since e comes
    /// before p; a case-sensitive sort would put the capital P first.
    /// </summary>
    [Theory]
    [InlineData("BotCharacterSFX", 23)]
    [InlineData("Bot", 24)]
    [InlineData("DashCharger", 60)]
    [InlineData("Dash", 61)]
    [InlineData("NavigationLineView", 101)]
    [InlineData("NavMeshAgent", 102)]
    [InlineData("Spawner", 124)]
    [InlineData("SpawnPoint", 125)]
    [InlineData("WeaponAmmo", 145)]
    [InlineData("Weapon", 146)]
    [InlineData("ToDelete", 138)]
    public void Suffix_and_letter_case_order_the_tricky_pairs(string name, int index)
    {
        Assert.Equal(index, Array.IndexOf(GameComponentsLookup.componentNames, name));
        var constant = typeof(GameComponentsLookup).GetField(name, BindingFlags.Public | BindingFlags.Static);
        // Reads the constant by name, since the table of names and the constants are separate and
        // could drift apart.
        Assert.Equal(index, (int)constant!.GetValue(null)!);
    }

    [Fact]
    public void The_bot_timer_indices_the_timer_system_passes()
    {
        // The numbers are written out on purpose: comparing the constants only with each other
        // would not notice a shift of the table. The sequence is not sorted, so the expected and
        // actual lists have to keep the same order.
        Assert.Equal(new[] { 35, 18, 25, 27, 31 }, new[]
        {
            GameComponentsLookup.BotShootDelayTimer, GameComponentsLookup.BotAttackTimer, GameComponentsLookup.BotCooldownTimer,
            GameComponentsLookup.BotEnrangedTimer, GameComponentsLookup.BotInvulnerabilityTimer,
        });
        foreach (var index in new[] { 35, 18, 25, 27, 31 })
            Assert.True(typeof(IBotTimer).IsAssignableFrom(GameComponentsLookup.componentTypes[index]));
    }

    [Fact]
    public void Exactly_the_twenty_flags_carry_no_members()
    {
        // A component counts as a flag when it has no public instance field; its presence on an
        // entity is all it says. Giving a flag a field, or adding a new component without fields,
        // changes this list.
        var flags = GameComponentsLookup.componentTypes
            .Where(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance).Length == 0)
            .Select(t => GameComponentsLookup.componentNames[Array.IndexOf(GameComponentsLookup.componentTypes, t)]);
        Assert.Equal(Flags, flags);
    }

    public static TheoryData<string> FlagNames => new(Flags);

    // One shared instance per flag, named after the component with a lower-case first letter and "Component".
    [Theory]
    [MemberData(nameof(FlagNames))]
    public void Shared_flag_instances_exist(string flag)
    {
        // Turns ActiveCharacter into activeCharacterComponent. Both visibility flags are given, so
        // the test does not depend on whether the field is public.
        var field = typeof(GameEntity).GetField(char.ToLowerInvariant(flag[0]) + flag[1..] + "Component", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public);
        Assert.NotNull(field);
        var index = Array.IndexOf(GameComponentsLookup.componentNames, flag);
        // IsType wants the exact type, so a field holding some other component, or null, fails.
        Assert.IsType(GameComponentsLookup.componentTypes[index], field!.GetValue(null));
    }

    [Fact]
    public void Setting_a_flag_uses_the_shared_instance_when_the_pool_is_empty()
    {
        // A new context has no removed components waiting for reuse, which makes the setter fall
        // back on the shared instance.
        var game = new GameContext();
        var a = game.CreateEntity();
        var b = game.CreateEntity();
        a.isBotShootingProhibited = true;
        b.isBotShootingProhibited = true;
        // One object can serve both entities because a flag holds no data that could differ
        // between them.
        Assert.Same(a.GetComponent(GameComponentsLookup.BotShootingProhibited), b.GetComponent(GameComponentsLookup.BotShootingProhibited));
        var field = typeof(GameEntity).GetField("botShootingProhibitedComponent", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public);
        Assert.Same(field!.GetValue(null), a.GetComponent(GameComponentsLookup.BotShootingProhibited));
    }

    [Fact]
    public void The_weapon_component_has_no_context_marker_and_still_belongs_to_the_game()
    {
        // The attribute that ties a component to a context is absent from this class, so its place
        // in the table cannot be taken from the attribute; the second assertion checks that the
        // place exists all the same.
        Assert.Empty(typeof(WeaponComponent).GetCustomAttributes(typeof(ContextAttribute), false));
        Assert.Equal(typeof(WeaponComponent), GameComponentsLookup.componentTypes[GameComponentsLookup.Weapon]);
    }

    [Fact]
    public void Shared_components_are_one_class_in_every_context()
    {
        // Each side uses the index constant of its own context, since the same component may sit
        // at different positions in different tables.
        Assert.Equal(GameComponentsLookup.componentTypes[GameComponentsLookup.EntityId], ModifiersComponentsLookup.componentTypes[ModifiersComponentsLookup.EntityId]);
        Assert.Equal(GameComponentsLookup.componentTypes[GameComponentsLookup.Bot], EventsComponentsLookup.componentTypes[EventsComponentsLookup.Bot]);
        // The interfaces let code work on entities of several contexts without knowing the
        // concrete entity class.
        Assert.True(typeof(IEntityIdEntity).IsAssignableFrom(typeof(GameEntity)));
        Assert.True(typeof(IBotEntity).IsAssignableFrom(typeof(GameEntity)));
        Assert.True(typeof(IToDeleteInUpdateEntity).IsAssignableFrom(typeof(GameEntity)));
    }
}
