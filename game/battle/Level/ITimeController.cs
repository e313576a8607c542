namespace Brask.Game.Battle.Level;

/// <summary>The battle's time-scale controller.</summary>
public interface ITimeController
{
    /// <summary>Sets the time scale at once for a zero duration, otherwise eases to it over the duration in unscaled time.</summary>
    void SetTimeScale(float timeScale, float duration);
}
