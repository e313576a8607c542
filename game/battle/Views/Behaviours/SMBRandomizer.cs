using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views.Behaviours;

/// <summary>Sets the float "Random" to a value in 0..100 on entering its state.</summary>
public class SMBRandomizer : StateMachineBehaviour
{
    public static readonly int RandomId = Animator.StringToHash("Random");

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetFloat(RandomId, EngineRandom.Range(0f, 100f));
}
