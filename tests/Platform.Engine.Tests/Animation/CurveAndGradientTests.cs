/*
 * Checks keyframe curves, colour gradients and name hashes as plain values, with no world or
 * animator. Curve tests compare Evaluate with Hermite results worked out by hand, then cover
 * wrapping, steps and key edits. Gradient tests confirm that colour and alpha are interpolated
 * from separate key lists. The expected numbers are written as arithmetic where that shows the
 * formula, and compared exactly where the result must not carry any rounding.
 */
using System.Numerics;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;

namespace Platform.Engine.Tests.Animation;

public sealed class CurveAndGradientTests
{
    // Keys (0, 0, out 0) and (2, 4, in 6): p(s) = h01*4 + h11*2*6 with s = t / 2.
    public static TheoryData<float, float> HermitePoints => new()
    {
        { 0f, 0f },
        { 0.5f, 3f * 0.0625f * 4f - 2f * 0.015625f * 4f + (0.015625f - 0.0625f) * 12f }, // s = 0.25
        { 1f, (-2f * 0.125f + 3f * 0.25f) * 4f + (0.125f - 0.25f) * 12f },                 // s = 0.5: 2 - 1.5
        { 1.5f, (-2f * 0.421875f + 3f * 0.5625f) * 4f + (0.421875f - 0.5625f) * 12f },     // s = 0.75
        { 2f, 4f },
        { -1f, 0f },   // clamped before the first key
        { 3f, 4f },    // and after the last
    };

    [Theory]
    [MemberData(nameof(HermitePoints))]
    public void Curve_values_match_hand_computed_Hermite_points(float time, float expected)
    {
        // Keyframe takes time, value, in tangent and out tangent. At time 1, s = 0.5: the value
        // term gives 0.5 x 4 = 2 and the tangent term -0.125 x 12 = -1.5, so the curve stands at
        // 0.5.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(2f, 4f, 6f, 0f));
        Approx.Equal(expected, curve.Evaluate(time), 1e-5f);
    }

    [Fact]
    public void Hermite_with_both_tangents_uses_the_time_span_and_keys_stay_sorted()
    {
        // (1, 1, out 2) to (3, 2, in -1) at t = 2 (s = 0.5, dt = 2): 0.5*1 + 0.125*2*2 + 0.5*2 - 0.125*2*(-1).
        var curve = new AnimationCurve(new Keyframe(3f, 2f, -1f, 0f), new Keyframe(1f, 1f, 0f, 2f));
        // The keys were passed in reverse; segments are found by time, so the constructor has to
        // sort them. Tangents are slopes per second and are scaled by the two-second span, which
        // makes the terms add up to 2.25.
        Assert.Equal([1f, 3f], curve.Keys.Select(k => k.Time));
        Approx.Equal(0.5f + 0.5f + 1f + 0.25f, curve.Evaluate(2f), 1e-5f);
    }

    [Theory]
    [InlineData(-0.35f)]
    [InlineData(0.1f)]
    [InlineData(123.456f)]
    public void A_flat_segment_holds_its_value_to_the_bit_at_every_time(float value)
    {
        // A held pose must not move by a rounding from frame to frame: a filmed model would count as changed.
        var curve = new AnimationCurve(new Keyframe(0f, value), new Keyframe(1f, value), new Keyframe(2f, value + 1f)) { PostWrapMode = WrapMode.Loop };
        // Ten seconds at 60 frames per second, or five passes over the two-second loop, so later
        // passes test wrapped times as well.
        for (var frame = 0; frame < 600; frame++)
        {
            var time = frame / 60f;
            // Inside the flat segment of a loop; at the loop's end the curve stands on its last key.
            var local = EngineMath.Repeat(time, 2f);
            // Skips the climbing segment, and the frames after the first where the wrapped time is
            // exactly 0, since there the curve gives its last key and not the flat value.
            if (local > 1f || local == 0f && time > 0f) continue;
            // Comparing the bits catches an error in the last place that a tolerance would hide.
            Assert.Equal(BitConverter.SingleToUInt32Bits(value), BitConverter.SingleToUInt32Bits(curve.Evaluate(time)));
        }
        // The segment that climbs still follows its spline.
        Approx.Equal(value + 0.5f, curve.Evaluate(1.5f), 1e-4f);
    }

