using Brask.Rules.Match;
using R3;

namespace Brask.Game.Meta.Model;

/// <summary>Yields the match a player is to join; a match made by room code publishes that code.</summary>
public interface IMatchmaker
{
    /// <summary>The room code of a by-code match; silent until the first code is published.</summary>
    Observable<int> roomCode { get; }

    Task<MatchContext?> GetMatch(CancellationToken cancellation);
}

/// <summary>Finds the match through the client's matchmaking model, once: later calls hand out the same match.</summary>
public sealed class Matchmaker_Quolm : IMatchmaker
{
    private readonly ReplaySubject<int> _roomCode = new(1);
    private readonly IMetaModel _model;
    private readonly bool _byCode;
    private readonly int _mmCode;
    private MatchContext? _result;

    public Matchmaker_Quolm(IMetaModel model, bool byCode, int mmCode)
    {
        _model = model;
        _byCode = byCode;
        _mmCode = mmCode;
    }

    public Observable<int> roomCode => _roomCode;

    public async Task<MatchContext?> GetMatch(CancellationToken cancellation)
    {
        if (_result != null) return _result;
        using var session = await _model.matchmaking.StartMatchmakingSession(_byCode, _mmCode, cancellation);
        if (_byCode) _roomCode.OnNext(session.roomCode);
        var match = await session.GetMatch(cancellation);
        _result = match;
        return match;
    }
}

/// <summary>Hands out a match that is already known.</summary>
public sealed class Matchmaker_ConcreteMatch : IMatchmaker
{
    private readonly MatchContext _matchContext;

    public Matchmaker_ConcreteMatch(MatchContext matchContext) => _matchContext = matchContext;

    /// <summary>Where a room code would be published; nothing publishes on it.</summary>
    public ReplaySubject<int> _roomCode { get; } = new(1);

    public Observable<int> roomCode => _roomCode;

    public Task<MatchContext?> GetMatch(CancellationToken cancellation) => Task.FromResult<MatchContext?>(_matchContext);
}
