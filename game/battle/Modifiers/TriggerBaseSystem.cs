using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Modifiers;

/// <summary>
/// Once per frame, keeps one buff on each modifier of one trigger kind while its condition holds: the buff is added
/// when the condition starts to hold and removed when it lapses. Kinds supply only <see cref="CheckCondition"/>.
/// </summary>
public abstract class TriggerBaseSystem : IExecuteSystem
{
    protected readonly SuperContext context;
    protected readonly SingletonEntity unique;
    readonly FilteredGroup<ModifiersEntity> _modifiers;
    readonly List<ModifiersEntity> _buffer = new();

    protected TriggerBaseSystem(SuperContext context, int triggerIndex)
    {
        this.context = context;
        unique = context.uniqueEntity;
        _modifiers = context.modifiersContext.GetFilteredGroup(ModifiersMatcher.Modifier, ModifiersMatcher.AllOf(triggerIndex));
    }

    public void Execute()
    {
        foreach (var modifier in _modifiers.GetEntities(_buffer))
        {
            var master = context.gameContext.GetEntityWithCharacter(modifier.modifier.masterCharacterId);
            var remove = NeedToRemove(modifier, master);
            var targetId = 0u;
            // A modifier that must go is not evaluated: its condition counts as false.
            var needed = !remove && CheckCondition(modifier, master!, out targetId);
            TryActivate(modifier, master, remove, needed, targetId);
            TryDeactivate(modifier, remove, needed);
        }
    }

    /// <summary>Whether the modifier's buff should be in place this frame; the base holds always.</summary>
    protected virtual bool CheckCondition(ModifiersEntity modifier, GameEntity master, out uint targetId)
    {
        targetId = 0;
        return true;
    }

    protected static bool NeedToRemove(ModifiersEntity modifier, GameEntity? master) => master is null || modifier.isToDelete || master.isDead;

    void TryActivate(ModifiersEntity modifier, GameEntity? master, bool remove, bool needed, uint targetId)
    {
        if (remove || !needed || modifier.modifier.isActive) return;
        modifier.modifier.isActive = true;
        ModifierMethods.AddBuffEffect(context, unique, modifier, master!.character.id, targetId);
    }

    void TryDeactivate(ModifiersEntity modifier, bool remove, bool needed)
    {
        if (!remove && !(modifier.modifier.isActive && !needed)) return;
        ModifierMethods.RemoveBuffEffect(context.modifiersContext, modifier.modifier.buffId);
        modifier.modifier.isActive = false;
        modifier.modifier.buffId = 0;
    }
}

/// <summary>The open windows of timed triggers.</summary>
public static class TriggerHelper
{
    public static bool HandleTriggerStart(TimedTrigger trigger, float duration)
    {
        trigger.started = true;
        trigger.timeLeft = duration;
        return true;
    }

    /// <summary>Counts an open window down; it closes in the first frame that finds no time left.</summary>
    public static bool HandleStartedTrigger(TimedTrigger trigger)
    {
        if (trigger.timeLeft > 0f)
        {
            trigger.timeLeft -= Time.DeltaTime;
            return true;
        }
        trigger.started = false;
        return false;
    }
}
