/*
 * Checks how TriggerComponents.Create turns a modifier record into a trigger component and its
 * lookup index. Table gives the expected type and fields per trigger kind, with
 * ComponentFields.Describe supplying the text to compare. Other tests tie the table to the enum,
 * pin the error for unknown kinds, and put a created trigger on a real entity.
 */
using Brask.Game.Battle.Modifiers;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Portable.Reference.Modifiers;

namespace Brask.Game.Tests.Modifiers;

public class TriggerComponentsTests
{
    // Kind, triggerParam1, triggerParam2, component, every field.
    public static TheoryData<TriggerEffectType, float, float, Type, string> Table => new()
    {
        { TriggerEffectType.Permanent, 3, 4, typeof(PermanentTriggerComponent), "" },
        { TriggerEffectType.OncePerRoom, 2.9f, 4, typeof(OncePerRoomTriggerComponent), "usageCount=2 started=False" },
        { TriggerEffectType.HealthAmount, 30, 2.7f, typeof(HealthAmountTriggerComponent), "healthCoef=0.3 usageCount=2" },
        { TriggerEffectType.Reloading, 3, 4, typeof(ReloadingTriggerComponent), "" },
        { TriggerEffectType.DashStart, 1.5f, 4, typeof(DashStartTriggerComponent), "started=False timeLeft=1.5" },
        { TriggerEffectType.DashCooldown, 3, 4, typeof(DashCooldownTriggerComponent), "" },
        { TriggerEffectType.Dash, 3, 4, typeof(DashTriggerComponent), "" },
        { TriggerEffectType.GrenadeStart, 2.5f, 4, typeof(GrenadeStartTriggerComponent), "started=False timeLeft=2.5" },
        { TriggerEffectType.GrenadeCooldown, 3, 4, typeof(GrenadeCooldownTriggerComponent), "" },
        { TriggerEffectType.Kill, 5, 4, typeof(KillTriggerComponent), "targetId=0 started=False timeLeft=5" },
        { TriggerEffectType.ReloadingStart, 0.5f, 4, typeof(ReloadingStartTriggerComponent), "started=False timeLeft=0.5" },
        { TriggerEffectType.LevelUp, 10, 4, typeof(LevelUpTriggerComponent), "started=False timeLeft=10" },
        { TriggerEffectType.Time, 2, 8, typeof(TimeTriggerComponent), "period=8 time=0 started=False timeLeft=2" },
        { TriggerEffectType.Movement, 3, 4, typeof(MovementTriggerComponent), "sqrDistance=9 lastPosition=null" },
    };

    /// <summary>
    /// In the table, 3 and 4 fill parameters that a kind may ignore; flag triggers give an empty
    /// text. Usage counts drop their fraction (2.9 gives 2), the health threshold is a percentage
    /// (30 gives 0.3), and Movement squares its distance (3 gives 9). Time takes timeLeft from the
    /// first parameter and period from the second, so 2 and 8 must not change places.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Each_trigger_kind_gives_its_component_and_values(TriggerEffectType kind, float p1, float p2, Type type, string fields)
    {
        var made = TriggerComponents.Create(new ModifierRef { triggerEffectType = kind, triggerParam1 = p1, triggerParam2 = p2 });
        Assert.IsType(type, made.component);
        // The index must match the created type, because AddComponent is given both separately.
        Assert.Equal(type, ModifiersComponentsLookup.componentTypes[made.index]);
        Assert.Equal(fields, ComponentFields.Describe(made.component));
    }

    [Fact]
    public void The_table_covers_every_kind_once()
    {
        var kinds = Table.Select(row => (TriggerEffectType)row[0]).ToArray();
        // Compared item by item with the enum's ascending values, so rows must follow that order,
        // without gaps or repeats.
        Assert.Equal(Enum.GetValues<TriggerEffectType>().Where(k => k != TriggerEffectType.None), kinds);
        Assert.Equal(14, Table.Select(row => (Type)row[3]).Distinct().Count());
    }

    [Theory]
    [InlineData(TriggerEffectType.None, "perk creation not implemented: None")]
    [InlineData((TriggerEffectType)15, "perk creation not implemented: 15")]
    public void Unknown_kinds_fail_with_the_kind(TriggerEffectType kind, string message)
    {
        var error = Assert.Throws<NotImplementedException>(() => TriggerComponents.Create(new ModifierRef { triggerEffectType = kind }));
        // The message ends with the kind as text: None prints its name, while 15, having no name
        // in the enum, prints as digits.
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_made_trigger_goes_on_a_modifier_entity_at_its_index()
    {
        var modifiers = new ModifiersContext();
        var entity = modifiers.CreateEntity();
        var record = new ModifierRef { triggerEffectType = TriggerEffectType.Kill, triggerParam1 = 3 };
        // The same record feeds the modifier and the trigger, as two components on one entity.
        entity.AddModifier(false, 0, record, 7);
        var made = TriggerComponents.Create(record);
        // AddComponent files the trigger by index alone, so the typed accessors below find it only
        // if Create returned the right one.
        entity.AddComponent(made.index, made.component);
        Assert.True(entity.hasKillTrigger);
        // The record's first parameter, 3, arrives as the time left.
        Assert.Equal(3f, entity.killTrigger.timeLeft);
        // The first argument of AddModifier, false, is the active state; adding a trigger must not
        // switch it on.
        Assert.False(entity.modifier.isActive);
    }
}
