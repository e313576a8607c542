/*
 * Argument records for match search, session start and A/B test lookups; the command records
 * inherit version from ServerTimeMessageParameters and so carry no utcTime, while the other two
 * stand alone.
 */
using Brask.Rules.RuleSet;

namespace Portable.Datapackets;

[AutoToString(true)]
public class FindMatchParameters : ServerTimeMessageParameters
{
    public string? matchmakingSessionId;
}

[AutoToString(true)]
public class StopMatchmakingParameters : ServerTimeMessageParameters
{
}

[AutoToString(true)]
public class StartSessionParameters : ServerTimeMessageParameters
{
    public string? locale;
    public string? partner = "android";

    public override string ToString() => base.ToString() + "locale=" + locale;
}

[AutoToString]
public class ABTestingResolveParameters
{
    /// <summary>
    /// Starts empty rather than null, but it can be set to null, which ToString turns into empty
    /// text.
    /// </summary>
    public string[]? parameters = Array.Empty<string>();

    public override string ToString() => parameters is null ? string.Empty : "parameters=" + parameters;
}

/// <summary>The matchmaking cheats passed along with a match search.</summary>
[AutoToString]
public class CheatStartMatchmakingParameters
{
    public bool unused;
}
