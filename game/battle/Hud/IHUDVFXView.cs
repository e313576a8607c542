using Gameplay.ECS;
using Gameplay.HUD;
using Platform.Ecs;

namespace Brask.Game.Battle.Hud;

/// <summary>Full-screen HUD effects.</summary>
public interface IHUDVFXView
{
    void Play(HUDVFXType type);

    /// <summary>Plays the passive effects of the buffs that carry a HUD effect.</summary>
    void HandlePassiveBuffVfxs(IGroup<ModifiersEntity> buffs);
}
