using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>The big scorpion: melee and shot sting colours, the birth event that drives its spawn sequence, the mother's death.</summary>
public class ScorpBotView : ScorpBotViewBase, IScorpView
{
    public Color _meleeStingColor = new(1f, 0.2f, 0.1f);
    public Color _shotStingColor = new(0.3f, 1f, 0.2f);
    public Transform? _rootBone;

    bool _wasSpawnTriggered;

    public virtual void PlayMotherDeath() => _animator.SetTrigger(AnimationControllerConsts.MotherDeathName);

    public virtual void SetStingColorMelee() => SetTargetColor(_meleeStingColor);

    public virtual void SetStingColorShot() => SetTargetColor(_shotStingColor);

    public virtual bool WasSpawnTriggered()
    {
        var was = _wasSpawnTriggered;
        _wasSpawnTriggered = false;
        return was;
    }

    public virtual Transform rootBone => _rootBone!;

    protected override void OnCreate()
    {
        base.OnCreate();
        ListenToAnimationEvents();
    }

    // Two birth events before the spawn sequence looks count as one.
    protected override void OnAnimationEvent(Animator3PEventsType type)
    {
        if (type == Animator3PEventsType.Spawn) _wasSpawnTriggered = true;
    }
}
