/*
 * Checks that the tutorial's angle measure is unsigned, so turns to either side add up, and that a
 * zero direction gives 0 degrees instead of failing or yielding NaN.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;

namespace Brask.Game.Tests.Battle.Hud;

public sealed class BattleTutorialTests
{
    private static Vector3 Yaw(float degrees) => new(MathF.Sin(degrees * MathF.PI / 180f), 0f, MathF.Cos(degrees * MathF.PI / 180f));

    [Fact]
    public void Turning_back_and_forth_counts_every_degree()
    {
        float[] yaws = { 0f, 30f, 10f, 40f, 0f };
        var sum = 0f;
        // The steps are 30, 20, 30 and 40 degrees, 120 in sum, though the yaw ends where it began.
        for (var i = 1; i < yaws.Length; i++) sum += UpdateTutorialSystem.AngleBetween(Yaw(yaws[i]), Yaw(yaws[i - 1]));
        Assert.Equal(30f + 20f + 30f + 40f, sum, 2);
    }

    [Fact]
    public void A_zero_direction_turns_nothing()
    {
        Assert.Equal(0f, UpdateTutorialSystem.AngleBetween(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(180f, UpdateTutorialSystem.AngleBetween(-Vector3.UnitZ, Vector3.UnitZ), 2);
    }
}
