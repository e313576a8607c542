/*
 * Spawns a bot view in a battle world, lets it settle into its idle and checks how state
 * behaviours change animator parameters and layer weights over time. Standing does the shared
 * setup and returns the animation component, its animator and the head bone. The tests then step
 * the world and read the parameters after each step, since the behaviours act only while the
 * animator runs. Random values are checked by range, by holding still and by differing between
 * draws, not by fixed numbers.
 */
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Views.Behaviours;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Tests.Battle.Views;

/// <summary>The designers' state behaviours in the walking bots' controller, played by a bot of the content.</summary>
[Collection(EngineCollection.Name)]
public sealed class GroundBotStateBehaviourTests : IDisposable
{
    /// <summary>
    /// Index of the flinch layer in the bots' controller. The first test checks it against the
    /// layer's name, so a reordering of the layers shows up there.
    /// </summary>
    private const int HitLayer = 2;
    private readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The idle is asserted here, so a bot that is still emerging fails in the setup and not in a
    /// later, unrelated check.
    /// </summary>
    private (PveBotAnimation Animation, Animator Animator, Transform Head) Standing()
    {
        var copy = EngineObject.Instantiate(_world.World.Resources.Load<SceneObject>("Characters/Bots/Views/Joe")!);
        copy.SetActive(true);
        var animation = copy.GetComponentInChildren<PveBotAnimation>()!;
        // Out of the emergence and into the idle.
        _world.Step(50);
        Assert.True(animation.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        return (animation, animation.Animator, copy.Transform.Find("Model/Rig/Head")!);
    }

    /// <summary>
    /// Turns the 0 to 360 reading into a signed angle, so that 320 becomes -40 and can be compared
    /// with a negative look value.
    /// </summary>
    private static float Yaw(Transform head)
    {
        var y = head.LocalEulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }

    [Fact]
    public void Each_behaviour_sits_on_the_state_it_drives()
    {
        var (_, animator, _) = Standing();
        Assert.Single(animator.GetBehaviours<RandomValueBehaviour>());
        Assert.Single(animator.GetBehaviours<SMBRandomizer>());
        Assert.Single(animator.GetBehaviours<LayerWeightBehaviour>());
        Assert.Single(animator.GetBehaviours<ValueSplineBehaviour>());
        // One behaviour class is used twice and told apart by its type number. The order is
        // compared too, so type 0 must be returned first.
        Assert.Equal(new[] { 0, 1 }, animator.GetBehaviours<SMBUniversal>().Select(b => b.type));
        var weight = animator.GetBehaviour<LayerWeightBehaviour>()!;
        Assert.Equal(HitLayer, weight.layer);
        Assert.Equal("HitLayer", animator.GetLayerName(weight.layer));
    }

    [Fact]
    public void A_standing_bot_looks_aside_now_and_then_and_its_head_follows_the_drawn_value()
    {
        var (_, animator, head) = Standing();
        var looks = new HashSet<float>();
        var turned = 0;
        // Null before the first frame, so the first comparison is false and no pose is judged
        // without an earlier value.
        float? previous = null;
        // Ten seconds: draws every 2 to 5 s, each eased in over 0.6 s.
        for (var frame = 0; frame < 300; frame++)
        {
            _world.Step();
            var look = animator.GetFloat("IdleLook");
            Assert.InRange(look, -1f, 1f);
            // Rounded to two decimals, so tiny float differences do not count as new looks.
            looks.Add(MathF.Round(look, 2));
            // Once the value holds still the pose is the blend of the three idles: 40° to either side at the ends.
            if (previous == look)
            {
                // A look of 0.5 must give a yaw of 20°, within half a degree. Frames in which the
                // value still moves are skipped, because the pose may lag behind it.
                Assert.True(MathF.Abs(40f * look - Yaw(head)) < 0.5f, $"the head turned {Yaw(head)}° for IdleLook {look}");
                // Five degrees correspond to a look of 0.125, so a head resting near the middle
                // does not count as turned.
                if (MathF.Abs(Yaw(head)) > 5f) turned++;
            }
            previous = look;
        }
        Assert.True(looks.Count > 3, $"IdleLook took {looks.Count} values: {string.Join(", ", looks)}");
        Assert.True(turned > 0, "the head never turned aside");
    }

    [Fact]
    public void A_flinch_draws_its_mix_on_entry_and_a_faster_bot_flinches_less()
    {
        var (animation, animator, _) = Standing();
        var draws = new List<float>();
        // The three speeds cover the parts of the weight curve: below its bend the weight is 1,
        // halfway down it is 0.75, and past its end it stays at 0.5.
        foreach (var (speed, weight) in new[] { (0.5f, 1f), (1.5f, 0.75f), (3f, 0.5f) })
        {
            // Set before the hit, so the speed is in place when the flinch state is entered and
            // its layer weight is worked out.
            animator.SetFloat(AnimationControllerConsts.SpeedName, speed);
            animation.PlayBodyHit();
            _world.Step(2);
            Assert.True(animator.GetCurrentAnimatorStateInfo(HitLayer).IsName("Flinch"));
            var random = animator.GetFloat("Random");
            Assert.InRange(random, 0f, 100f);
            draws.Add(random);
            // The curve: 1 up to a speed of 1, then down to 0.5 at a speed of 2 and beyond.
            Assert.Equal(weight, animator.GetLayerWeight(HitLayer), 2);
            // The random value holds for the whole flinch.
            _world.Step(3);
            Assert.Equal(random, animator.GetFloat("Random"));
            // Twenty frames after the hit the layer must be empty again, otherwise the next hit of
            // the loop would not enter the flinch afresh and draw a new value.
            _world.Step(15);
            Assert.True(animator.GetCurrentAnimatorStateInfo(HitLayer).IsName("Empty"));
        }
        // Three different values show that each entry draws again and does not reuse the last one.
        Assert.Equal(3, draws.Distinct().Count());
    }

    [Fact]
    public void A_stunned_bot_wobbles_at_a_speed_that_follows_its_curve_averaging_one()
    {
        var (animation, animator, _) = Standing();
        animation.isStunned = true;
        _world.Step(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Stun"));
        var spline = animator.GetBehaviour<ValueSplineBehaviour>()!;
        // Samples 0.5 … 1.3 of the curve 0.5 → 1.5 → 0.5 at 0, 0.1, …, 0.9 give a mean the factor brings to 1.
        Assert.InRange(spline.Multiplier, 0.9f, 1.2f);
        var speeds = new List<float>();
        for (var frame = 0; frame < 60; frame++)
        {
            _world.Step();
            speeds.Add(animator.GetFloat("StunSpeed"));
            // The curve's limits scaled by the factor, with a small margin: a factor of 1 allows
            // 0.49 to 1.51.
            Assert.InRange(speeds[^1], 0.5f * spline.Multiplier - 0.01f, 1.5f * spline.Multiplier + 0.01f);
        }
        // A constant speed would satisfy the range above, so the values must also spread by more
        // than 0.5 over the 60 frames.
        Assert.True(speeds.Max() - speeds.Min() > 0.5f, $"the speed stayed within {speeds.Min()}..{speeds.Max()}");
    }
}
