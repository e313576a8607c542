using Brask.Game.Battle.Entities.Pending;

namespace Brask.Game.Battle.Hud;

/// <summary>The screen effect of a dash.</summary>
public interface IDashEffectView
{
    void Init(ICamera worldCamera);
    void Play();
}
