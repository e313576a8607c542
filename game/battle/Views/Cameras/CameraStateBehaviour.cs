using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views.Cameras;

/// <summary>
/// Placed on the camera-relevant states of a first-person weapon's controller: reports entering, updating and
/// leaving its state with the animator, the state information and the layer, for the camera rig.
/// </summary>
public class CameraStateBehaviour : StateMachineBehaviour
{
    // Each starts with a handler that does nothing, so raising one is always safe.
    public event Action<Animator, AnimatorStateInfo, int> onStateEnter = delegate { };
    public event Action<Animator, AnimatorStateInfo, int> onStateExit = delegate { };
    public event Action<Animator, AnimatorStateInfo, int> onStateUpdate = delegate { };

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => onStateEnter(animator, stateInfo, layerIndex);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => onStateUpdate(animator, stateInfo, layerIndex);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => onStateExit(animator, stateInfo, layerIndex);

    // The animator's copy must not share the template's subscribers.
    protected override StateMachineBehaviour CreateInstance()
    {
        var copy = (CameraStateBehaviour)base.CreateInstance();
        copy.onStateEnter = delegate { };
        copy.onStateExit = delegate { };
        copy.onStateUpdate = delegate { };
        return copy;
    }
}
