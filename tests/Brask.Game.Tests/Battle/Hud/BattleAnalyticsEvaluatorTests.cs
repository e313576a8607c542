using Brask.Game.Battle.Loop;

namespace Brask.Game.Tests.Battle.Hud;

public sealed class BattleAnalyticsEvaluatorTests
{
    [Fact]
    public void A_sample_every_interval_of_real_time_gives_the_rate_and_keeps_min_and_max()
    {
        var dt = 0.025f;
        var evaluator = new GameplayPerformanceEvaluator(2f, () => dt);
        Assert.Equal((2f, 0f), (evaluator.evaluationInterval, evaluator.countdown));
        evaluator.Evaluate();
        Assert.Equal(40f, evaluator.fps.lastValue, 3);
        Assert.Equal(2f, evaluator.countdown);
        // Within the interval nothing is sampled.
        dt = 0.5f;
        for (var i = 0; i < 4; i++) evaluator.Evaluate();
        Assert.Equal(1, evaluator.evaluationsCount);
        Assert.Equal(0f, evaluator.countdown, 3);
        dt = 1f / 60f;
        evaluator.Evaluate();
        dt = 0.02f;
        for (var i = 0; i < 200 && evaluator.evaluationsCount < 3; i++) evaluator.Evaluate();
        Assert.Equal(3, evaluator.evaluationsCount);
        Assert.Equal(50f, evaluator.fps.lastValue, 3);
        Assert.Equal(40f, evaluator.fps.min, 3);
        Assert.Equal(60f, evaluator.fps.max, 3);
        Assert.Equal(50f, evaluator.fps.avg, 3);
    }

    // A host may hand a frame of no length (the first one, for one): its rate would be infinite and stay in the
    // average and the maximum for the whole run, so the sample waits for the next frame.
    [Fact]
    public void A_zero_length_frame_is_not_sampled_and_the_next_one_is()
    {
        var dt = 0f;
        var evaluator = new GameplayPerformanceEvaluator(2f, () => dt);
        evaluator.Evaluate();
        Assert.Equal(0, evaluator.evaluationsCount);
        dt = 0.025f;
        evaluator.Evaluate();
        Assert.Equal(1, evaluator.evaluationsCount);
        Assert.Equal((40f, 40f, 40f, 40f), (evaluator.fps.lastValue, evaluator.fps.min, evaluator.fps.max, evaluator.fps.avg));
    }

    [Fact]
    public void A_latency_figure_folds_into_its_value_without_changing_the_evaluator()
    {
        var evaluator = new GameplayPerformanceEvaluator(2f, () => 0.02f);
        evaluator.Evaluate();
        var first = evaluator.EvaluateRtt(100f, default);
        // The average weighs the figure by the frame-rate sample count (1 here).
        Assert.Equal((50f, 100f, 100f, 100f), (first.avg, first.min, first.max, first.lastValue));
        var second = evaluator.EvaluateRtt(50f, first);
        Assert.Equal(50f, second.avg, 3);
        Assert.Equal((50f, 100f), (second.min, second.max));
        Assert.Equal(1, evaluator.evaluationsCount);
    }
}
