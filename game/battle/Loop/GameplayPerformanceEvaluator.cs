using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>
/// Samples the frame rate once per interval of real time, so a paused battle neither stops nor skews the count;
/// one evaluator lives for a whole run, so its figures span all rooms.
/// </summary>
public sealed class GameplayPerformanceEvaluator : IGameplayPerformanceEvaluator
{
    private GamePerformanceValue _fps;
    private int _evaluationsCount;
    private readonly float _evaluationInterval;
    private float _countdown;
    private readonly Func<float> _unscaledDeltaTime;

    public GameplayPerformanceEvaluator(float evaluationInterval, Func<float>? unscaledDeltaTime = null)
    {
        _evaluationInterval = evaluationInterval;
        _unscaledDeltaTime = unscaledDeltaTime ?? (() => Time.UnscaledDeltaTime);
    }

    public float evaluationInterval => _evaluationInterval;

    public float countdown => _countdown;

    public int evaluationsCount => _evaluationsCount;

    public GamePerformanceValue fps => _fps;

    public void Evaluate()
    {
        var dt = _unscaledDeltaTime();
        if (_countdown > 0f)
        {
            _countdown -= dt;
            return;
        }
        // A zero-length frame would sample an infinite rate and leave the run's average and maximum infinite.
        if (dt == 0f) return;
        var sample = 1f / dt;
        var n = _evaluationsCount;
        _fps.avg = (sample + _fps.avg * n) / (n + 1);
        _fps.min = _fps.min == 0f ? sample : MathF.Min(_fps.min, sample);
        _fps.max = _fps.max == 0f ? sample : MathF.Max(_fps.max, sample);
        _fps.lastValue = sample;
        _evaluationsCount = n + 1;
        _countdown = _evaluationInterval;
    }

    public GamePerformanceValue EvaluateRtt(float current, GamePerformanceValue value)
    {
        var n = _evaluationsCount;
        return new GamePerformanceValue
        {
            avg = (value.avg * n + current) / (n + 1),
            min = value.min != 0f && value.min < current ? value.min : current,
            max = value.max != 0f && value.max > current ? value.max : current,
            lastValue = current,
        };
    }
}

/// <summary>Lets the run's evaluator take its sample every frame of the core feature.</summary>
public sealed class GameplayPerformanceEvaluatorSystem : Platform.Ecs.IExecuteSystem
{
    private readonly SuperContext _context;

    public GameplayPerformanceEvaluatorSystem(SuperContext context) => _context = context;

    public void Execute()
    {
        var unique = _context.uniqueEntity;
        if (unique.hasGameplayPerformanceEvaluator) unique.gameplayPerformanceEvaluator.evaluator?.Evaluate();
    }
}
