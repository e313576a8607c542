namespace Platform.Engine.Animation;

/// <summary>
/// Parameters and layers of state machines, shared by every animator that plays it. Built in code or read from
/// data (<see cref="AnimatorControllerData"/>). Changes while animators use it take effect at their next start
/// or rebind.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorControllerLayer> _layers = new();
    private readonly List<(StateMachineBehaviour Template, AnimatorState? State, AnimatorStateMachine? Machine)> _behaviours = new();
    private CompiledController? _compiled;
    private int _version;

    public AnimatorController(string name = "New Controller") : base(name)
    {
    }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameters.Any(p => p.Name == name)) throw new ArgumentException($"The controller '{Name}' already has a parameter named '{name}'.", nameof(name));
        if (!Enum.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown parameter type.");
        var p = new AnimatorControllerParameter(name, type);
        _parameters.Add(p);
        Touch();
        return p;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_layers.Any(l => l.Name == name)) throw new ArgumentException($"The controller '{Name}' already has a layer named '{name}'.", nameof(name));
        var layer = new AnimatorControllerLayer(name, this) { DefaultWeight = _layers.Count == 0 ? 1f : 0f };
        _layers.Add(layer);
        Touch();
        return layer;
    }

    internal override AnimatorController Source => this;

    /// <summary>Every clip entry of every state in layer and state order, repeats included.</summary>
    public override AnimationClip[] AnimationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var layer in _layers) CollectClips(layer.StateMachine, list);
            return list.ToArray();
        }
    }

    private static void CollectClips(AnimatorStateMachine machine, List<AnimationClip> into)
    {
        foreach (var s in machine.States)
        {
            switch (s.Motion)
            {
                case AnimationClip c: into.Add(c); break;
                case BlendTree1D tree: into.AddRange(tree.Children.Select(ch => ch.Clip)); break;
            }
        }
        foreach (var m in machine.StateMachines) CollectClips(m, into);
    }

    internal void RegisterBehaviour(StateMachineBehaviour template, AnimatorState? state, AnimatorStateMachine? machine)
    {
        _behaviours.Add((template, state, machine));
        Touch();
    }

    internal IReadOnlyList<(StateMachineBehaviour Template, AnimatorState? State, AnimatorStateMachine? Machine)> BehaviourTemplates => _behaviours;

    internal void Touch()
    {
        _version++;
        _compiled = null;
    }

    internal CompiledController Compile() => _compiled ??= new CompiledController(this, _version);
}
