/*
 * Carries parallel-looking lists of character ids and effect names, plus one sound name for the
 * whole event.
 */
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
