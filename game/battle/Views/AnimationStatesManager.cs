using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views;

/// <summary>Which authored groups of animator states are active.</summary>
public interface IAnimationStatesManager
{
    bool CheckIfActive(AnimState state);
}

/// <summary>Placed next to the animator: groups its state helpers by the state groups they name.</summary>
public class AnimationStatesManager : Behaviour, IAnimationStatesManager
{
    public Animator _animator = null!;
    readonly Dictionary<AnimState, List<StateHelper>> _behavioursStates = new();

    // Rebuilt at every enable: the animator makes fresh behaviour copies when it starts again.
    protected override void OnEnable()
    {
        _behavioursStates.Clear();
        foreach (var helper in _animator.GetBehaviours<StateHelper>())
        {
            foreach (var state in helper.states)
            {
                if (!_behavioursStates.TryGetValue(state, out var list)) _behavioursStates[state] = list = new List<StateHelper>();
                list.Add(helper);
            }
        }
    }

    public bool CheckIfActive(AnimState state)
    {
        if (!_behavioursStates.TryGetValue(state, out var list)) return false;
        foreach (var helper in list)
            if (helper.isActive) return true;
        return false;
    }
}
