using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views;

/// <summary>A state behaviour that reports entering, updating and leaving its state with the tag the designer gave it.</summary>
public abstract class TaggedStateBehaviour<TTag> : StateMachineBehaviour
{
    public TTag type = default!;

    // Each starts with a handler that does nothing, so raising one never finds it empty.
    public event Action<AnimatorStateInfo, TTag> onStateEnter = delegate { };
    public event Action<AnimatorStateInfo, TTag> onStateExit = delegate { };
    public event Action<AnimatorStateInfo, TTag> onStateUpdate = delegate { };

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => onStateEnter(stateInfo, type);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => onStateUpdate(stateInfo, type);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => onStateExit(stateInfo, type);

    // The animator's copy must not share the template's subscribers.
    protected override StateMachineBehaviour CreateInstance()
    {
        var copy = (TaggedStateBehaviour<TTag>)base.CreateInstance();
        copy.onStateEnter = delegate { };
        copy.onStateExit = delegate { };
        copy.onStateUpdate = delegate { };
        return copy;
    }
}
