using System.Numerics;
using Platform.Engine;

namespace Brask.Bench.Engine;

/// <summary>
/// The frame loop's own cost: 10,000 behaviours with an update each, 1,000 of which move a transform (with a child)
/// every frame. Printed as microseconds per frame.
/// </summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    private const int Behaviours = 10_000;
    private const int Movers = 1_000;
    private const int FramesPerSample = 200;

    public string Name => "engine-frame-loop";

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

    public void Run()
    {
        using var world = new World();
        world.Time.FixedDeltaTime = 1f / 50f;
        for (var i = 0; i < Behaviours - Movers; i++) new SceneObject("idle").AddComponent<Idle>();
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
        world.Step(1.0 / 60);

        var ms = Measure.MedianMs(() => world.Step(FramesPerSample, 1.0 / 60), repeats: 9, warmups: 2);
        var perFrameUs = ms * 1000.0 / FramesPerSample;
        Measure.Report($"frame, {Behaviours} behaviours, {Movers} moved", $"{perFrameUs:F1} µs/frame");
        Measure.Report("per behaviour", $"{perFrameUs * 1000.0 / Behaviours:F1} ns");
    }
}
