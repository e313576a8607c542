namespace Brask.Game.Battle.Hud;

/// <summary>The screen effect of damage from below (damage zones).</summary>
public interface IBottomHitEffectView
{
    void Play();
}
