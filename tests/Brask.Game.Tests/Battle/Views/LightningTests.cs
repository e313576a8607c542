/*
 * Tests the lightning effect, in which a LightningHandler stretches a holder between two points
 * and manages a list of bolts, while a LightningDeformer on each bolt reshapes its mesh frame by
 * frame. The constructor registers the effect templates, which Bolt needs in order to instantiate
 * a handler. A test sets the handler's fields, calls Setup, and steps the world where following or
 * animation matters. Pure geometry is checked on BigShape directly, and set-up failures are read
 * from the engine's log.
 */
using System.Numerics;
using Brask.Game.Battle.Views;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Battle.Views;

/// <summary>
/// Tests in one collection do not run in parallel. That matters because the time scale, the random
/// state and the log event used here are static and shared by the whole process.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LightningTests : IDisposable
{
    private readonly World _world = new();

    /// <summary>
    /// The time scale and random state are set again for every test, since an earlier test may have
    /// left other values; the fixed seed makes the strikes and jitter repeat from run to run.
    /// </summary>
    public LightningTests()
    {
        Time.TimeScale = 1f;
        EngineRandom.InitState(5);
        EffectTemplates.Register(_world.Resources);
    }

    public void Dispose() => _world.Dispose();

    private static LightningHandler Bolt(float minDistance = 0f)
    {
        var o = EngineObject.Instantiate(Resources.Load<SceneObject>(EffectTemplates.VfxFolder + EffectTemplates.LightningBoltId)!);
        var h = o.GetComponent<LightningHandler>()!;
        h.minDistanceToTarget = minDistance;
        return h;
    }

    /// <summary>
    /// Scale is the distance less the minimum distance, raised to at least 1: 8 - 1.5 = 6.5, while
    /// 0.5 becomes 1. Equal points are the exception and give 0, not 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(8f, 0f, 8f)]
    [InlineData(8f, 1.5f, 6.5f)]
    public void The_holder_spans_the_link_at_least_one_unit_long_and_nothing_for_equal_points(float distance, float minDistance, float scale)
    {
        var h = Bolt(minDistance);
        var start = new Vector3(1, 1, 1);
        var end = start + new Vector3(distance, 0, 0);
        h.Setup(start, end, null, null);
        Assert.Equal(scale, h.holder!.LocalScale.X, 4);
        // The holder is centred on its own span measured from the start: with 8 and 1.5 it sits
        // 3.25 along, so the shortening comes off the far end. Equal points have no direction, so
        // their position is not checked.
        if (distance > 0) Assert.True(Vector3.Distance(start + new Vector3(scale * 0.5f, 0, 0), h.holder.Position) < 1e-4f);
    }

    [Fact]
    public void The_holder_turns_its_x_axis_towards_the_end_and_follows_moving_transforms()
    {
        var h = Bolt();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.Position = new Vector3(0, 0, 6);
        h.Setup(a.Position, b.Position, a, b);
        Assert.True(Vector3.Distance(Vector3.UnitZ, h.holder!.Right) < 1e-4f);
        // Setup is not called again; the step alone must re-read the transforms and lengthen the
        // holder from 6 to 10.
        b.Position = new Vector3(0, 0, 10);
        _world.Step(0.02);
        Assert.Equal(10f, h.holder.LocalScale.X, 3);
    }

    [Fact]
    public void A_smaller_count_keeps_the_extra_bolts_inactive()
    {
        var h = Bolt();
        h.lightningCount = 5;
        h.Setup(Vector3.Zero, Vector3.UnitX * 3f, null, null);
        Assert.Equal(5, h.items.Count);
        Assert.All(h.items, i => Assert.True(i.ActiveSelf));
        // Lowering the count must not destroy bolts. The list keeps its five entries and the last
        // two are switched off, ready for a later Setup with a higher count.
        h.lightningCount = 3;
        h.Setup(Vector3.Zero, Vector3.UnitX * 3f, null, null);
        Assert.Equal(5, h.items.Count);
        Assert.Equal(new[] { true, true, true, false, false }, h.items.Select(i => i.ActiveSelf));
        Assert.All(h.items.Skip(1), i => Assert.Equal(Vector3.One, i.Transform.LocalScale));
    }

    [Fact]
    public void Setup_hands_the_shared_parameters_to_every_bolt_and_tints_them()
    {
        var h = Bolt();
        h.parameters.color = new Color(1f, 0f, 0f);
        h.lightningCount = 2;
        h.Setup(Vector3.Zero, Vector3.UnitX * 3f, null, null);
        var deformers = h.SceneObject.GetComponentsInChildren<LightningDeformer>();
        Assert.Equal(2, deformers.Length);
        // Same object, not equal values: a later change to the handler's parameters then reaches
        // every bolt without another Setup.
        Assert.All(deformers, d => Assert.Same(h.parameters, d.Parameters));
        var core = deformers[0]._lightning!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(new Color(1f, 0f, 0f), core.SharedMaterial!.GetColor(LightningDeformer.TintColorProperty));
    }

    [Fact]
    public void With_no_amplitude_the_big_shape_keeps_only_its_two_fixed_terms()
    {
        var points = new[] { new Vector3(0, 0, 0), new Vector3(7, 0, 0), new Vector3(20, 0, 0) };
        var p = new LightningParameters { lightningAmplitude = 0f };
        // Six different values, so that using the wrong index changes the result. With amplitude
        // 0, r[1] and r[4] have no effect; at x = 0, Y is 0.14 * sin 1 * sin 3, about 0.0166, and
        // Z is 0.54 * sin 4 * sin 6, about 0.114.
        float[] r = { 1f, 2f, 3f, 4f, 5f, 6f };
        // The points are changed in place, which is why the original x values are listed again for
        // the comparison below.
        LightningDeformer.BigShape(points, p, r);
        foreach (var (q, x) in points.Zip(new[] { 0f, 7f, 20f }))
        {
            Assert.Equal(0.14f * MathF.Sin(r[0] + 1.5f * x) * MathF.Sin(r[2] + 0.2f * x), q.Y, 5);
            Assert.Equal(0.54f * MathF.Sin(r[3] + 1.5f * x) * MathF.Sin(r[5] + 0.2f * x), q.Z, 5);
        }
    }

    // A bolt mesh carries its normals and at least one slice of four vertices, and a handler's template holds its
    // sample bolt: without them the set-up fails with the platform's own error.
    [Theory]
    [InlineData("normals", typeof(IndexOutOfRangeException))]
    [InlineData("slice", typeof(ArgumentException))]
    [InlineData("sample", typeof(NullReferenceException))]
    public void A_bolt_without_what_its_template_holds_fails_on_it(string missing, Type error)
    {
        var errors = new List<Exception>();
        // Exceptions thrown while components start or update are taken from the log, as the engine
        // reports them there instead of passing them to the caller. Entries without an exception
        // are ignored.
        void OnLog(LogEntry e) { if (e.Exception is { } x) errors.Add(x); }
        EngineLog.Logged += OnLog;
        try
        {
            if (missing == "sample") new SceneObject("Bolt").AddComponent<LightningHandler>();
            else
            {
                var x = new[] { -15f, 0f, 15f, 15f };
                // Three vertices make 3 / 4 = 0 whole slices, one short of the minimum; the other
                // case has its four vertices and lacks normals instead.
                var count = missing == "slice" ? 3 : 4;
                var mesh = new Mesh { Vertices = x.Take(count).Select(v => new Vector3(v, 0f, 0f)).ToArray() };
                mesh.Normals = missing == "normals" ? [] : mesh.Vertices.Select(_ => Vector3.UnitY).ToArray();
                var o = new SceneObject("Bolt");
                var filter = o.AddComponent<MeshFilter>();
                filter.SharedMesh = mesh;
                var d = o.AddComponent<LightningDeformer>();
                d._lightning = filter;
                d._glow = filter;
                _world.Step(0.02);
            }
        }
        finally { EngineLog.Logged -= OnLog; }
        Assert.NotEmpty(errors);
        // The first error is the one that counts, since a failed set-up can cause others after it.
        // IsType demands the exact type, not a subclass.
        Assert.IsType(error, errors[0]);
    }

    [Fact]
    public void A_bolt_strikes_new_shapes_flickers_and_keeps_a_quarter_of_its_vertices_as_slices()
    {
        var h = Bolt();
        h.Setup(Vector3.Zero, Vector3.UnitX * 4f, null, null);
        _world.Step(0.02);
        var d = h.SceneObject.GetComponentInChildren<LightningDeformer>()!;
        var mesh = d._lightning!.Mesh!;
        Assert.Equal(mesh.Vertices.Length / 4, d.sliceCount);
        var rest = d.primaryVertices;
        Assert.NotEqual(rest, mesh.Vertices);
        // A set of booleans can hold two values at most, so a count of 2 proves the bolt was both
        // shown and hidden during the 200 frames, which make 4 seconds.
        var shown = new HashSet<bool>();
        for (var i = 0; i < 200; i++)
        {
            _world.Step(0.02);
            shown.Add(d.isShown);
        }
        Assert.Equal(2, shown.Count);
        Assert.Equal(rest, d.primaryVertices);
    }

    // Jitter reads the smoothed frame time: one hitch among quick frames still jitters, a run of slow frames does not.
    [Fact]
    public void The_jitter_follows_the_smoothed_frame_time_so_one_slow_frame_does_not_stop_it()
    {
        var h = Bolt();
        h.Setup(Vector3.Zero, Vector3.UnitX * 4f, null, null);
        _world.Step(0.02);
        var d = h.SceneObject.GetComponentInChildren<LightningDeformer>()!;
        // No strike and no wobble from here on: only the jitter moves the bolt.
        d.timerEnd = 1e6f;
        d.Parameters.lightningAmplitude = 0f;
        var mesh = d._lightning!.Mesh!;
        // Copies the vertices before stepping, so that an array rewritten in place is still
        // compared with its old content; true means at least one vertex changed.
        bool Moves(double dt)
        {
            var before = mesh.Vertices.ToArray();
            _world.Step(dt);
            return !before.SequenceEqual(mesh.Vertices);
        }
        // Thirty quick frames bring the smoothed time down to about 0.02, so the single 0.1 frame
        // after them barely raises it. Ten more slow ones pull it up; their results are ignored
        // because the jitter stops somewhere among them, and by the twelfth it must be still.
        for (var i = 0; i < 30; i++) Assert.True(Moves(0.02));
        Assert.True(Moves(0.1));
        for (var i = 0; i < 10; i++) Moves(0.1);
        Assert.False(Moves(0.1));
    }
}
