using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views;

/// <summary>Scales a bot's move clip so that its root motion covers the bot's wanted ground speed.</summary>
public class SMBMoveSpeed : StateMachineBehaviour
{
    public string _moveClipName = "move";
    public float desiredSpeed;
    float _animationAverageMoveVelocity = -1f;

    public float animationAverageMoveVelocity => _animationAverageMoveVelocity;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (_animationAverageMoveVelocity < 0f) Measure(animator, animator.GetCurrentAnimatorClipInfo(layerIndex));
        if (_animationAverageMoveVelocity < 0f) Measure(animator, animator.GetNextAnimatorClipInfo(layerIndex));
        if (_animationAverageMoveVelocity > 0f) animator.SetFloat(AnimationControllerConsts.SpeedName, desiredSpeed / _animationAverageMoveVelocity);
    }

    // Every matching clip is looked at: the last one wins.
    void Measure(Animator animator, AnimatorClipInfo[] clips)
    {
        foreach (var info in clips)
        {
            if (info.Clip is null || !info.Clip.Name.ToLowerInvariant().Contains(_moveClipName)) continue;
            _animationAverageMoveVelocity = info.Clip.AverageSpeed.Length() * animator.Transform.LocalScale.Z;
        }
    }
}
