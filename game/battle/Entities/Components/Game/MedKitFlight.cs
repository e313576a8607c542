namespace Gameplay.ECS.Components;

/// <summary>How far a flying medical kit moves toward its collector in one frame.</summary>
public static class MedKitFlight
{
    /// <summary>
    /// The fraction of the remaining way covered this frame: <paramref name="time"/> in flight over the record's
    /// effect delay, at most 1. A delay of 0 or less brings the kit at once: the plain ratio would be 0/0 in the first
    /// flying frame and put the kit at a position of NaN.
    /// </summary>
    public static float Fraction(float time, float effectDelay) =>
        effectDelay > 0f ? Math.Clamp(time / effectDelay, 0f, 1f) : 1f;
}
