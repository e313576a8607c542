/*
 * Plain data describing a match and its server address, compared by value at each level.
 * MatchContext holds a MatchEndpointInfo, which holds a TrevvEndPoint, and equality descends
 * through them. The fields are mutable and feed the hash codes, so an object used as a dictionary
 * key must not be changed.
 */
namespace Brask.Rules.Match;

/// <summary>The description of one match: its id, mode, region and where its game-play server is.</summary>
public class MatchContext : IEquatable<MatchContext>
{
    public string? matchId;
    public MatchmakingFlowMode mode;
    public string? endPointRegion;
    public int realPlayersCount;
    public MatchEndpointInfo? endpointInfo;

    /// <summary>
    /// A field added to the class has to be added here too, or contexts that differ in it will
    /// count as equal. The two-argument Equals on the last line is the static object method, which
    /// accepts null on either side.
    /// </summary>
    public bool Equals(MatchContext? other) =>
        other is not null
        && string.Equals(matchId, other.matchId, StringComparison.Ordinal)
        && mode == other.mode
        && string.Equals(endPointRegion, other.endPointRegion, StringComparison.Ordinal)
        && realPlayersCount == other.realPlayersCount
        && Equals(endpointInfo, other.endpointInfo);

    public override bool Equals(object? obj) => Equals(obj as MatchContext);

    /// <summary>
    /// Leaves out endpointInfo, which is allowed: equal contexts still hash alike, and those
    /// differing just in their endpoint share a hash and are told apart by Equals.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(matchId, mode, endPointRegion, realPlayersCount);

    public override string ToString()
    {
        var endpoint = endpointInfo?.ToString() ?? string.Empty;
        return "[" + matchId + "]  mode " + mode + " region: " + endPointRegion + " endpoint: " + endpoint
               + " endPointRegion " + endPointRegion + " realPlayersCount " + realPlayersCount + " endpointInfo " + endpoint;
    }
}

/// <summary>Where the match is played.</summary>
public class MatchEndpointInfo : IEquatable<MatchEndpointInfo>
{
    public TrevvEndPoint? trevvEndPoint;

    public bool Equals(MatchEndpointInfo? other) => other is not null && Equals(trevvEndPoint, other.trevvEndPoint);

    public override bool Equals(object? obj) => Equals(obj as MatchEndpointInfo);

    /// <summary>
    /// Two infos without an end point are equal, so they must share a hash, here 0.
    /// </summary>
    public override int GetHashCode() => trevvEndPoint?.GetHashCode() ?? 0;

    public override string ToString() => trevvEndPoint is null ? string.Empty : "trevvEndPoint: " + trevvEndPoint;
}

/// <summary>The address of a game-play server.</summary>
public class TrevvEndPoint : IEquatable<TrevvEndPoint>
{
    public string? gameId;
    public string? host;
    public int port;

    public bool Equals(TrevvEndPoint? other) =>
        other is not null
        && string.Equals(gameId, other.gameId, StringComparison.Ordinal)
        && string.Equals(host, other.host, StringComparison.Ordinal)
        && port == other.port;

    public override bool Equals(object? obj) => Equals(obj as TrevvEndPoint);

    public override int GetHashCode() => HashCode.Combine(gameId, host, port);

    public override string ToString() => "gameId=" + gameId + " host=" + host + " port=" + port;
}
