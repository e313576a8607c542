using Platform.Engine;
using Platform.Engine.Animation;

namespace Common;

/// <summary>On state entry sets the animator's float "Random" to a value from 0 to 100.</summary>
public sealed class AnimStateRandomizer : StateMachineBehaviour
{
    public static readonly int RandomId = Animator.StringToHash("Random");

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetFloat(RandomId, EngineRandom.Range(0f, 100f));
}

/// <summary>Sets a fixed integer parameter on state entry or exit, as the animation asset says.</summary>
public sealed class AnimStateValueSetterRandomizer : StateMachineBehaviour
{
    public enum WhenToApplyEnum
    {
        onStateEnter = 0,
        onStateExit = 1,
    }

    public string valueId = "";
    public int value;
    public WhenToApplyEnum whenToApply;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (whenToApply == WhenToApplyEnum.onStateEnter) animator.SetInteger(valueId, value);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (whenToApply == WhenToApplyEnum.onStateExit) animator.SetInteger(valueId, value);
    }
}
