using BenchmarkDotNet.Attributes;
using Brask.Core.Fixed;
using Brask.Simulation;
using Brask.Simulation.Effects;
using Brask.Simulation.Fixtures;

namespace Brask.Bench.Simulation;

/// <summary>
/// Steady lockstep frame steps of the sandbox with 200 target units and about 1,000 effects, beside a plain loop
/// that advances the same effects' times over arrays; and the state hash, beside SHA-256 of as many bytes.
/// </summary>
[BenchmarkCategory("lockstep")]
public class LockstepBench
{
    private const int Steps = 40;
    // Frames 21 to 60 after a warm-up step from 19: the set-up's burst of casts and events is over, and the bonus
    // casts of 1.5 s (frame 61), which allocate for their new effects and events, are yet to come.
    private const int SteadyFrame = 19;

    private SandboxFixture _fixture = null!;
    private byte[] _start = null!;
    private FullSimulation _simulation;
    private WorldState _state = null!;
    private long[] _elapsed = null!;
    private long[] _duration = null!;
    private long[] _scale = null!;
    private byte[] _canonical = null!;
    private readonly InputData?[] _noInputs = new InputData?[1];

    [GlobalSetup]
    public void Setup()
    {
        _fixture = SandboxFixture.Create(extraTargets: 199, marksPerTarget: 3);
        var run = new LockstepRun(_fixture, []).Run(SteadyFrame + 1, 0, snapshotAt: SteadyFrame);
        _start = run.Snapshot!;
        _simulation = new FullSimulationFactory().Create(_fixture.Parameters, new LevelData(), _fixture.Reference, _fixture.Options());
        Reload();
        if (_state.units.Count < 200 || _state.effects.Count < 1000)
            throw new InvalidOperationException($"The load is {_state.units.Count} units and {_state.effects.Count} effects, not 200 and 1,000");
        _canonical = StateCodec.Encode(_state);
        CheckPlainLoopAgrees();
    }

    private void Reload(bool keepState = false)
    {
        if (!keepState) _state = StateCodec.Load(_start, _fixture.Reference, "the benchmark's start");
        var world = _simulation.worldFactory(_state);
        var live = _state.effects.Values.Where(e => !e.isFinished).ToList();
        _elapsed = live.Select(e => e.elapsedTime.RawValue).ToArray();
        _duration = live.Select(e => e.duration.RawValue).ToArray();
        _scale = live.Select(e => world.modifiers.commonQuery.GetResult(e).timeScale.RawValue).ToArray();
    }

    // One real step and one pass of the plain loop advance the effects that were live by the same times.
    private void CheckPlainLoopAgrees()
    {
        var ids = _state.effects.Values.Where(e => !e.isFinished).Select(e => e.instanceId).ToList();
        _simulation.worldSimulation.AdvanceWorldState(_state, LockstepRun.FrameMS, new InputData?[1]);
        var stepped = ids.Sum(id => _state.effects.TryGetValue(id, out var e) ? e.elapsedTime.RawValue : 0);
        Reload();
        PlainPass(Dt);
        if (stepped != _elapsed.Sum()) throw new InvalidOperationException($"The step advanced the effects by {stepped} raw units in all, the plain loop by {_elapsed.Sum()}");
        Reload();
    }

    private static readonly Fix64 Dt = Fix64.FromInt32(LockstepRun.FrameMS) / Fix64.FromInt32(1000);

    private void PlainPass(Fix64 dt)
    {
        for (var i = 0; i < _elapsed.Length; i++)
        {
            var left = Fix64.Max(Fix64.FromRaw(_duration[i]) - Fix64.FromRaw(_elapsed[i]), Fix64.Zero);
            _elapsed[i] += Fix64.Min(dt * Fix64.FromRaw(_scale[i]), left).RawValue;
        }
    }

    /// <summary>A fresh state, stepped once so that its lists have their sizes: the measured steps are steady ones.</summary>
    [IterationSetup(Targets = [nameof(Step), nameof(PlainLoop)])]
    public void FreshState()
    {
        Reload();
        _simulation.worldSimulation.AdvanceWorldState(_state, LockstepRun.FrameMS, new InputData?[1]);
        Reload(keepState: true);
    }

    [Benchmark(OperationsPerInvoke = Steps), BenchmarkCategory("step")]
    public int Step()
    {
        for (var i = 0; i < Steps; i++) _simulation.worldSimulation.AdvanceWorldState(_state, LockstepRun.FrameMS, _noInputs);
        return _state.effects.Count;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps), BenchmarkCategory("step")]
    public long PlainLoop()
    {
        for (var i = 0; i < Steps; i++) PlainPass(Dt);
        return _elapsed[0];
    }

    [Benchmark, BenchmarkCategory("hash")]
    public string Hash() => StateCodec.Hash(_state);

    [Benchmark(Baseline = true), BenchmarkCategory("hash")]
    public byte[] Sha256OfAsManyBytes() => System.Security.Cryptography.SHA256.HashData(_canonical);
}
