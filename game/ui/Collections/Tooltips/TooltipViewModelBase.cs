/*
 * Creates the signals between manager and view: hide asks for the close, destroy starts it,
 * onDestroyed answers it and onReopen reports a repeated Show; disposal ends them, which also
 * settles a close still waiting for its answer.
 */
using Brask.Ivra;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>The four members of the close handshake, disposed with the view model.</summary>
public abstract class TooltipViewModelBase : WithCompositeDisposable, ITooltipViewModel
{
    protected TooltipViewModelBase()
    {
        Add(onReopen = new Subject<Unit>());
        Add(hide = new GatedCommand<Unit>());
        Add(destroy = new Subject<Unit>());
        Add(onDestroyed = new Subject<Unit>());
    }

    public Subject<Unit> onReopen { get; }
    public GatedCommand<Unit> hide { get; }
    public Subject<Unit> destroy { get; }
    public Subject<Unit> onDestroyed { get; }
}
