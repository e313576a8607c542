/*
 * Implements the health bar contract: a write-only fill, a reset and a visibility switch, so
 * callers cannot read the fill back.
 */
namespace Brask.Game.Battle.Hud;

/// <summary>The health bar.</summary>
public class HealthSlider : IHealthSlider
{
    public float value
    {
        set => throw new NotImplementedException("HealthSlider.value is not built yet.");
    }

    public void Reset() => throw new NotImplementedException("HealthSlider.Reset is not built yet.");

    public void SetVisibility(bool visible) => throw new NotImplementedException("HealthSlider.SetVisibility is not built yet.");
}
