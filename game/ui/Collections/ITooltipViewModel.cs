using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>A tooltip's model and the close handshake between its manager and its view.</summary>
public interface ITooltipViewModel : IDisposable
{
    /// <summary>Fired when the tooltip is asked for again while open.</summary>
    Subject<Unit> onReopen { get; }

    /// <summary>Executing it asks for the tooltip to close.</summary>
    GatedCommand<Unit> hide { get; }

    /// <summary>Fired by the manager when the tooltip must go; the view plays its removal.</summary>
    Subject<Unit> destroy { get; }

    /// <summary>Fired by the view when its removal has finished.</summary>
    Subject<Unit> onDestroyed { get; }
}
