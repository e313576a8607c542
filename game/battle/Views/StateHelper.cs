using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views;

/// <summary>A state behaviour that names the groups its state belongs to and knows whether the animator is inside it.</summary>
public class StateHelper : StateMachineBehaviour
{
    public List<AnimState> states = new();
    bool _stateActive;
    bool _stateMachineActive;

    public bool isActive => _stateActive || _stateMachineActive;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => _stateActive = true;

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => _stateActive = false;

    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) => _stateMachineActive = true;

    public override void OnStateMachineExit(Animator animator, int stateMachinePathHash) => _stateMachineActive = false;
}
