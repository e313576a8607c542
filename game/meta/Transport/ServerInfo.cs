/*
 * Carries the session start's build tags and match regions as get-only values, with each absent
 * one replaced in the constructor so that readers of the interface need no null checks.
 */
using Portable.Datapackets;

namespace Brask.Game.Meta.Transport;

/// <summary>What the session start said about the server: its build tags and the match regions.</summary>
public interface IServerInfo
{
    string quolmBuildTag { get; }
    string trevvBuildTag { get; }
    IReadOnlyList<StartSessionResponsePayload.Region> regions { get; }
}

public sealed class ServerInfo : IServerInfo
{
    public ServerInfo(string? quolmBuildTag, string? trevvBuildTag, IReadOnlyList<StartSessionResponsePayload.Region>? regions)
    {
        this.quolmBuildTag = quolmBuildTag ?? string.Empty;
        this.trevvBuildTag = trevvBuildTag ?? string.Empty;
        // Null regions give a list with Count 0; a given list is kept by reference, so later
        // changes its owner makes show here.
        this.regions = regions ?? Array.Empty<StartSessionResponsePayload.Region>();
    }

    public string quolmBuildTag { get; }
    public string trevvBuildTag { get; }
    public IReadOnlyList<StartSessionResponsePayload.Region> regions { get; }
}
