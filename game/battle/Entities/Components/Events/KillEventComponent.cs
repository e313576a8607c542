/*
 * Carries killer and target ids; the three killer refs are nullable, so readers have to check each
 * one.
 */
using Platform.Ecs;
using Portable.Reference.Gameplay;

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
