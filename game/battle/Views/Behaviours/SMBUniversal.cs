using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views.Behaviours;

/// <summary>Raises its state's enter, update and exit with a designer-set tag.</summary>
public class SMBUniversal : StateMachineBehaviour
{
    public int type;

    public event Action<AnimatorStateInfo, int> onStateEnter = delegate { };
    public event Action<AnimatorStateInfo, int> onStateExit = delegate { };
    public event Action<AnimatorStateInfo, int> onStateUpdate = delegate { };

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => onStateEnter(stateInfo, type);
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => onStateExit(stateInfo, type);
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => onStateUpdate(stateInfo, type);

    // The animator's copy must not share the template's subscribers.
    protected override StateMachineBehaviour CreateInstance()
    {
        var copy = (SMBUniversal)base.CreateInstance();
        copy.onStateEnter = delegate { };
        copy.onStateExit = delegate { };
        copy.onStateUpdate = delegate { };
        return copy;
    }
}
