/*
 * Checks how modifier records become triggers and buffs: number conversion, text parsing, failures
 * on unknown kinds, and removal. The room's Add turns a record into a modifier with its trigger,
 * and AddBuffEffect makes the buff entity from that modifier. Activate joins the two calls so a
 * test can read the buff's values without running a trigger or a frame. The second class calls
 * BuffComponents.Create directly with content that lacks the wanted record.
 */
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Modifiers;
using Brask.Reference.Battle;
using Gameplay.ECS;
using Portable.Reference.Modifiers;
using static Brask.Game.Tests.Battle.Modifiers.ModifierRoom;

namespace Brask.Game.Tests.Battle.Modifiers;

[Collection(EngineCollection.Name)]
public sealed class ModifierMethodsTests : IDisposable
{
    readonly ModifierRoom _room = new();

    public void Dispose() => _room.Dispose();

    [Fact]
    public void Record_parameters_are_converted_as_their_kind_reads_them()
    {
        var player = _room.Character();
        // The count is cut, not rounded: 2.9 gives 2 uses. The health threshold below is a
        // percentage, so 30 becomes 0.3.
        Assert.Equal(2, _room.Add(Record(TriggerEffectType.OncePerRoom, BuffType.Heal, t1: 2.9f), player).oncePerRoomTrigger.usageCount);
        Assert.Equal(0.3f, _room.Add(Record(TriggerEffectType.HealthAmount, BuffType.Heal, t1: 30f), player).healthAmountTrigger.healthCoef, 5);

        // Bursting drops the fraction of its percentage before dividing, so 12.9 gives 0.12, and
        // its count of 2.7 becomes 2. Crit keeps the fraction: the same 12.9 gives 0.129.
        var bursting = Activate(Record(TriggerEffectType.Permanent, BuffType.WeaponBursting, b1: 12.9f, b2: 3f, b3: 2.7f), player);
        Assert.Equal(0.12f, bursting.weaponBurstingBuff.damageCoef, 5);
        Assert.Equal(2, bursting.weaponBurstingBuff.count);
        var crit = Activate(Record(TriggerEffectType.Permanent, BuffType.WeaponCrit, b1: 12.9f), player);
        Assert.Equal(0.129f, crit.weaponCritBuff.chance, 5);
    }

    /// <summary>
    /// An empty piece between commas keeps its place as None, so positions still match the text,
    /// but an empty or null text gives no entries rather than one None.
    /// </summary>
    [Theory]
    [InlineData("Weapon,,Melee", new[] { DamageSourceType.Weapon, DamageSourceType.None, DamageSourceType.Melee })]
    [InlineData("", new DamageSourceType[0])]
    [InlineData(null, new DamageSourceType[0])]
    [InlineData("Explosion,Bogus", new[] { DamageSourceType.Explosion, DamageSourceType.None })]
    public void Damage_sources_split_at_every_comma_and_unknown_pieces_become_none(string? text, DamageSourceType[] expected) =>
        Assert.Equal(expected, ModifierMethods.ParseDamageSourceTypes(text, "m"));

    /// <summary>
    /// Null, empty and blank text all mean All.
    /// </summary>
    [Theory]
    [InlineData(null, DamageTargetType.All)]
    [InlineData("", DamageTargetType.All)]
    [InlineData("  ", DamageTargetType.All)]
    [InlineData("Boss", DamageTargetType.Boss)]
    public void Damage_targets_default_to_all(string? text, DamageTargetType expected) =>
        Assert.Equal(expected, ModifierMethods.ParseDamageTargetType(text));

    /// <summary>
    /// Unlike damage sources, an unknown target is not replaced by a default but throws. The
    /// expected text is the one .NET's own enum parsing gives, so it can change with the runtime.
    /// </summary>
    [Fact]
    public void A_damage_target_naming_no_member_fails_with_the_platforms_parse_error() =>
        Assert.Equal("Requested value 'Bosses' was not found.", Assert.Throws<ArgumentException>(() => ModifierMethods.ParseDamageTargetType("Bosses")).Message);

    /// <summary>
    /// Add creates the modifier entity before it picks the trigger, so the exception leaves that
    /// entity in the room.
    /// </summary>
    [Fact]
    public void An_unknown_trigger_kind_fails_and_leaves_the_modifier_without_a_trigger()
    {
        var player = _room.Character();
        var ex = Assert.Throws<NotImplementedException>(() => _room.Add(Record(TriggerEffectType.None, BuffType.Heal), player));
        Assert.Equal("perk creation not implemented: None", ex.Message);
        var left = Assert.Single(_room.Contexts.modifiers.GetGroup(ModifiersMatcher.Modifier).GetEntities());
        Assert.False(left.isPermanentTrigger);
    }

