using Brask.Game.Services;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The cache of the battle's positional sound effects by sound name.</summary>
[Game]
public sealed class SfxDictComponent : IComponent
{
    public Dictionary<string, ISoundEffect> dict;
}
