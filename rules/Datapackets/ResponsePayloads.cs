/*
 * Holds the data that answers to commands carry back, mostly as plain public fields with no checks
 * of their own. Several answers have no fields, so their arrival is the whole message. The session
 * start answer is the largest: it bundles the game state, server time, build tags and regions, and
 * its constructors chain so that the shorter one does the shared assignments.
 */
using Brask.Rules.Match;
using Brask.Rules.Player;
using Brask.Rules.RuleSet;
using Brask.Rules.State;

namespace Portable.Datapackets;

// The answer records. An answer is decoded strictly: a key that names no member fails.

[AutoToString] public class DefaultCustomMessageResponsePayload { }
[AutoToString] public class CheckIdNotificationsResponsePayload { public List<IServerNotification>? idNotifications; }
[AutoToString] public class ConsumeInAppNotificationPayload { }
[AutoToString] public class ChangePlayerNamePayload { public NicknameChangeError result; }
[AutoToString] public class GetPlayerProfilePayload { public PlayerProfile? profile; }
[AutoToString] public class GetPlayerMatchRecordsPayload { public List<PlayerMatchRecord>? records; }
[AutoToString] public class CheckOneTimeOfferResponsePayload { public bool status; }
[AutoToString] public class StartMatchmakingPayload { public string? matchmakingSessionId; public int code; }
[AutoToString] public class StopMatchmakingPayload { }
/// <summary>
/// Nothing ties the two fields together here, so a reader has to test matchContext for null as well
/// as look at result. A new instance holds None and null.
/// </summary>
[AutoToString] public class FindMatchPayload { public MatchmakingResult result; public MatchContext? matchContext; }
[AutoToString] public class ConsumeAdRewardResponsePayload { }

[AutoToString]
public class NotificationsSubscribeResponsePayload
{
    public RejectReason reason;

    public enum RejectReason
    {
        None = 0,
    }
}

public enum MatchmakingResult
{
    /// <summary>
    /// Zero, so a FindMatchPayload whose result was never set reads as None and not as Found.
    /// </summary>
    None = 0,
    Found = 1,
    InvalidMatchId = 2,
}

[AutoToString]
public class StartSessionResponsePayload
{
    public GameState? data;
    public DateTime serverTime;
    public string? quolmBuildTag;
    public string? trevvBuildTag;
    public List<Region>? regions;

    public StartSessionResponsePayload()
    {
    }

    /// <summary>
    /// Leaves trevvBuildTag null; the longer constructor runs this one first and then fills that
    /// tag.
    /// </summary>
    public StartSessionResponsePayload(GameState? data, DateTime serverTime, string? quolmBuildTag, List<Region>? regions)
    {
        this.data = data;
        this.serverTime = serverTime;
        this.quolmBuildTag = quolmBuildTag;
        this.regions = regions;
    }

    public StartSessionResponsePayload(GameState? data, DateTime serverTime, string? quolmBuildTag, string? trevvBuildTag, List<Region>? regions)
        : this(data, serverTime, quolmBuildTag, regions) => this.trevvBuildTag = trevvBuildTag;

    public override string ToString()
    {
        var text = "quolmBuildTag=" + quolmBuildTag + "; trevvBuildTag=" + trevvBuildTag + "; serverTime=" + serverTime;
        // Null data and null regions are left out of the text, whereas a null build tag still
        // prints its label with nothing after it.
        if (data is not null) text += "; data=" + data;
        if (regions is not null) text += string.Join(";", regions);
        return text;
    }

    public class Region
    {
        public string? name;

        /// <summary>The host to measure latency against.</summary>
        public string? pingHost;

        public override string ToString() => "name= " + name + "; pingHost=" + pingHost;
    }
}