    /// <summary>
    /// Add accepts the unknown buff kind, since the buff is created only when the trigger runs. The
    /// modifier is already marked active by then and stays so after the exception. Executing the
    /// system directly lets the exception reach the test.
    /// </summary>
    [Fact]
    public void An_unknown_buff_kind_fails_at_the_first_activation()
    {
        var player = _room.Character();
        var modifier = _room.Add(Record(TriggerEffectType.Permanent, BuffType.None), player);
        var ex = Assert.Throws<NotImplementedException>(() => new PermanentTriggerSystem(_room.Super).Execute());
        Assert.Equal("Buff creation is not implemented", ex.Message);
        Assert.True(modifier.modifier.isActive);
    }

    /// <summary>
    /// Unknown or missing text falls back to Master without an exception, and both buff kinds
    /// follow the same rule.
    /// </summary>
    [Theory]
    [InlineData("Target", SpawnPositionType.Target)]
    [InlineData("Nowhere", SpawnPositionType.Master)]
    [InlineData(null, SpawnPositionType.Master)]
    public void Grenade_spawn_and_chain_positions_fall_back_to_the_master(string? text, SpawnPositionType expected)
    {
        var player = _room.Character();
        Assert.Equal(expected, Activate(Record(TriggerEffectType.Permanent, BuffType.GrenadeSpawnOn, s1: text), player).grenadeSpawnOnBuff.sourcePosition);
        Assert.Equal(expected, Activate(Record(TriggerEffectType.Permanent, BuffType.ChainLightning, s1: text), player).chainLightningBuff.sourcePosition);
    }

    [Fact]
    public void Buff_ids_agree_with_the_modifier_and_two_modifiers_of_one_record_are_independent()
    {
        var player = _room.Character();
        var record = Record(TriggerEffectType.Permanent, BuffType.WeaponSpeed, b1: 10f);
        var a = _room.Add(record, player);
        var b = _room.Add(record, player);
        // Both modifiers share one record object, and the frame gives each its own buff entity.
        // The buffId kept on the modifier is the key for finding that buff, so deleting a must
        // leave b's buff in place.
        _room.Frame();
        Assert.NotEqual(a.modifier.buffId, b.modifier.buffId);
        Assert.Equal(a.modifier.buffId, _room.Contexts.modifiers.GetEntityWithEntityId(a.modifier.buffId)!.entityId.id);
        a.isToDelete = true;
        _room.Frame();
        Assert.Single(_room.Buffs);
        Assert.NotNull(_room.Contexts.modifiers.GetEntityWithEntityId(b.modifier.buffId));
    }

    [Fact]
    public void Removing_a_characters_modifiers_flags_only_its_own()
    {
        var player = _room.Character();
        var bot = _room.Character(active: false);
        var mine = _room.Add(Record(TriggerEffectType.Permanent, BuffType.WeaponSpeed), player);
        var theirs = _room.Add(Record(TriggerEffectType.Permanent, BuffType.WeaponSpeed), bot);
        // The call only sets the flag on modifiers of the given character; both entities still
        // exist afterwards, which is why the flags can be read here.
        ModifierMethods.RemoveAllModifierForCharacter(bot.character.id, _room.Contexts.modifiers);
        Assert.False(mine.isToDelete);
        Assert.True(theirs.isToDelete);
    }

    /// <summary>
    /// An index past the end or below zero gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(1, "b")]
    [InlineData(2, null)]
    [InlineData(-1, null)]
    public void Effect_names_are_taken_by_index(int index, string? expected) =>
        Assert.Equal(expected, ModifierMethods.GetVFX(new[] { "a", "b" }, index));

    /// <summary>
    /// Returns the buff entity, not the modifier, so callers read the converted values from it.
    /// </summary>
    ModifiersEntity Activate(ModifierRef record, GameEntity player)
    {
        var modifier = _room.Add(record, player);
        return ModifierMethods.AddBuffEffect(_room.Super, _room.Unique, modifier, player.character.id, 0);
    }
}

/// <summary>
/// Covers buffs whose s1 names a record that the content does not hold. The lookup's
/// KeyNotFoundException passes through unchanged, so its message names neither the modifier nor the
/// kind of record. No room is needed, because Create works from the record and the content alone.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class MissingRecordTests
{
    [Theory]
    [InlineData(BuffType.Burning, "effect over time")]
    [InlineData(BuffType.CreateDamageZone, "damage zone")]
    [InlineData(BuffType.DamageZoneTail, "damage zone")]
    public void A_missing_record_fails_with_the_lookups_own_error(BuffType kind, string what)
    {
        var reference = Brask.Game.Tests.Battle.DebugContent.Build();
        var record = ModifierRoom.Record(TriggerEffectType.Permanent, kind, s1: "nothing_here", id: "modifier_x");
        var ex = Assert.Throws<KeyNotFoundException>(() => BuffComponents.Create(record, reference));
        Assert.DoesNotContain("modifier_x", ex.Message);
        Assert.DoesNotContain(what, ex.Message);
    }
}
