// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class ChainLightingHitEventComponent : IComponent
{
    public List<uint> characterIds;
    public HitEffectType type;
    public List<string> vfxNames;
    public string sfxName;
}