    /// <summary>
    /// The curve is the line from 0 to 1, so the result equals the wrapped time: PingPong runs
    /// backwards at 1.25, giving 0.75, and forwards again at 2.25, giving 0.25.
    /// </summary>
    public static TheoryData<WrapMode, float, float> Wraps => new()
    {
        { WrapMode.Clamp, 2.5f, 1f },
        { WrapMode.Loop, 2.5f, 0.5f },
        { WrapMode.Loop, -0.25f, 0.75f },
        { WrapMode.PingPong, 1.25f, 0.75f },
        { WrapMode.PingPong, 2.25f, 0.25f },
        { WrapMode.ClampForever, 9f, 1f },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Wrap_modes_repeat_or_hold_outside_the_keys(WrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Both sides get the mode, because the rows include times before the first key and after
        // the last.
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Approx.Equal(expected, curve.Evaluate(time), 1e-5f);
    }

    [Fact]
    public void Edge_cases_no_keys_one_key_steps_and_key_edits()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(-5f));
        // The infinite out tangent holds 1 right up to the next key, whose own value applies from
        // its exact time on.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));

        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // AddKey refuses a time that is already taken and returns -1; otherwise it returns the
        // index at which the key was inserted.
        Assert.Equal(-1, curve.AddKey(1f, 3f));
        Assert.Equal(1, curve.AddKey(0.5f, 2f));
        curve.SmoothTangents(1);
        // The slopes on either side of the new key are 2 / 0.5 = 4 and -1 / 0.5 = -2, with a mean
        // of 1.
        Assert.Equal(1f, curve[1].InTangent);
        curve.RemoveKey(1);
        Approx.Equal(0.5f, curve.Evaluate(0.5f), 1e-5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(5));
        Approx.Equal(0.5f, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(0.5f), 1e-5f);
        // Zero slope at both ends gives 3s² - 2s³, which at 0.25 is 0.1875 - 0.03125.
        Approx.Equal(0.15625f, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(0.25f), 1e-5f);
    }

    [Fact]
    public void Gradient_blends_colour_and_alpha_keys_separately_and_fixed_mode_steps()
    {
        var g = new Gradient();
        g.SetKeys(
            [new GradientColorKey(new Vector4(1, 0, 0, 1), 0f), new GradientColorKey(new Vector4(0, 0, 1, 1), 1f)],
            [new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0f, 1f)]);
        Assert.Equal(new Vector4(1, 0, 0, 1), g.Evaluate(0f).ToVector4());
        Approx.Equal(0.25f, g.Evaluate(0.25f).ToVector4().Z);
        Assert.Equal(1f, g.Evaluate(0.25f).ToVector4().W); // before the first alpha key
        // Halfway between the alpha keys at 0.5 and 1. Past the last keys both lists clamp, which
        // gives blue with alpha 0.
        Approx.Equal(0.5f, g.Evaluate(0.75f).ToVector4().W);
        Assert.Equal(new Vector4(0, 0, 1, 0), g.Evaluate(2f).ToVector4());

        // Fixed mode takes the colour of the next key at or after the time: 0.25 already gives
        // blue, and only time 0 itself gives red. A gradient with no keys set is opaque white.
        g.Mode = GradientMode.Fixed;
        Assert.Equal(new Vector4(0, 0, 1, 1), g.Evaluate(0.25f).ToVector4());
        Assert.Equal(new Vector4(1, 0, 0, 1), g.Evaluate(0f).ToVector4());
        Assert.Equal(Vector4.One, new Gradient().Evaluate(0.3f).ToVector4());

        var copy = g.ColorKeys;
        copy[0] = new GradientColorKey(Vector4.Zero, 0f);
        Assert.Equal(new Vector4(1, 0, 0, 1), g.Evaluate(0f).ToVector4()); // keys are copies
    }

    [Fact]
    public void Gradient_takes_engine_colours_and_keeps_alpha_to_its_own_keys()
    {
        var g = new Gradient();
        // Red carries an alpha of 0.1 to show that it is ignored: the result is the midpoint of
        // 0.2 and 0.6.
        g.SetKeys(
            [new GradientColorKey(Color.Red with { A = 0.1f }, 0f), new GradientColorKey(Color.Blue, 1f)],
            [new GradientAlphaKey(0.2f, 0f), new GradientAlphaKey(0.6f, 1f)]);
        var mid = g.Evaluate(0.5f);
        Approx.Equal(0.5f, mid.R);
        Assert.Equal(0f, mid.G);
        Approx.Equal(0.5f, mid.B);
        Approx.Equal(0.4f, mid.A); // the colour keys' alpha plays no part
        Assert.Equal(Color.White, new Gradient().Evaluate(0.7f));
    }

    [Fact]
    public void Name_hashes_are_stable_crc32()
    {
        // This is the standard CRC-32 check value for these nine digits. It exceeds int.MaxValue,
        // so the constant needs the unchecked cast.
        Assert.Equal(unchecked((int)0xCBF43926), NameHash.Of("123456789"));
        Assert.Equal(NameHash.Of("Move"), Animator.StringToHash("Move"));
        // Hashing is case-sensitive, so names that differ in one capital are different states.
        Assert.NotEqual(NameHash.Of("IronSightIn"), NameHash.Of("IronsightIn"));
        Assert.Equal(0, NameHash.Of(""));
        // Two separately built strings, so the hash must come from the characters and not from the
        // instance, for long names too.
        Assert.Equal(NameHash.Of(new string('x', 300)), NameHash.Of(new string('x', 300)));
    }
}
