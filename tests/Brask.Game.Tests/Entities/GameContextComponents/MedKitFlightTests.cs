/*
 * Checks that MedKitFlight.Fraction is time over delay, capped at 1 (3 over 2 gives 1), and 1 at
 * once for a delay of 0 or less.
 */
using Gameplay.ECS.Components;

namespace Brask.Game.Tests.Entities.GameContextComponents;

public class MedKitFlightTests
{
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 0.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.1f, 0f, 1f)]
    [InlineData(0f, -1f, 1f)]
    public void The_fraction_is_bounded_and_never_NaN(float time, float delay, float expected)
    {
        Assert.Equal(expected, MedKitFlight.Fraction(time, delay));
    }
}
