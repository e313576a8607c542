/*
 * Pins down the conventions of the rotation, vector and smoothing helpers: angles in degrees,
 * Euler results from 0 up to but not including 360, and a left-handed frame with Z forward. The
 * tests call static functions and share no state, so they can run in any order. Most build a
 * rotation from Euler angles, pass it through one helper and compare the result within a
 * tolerance.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Engine.Tests;

public sealed class RotationMathTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 350, 5)]
    [InlineData(300, 200, 100)]
    [InlineData(0, 180, 0)]
    [InlineData(45, 0, 270)]
    [InlineData(89, 10, 20)]
    [InlineData(271, 90, 0)]
    [InlineData(90, 30, 40)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        var q = QuaternionMath.Euler(x, y, z);
        var e = QuaternionMath.ToEuler(q);
        // The upper bound lies just under 360, so a tiny negative angle that wraps and rounds up
        // to 360 fails here.
        for (var i = 0; i < 3; i++) Assert.InRange(e[i], 0f, 359.9999f);
        // Rotations are compared, not angles: at a pitch of 90, yaw and roll turn about the same
        // axis, so (90, 30, 40) may come back as another triple for the same rotation.
        Approx.Same(q, QuaternionMath.Euler(e));
        // The yaw alone is the same number, bit for bit, also where the roll folds into it.
        Assert.Equal(BitConverter.SingleToInt32Bits(e.Y), BitConverter.SingleToInt32Bits(QuaternionMath.ToEulerY(q)));
    }

    /// <summary>
    /// Rows cover negative angles (-30 becomes 330), whole turns (720 becomes 0) and a yaw just
    /// below zero, which must not come back as 360.
    /// </summary>
    [Theory]
    [InlineData(-30, -90, -10, 330, 270, 350)]
    [InlineData(360, 720, 0, 0, 0, 0)]
    [InlineData(0, -0.0001f, 0, 0, 0, 0)]
    public void Euler_angles_come_back_normalized(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = QuaternionMath.ToEuler(QuaternionMath.Euler(x, y, z));
        Approx.Angles(new Vector3(ex, ey, ez), e);
        for (var i = 0; i < 3; i++) Assert.InRange(e[i], 0f, 359.9999f);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // z 90 turns right to up; x 90 then turns forward to down; y 90 then turns... compose by hand.
        var byHand = QuaternionMath.AngleAxis(30, Vector3.UnitY) * QuaternionMath.AngleAxis(20, Vector3.UnitX) * QuaternionMath.AngleAxis(10, Vector3.UnitZ);
        Approx.Same(byHand, QuaternionMath.Euler(20, 30, 10));
    }

    /// <summary>
    /// Looking down is positive pitch: (0, -1, 1) gives 45, while (0, 1, 1) gives 315. In the last
    /// row up is +X, which a roll of 270 about Z produces.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Looks => new()
    {
        // forward, up, expected euler angles
        { new(0, 0, 1), Vector3.UnitY, new(0, 0, 0) },
        { new(1, 0, 0), Vector3.UnitY, new(0, 90, 0) },
        { new(-1, 0, 0), Vector3.UnitY, new(0, 270, 0) },
        { new(0, 0, -1), Vector3.UnitY, new(0, 180, 0) },
        { new(0, -1, 1), Vector3.UnitY, new(45, 0, 0) },
        { new(0, 1, 1), Vector3.UnitY, new(315, 0, 0) },
        { new(0, 0, 1), Vector3.UnitX, new(0, 0, 270) },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void LookRotation_points_forward_in_the_left_handed_frame(Vector3 forward, Vector3 up, Vector3 euler)
    {
        var q = QuaternionMath.LookRotation(forward, up);
        // Some forwards are not unit length, such as (0, -1, 1), so the expected vector is
        // normalized first.
        Approx.Equal(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        Approx.Angles(euler, QuaternionMath.ToEuler(q));
        // Right is up × forward: the left-handed frame.
        Approx.Equal(Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q))), Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void LookRotation_handles_zero_and_parallel_up()
    {
        // A zero forward has no direction, and the result is the identity instead of NaN.
        Approx.Same(Quaternion.Identity, QuaternionMath.LookRotation(Vector3.Zero));
        var q = QuaternionMath.LookRotation(Vector3.UnitY, Vector3.UnitY);
        // With up parallel to forward the roll is undefined, so nothing but the forward direction
        // is checked.
        Approx.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
    }

    /// <summary>
    /// The angle is the smallest turn between the two, without sign: a yaw of 270 is 90 away, and
    /// 180 is the largest result.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 90)]
    [InlineData(0, 270, 90)]
    [InlineData(45, 0, 45)]
    [InlineData(0, 180, 180)]
    public void Angle_between_rotations(float x, float y, float expected)
    {
        Approx.Equal(expected, QuaternionMath.Angle(Quaternion.Identity, QuaternionMath.Euler(x, y, 0)), 1e-2f);
    }

    /// <summary>
    /// A step of 30 towards 90 stops at 30, while a step of 120 must land on 90 and not pass it.
    /// </summary>
    [Theory]
    [InlineData(30, 90, 30)]
    [InlineData(120, 90, 90)]
    [InlineData(0, 90, 0)]
    public void RotateTowards_steps_by_at_most_the_limit(float step, float target, float expectedYaw)
    {
        var q = QuaternionMath.RotateTowards(Quaternion.Identity, QuaternionMath.Euler(0, target, 0), step);
        Approx.Angles(new Vector3(0, expectedYaw, 0), QuaternionMath.ToEuler(q));
    }

    [Fact]
    public void Slerp_clamps_and_takes_the_short_arc()
    {
        var a = QuaternionMath.Euler(0, 10, 0);
        var b = QuaternionMath.Euler(0, 350, 0);
        // From 10 to 350 the short arc is 20 degrees through 0, so halfway is 0. The long way
        // round would give 180.
        Approx.Angles(new Vector3(0, 0, 0), QuaternionMath.ToEuler(QuaternionMath.Slerp(a, b, 0.5f)));
        // A factor of 2 is clamped to 1 and ends at b.
        Approx.Same(b, QuaternionMath.Slerp(a, b, 2f));
    }

    /// <summary>
    /// The tolerance grows with the values: a gap of 0.5 passes at one million, while 0.00001 fails
    /// next to 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(1000000f, 1000000.5f, true)]
    [InlineData(0f, 1e-5f, false)]
    public void Approximately_is_relative(float a, float b, bool expected) => Assert.Equal(expected, EngineMath.Approximately(a, b));

    [Fact]
    public void SmoothDamp_approaches_without_overshoot_and_respects_max_speed()
    {
        // The velocity is carried from call to call by reference. Resetting it inside the loop
        // would restart the motion on each step.
        float v = 0, x = 0;
        var last = 0f;
        for (var i = 0; i < 200; i++)
        {
            x = EngineMath.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
            Assert.True(x <= 10f && x >= last);
            last = x;
        }
        Approx.Equal(10f, x, 1e-3f);

        float v2 = 0;
        var y = EngineMath.SmoothDamp(0f, 100f, ref v2, 1f, 5f, 0.1f);
        Assert.True(y <= 0.5f + 1e-4f, $"max speed 5 allows 0.5 in 0.1 s, got {y}");

        var vel = Vector3.Zero;
        // One step of 10 s against a smoothing time of 0.1 s must settle on the target, not
        // overshoot or blow up.
        var p = VectorMath.SmoothDamp(Vector3.Zero, new Vector3(0, 0, 2), ref vel, 0.1f, 10f);
        Approx.Equal(new Vector3(0, 0, 2), p, 1e-3f);
    }

    /// <summary>
    /// 10 minus 350 is -340, which wraps to 20. Exactly half a turn stays at +180.
    /// </summary>
    [Theory]
    [InlineData(10, 30, 20)]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    public void DeltaAngle_is_the_short_way(float a, float b, float expected) => Approx.Equal(expected, EngineMath.DeltaAngle(a, b));

    [Fact]
    public void Vector_angles()
    {
        Approx.Equal(90f, VectorMath.Angle(Vector3.UnitX, Vector3.UnitZ));
        // A zero vector has no direction; the answer is 0, not NaN.
        Approx.Equal(0f, VectorMath.Angle(Vector3.Zero, Vector3.UnitZ));
        // Turning from forward to right about up is positive.
        Approx.Equal(90f, VectorMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY));
        Approx.Equal(-90f, VectorMath.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY));
    }
}
