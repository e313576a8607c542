/*
 * Gives chains of transforms a swinging motion on top of their animation. OnEnable walks each root
 * into a BoneTree, whose particles the other methods share. In a frame, Update restores the rest
 * pose, the animation writes over it, and LateUpdate settles weight and distance, samples the
 * animated pose in Prepare, moves the particles in Step, corrects them in Constrain and writes
 * them back in Apply. The order matters: Constrain compares against the sampled pose, and Apply
 * overwrites the transforms it was sampled from.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Tools;

public enum SetupMode
{
    Simple = 0,
    Curved = 1,
}

/// <summary>
/// Chains of bones that swing after the animation: every bone under a root is a particle moved each frame by a
/// Verlet step with damping, gravity, force and the object's own motion, pulled back toward the animated pose,
/// pushed out of colliders, held at its length and written back into the transforms. One step per rendered frame:
/// velocities, gravity and force are per frame.
/// </summary>
public sealed class DynamicBone : Behaviour, Platform.Engine.Animation.IAnimatedPropertiesReceiver
{
    public sealed class BoneTree
    {
        public Transform root = null!;
        public Vector3 localGravity;
        public Matrix4x4 rootWorldToLocalMatrix;
        public float boneTotalLength;
        /// <summary>
        /// Filled depth first, so a parent's index is lower than its children's and the passes can
        /// work front to back. Index 0 is the root, with parentIndex -1.
        /// </summary>
        public readonly List<Bone> bones = new();
        public Vector3 restGravity;
    }

    public sealed class Bone
    {
        public Transform transform = null!;
        public int parentIndex;
        public int childCount;
        /// <summary>
        /// Distance along the chain from the root, not the length of this one bone.
        /// </summary>
        public float boneLength;
        public float paramsFactor;
        public bool hasCollision;
        public Vector3 position;
        public Vector3 prevPosition;
        public Vector3 initialLocalPosition;
        public Quaternion initialLocalRotation;
        public Vector3 transformPosition;
        public Vector3 transformLocalPosition;
        public Matrix4x4 localToWorldMatrix;
    }

    /// <summary>
    /// Read when the component is enabled; a later change takes effect after it is disabled and
    /// enabled again.
    /// </summary>
    public Transform?[]? _roots = [null];
    public SetupMode _setupMode = SetupMode.Simple;
    public DynamicBoneSetupSimple _simpleSetup = new();
    public DynamicBoneSetupCurved _curvedSetup = new();
    public Vector3 _gravity;
    public Vector3 _force;
    public float _blendWeight = 1f;
    public Transform?[] _exclusions = [];
    public DynamicBoneCollider?[] _colliders = [];
    public float _maxDistance = -1f;
    public Transform? _referenceObject;
    private static Camera[] _allCameras = new Camera[4];

    private readonly List<BoneTree> _boneTrees = new();
    private List<DynamicBoneCollider>? _activeColliders;
    private float _objectScale;
    private Vector3 _objectPrevPosition;
    private Vector3 _objectMove;
    private float _weight;
    private bool _correctDistance = true;

    public IDynamicBoneSetup activeSetup => _setupMode == SetupMode.Curved ? _curvedSetup : _simpleSetup;
    public IReadOnlyList<BoneTree> boneTrees => _boneTrees;
    public float weight => _weight;

    protected override void OnEnable()
    {
        if (_roots is null || _roots.Length == 0)
        {
            Enabled = false;
            return;
        }
        _objectScale = MathF.Abs(Transform.LossyScale.X);
        _objectPrevPosition = Transform.Position;
        _objectMove = Vector3.Zero;
        foreach (var root in _roots)
            if (root is not null) _boneTrees.Add(BuildTree(root));
    }

    private BoneTree BuildTree(Transform root)
    {
        var tree = new BoneTree { root = root, rootWorldToLocalMatrix = root.WorldToLocalMatrix };
        tree.bones.Add(NewBone(root, -1, 0f));
        AddChildren(tree, 0);
        // The factor is a share of the longest path: with branches of length 1 and 2, the tips get
        // 0.5 and 1. The total is known once AddChildren has finished, hence a second pass.
        foreach (var bone in tree.bones)
            // A tree of the root alone has no length to share out; its only particle is never simulated.
            bone.paramsFactor = tree.boneTotalLength > 0f ? bone.boneLength / tree.boneTotalLength : 0f;
        SetLocalGravity(tree);
        return tree;
    }

    private void AddChildren(BoneTree tree, int parentIndex)
    {
        var parent = tree.bones[parentIndex];
        foreach (var child in parent.transform.Children)
        {
            // Leaves out the child's whole subtree, as the recursion does not enter it.
            if (_exclusions.Any(e => e == child)) continue;
            var length = parent.boneLength + Vector3.Distance(parent.transform.Position, child.Position);
            tree.boneTotalLength = MathF.Max(tree.boneTotalLength, length);
            parent.childCount++;
            tree.bones.Add(NewBone(child, parentIndex, length));
            AddChildren(tree, tree.bones.Count - 1);
        }
    }

    private static Bone NewBone(Transform transform, int parentIndex, float length) => new()
    {
        transform = transform,
        parentIndex = parentIndex,
        boneLength = length,
        position = transform.Position,
        prevPosition = transform.Position,
        initialLocalPosition = transform.LocalPosition,
        initialLocalRotation = transform.LocalRotation,
    };

    /// <summary>
    /// Stores gravity in the root's frame as it stood when the tree was built, with its length put
    /// back because a scaled matrix changes it. It must be repeated when _gravity changes, or
    /// ForceOf compares against the old vector.
    /// </summary>
    private void SetLocalGravity(BoneTree tree)
    {
        var g = Vector3.TransformNormal(_gravity, tree.rootWorldToLocalMatrix);
        tree.localGravity = Normalized(g) * _gravity.Length();
    }

    /// <summary>
    /// A length of 0.00001 or less gives zero, so unset gravity does not divide by zero.
    /// </summary>
    private static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }

    protected override void OnDisable() => _boneTrees.Clear();

    // Before the animation: back to the rest pose, so the animation writes over a clean pose.
    protected override void Update()
    {
        if (_weight > 0f && _correctDistance) ResetPose();
    }

    protected override void LateUpdate()
    {
        SetWeight(_blendWeight);
        CheckDistance();
        if (_weight <= 0f || !_correctDistance) return;
        Prepare();
        Step();
        Constrain();
        Apply();
    }

    /// <summary>After the animation wrote animated fields of this component (the animator calls it).</summary>
    public void OnDidApplyAnimationProperties()
    {
        SetWeight(_blendWeight);
        foreach (var tree in _boneTrees) SetLocalGravity(tree);
    }

    /// <summary>
    /// Leaving zero moves the particles to the current transforms, as they were not simulated
    /// meanwhile; reaching zero restores the rest pose. _blendWeight is written too, so that the
    /// next LateUpdate does not undo a weight set from outside.
    /// </summary>
    public void SetWeight(float newWeight)
    {
        if (newWeight == _weight) return;
        if (newWeight == 0f) ResetPose();
        else if (_weight == 0f) ResetParticles();
        _blendWeight = newWeight;
        _weight = newWeight;
    }

    private void ResetPose()
    {
        foreach (var tree in _boneTrees)
            foreach (var bone in tree.bones)
                bone.transform.SetLocalPositionAndRotation(bone.initialLocalPosition, bone.initialLocalRotation);
    }

    /// <summary>
    /// Setting both positions to the transform's drops the old velocity and the old place, which
    /// would otherwise pull the chain across the gap.
    /// </summary>
    private void ResetParticles()
    {
        foreach (var tree in _boneTrees)
            foreach (var bone in tree.bones)
            {
                bone.position = bone.prevPosition = bone.transform.Position;
                bone.hasCollision = false;
            }
    }

    /// <summary>
    /// Switches _correctDistance, which gates the simulation. A negative _maxDistance skips the
    /// test and leaves the flag as it stands. Otherwise _referenceObject decides or, without one,
    /// whether some camera is within range; with no camera the chain counts as far.
    /// </summary>
    private void CheckDistance()
    {
        if (_maxDistance < 0f) return;
        var limit = _maxDistance * _maxDistance;
        var here = Transform.Position;
        bool near;
        if (_referenceObject is not null) near = Vector3.DistanceSquared(_referenceObject.Position, here) < limit;
        else
        {
            var cameras = Camera.AllCameras;
            if (cameras.Count > _allCameras.Length) _allCameras = new Camera[cameras.Count];
            for (var i = 0; i < cameras.Count; i++) _allCameras[i] = cameras[i];
            near = false;
            for (var i = 0; i < cameras.Count && !near; i++) near = Vector3.DistanceSquared(_allCameras[i].Transform.Position, here) < limit;
        }
        if (near == _correctDistance) return;
        if (near) ResetParticles();
        _correctDistance = near;
    }

    private void Prepare()
    {
        _objectScale = MathF.Abs(Transform.LossyScale.X);
        _objectMove = Transform.Position - _objectPrevPosition;
        _objectPrevPosition = Transform.Position;
        foreach (var tree in _boneTrees)
        {
            // Gravity as it would point had it turned with the root since the tree was built;
            // ForceOf compares it with the real one.
            tree.restGravity = Vector3.Transform(tree.localGravity, tree.root.Rotation);
            foreach (var bone in tree.bones)
            {
                bone.transformPosition = bone.transform.Position;
                bone.transformLocalPosition = bone.transform.LocalPosition;
                bone.localToWorldMatrix = bone.transform.LocalToWorldMatrix;
            }
        }
        _activeColliders ??= new List<DynamicBoneCollider>(_colliders.Length);
        _activeColliders.Clear();
        foreach (var collider in _colliders)
            if (collider is not null && !collider.IsDestroyed && collider.Enabled)
            {
                collider.Prepare();
                _activeColliders.Add(collider);
            }
    }

    /// <summary>The per-frame force of a tree: gravity less the share the rest pose already points along, plus the force.</summary>
    public Vector3 ForceOf(BoneTree tree)
    {
        // With the root turned as it was when the tree was built, restGravity matches _gravity and
        // cancels it, so the chain keeps its modelled hang. When the two are 60 degrees apart half
        // is cancelled, and from 90 degrees on the share is clamped to zero and full gravity
        // pulls.
        var d = Normalized(_gravity);
        return (_gravity - d * MathF.Max(Vector3.Dot(d, tree.restGravity), 0f) + _force) * _objectScale;
    }

    private void Step()
    {
        var setup = activeSetup;
        foreach (var tree in _boneTrees)
        {
            var force = ForceOf(tree);
            foreach (var bone in tree.bones)
            {
                var damping = setup.GetDamping(bone.paramsFactor);
                var inertia = setup.GetInert(bone.paramsFactor);
                var friction = setup.GetFriction(bone.paramsFactor);
                // The root particle is pinned to its transform; the rest of the chain follows it
                // through the constraints.
                if (bone.parentIndex < 0)
                {
                    bone.prevPosition = bone.position;
                    bone.position = bone.transformPosition;
                    continue;
                }
                var v = bone.position - bone.prevPosition;
                var move = _objectMove * inertia;
                // The shift goes into both positions, so it is not taken for velocity next frame.
                // With inertia 0.5 and an object move of 2, the particle is carried along by 1 and
                // lags by 1.
                bone.prevPosition = bone.position + move;
                // The flag comes from the last Constrain. Clearing it here lets this frame's
                // collisions set it anew.
                if (bone.hasCollision)
                {
                    damping = MathF.Min(damping + friction, 1f);
                    bone.hasCollision = false;
                }
                // Position 1, previous position 0.9 and damping 0.1 give 1.09 when nothing else
                // acts.
                bone.position += v * (1f - damping) + force + move;
            }
        }
    }

    private void Constrain()
    {
        var setup = activeSetup;
        // Parents come first, so a bone is corrected against its parent's final position. The
        // pinned root at index 0 is skipped.
        foreach (var tree in _boneTrees)
            for (var i = 1; i < tree.bones.Count; i++)
            {
                var bone = tree.bones[i];
                var parent = tree.bones[bone.parentIndex];
                // Measured on the animated pose, so an animation that stretches the chain changes
                // the length held.
                var restLength = Vector3.Distance(parent.transformPosition, bone.transformPosition);
                // Blends from 1 at weight 0 to the setup's value at weight 1: stiffness 0.1 at
                // weight 0.5 gives 0.55. A lower weight thus holds the chain closer to the
                // animation.
                var stiffness = 1f + (setup.GetStiffness(bone.paramsFactor) - 1f) * MathF.Min(_weight, 1f);
                var elasticity = setup.GetElasticity(bone.paramsFactor);
                if (elasticity > 0f || stiffness > 0f)
                {
                    // The rest position is the animated local offset under the parent's animated
                    // rotation and scale, but hung from the parent's simulated position.
                    var m = parent.localToWorldMatrix;
                    m.Translation = parent.position;
                    var rest = Vector3.Transform(bone.transformLocalPosition, m);
                    bone.position += (rest - bone.position) * elasticity;
                    if (stiffness > 0f)
                    {
                        var d = rest - bone.position;
                        var length = d.Length();
                        // A bone at its full length strays at most 2 * restLength, when it points
                        // the opposite way. With rest length 0.5 and stiffness 0.8 the limit is
                        // 0.2, so a distance of 0.3 is cut to 0.2. Stiffness must not exceed 1, or
                        // the limit turns negative.
                        var limit = 2f * restLength * (1f - stiffness);
                        if (length > limit) bone.position += d * ((length - limit) / length);
                    }
                }
                if (_activeColliders is { Count: > 0 })
                {
                    var radius = setup.GetRadius(bone.paramsFactor) * _objectScale;
                    foreach (var collider in _activeColliders)
                        if (collider.Collide(ref bone.position, radius)) bone.hasCollision = true;
                }
                // The length is restored last and so has the final word over the colliders. At
                // distance 1.2 and rest length 1 the bone moves 0.2 toward the parent; when too
                // close it moves away. Coinciding particles have no direction and are left alone.
                var toParent = parent.position - bone.position;
                var distance = toParent.Length();
                if (distance * distance > 0f) bone.position += toParent * ((distance - restLength) / distance);
            }
    }

    private static void Apply(List<Bone> bones)
    {
        for (var i = 1; i < bones.Count; i++)
        {
            var bone = bones[i];
            var parent = bones[bone.parentIndex];
            // One rotation can aim at one child, so a parent that forks keeps its rotation. The
            // child's local position is read before its position is written, and the parent turns
            // first because turning it moves the child.
            if (parent.childCount <= 1)
            {
                var a = parent.transform.TransformDirection(bone.transform.LocalPosition);
                var b = bone.position - parent.position;
                parent.transform.Rotation = QuaternionMath.FromToRotation(a, b) * parent.transform.Rotation;
            }
            bone.transform.Position = bone.position;
        }
    }

    private void Apply()
    {
        foreach (var tree in _boneTrees) Apply(tree.bones);
    }
}
