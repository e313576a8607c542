using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Bots.Systems;

/// <summary>Refills the dash and grenade chargers; time is not banked while a charger is full.</summary>
public sealed class UpdateChargersSystem : IExecuteSystem
{
    readonly IGroup<GameEntity> _chargers;
    readonly FilteredGroup<EventsEntity> _ticks;
    readonly List<EventsEntity> _tickBuffer = new();

    public UpdateChargersSystem(SuperContext context)
    {
        _chargers = context.gameContext.GetGroup(GameMatcher.Charger);
        _ticks = context.eventsContext.GetFilteredGroup(EventsMatcher.GlobalEvent, EventsMatcher.AllOf(EventsMatcher.Update, EventsMatcher.DeltaTime));
    }

    public void Execute()
    {
        foreach (var tick in _ticks.GetEntities(_tickBuffer))
            foreach (var e in _chargers)
                Charge(e.charger, tick.deltaTime.deltaTime);
    }

    public static void Charge(Gameplay.ECS.Components.ChargerComponent charger, float dt)
    {
        if (charger.currentCharges >= charger.maxCharges) return;
        charger.chargePassed += dt;
        // A zero duration would refill without end; it fills the charger at once instead.
        while (charger.chargePassed > charger.chargeDuration)
        {
            charger.chargePassed -= charger.chargeDuration;
            charger.currentCharges++;
            if (charger.currentCharges >= charger.maxCharges)
            {
                charger.chargePassed = 0f;
                return;
            }
        }
    }
}
