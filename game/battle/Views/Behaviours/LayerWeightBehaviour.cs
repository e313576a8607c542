/*
 * Maps an animator float through a curve onto one layer's weight at each update of its state,
 * hashing the parameter's name on first use and keeping the hash.
 */
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views.Behaviours;

/// <summary>Drives a layer's weight from a curve of a float parameter while its state plays.</summary>
public class LayerWeightBehaviour : StateMachineBehaviour
{
    public int layer;
    public string controlParameterName = "";
    public AnimationCurve weightCurve = new();
    private int _parameterNameHash;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => CheckHash();

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // Only an update from the layer being weighted counts; on another layer's state the
        // behaviour writes nothing.
        if (layerIndex != layer) return;
        CheckHash();
        animator.SetLayerWeight(layer, weightCurve.Evaluate(animator.GetFloat(_parameterNameHash)));
    }

    private void CheckHash()
    {
        if (_parameterNameHash == 0) _parameterNameHash = Animator.StringToHash(controlParameterName);
    }
}
