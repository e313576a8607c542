using Brask.Game.Services;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The room's sound effects already looked up, by sound id; one entity per room.</summary>
[Game]
public sealed class SfxDictComponent : IComponent
{
    public Dictionary<string, ISoundEffect> dict;
}
