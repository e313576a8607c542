using R3;

namespace Brask.Game.Services.Kits;

/// <summary>The support widget of a player without the vendor kit: nothing to show.</summary>
public sealed class TessikSupport_Mock : ITessikSupport
{
    private readonly ReactiveProperty<bool> _newTickets = new(false);

    public ReadOnlyReactiveProperty<bool> newTickets => _newTickets;

    public Observable<string> ticketsError => Observable.Never<string>();

    public void Init()
    {
    }

    public Observable<Unit> Show() => Observable.Empty<Unit>();

    public void AddExtraParam(string json)
    {
    }

    public void Dispose()
    {
    }
}
