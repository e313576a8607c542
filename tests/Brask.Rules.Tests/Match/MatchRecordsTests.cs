/*
 * Checks that match records compare by content and print in a fixed form, and that copied time
 * bounds can be compared. The contexts differ only in the port of a nested endpoint, so equality
 * must reach through two inner records.
 */
using Brask.Rules.Match;

namespace Brask.Rules.Tests.Match;

public class MatchRecordsTests
{
    /// <summary>
    /// A null port leaves out the whole endpoint, not just its port.
    /// </summary>
    private static MatchContext Context(int? port) => new()
    {
        matchId = "m",
        mode = MatchmakingFlowMode.Code,
        endPointRegion = "eu",
        realPlayersCount = 2,
        endpointInfo = port is null ? null : new MatchEndpointInfo { trevvEndPoint = new TrevvEndPoint { gameId = "g", host = "h", port = port.Value } },
    };

    [Fact]
    public void Contexts_compare_by_value_down_to_the_port()
    {
        Assert.Equal(Context(1), Context(1));
        Assert.NotEqual(Context(1), Context(2));
        Assert.Equal(Context(null), Context(null));
        Assert.NotEqual(Context(null), Context(1));
    }

    [Fact]
    public void Text_forms()
    {
        Assert.Equal("[m]  mode Code region: eu endpoint: trevvEndPoint: gameId=g host=h port=1 endPointRegion eu realPlayersCount 2 endpointInfo trevvEndPoint: gameId=g host=h port=1",
            Context(1).ToString());
        // A missing endpoint prints as nothing, but the labels and the spaces around it stay,
        // including the one at the end.
        Assert.Equal("[m]  mode Code region: eu endpoint:  endPointRegion eu realPlayersCount 2 endpointInfo ", Context(null).ToString());
    }

    [Fact]
    public void A_time_bounds_copy_is_the_same_until_one_date_changes()
    {
        var bounds = new TimeBounds { startBound = new DateTime(2024, 1, 1), endBound = new DateTime(2024, 1, 2), endTime = new DateTime(2024, 1, 3) };
        var copy = new TimeBounds(bounds);
        Assert.True(copy.Same(bounds));
        copy.endTime = copy.endTime.AddSeconds(1);
        Assert.False(copy.Same(bounds));
    }
}
