using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Engine;

namespace Brask.Bench.Engine;

/// <summary>
/// The frame loop's own cost: 10,000 behaviours with an update each, 1,000 of which move a transform (with a child)
/// every frame. One operation is one frame.
/// </summary>
[BenchmarkCategory("engine-frame-loop")]
public class FrameLoopBenchmark
{
    private const int Behaviours = 10_000;
    private const int Movers = 1_000;

    private World _world = null!;
    private Idle[] _idle = null!;

    private sealed class Idle : Behaviour
    {
        public int Ticks;

        protected override void Update() => Ticks++;
    }

    private sealed class Mover : Behaviour
    {
        public float Phase;
        public Transform? Child;
        public Vector3 Sink;

        protected override void Update()
        {
            Phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(Phase), 0, MathF.Cos(Phase));
            Transform.Rotate(Vector3.UnitY, 1f);
            // Reading a child's world pose forces the cached matrices to be rebuilt, as drawing would.
            Sink += Child!.Position;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Time.FixedDeltaTime = 1f / 50f;
        _idle = new Idle[Behaviours - Movers];
        for (var i = 0; i < _idle.Length; i++) _idle[i] = new SceneObject("idle").AddComponent<Idle>();
        for (var i = 0; i < Movers; i++)
        {
            var o = new SceneObject("mover");
            var child = new SceneObject("child");
            child.Transform.SetParent(o.Transform, worldPositionStays: false);
            child.Transform.LocalPosition = new Vector3(0, 1, 0);
            var m = o.AddComponent<Mover>();
            m.Phase = i;
            m.Child = child.Transform;
        }
        _world.Step(1.0 / 60);
        var before = _idle[0].Ticks;
        _world.Step(1.0 / 60);
        if (_idle.Any(b => b.Ticks != before + 1)) throw new InvalidOperationException("a frame did not update every behaviour once");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "frame, 10,000 behaviours, 1,000 moved")]
    public void Frame() => _world.Step(1.0 / 60);
}
