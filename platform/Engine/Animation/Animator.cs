using System.Numerics;

namespace Platform.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> (or an override of one) on its object's hierarchy. The engine updates it once per frame after
/// behaviour updates (see <see cref="UpdateMode"/>); tests and tools step it with <see cref="Update"/>.
/// Disabling it (or its object) forgets its state: on the next start parameters, states and behaviour copies are new,
/// unless <see cref="KeepStateOnDisable"/> is set. Parameters are addressed by name or by <see cref="StringToHash"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private RuntimeAnimatorController? _controller;
    private AnimatorRuntime? _runtime;
    private bool _needsReset = true;
    private bool _stepping;
    private bool _rebindAfterStep;
    private HashSet<int>? _warned;

    public static int StringToHash(string name) => NameHash.Of(name);

    /// <summary>The controller played; setting it starts the new one at once when the animator is running.</summary>
    public RuntimeAnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            Discard();
            _needsReset = true;
            if (CanRun) EnsureInitialized();
        }
    }

    /// <summary>Multiplies the speed of every state and transition.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Moves the object by the clips' root motion (unless a handler of <see cref="AnimatorMove"/> takes it).</summary>
    public bool ApplyRootMotion { get; set; }

    public AnimatorCullingMode CullingMode { get; set; }

    public AnimatorUpdateMode UpdateMode { get; set; }

    public bool KeepStateOnDisable { get; set; }

    /// <summary>Whether a camera sees the object; the render system keeps it (always true without one).</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>
    /// Raised after each update with root motion in <see cref="DeltaPosition"/> and <see cref="DeltaRotation"/>.
    /// While it has a handler the root motion is the handler's to apply (see <see cref="ApplyBuiltinRootMotion"/>).
    /// </summary>
    public event Action<Animator>? AnimatorMove;

    /// <summary>World movement of the root during the last update.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>Rotation of the root during the last update, in its own frame.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>World root velocity of the last update (zero after a zero-delta update).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>True while it plays a controller: started on an active object and not reset since.</summary>
    public bool IsInitialized => _runtime is not null && !_needsReset;

    public bool HasRootMotion => _controller?.AnimationClips.Any(c => c.HasRootMotion) ?? false;

    private bool CanRun => _controller is not null && !IsDestroyed && HasOwner && SceneObject.ActiveInHierarchy && Enabled;

    private bool HasOwner
    {
        get
        {
            try { _ = SceneObject; return true; }
            catch (InvalidOperationException) { return false; }
        }
    }

    private bool TakesRootMotion => ApplyRootMotion || AnimatorMove is not null;

    // ----- life cycle -----

    protected override void OnEnable()
    {
        EnsureInitialized();
        if (SceneObject.World is { } world) AnimationSystem.For(world).Add(this);
    }

    protected override void OnDisable()
    {
        if (SceneObject.World is { } world) AnimationSystem.For(world).Remove(this);
        if (!KeepStateOnDisable) _needsReset = true;
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _runtime = null;
        _needsReset = true;
        _stepping = _rebindAfterStep = false;
        _warned = null;
        AnimatorMove = null;
    }

    /// <summary>Drops the running copy; its behaviour copies are destroyed with it.</summary>
    private void Discard()
    {
        var old = _runtime;
        _runtime = null;
        if (old is null) return;
        foreach (var behaviour in old.Behaviours) behaviour.OnDestroy();
    }

    protected override void OnDestroy()
    {
        Discard();
        base.OnDestroy();
    }

    private bool EnsureInitialized()
    {
        if (_controller is null) return false;
        if (_runtime is not null && !_needsReset) return true;
        if (!HasOwner || !SceneObject.ActiveInHierarchy) return false;
        var restorePose = _runtime?.Pose;
        Discard();
        _runtime = new AnimatorRuntime(this, _controller);
        _needsReset = false;
        // A restart puts the pose the previous run left back to where it was bound.
        restorePose?.WriteBindPose(skipRoot: false);
        return true;
    }

    /// <summary>
    /// Starts over: default states, default parameters, new behaviour copies and the bind pose written back.
    /// Called from a state callback it takes effect when the update ends.
    /// </summary>
    public void Rebind()
    {
        if (_stepping) { _rebindAfterStep = true; return; }
        var old = _runtime;
        Discard();
        _needsReset = true;
        old?.Pose.WriteBindPose(skipRoot: false);
        EnsureInitialized();
    }

    // ----- updating -----

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (zero applies parameter changes without moving time).</summary>
    public void Update(float deltaTime)
    {
        if (!float.IsFinite(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "An animator step is a finite number of seconds.");
        if (_stepping) { EngineLog.Warning("Animator.Update called from inside its own update is ignored.", this); return; }
        if (!HasOwner || !SceneObject.ActiveInHierarchy || !EnsureInitialized()) return;
        Step(deltaTime, writePose: true);
    }

    /// <summary>The engine's per-frame step, with culling.</summary>
    internal void AutoStep(float deltaTime)
    {
        if (_stepping || !IsActiveAndEnabled || !EnsureInitialized()) return;
        if (!IsVisible && CullingMode == AnimatorCullingMode.CullCompletely) return;
        Step(deltaTime, writePose: IsVisible || CullingMode == AnimatorCullingMode.AlwaysAnimate);
    }

    private void Step(float deltaTime, bool writePose)
    {
        var rt = _runtime!;
        _stepping = true;
        try
        {
            rt.Step(deltaTime);
            if (_runtime != rt) return;
            var takeRoot = TakesRootMotion;
            var (dp, dq) = rt.Evaluate(writePose, takeRoot);
            if (!EngineObject.IsAlive(this)) return;
            DeltaPosition = takeRoot ? Transform.TransformVector(dp) : Vector3.Zero;
            DeltaRotation = takeRoot ? dq : Quaternion.Identity;
            Velocity = deltaTime > 0f ? DeltaPosition / deltaTime : Vector3.Zero;
            if (AnimatorMove is { } handler)
            {
                try { handler(this); }
                catch (Exception e) { EngineLog.Exception(e, this); }
            }
            else if (ApplyRootMotion)
            {
                ApplyBuiltinRootMotion();
            }
        }
        finally
        {
            _stepping = false;
        }
        if (_rebindAfterStep)
        {
            _rebindAfterStep = false;
            Rebind();
        }
    }

    /// <summary>Moves and turns the object by the last update's root motion.</summary>
    public void ApplyBuiltinRootMotion()
    {
        Transform.Position += DeltaPosition;
        Transform.Rotation = Quaternion.Normalize(Transform.Rotation * DeltaRotation);
    }

    // ----- parameters -----

    public AnimatorControllerParameter[] Parameters => _controller?.Source.Parameters.ToArray() ?? [];

    public int ParameterCount => _controller?.Source.Parameters.Count ?? 0;

    public AnimatorControllerParameter GetParameter(int index) =>
        _controller?.Source is { } c && (uint)index < (uint)c.Parameters.Count
            ? c.Parameters[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"The animator has {ParameterCount} parameters.");

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value)
    {
        var i = Index(id, AnimatorControllerParameterType.Float);
        if (i >= 0) _runtime!.Floats[i] = value;
    }

    /// <summary>Moves the float towards <paramref name="value"/>, reaching it in about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime);
    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        var i = Index(id, AnimatorControllerParameterType.Float);
        if (i < 0) return;
        var rt = _runtime!;
        if (dampTime <= 0f) { rt.Floats[i] = value; rt.DampVelocity[i] = 0f; return; }
        rt.Floats[i] = EngineMath.SmoothDamp(rt.Floats[i], value, ref rt.DampVelocity[i], dampTime, deltaTime);
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id)
    {
        var i = Index(id, AnimatorControllerParameterType.Float);
        return i >= 0 ? _runtime!.Floats[i] : 0f;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value)
    {
        var i = Index(id, AnimatorControllerParameterType.Int);
        if (i >= 0) _runtime!.Ints[i] = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id)
    {
        var i = Index(id, AnimatorControllerParameterType.Int);
        return i >= 0 ? _runtime!.Ints[i] : 0;
    }

    /// <summary>Sets a bool, or a trigger (false clears it).</summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value)
    {
        var i = Index(id, AnimatorControllerParameterType.Bool);
        if (i >= 0) _runtime!.Bools[i] = value;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id)
    {
        var i = Index(id, AnimatorControllerParameterType.Bool);
        return i >= 0 && _runtime!.Bools[i];
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or until reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id)
    {
        var i = Index(id, AnimatorControllerParameterType.Trigger);
        if (i >= 0) _runtime!.Bools[i] = true;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id)
    {
        var i = Index(id, AnimatorControllerParameterType.Trigger);
        if (i >= 0) _runtime!.Bools[i] = false;
    }

    /// <summary>
    /// The parameter's slot, or -1 with a warning when it is missing or of another type. Bools and triggers share
    /// their setters, as the engine allows clearing a trigger as a bool.
    /// </summary>
    private int Index(int id, AnimatorControllerParameterType type)
    {
        if (!EnsureInitialized()) return -1;
        var rt = _runtime!;
        var i = rt.Compiled.IndexOf(id);
        if (i < 0)
        {
            WarnOnce(id, $"Parameter 'Hash {id}' does not exist.");
            return -1;
        }
        var actual = rt.Compiled.Parameters[i].Type;
        var boolLike = actual is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        var wantBoolLike = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        if (actual == type || (boolLike && wantBoolLike)) return i;
        WarnOnce(id, $"Parameter '{rt.Compiled.Parameters[i].Name}' is a {actual} parameter, not {type}.");
        return -1;
    }

    private void WarnOnce(int id, string message)
    {
        _warned ??= new HashSet<int>();
        if (_warned.Add(id)) EngineLog.Warning(message, this);
    }

    // ----- layers -----

    public int LayerCount => _controller?.Source.Layers.Count ?? 0;

    public string GetLayerName(int layerIndex) => _controller?.Source is { } c && (uint)layerIndex < (uint)c.Layers.Count ? c.Layers[layerIndex].Name : "";

    /// <summary>Index of the layer with this name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        if (_controller is null) return -1;
        var layers = _controller.Source.Layers;
        for (var i = 0; i < layers.Count; i++)
            if (layers[i].Name == layerName) return i;
        return -1;
    }

    public float GetLayerWeight(int layerIndex)
    {
        if (!EnsureInitialized() || (uint)layerIndex >= (uint)_runtime!.Layers.Length) return 0f;
        return _runtime.Layers[layerIndex].Weight;
    }

    /// <summary>Sets a layer's weight; the first layer always stays at 1.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (!EnsureInitialized()) return;
        if ((uint)layerIndex >= (uint)_runtime!.Layers.Length)
        {
            WarnOnce(unchecked(layerIndex * 31 + 7), $"Layer index {layerIndex} is out of range ({_runtime.Layers.Length} layers).");
            return;
        }
        if (layerIndex == 0) return;
        _runtime.Layers[layerIndex].Weight = weight;
    }

    // ----- states -----

    private AnimatorLayerState? Layer(int layerIndex) =>
        EnsureInitialized() && (uint)layerIndex < (uint)_runtime!.Layers.Length ? _runtime.Layers[layerIndex] : null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) => Layer(layerIndex) is { } l ? _runtime!.Info(l.Current) : default;

    /// <summary>The state being entered while the layer is in a transition; all zero otherwise.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) => Layer(layerIndex) is { } l ? _runtime!.Info(l.Next) : default;

    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.Next is not null;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        if (Layer(layerIndex) is not { Next: not null } l) return default;
        var t = l.Transition;
        return new AnimatorTransitionInfo(t?.TransitionNameHash ?? 0, t?.UserNameHash ?? 0, l.Progress, l.TransitionDuration, l.TransitionFromAnyState);
    }

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex) => Layer(layerIndex) is { } l ? ClipInfo(l.Current) : [];

    public AnimatorClipInfo[] GetNextAnimatorClipInfo(int layerIndex) => Layer(layerIndex) is { } l ? ClipInfo(l.Next) : [];

    private AnimatorClipInfo[] ClipInfo(StatePlayback? p)
    {
        switch (p?.State.Motion)
        {
            case AnimationClip clip:
                return [new AnimatorClipInfo(_runtime!.Resolve(clip), 1f)];
            case BlendTree1D tree:
                var w = new float[tree.Children.Count];
                var value = p.State.BlendParameterIndex >= 0 ? _runtime!.Floats[p.State.BlendParameterIndex] : 0f;
                tree.ComputeWeights(value, w);
                var list = new List<AnimatorClipInfo>();
                for (var i = 0; i < w.Length; i++)
                    if (w[i] > 0f) list.Add(new AnimatorClipInfo(_runtime!.Resolve(tree.Children[i].Clip), w[i]));
                return list.ToArray();
            default:
                return [];
        }
    }

    public bool HasState(int layerIndex, int stateHash) =>
        EnsureInitialized() && _runtime!.Compiled.FindState(layerIndex, stateHash) is not null;

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// Cuts to a state (by full-path or short-name hash) at the next update, without a transition: the playing states
    /// are left, then the new one is entered. Playing the state that already plays only moves its time (no exit or
    /// enter). A layer of -1 means the first layer that has the state; a time of negative infinity keeps the time of
    /// a state that already plays and starts any other at 0.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!EnsureInitialized()) return;
        var rt = _runtime!;
        var layers = layer < 0 ? Enumerable.Range(0, rt.Layers.Length) : [layer];
        foreach (var li in layers)
        {
            if ((uint)li >= (uint)rt.Layers.Length) break;
            if (rt.Compiled.FindState(li, stateNameHash) is not { } state) continue;
            var l = rt.Layers[li];
            l.HasPendingPlay = true;
            l.PendingState = state;
            l.PendingTime = normalizedTime;
            return;
        }
        EngineLog.Warning($"Animator.Play: no state with hash {stateNameHash} on {(layer < 0 ? "any layer" : "layer " + layer)}.", this);
    }

    // ----- behaviours -----

    /// <summary>This animator's copies of the controller's behaviours of type T, in the order they were attached.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        if (!EnsureInitialized()) return [];
        var list = new List<T>();
        foreach (var b in _runtime!.Behaviours)
            if (b is T t) list.Add(t);
        return list.ToArray();
    }

    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (!EnsureInitialized()) return null;
        foreach (var b in _runtime!.Behaviours)
            if (b is T t) return t;
        return null;
    }
}
