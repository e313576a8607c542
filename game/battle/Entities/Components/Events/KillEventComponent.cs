using Brask.Game.Battle.Entities.Pending;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class KillEventComponent : IComponent
{
    public uint invokerId;
    public uint targetId;
    public BotPrototypeRef? killerBotPrototypeRef;
    public BotAttackRef? killerBotAttackRef;
    public DamageZoneRef? killerDamageZoneRef;
}
