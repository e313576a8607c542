/*
 * Checks a solver that lets chains of transforms swing, together with its colliders and parameter
 * set-ups. Most solver tests get a three-bone chain from Chain, step the world in frames of a
 * sixtieth of a second and then read either the transforms or the solver's own bone trees. The
 * trees are built when the solver is enabled, so roots and settings have to be in place by then,
 * and a changed hierarchy needs the solver switched off and on. Collider shapes and set-ups are
 * also called directly, without a frame, in which case the test has to prepare the collider
 * itself.
 */
using System.Numerics;
using Brask.Game.Graphics.Tools;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Graphics.Tools;

[Collection(EngineCollection.Name)]
public sealed class SpringBoneTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    // A (0, 0, 0), B (0, -1, 0), C (0, -2, 0) under a holder that carries the solver.
    private static (DynamicBone Solver, Transform A, Transform B, Transform C) Chain(Action<DynamicBone>? configure = null)
    {
        var holder = new SceneObject("Holder");
        var a = new SceneObject("A").Transform;
        a.SetParent(holder.Transform, false);
        var b = new SceneObject("B").Transform;
        b.SetParent(a, false);
        b.LocalPosition = new Vector3(0, -1, 0);
        var c = new SceneObject("C").Transform;
        c.SetParent(b, false);
        c.LocalPosition = new Vector3(0, -1, 0);
        // The holder is inactive while the solver is added and configured, so that enabling
        // happens at the SetActive(true) below, with roots and settings already assigned. On an
        // active holder the solver would start before it had any roots.
        holder.SetActive(false);
        var solver = holder.AddComponent<DynamicBone>();
        solver._roots = [a];
        configure?.Invoke(solver);
        holder.SetActive(true);
        return (solver, a, b, c);
    }

    [Fact]
    public void A_chain_shares_its_length_out_as_factors_from_0_at_the_root_to_1_at_the_tip()
    {
        var (solver, _, _, _) = Chain();
        var tree = Assert.Single(solver.boneTrees);
        // Lengths add up from the root, and the factor is that length over the total: B has 1 / 2
        // = 0.5. Parent indices point into the same list, with -1 for the root.
        Assert.Equal([0f, 1f, 2f], tree.bones.Select(b => b.boneLength));
        Assert.Equal(2f, tree.boneTotalLength);
        Assert.Equal([0f, 0.5f, 1f], tree.bones.Select(b => b.paramsFactor));
        Assert.Equal([-1, 0, 1], tree.bones.Select(b => b.parentIndex));
    }

    [Fact]
    public void A_root_alone_has_factor_0_and_no_roots_switch_the_solver_off()
    {
        var lone = new SceneObject("Lone");
        lone.SetActive(false);
        var solver = lone.AddComponent<DynamicBone>();
        solver._roots = [lone.Transform];
        lone.SetActive(true);
        // A single bone gives a total length of 0, where length over total would be 0 / 0; the
        // factor has to be 0 and not NaN.
        Assert.Equal(0f, Assert.Single(Assert.Single(solver.boneTrees).bones).paramsFactor);

        var none = new SceneObject("None");
        none.SetActive(false);
        var off = none.AddComponent<DynamicBone>();
        off._roots = [];
        none.SetActive(true);
        Assert.False(off.Enabled);
    }

    [Fact]
    public void Gravity_the_rest_pose_already_points_along_is_taken_out_of_the_force()
    {
        var (solver, a, _, _) = Chain(s => s._gravity = new Vector3(0, -0.01f, 0));
        _world.Step(1, 1 / 60.0);
        var tree = solver.boneTrees[0];
        // The chain hangs along -y, the direction of gravity, so its rest pose already accounts
        // for the whole pull and nothing is left to bend it.
        Assert.True(solver.ForceOf(tree).Length() < 1e-6f, solver.ForceOf(tree).ToString());
        // The root is put back to its rest pose before each animation: turn what carries it.
        a.Parent!.Rotation = QuaternionMath.Euler(180, 0, 0);
        _world.Step(1, 1 / 60.0);
        // Turned by 180 degrees, the rest direction now points up against gravity. The full pull
        // is expected, once: simply subtracting the turned gravity would give -0.02 instead of
        // -0.01.
        Assert.True(Vector3.Distance(new Vector3(0, -0.01f, 0), solver.ForceOf(tree)) < 1e-5f, solver.ForceOf(tree).ToString());
    }

    [Fact]
    public void Gravity_a_clip_animates_reaches_the_local_gravity_in_the_frame_loop()
    {
        var (solver, a, _, _) = Chain();
        var controller = new AnimatorController("springs");
        var clip = new AnimationClip("Sag");
        // The empty path stands for the object with the Animator, which is why the Animator is
        // added below to the holder that also carries the solver.
        clip.SetCurve("", typeof(DynamicBone), "_gravity.y", AnimationCurve.Constant(0, 1, -0.01f));
        controller.AddLayer("Base Layer").StateMachine.AddState("Sag", clip);
        a.Parent!.SceneObject.AddComponent<Animator>().Controller = controller;
        var tree = solver.boneTrees[0];
        // Read before the first frame, this shows that the later value comes from the frame loop
        // and not from enabling.
        Assert.Equal(Vector3.Zero, tree.localGravity);

        _world.Step(1, 1 / 60.0);
        Assert.Equal(new Vector3(0, -0.01f, 0), solver._gravity);
        Assert.True(Vector3.Distance(new Vector3(0, -0.01f, 0), tree.localGravity) < 1e-6f, tree.localGravity.ToString());
        // With the animated gravity in the local gravity, the rest pose already points along it: no force.
        Assert.True(solver.ForceOf(tree).Length() < 1e-6f, solver.ForceOf(tree).ToString());
    }

    [Fact]
    public void With_no_weight_the_chain_keeps_its_animated_pose()
    {
        var (_, _, b, c) = Chain(s =>
        {
            s._blendWeight = 0;
            s._force = new Vector3(0.2f, 0, 0);
        });
        // The force alone would move the chain, and the turn of B gives it a pose other than the
        // one it was built with. The comparison below is exact, so the solver may not write back
        // even a slightly rounded pose.
        b.LocalRotation = QuaternionMath.Euler(0, 0, 10);
        var pose = (b.LocalRotation, c.Position);
        _world.Step(5, 1 / 60.0);
        Assert.Equal(pose, (b.LocalRotation, c.Position));
    }

    [Fact]
    public void A_force_swings_the_chain_and_the_tip_keeps_its_length()
    {
        var (_, _, b, c) = Chain(s => s._force = new Vector3(0.05f, 0, 0));
        _world.Step(20, 1 / 60.0);
        Assert.True(c.Position.X > 0.05f, c.Position.ToString());
        // B and C started one unit apart; swinging may turn that link but not stretch it, to three
        // decimals.
        Assert.Equal(1f, Vector3.Distance(b.Position, c.Position), 3);
    }

    [Fact]
    public void Beyond_the_distance_limit_nothing_is_simulated_until_a_camera_comes_near()
    {
        var camera = new SceneObject("Camera", typeof(Camera)).Transform;
        // Holder and root stand at the origin, so the camera is 6 away, past the limit of 5, and
        // later 4 away, within it.
        camera.Position = new Vector3(0, 0, 6);
        var (solver, _, _, c) = Chain(s =>
        {
            s._maxDistance = 5;
            s._force = new Vector3(0.05f, 0, 0);
        });
        _world.Step(5, 1 / 60.0);
        Assert.Equal(new Vector3(0, -2, 0), c.Position);
        camera.Position = new Vector3(0, 0, 4);
        _world.Step(5, 1 / 60.0);
        Assert.True(c.Position.X > 0.01f, c.Position.ToString());
        Assert.True(solver.weight > 0);
    }

    [Fact]
    public void A_bone_whose_parent_has_two_children_is_placed_but_does_not_turn_its_parent()
    {
        var (_, a, b, _) = Chain(s => s._force = new Vector3(0.05f, 0, 0));
        var twin = new SceneObject("B2").Transform;
        twin.SetParent(a, false);
        twin.LocalPosition = new Vector3(0, -1, 0);
        var solver = a.Parent!.SceneObject.GetComponent<DynamicBone>()!;
        // The trees were built inside Chain, before the twin existed. Switching the solver off and
        // on rebuilds them with B2 as a second child of A.
        solver.Enabled = false;
        solver.Enabled = true;
        _world.Step(10, 1 / 60.0);
        // With two children there is no one direction for A to turn towards, so it keeps its
        // rotation while both children are moved by position.
        Assert.Equal(Quaternion.Identity, a.Rotation);
        Assert.True(b.Position.X > 0.01f && twin.Position.X > 0.01f, $"{b.Position} {twin.Position}");
    }

    [Fact]
    public void A_sphere_pushes_out_to_its_scaled_radius_plus_the_particles_and_a_plane_onto_itself()
    {
        var sphereObject = new SceneObject("Sphere");
        sphereObject.Transform.LocalScale = new Vector3(2, 2, 2);
        var sphere = sphereObject.AddComponent<DynamicBoneColliderSphere>();
        sphere._radius = 0.5f;
        // No frame runs here, so nothing else prepares the collider; the scaled radius has to be
        // worked out before Collide is called.
        sphere.Prepare();
        var p = new Vector3(0.5f, 0, 0);
        Assert.True(sphere.Collide(ref p, 0.1f));
        // The limit is 0.5 times the scale 2, plus the particle's 0.1, which makes 1.1.
        Assert.Equal(1.1f, p.Length(), 5);
        var centre = Vector3.Zero;
        // A particle exactly at the centre has no direction to be pushed in, so it is left alone
        // and reported as not touched.
        Assert.False(sphere.Collide(ref centre, 0.1f));
        Assert.Equal(Vector3.Zero, centre);
        sphere._boundSpace = BoundSpace.Inside;
        var far = new Vector3(0, 3, 0);
        // The changed side takes effect without another Prepare. The limit stays 1.1, so the
        // particle's radius is added for the inside too, and the point at 3 is pulled back to it.
        Assert.True(sphere.Collide(ref far, 0.1f));
        Assert.Equal(new Vector3(0, 1.1f, 0), far);

        var plane = new SceneObject("Plane").AddComponent<DynamicBoneColliderPlane>();
        plane.Prepare();
        var below = new Vector3(1, -0.2f, 0);
        // The plane ignores the particle's radius of 0.5: this point lands at height 0 and not
        // 0.5, and the one at 0.3 further down counts as clear.
        Assert.True(plane.Collide(ref below, 0.5f));
        Assert.Equal(new Vector3(1, 0, 0), below);
        var above = new Vector3(0, 0.3f, 0);
        Assert.False(plane.Collide(ref above, 0.5f));
        Assert.Equal(0.3f, above.Y);
    }

    private sealed class CountedCollider : DynamicBoneCollider
    {
        /// <summary>
        /// Counted in the overridden DoPrepare, so this is the number of preparations carried out,
        /// which may be lower than the number of solvers asking.
        /// </summary>
        public int prepares;

        protected override void DoPrepare() => prepares++;
    }

    [Fact]
    public void Two_solvers_sharing_a_collider_prepare_it_once_a_frame_and_their_particles_stay_out()
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -1.5f, 0);
        var plane = floor.AddComponent<DynamicBoneColliderPlane>();
        var counted = new SceneObject("Counted").AddComponent<CountedCollider>();
        var (first, _, _, _) = Chain(s =>
        {
            s._colliders = [plane, counted];
            s._gravity = new Vector3(0, -0.05f, 0);
        });
        var (second, _, _, _) = Chain(s => s._colliders = [plane, counted]);
        _world.Step(10, 1 / 60.0);
        // Ten frames with two solvers would make 20 if each of them prepared the collider for
        // itself.
        Assert.Equal(10, counted.prepares);
        // Both tips hang below the floor: each touched it this frame (and was held at its length after the push).
        Assert.True(first.boneTrees[0].bones[2].hasCollision);
        Assert.True(second.boneTrees[0].bones[2].hasCollision);
        // B rests at -1, above the floor at -1.5, whereas the tips start at -2.
        Assert.False(first.boneTrees[0].bones[1].hasCollision);
    }

    [Fact]
    public void Set_ups_answer_constants_or_curves_and_a_missing_curve_is_0()
    {
        var simple = new DynamicBoneSetupSimple { _damping = 2, _stiffness = -1, _radius = -3, _inert = 0.5f };
        // Validate pulls values into range: damping 2 becomes 1, the negative stiffness and radius
        // become 0, and 0.5 stays. The position passed to the getters makes no difference for
        // constants.
        simple.Validate();
        Assert.Equal((1f, 0f, 0f, 0.5f), (simple.GetDamping(0.3f), simple.GetStiffness(0.3f), simple.GetRadius(0.3f), simple.GetInert(0.9f)));
        var curved = new DynamicBoneSetupCurved { _damping = AnimationCurve.Linear(0, 0, 1, 1) };
        Assert.Equal(0.5f, curved.GetDamping(0.5f), 4);
        Assert.Equal(0f, curved.GetStiffness(0.5f));
    }
}
