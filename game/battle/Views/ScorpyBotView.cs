using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>A small scorpion: its own sting colour, and it counts as moving until its birth animation has ended.</summary>
public class ScorpyBotView : ScorpBotViewBase, IScorpyView
{
    public Color _stingColor = new(0.4f, 1f, 0.3f);

    bool _isSpawnComplete;

    protected override void OnCreate()
    {
        base.OnCreate();
        OverrideDefaultColor(_stingColor);
        ListenToAnimationEvents();
    }

    // "Move" stays on during the birth, which carries the small scorpion out of its mother.
    public override bool GetIsMoving() => _isMoving || !_isSpawnComplete;

    public virtual void PlayDeath() => _animator.SetTrigger(AnimationControllerConsts.DeathName);

    public virtual bool IsSpawnComplete => _isSpawnComplete;

    // The birth's end is never cleared.
    protected override void OnAnimationEvent(Animator3PEventsType type)
    {
        if (type == Animator3PEventsType.SpawnComplete) _isSpawnComplete = true;
    }
}
