/*
 * Pins the component index tables of the contexts. An index is a position in a context's
 * componentNames, so adding, removing or renaming a component can shift the ones after it and
 * break code that uses the numbers directly. Four contexts are compared with literal lists, a few
 * indices are checked by number, and all six are checked against the ordering rule that produces
 * the tables. A new component therefore means updating the literal list and perhaps the numbers in
 * Named_indices.
 */
using Gameplay.ECS;

namespace Brask.Game.Tests.Entities;

/// <summary>Every context's indices as the battle code relies on them (numbers are used directly in places).</summary>
public class ComponentsLookupTests
{
    /// <summary>
    /// The position in the list is the expected index: Paused is 13 and RunData 15, counting from
    /// zero.
    /// </summary>
    static readonly string[] Singleton =
    {
        "CharacterIdCounter", "Cheats", "DamageStatistics", "EntityIdCounter", "FrameCounter", "FrametimeAnalyzer",
        "GameplayController", "GameplayOptions", "GameplayPerformanceEvaluator", "MatchEndRequested", "MatchStarted",
        "MissionCompleted", "OffMeshLinks", "Paused", "PlayerVFX", "RunData", "ScenarioCompleted", "ScenarioReadyToComplete",
        "ServiceLocator", "TimeController", "ToDelete", "ToDeleteInFixedUpdate", "ToDeleteInUpdate", "TpPlayer", "Transform", "Unique",
    };

    /// <summary>
    /// The same component has a different index in each context: ToDelete is 0 here, 20 in
    /// Singleton, 31 in Events and 32 in HUD. An index is valid only with the context it was taken
    /// from.
    /// </summary>
    static readonly string[] Effects = { "ToDelete", "Transform" };

    static readonly string[] Events =
    {
        "Bot", "BotKillCounter", "BotShotEvent", "CameraShakeEvent", "ChainLightingHitEvent", "CreateGrenadeEvent", "DamageEvent",
        "DeltaTime", "DropItemEvent", "ExplosionInvokeEvent", "FixedUpdate", "GlobalEvent", "HealEvent", "HealthRegenEvent",
        "HitEvent", "HitWeaponEvent", "Inactive", "InstantKill", "KillEvent", "LateUpdate", "LevelUpEvent", "ReloadEvent",
        "SfxEvent", "ShowSelectAbilityDialogEvent", "SpawnBotEvent", "SphereDamageInvokeEvent", "StartDashEvent",
        "StartEndDashEvent", "StartGrenadeThrowEvent", "StunInvokeEvent", "SuicideKill", "ToDelete", "ToDeleteInFixedUpdate",
        "ToDeleteInUpdate", "Update", "UpdateWeaponRecoilEvent", "WeaponShotsCount",
    };

    /// <summary>
    /// Case is ignored in the order, which shows where HpElements comes before HUD: p sorts before
    /// u, while a case-sensitive ordinal sort would put the capital U first.
    /// </summary>
    static readonly string[] Hud =
    {
        "AbilitiesIcons", "AmmoLabel", "BossHpElements", "BottomHitEffect", "CheatKillWaveButton", "CheatRestartLevelButton",
        "Crosshairs", "DamageTypeLabel", "DashButton", "DashEffect", "DualTouchControls", "ElementsToHideDuringAbilityDialog",
        "FireButton", "GameNode", "GameplayDamageLabels", "GrenadeButton", "HitsIndicatorView", "HpElements", "HUD",
        "HUDInitialized", "HUDTutorial", "HUDVFXView", "MasteryElements", "MasteryLabel", "MinimapView", "ModalDialog",
        "OverheadDisplayController", "PauseButton", "PauseDialog", "ReloadButton", "ReloadIndicator", "SelectAbilityDialog",
        "ToDelete", "Transform", "Visible", "WindowsCamera",
    };

    /// <summary>
    /// Pairs each literal list with the table and the total declared by the lookup class, so the
    /// total is checked against the list as well.
    /// </summary>
    public static TheoryData<string, string[], string[], int> Tables => new()
    {
        { "Singleton", Singleton, SingletonComponentsLookup.componentNames, SingletonComponentsLookup.TotalComponents },
        { "Effects", Effects, EffectsComponentsLookup.componentNames, EffectsComponentsLookup.TotalComponents },
        { "Events", Events, EventsComponentsLookup.componentNames, EventsComponentsLookup.TotalComponents },
        { "HUD", Hud, HUDComponentsLookup.componentNames, HUDComponentsLookup.TotalComponents },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Index_tables_match(string context, string[] expected, string[] actual, int total)
    {
        Assert.Equal(expected, actual);
        // Assert.True is used here because it takes a message, which names the context when the
        // total is wrong.
        Assert.True(expected.Length == total, context);
    }

    [Fact]
    public void Named_indices()
    {
        Assert.Equal(15, SingletonComponentsLookup.RunData);
        Assert.Equal(13, SingletonComponentsLookup.Paused);
        Assert.Equal(26, SingletonComponentsLookup.TotalComponents);
        Assert.Equal(13, HUDComponentsLookup.GameNode);
        Assert.Equal(32, HUDComponentsLookup.ToDelete);
        Assert.Equal(31, EventsComponentsLookup.ToDelete);
        Assert.Equal(1, EffectsComponentsLookup.Transform);
    }

    /// <summary>
    /// Includes Game and Modifiers, which have no literal list above and are covered by the
    /// ordering rule alone.
    /// </summary>
    public static TheoryData<string, string[], Type[]> AllContexts => new()
    {
        { "Game", GameComponentsLookup.componentNames, GameComponentsLookup.componentTypes },
        { "Events", EventsComponentsLookup.componentNames, EventsComponentsLookup.componentTypes },
        { "Modifiers", ModifiersComponentsLookup.componentNames, ModifiersComponentsLookup.componentTypes },
        { "HUD", HUDComponentsLookup.componentNames, HUDComponentsLookup.componentTypes },
        { "Singleton", SingletonComponentsLookup.componentNames, SingletonComponentsLookup.componentTypes },
        { "Effects", EffectsComponentsLookup.componentNames, EffectsComponentsLookup.componentTypes },
    };

    // The rule itself, for every context: full class names in case-insensitive order, names without "Component".
    [Theory]
    [MemberData(nameof(AllContexts))]
    public void Indices_follow_the_case_insensitive_order_of_full_class_names(string context, string[] names, Type[] types)
    {
        // Sorts the types afresh and expects no change. The namespace is the same for all of them,
        // as checked next, so the order comes down to the class names with their suffix still on.
        var sorted = types.OrderBy(t => t.FullName, StringComparer.OrdinalIgnoreCase).ToArray();
        Assert.Equal(sorted, types);
        Assert.All(types, t => Assert.Equal("Gameplay.ECS.Components", t.Namespace));
        // Only a trailing suffix is cut, so PausedComponent would give Paused, and a class without
        // the suffix keeps its whole name.
        var expectedNames = types.Select(t => t.Name.EndsWith("Component") ? t.Name[..^"Component".Length] : t.Name);
        Assert.Equal(expectedNames, names);
        Assert.NotNull(context);
    }
}
