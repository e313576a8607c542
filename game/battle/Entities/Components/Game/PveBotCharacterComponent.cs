using Platform.Ecs;
using _Portable._Reference.Gameplay;

namespace Gameplay.ECS.Components;

/// <summary>The kind of a spawned bot.</summary>
[Game]
public sealed class PveBotCharacterComponent : IComponent
{
    public BotType pveBotType;
}
