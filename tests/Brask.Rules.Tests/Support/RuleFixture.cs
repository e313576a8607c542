/*
 * Creates initial game states and puts rule sets over them, both at TestData.Instant unless a time
 * is given, so a state and its rules start from the same moment by default.
 */
using Brask.Reference;
using Brask.Rules.Analytics;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;

namespace Brask.Rules.Tests.Support;

public static class RuleFixture
{
    public static GameState NewState(IReference reference, DateTime? at = null) =>
        GameStateInitializer.CreateInitial(new GameState(), reference, new OfflineRequestTimeContext(at ?? TestData.Instant), new TimeOperations(), "1.2.3");

    public static PlayRules Over(GameState state, IReference reference, DateTime? at = null) =>
        new(state, reference, new OfflineRequestTimeContext(at ?? TestData.Instant), new GameAnalyticsDummy(), new TimeOperations());
}
