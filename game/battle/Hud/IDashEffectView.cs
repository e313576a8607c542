using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Hud;

/// <summary>The screen effect of a dash.</summary>
public interface IDashEffectView
{
    void Init(Camera worldCamera);
    void Play();
}
