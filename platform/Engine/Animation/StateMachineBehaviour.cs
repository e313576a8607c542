namespace Platform.Engine.Animation;

/// <summary>
/// A script attached to a state or a state machine of a controller. Each animator runs its own copies, made when
/// it starts (and again after it was reset by a disable or a rebind), so a shared controller never shares
/// behaviour state. A behaviour on a state machine also hears the state callbacks of every state inside it.
/// <para>Order within one animator update: the entered state's enter comes on the first frame of the transition
/// into it, the left state's exit on its last frame; update comes on the frames between, for the current state
/// and the state being entered. A hard cut (<see cref="Animator.Play(int, int, float)"/>) exits before it enters.
/// Per state the state's own behaviours run first, then those of the enclosing machines from the innermost out.</para>
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateMachineEnter(Animator animator, int stateMachinePathHash) { }
    public virtual void OnStateMachineExit(Animator animator, int stateMachinePathHash) { }

    /// <summary>The animator's copy goes: its animator was destroyed, or it started over with new copies.</summary>
    public virtual void OnDestroy() { }

    /// <summary>The animator's own copy; fields are copied shallowly (designer lists are shared read-only data).</summary>
    protected internal virtual StateMachineBehaviour CreateInstance() => (StateMachineBehaviour)MemberwiseClone();
}
