/*
 * Carries one bot shot as plain data: the bot, its prototype, the attack used and the ray.
 */
using Platform.Engine;
using Platform.Ecs;
using Portable.Reference.Gameplay;

namespace Gameplay.ECS.Components;

[Events]
public sealed class BotShotEventComponent : IComponent
{
    public uint botCharacterId;
    public BotPrototypeRef botPrototypeRef;
    public BotAttackRef botAttackRef;
    public Ray shotRay;
}
