/*
 * Contracts for customer support, split by direction of the calls. The game talks to
 * ITessikSupport, its adapter drives the widget through ISupportKit, and the kit answers through
 * ITessikSupportDelegate, which has to be handed over with SetDelegate. Failures that end a dialog
 * travel as TessikSupportException.
 */
using R3;

namespace Brask.Game.Services.Kits;

/// <summary>The customer-support widget: at most one dialog open at a time.</summary>
public interface ITessikSupport : IDisposable
{
    ReadOnlyReactiveProperty<bool> newTickets { get; }
    Observable<string> ticketsError { get; }
    void Init();
    /// <summary>
    /// The stream yields one value and completes when the dialog closes, or completes with a
    /// failure on a kit error.
    /// </summary>
    Observable<Unit> Show();
    void AddExtraParam(string json);
}

public sealed class TessikSupportException : Exception
{
    public TessikSupportException() { }
    public TessikSupportException(string message) : base(message) { }
    public TessikSupportException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>The calls the adapter makes of the kit's support module.</summary>
public interface ISupportKit
{
    void SetDelegate(ITessikSupportDelegate kitDelegate);
    void SetTexts(string errorMessage, string errorTitle, string errorButton, string rationaleHeader, string rationaleText,
        string settingsHeader, string settingsText, string settingsMessage);
    void CheckTickets();
    void ShowWidget();
    void AddExtraParameter(string json);
}

public interface ITessikSupportDelegate
{
    void onTessikSupportDialogClosed();
    void onTessikSupportError(string error);
    void onTessikSupportNewTickets();
    void onTessikSupportTicketsError(string error);
}
