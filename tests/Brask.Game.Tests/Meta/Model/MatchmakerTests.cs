/*
 * Tests two sources of a match: one that searches through the meta model and one that hands out a
 * match it was given. Model wires proxies so that starting a session records its arguments and
 * returns a Session whose outcome the test controls. A test starts GetMatch, completes or cancels
 * the session it caused, and awaits the result. Room codes are collected by subscribing before the
 * search begins.
 */
using System.Reflection;
using Brask.Game.Meta.Model;
using Brask.Rules.Match;
using R3;

namespace Brask.Game.Tests.Meta.Model;

public sealed class MatchmakerTests
{
    /// <summary>An interface answered by the handlers given by member name; any other member throws.</summary>
    public class Fake<T> : DispatchProxy where T : class
    {
        /// <summary>
        /// Starts empty because DispatchProxy creates the instance through the parameterless
        /// constructor; With fills it in right afterwards.
        /// </summary>
        private Dictionary<string, Func<object?[]?, object?>> _members = new();

        public static T With(Dictionary<string, Func<object?[]?, object?>> members)
        {
            // Create returns the interface type, though the generated class also derives from
            // Fake. The cast through object is what gives access to the private field.
            var proxy = Create<T, Fake<T>>();
            ((Fake<T>)(object)proxy)._members = members;
            return proxy;
        }

        /// <summary>
        /// Handlers are found by name alone, so overloads would share one and a property getter
        /// needs its get_ prefix. An unlisted member throws, which exposes any unexpected use of
        /// the interface.
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args) =>
            _members.TryGetValue(method!.Name, out var member) ? member(args) : throw new NotSupportedException(method.Name);
    }

    private sealed class Session : IMatchmakingSessionModel
    {
        public TaskCompletionSource<MatchContext?> match = new();
        public bool disposed;
        public int roomCode => 4242;
        public Task<MatchContext?> GetMatch(CancellationToken cancellation)
        {
            // TrySetCanceled does nothing if the match was already set, so a late cancellation
            // does not throw. A token that is already cancelled runs the callback immediately.
            cancellation.Register(() => match.TrySetCanceled());
            return match.Task;
        }
        public void Dispose() => disposed = true;
    }

    private static (IMetaModel model, List<(bool byCode, int code)> starts, List<Session> sessions) Model()
    {
        // Both lists are returned while still empty and fill up as searches start, so tests index
        // them only after calling GetMatch.
        var starts = new List<(bool, int)>();
        var sessions = new List<Session>();
        var matchmaking = Fake<IMatchmakingModel>.With(new()
        {
            [nameof(IMatchmakingModel.StartMatchmakingSession)] = args =>
            {
                starts.Add(((bool)args![0]!, (int)args[1]!));
                var session = new Session();
                sessions.Add(session);
                return Task.FromResult<IMatchmakingSessionModel>(session);
            },
        });
        var model = Fake<IMetaModel>.With(new() { ["get_" + nameof(IMetaModel.matchmaking)] = _ => matchmaking });
        return (model, starts, sessions);
    }

    [Fact]
    public async Task A_found_match_is_kept_and_a_by_code_search_publishes_its_room_code()
    {
        var (model, starts, sessions) = Model();
        var matchmaker = new Matchmaker_Quolm(model, byCode: true, mmCode: 77);
        var codes = new List<int>();
        using var _ = matchmaker.roomCode.Subscribe(codes.Add);

        var search = matchmaker.GetMatch(CancellationToken.None);
        var match = new MatchContext { matchId = "m-1" };
        // The session already exists here: the fake answers with a completed task, so GetMatch
        // reached it before returning its own task.
        sessions[0].match.SetResult(match);

        Assert.Same(match, await search);
        // The found match is kept, so even a cancelled token gets it, and the single recorded
        // start shows that no second search ran.
        Assert.Same(match, await matchmaker.GetMatch(new CancellationToken(canceled: true)));
        Assert.Equal(new[] { (true, 77) }, starts);
        Assert.Equal(new[] { 4242 }, codes);
        Assert.True(sessions[0].disposed);
    }

    [Fact]
    public async Task A_cancelled_search_disposes_its_session_and_the_next_call_searches_again_and_pvp_publishes_nothing()
    {
        var (model, starts, sessions) = Model();
        var matchmaker = new Matchmaker_Quolm(model, byCode: false, mmCode: 0);
        var codes = new List<int>();
        using var _ = matchmaker.roomCode.Subscribe(codes.Add);
        using var cancel = new CancellationTokenSource();

        var first = matchmaker.GetMatch(cancel.Token);
        cancel.Cancel();
        // ThrowsAny also accepts the derived TaskCanceledException, which awaiting a cancelled
        // task raises.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => first);
        Assert.True(sessions[0].disposed);

        var second = matchmaker.GetMatch(CancellationToken.None);
        // A cancelled search is not remembered: the second call opened a new session, found at
        // index 1.
        sessions[1].match.SetResult(new MatchContext { matchId = "m-2" });
        Assert.Equal("m-2", (await second)!.matchId);
        Assert.Equal(2, starts.Count);
        // The second session offers 4242 as well, but with byCode false the matchmaker does not
        // publish it.
        Assert.Empty(codes);
    }

    [Fact]
    public async Task A_concrete_match_is_handed_out_whatever_the_token()
    {
        var match = new MatchContext { matchId = "known" };
        var matchmaker = new Matchmaker_ConcreteMatch(match);
        var codes = new List<int>();
        using var _ = matchmaker.roomCode.Subscribe(codes.Add);
        Assert.Same(match, await matchmaker.GetMatch(new CancellationToken(canceled: true)));
        Assert.Empty(codes);
        // The code stream stays silent until something is pushed into its subject, which the match
        // itself does not do.
        matchmaker._roomCode.OnNext(7);
        Assert.Equal(new[] { 7 }, codes);
    }
}
