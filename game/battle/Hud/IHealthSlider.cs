namespace Brask.Game.Battle.Hud;

/// <summary>A health bar.</summary>
public interface IHealthSlider
{
    /// <summary>Fraction from 0 to 1.</summary>
    float value { set; }
    void Reset();
    void SetVisibility(bool visible);
}
