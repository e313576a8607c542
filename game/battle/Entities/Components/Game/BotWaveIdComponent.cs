using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The scenario wave whose spawn produced the bot; 0 for other spawns.</summary>
[Game]
public sealed class BotWaveIdComponent : IComponent
{
    public int waveId;
}
