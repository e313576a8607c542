namespace Brask.Rules.Analytics;

/// <summary>The analytics sink handed to the rule set; the rules that report events pass it on.</summary>
public interface IGameAnalytics
{
}

/// <summary>Analytics that go nowhere: the on-device server's rule sets use it.</summary>
public sealed class GameAnalyticsDummy : IGameAnalytics
{
}
