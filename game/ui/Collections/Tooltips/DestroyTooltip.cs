using Platform.Engine;
using Platform.Engine.Animation;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>How a tooltip disappears; the task ends once its removal has been played.</summary>
public abstract class DestroyTooltipBase : Behaviour
{
    public abstract Task PlayDestroy(CancellationToken cancellationToken);
}

public class DestroyTooltipImmediately : DestroyTooltipBase
{
    public override Task PlayDestroy(CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.CompletedTask;
    }
}

public class DestroyTooltipWithAnimator : DestroyTooltipBase
{
    public Animator? animator;
    public AnimationEventReciever? animatorEvents;
    public string beginAnimTrigger = "";
    public string endAnimEvent = "";

    public override Task PlayDestroy(CancellationToken cancellationToken)
    {
        // Wait first, then trigger: an event raised at once is not missed.
        var ended = animatorEvents!.ObserveAnimationEvent(endAnimEvent).FirstAsync(cancellationToken);
        animator!.SetTrigger(beginAnimTrigger);
        return ended;
    }
}
