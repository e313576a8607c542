using Gameplay.HUD;
using Brask.Game.Battle.Loop;
using Brask.Reference;
using Brask.Reference.Battle;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Portable.Reference.Gameplay;
using Portable.Reference.Modifiers;

namespace Brask.Game.Battle.Modifiers;

/// <summary>
/// How modifier records become modifier entities with one trigger, how an activated modifier becomes a buff entity
/// with one kind component, and how both go again. The trigger and buff tables live in
/// <see cref="TriggerComponents"/> and <see cref="BuffComponents"/>, so there is one mapping from record to component.
/// </summary>
public static class ModifierMethods
{
    /// <summary>A new modifier of <paramref name="modifier"/> owned by <paramref name="character"/>; its buff comes in the next trigger pass.</summary>
    public static ModifiersEntity AddModifier(ModifierRef modifier, ModifiersContext modifiers, SingletonEntity unique, GameEntity character)
    {
        var entity = modifiers.CreateEntity();
        entity.AddModifier(false, 0u, modifier, character.character.id);
        // Throws for an unknown trigger kind; the entity keeps its modifier component and no trigger system sees it.
        SpecifyModifier(modifier, entity, unique);
        return entity;
    }

    public static void SpecifyModifier(ModifierRef modifier, ModifiersEntity entity, SingletonEntity? unique)
    {
        var trigger = TriggerComponents.Create(modifier);
        entity.AddComponent(trigger.index, trigger.component);
    }

    public static void ActivateModifiersForAbilities(IReadOnlyList<AbilityRef> abilities, ModifiersContext modifiers, SingletonEntity unique, GameEntity character)
    {
        foreach (var ability in abilities)
        {
            if (ability.modifiers is null) continue;
            foreach (var modifier in ability.modifiers)
                if (modifier is not null) AddModifier(modifier, modifiers, unique, character);
        }
    }

    /// <summary>The buff of an activated modifier; its kind component is added after the modifier's <c>buffId</c> is set.</summary>
    public static ModifiersEntity AddBuffEffect(SuperContext context, SingletonEntity unique, ModifiersEntity modifier, uint sourceId, uint targetId)
    {
        var record = modifier.modifier.modifierRef;
        var buff = context.modifiersContext.CreateEntity();
        buff.AddEntityId(unique.serviceLocator.gameService.GetNewEntityId());
        buff.AddBuff(sourceId, targetId, true, record);
        modifier.modifier.buffId = buff.entityId.id;
        AddBuffEffectComponent(buff, record, unique.serviceLocator.reference);
        if (record.passiveHudVFXName != PassiveHUDVFXType.None) buff.AddBuffHUDVFX(record.passiveHudVFXName);
        return buff;
    }

    public static void AddBuffEffectComponent(ModifiersEntity? buff, ModifierRef? record, IReference reference)
    {
        if (buff is null || record is null) return;
        var kind = BuffComponents.Create(record, reference);
        buff.AddComponent(kind.index, kind.component);
    }

    public static void RemoveBuffEffect(ModifiersContext modifiers, uint buffId)
    {
        if (buffId == 0) return;
        var buff = modifiers.GetEntityWithEntityId(buffId);
        if (buff is not null) buff.isToDelete = true;
    }

    public static void RemoveAllModifierForCharacter(uint characterId, ModifiersContext modifiers) =>
        RemoveAllModifierForCharacter(characterId, modifiers.GetGroup(ModifiersMatcher.Modifier));

    public static void RemoveAllModifierForCharacter(uint characterId, IGroup<ModifiersEntity> modifierEntities)
    {
        foreach (var e in modifierEntities.GetEntities())
            if (e.hasModifier && e.modifier.masterCharacterId == characterId) e.isToDelete = true;
    }

    /// <summary>The death handling's form: every modifier of the dead character.</summary>
    public static void RemoveAllModifierForCharacter(ModifiersContext modifiers, GameEntity character) =>
        RemoveAllModifierForCharacter(character.character.id, modifiers);

    /// <summary>Flags the first modifier of the record id; no battle system removes modifiers by record.</summary>
    public static void RemoveModifier(string id, ModifiersContext modifiers)
    {
        foreach (var e in modifiers.GetGroup(ModifiersMatcher.Modifier).GetEntities())
        {
            if (e.modifier.modifierRef?.id.id != id) continue;
            e.isToDelete = true;
            return;
        }
    }

    /// <summary>Pieces that name no source become None; the warning names the modifier so the record can be mended.</summary>
    public static DamageSourceType[] ParseDamageSourceTypes(string? text, string? modifierId = null)
    {
        return BuffTexts.ParseDamageSources(text);
    }

    public static DamageTargetType ParseDamageTargetType(string? text) => BuffTexts.ParseDamageTarget(text);

    /// <summary>The effect name at <paramref name="index"/>, or null past the list's end.</summary>
    public static string? GetVFX(IReadOnlyList<string>? names, int index) =>
        names is not null && index >= 0 && index < names.Count ? names[index] : null;
}
