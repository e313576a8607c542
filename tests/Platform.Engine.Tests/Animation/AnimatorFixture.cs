/*
 * Builds a one-object animator scene that tests drive by hand, and records state callbacks as
 * text. A test fills Controller with parameters and states, calls Start to attach the Animator to
 * Root, then advances it with Step or Animator.Update. State stores the hash of a name beside the
 * name itself, which lets a StateLog turn the hashes it receives back into readable entries. The
 * logs made by both Watch overloads share one Log list, so entries from different states and
 * machines stay in callback order.
 */
using Platform.Engine.Animation;

namespace Platform.Engine.Tests.Animation;

/// <summary>Writes "state:Enter", "state:Update", "state:Exit" (and machine enters and exits) to a shared log.</summary>
public sealed class StateLog : StateMachineBehaviour
{
    public List<string> Log = new();
    public string Label = "";
    public Func<int, string> NameOf = h => h.ToString();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"{Label}{NameOf(stateInfo.ShortNameHash)}:Enter");
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"{Label}{NameOf(stateInfo.ShortNameHash)}:Update");
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"{Label}{NameOf(stateInfo.ShortNameHash)}:Exit");
    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) => Log.Add($"{Label}machine:Enter");
    public override void OnStateMachineExit(Animator animator, int stateMachinePathHash) => Log.Add($"{Label}machine:Exit");
}

/// <summary>A world with one animated object; steps the animator by hand (the frame loop is not run).</summary>
public sealed class AnimatorFixture : IDisposable
{
    public readonly World World = new();
    public readonly SceneObject Root = new("model");
    public readonly AnimatorController Controller = new("test");
    public readonly List<string> Log = new();
    private readonly Dictionary<int, string> _names = new();

    /// <summary>
    /// Null until Start has run, so Step, CurrentHash and IsIn must not be used before it.
    /// </summary>
    public Animator Animator { get; private set; } = null!;

    public AnimatorControllerLayer Base { get; }

    public AnimatorFixture()
    {
        Base = Controller.AddLayer("Base Layer");
    }

    /// <summary>Adds a state with a clip of <paramref name="length"/> seconds that moves the root's x from 0 to <paramref name="x"/>.</summary>
    public AnimatorState State(string name, float length = 1f, bool loop = false, AnimatorStateMachine? machine = null, float x = 0f)
    {
        var clip = new AnimationClip(name) { Loop = loop };
        // The last key's time sets the clip length. With x = 4 the scale runs from 1 to 5; with
        // the default x it stays at 1.
        clip.SetCurve("", typeof(Transform), "localScale.x", AnimationCurve.Linear(0f, 1f, length, 1f + x));
        var state = (machine ?? Base.StateMachine).AddState(name, clip);
        _names[NameHash.Of(name)] = name;
        return state;
    }

    public StateLog Watch(AnimatorState state, string label = "")
    {
        var log = state.AddStateMachineBehaviour<StateLog>();
        log.Log = Log;
        log.Label = label;
        // The lookup happens when a callback arrives, so states added after Watch still get their
        // names; an unregistered hash is printed as a number.
        log.NameOf = h => _names.TryGetValue(h, out var n) ? n : h.ToString();
        return log;
    }

    public StateLog Watch(AnimatorStateMachine machine, string label = "")
    {
        var log = machine.AddStateMachineBehaviour<StateLog>();
        log.Log = Log;
        log.Label = label;
        log.NameOf = h => _names.TryGetValue(h, out var n) ? n : h.ToString();
        return log;
    }

    public Animator Start()
    {
        Animator = Root.AddComponent<Animator>();
        Animator.Controller = Controller;
        return Animator;
    }

    public void Step(int frames, float dt)
    {
        for (var i = 0; i < frames; i++) Animator.Update(dt);
    }

    /// <summary>
    /// Reads layer 0 only. A destination that is still blending in is reported by
    /// GetNextAnimatorStateInfo instead.
    /// </summary>
    public int CurrentHash => Animator.GetCurrentAnimatorStateInfo(0).ShortNameHash;

    public bool IsIn(string state) => CurrentHash == NameHash.Of(state);

    public void Dispose() => World.Dispose();
}
