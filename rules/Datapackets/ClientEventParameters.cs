using Brask.Rules.Match;
using Brask.Rules.RuleSet;

namespace Portable.Datapackets;

/// <summary>A match event that a client reports to the game server.</summary>
[AutoToString(true)]
public class ReportClientEventParameters : ClientTimeMessageParameters
{
    public ClientEvent? clientEvent;
}
