/*
 * Pins down the order in which behaviours receive their callbacks, from Awake to OnDestroy, and
 * when destruction takes effect. Most checks attach Recorder components, which append
 * "object:Callback" entries to a list, then step the world and compare the list with an exact
 * sequence. The Cases table feeds one theory: Tree builds the objects, the creation entries are
 * checked and cleared, and the case's action drives the frames. Recorder.Current is static state,
 * set before the recorders are added and reset in Dispose.
 */
using Platform.Engine;

namespace Platform.Engine.Tests;

public sealed class BehaviourOrderTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose()
    {
        // Static, so without this reset the log of one test would still be in place for the next.
        Recorder.Current = null;
        _world.Dispose();
    }

    /// <summary>A root with two children, each with a recorder sharing one log; no fixed steps (fixed delta larger than the frame).</summary>
    private static (SceneObject Root, SceneObject A, SceneObject B, List<string> Log) Tree(World world)
    {
        // Frames here last 0.1 s and a case runs at most three, so a 1 s fixed step is never
        // reached and no FixedUpdate entries appear.
        world.Time.FixedDeltaTime = 1f;
        var log = new List<string>();
        // Set before any recorder is added, because Awake and OnEnable are recorded during
        // AddComponent.
        Recorder.Current = log;
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(root.Transform);
        foreach (var o in new[] { root, a, b }) o.AddComponent<Recorder>();
        return (root, a, b, log);
    }

    /// <summary>
    /// Each row holds a name for the failure message, an action that drives the world, and the
    /// entries expected after creation. The action receives the world, the root and its two
    /// children. Rows that step once and clear the log first leave the Start entries out of their
    /// expected list.
    /// </summary>
    public static TheoryData<string, Action<World, SceneObject, SceneObject, SceneObject>, string[]> Cases => new()
    {
        {
            "two plain frames",
            (w, r, a, b) => w.Step(2, 0.1),
            ["root:Start", "a:Start", "b:Start",
             "root:Update", "a:Update", "b:Update", "root:LateUpdate", "a:LateUpdate", "b:LateUpdate",
             "root:Update", "a:Update", "b:Update", "root:LateUpdate", "a:LateUpdate", "b:LateUpdate"]
        },
        {
            "object created during update starts next frame",
            (w, r, a, b) =>
            {
                var rec = a.GetComponent<Recorder>()!;
                rec.OnUpdateDo = self =>
                {
                    // Cleared first so that only one c is made; otherwise the second frame would
                    // create another.
                    self.OnUpdateDo = null;
                    new SceneObject("c").AddComponent<Recorder>();
                };
                // In the first frame c wakes and is enabled inside a's Update, but gets no Start,
                // Update or LateUpdate. In the second it starts before any Update runs, and then
                // updates last.
                w.Step(2, 0.1);
            },
            ["root:Start", "a:Start", "b:Start",
             "root:Update", "a:Update", "c:Awake", "c:OnEnable", "b:Update", "root:LateUpdate", "a:LateUpdate", "b:LateUpdate",
             "c:Start", "root:Update", "a:Update", "b:Update", "c:Update", "root:LateUpdate", "a:LateUpdate", "b:LateUpdate", "c:LateUpdate"]
        },
        {
            "deferred destroy during update finishes the update phase, then disables and destroys",
            (w, r, a, b) =>
            {
                w.Step(0.1);
                a.GetComponent<Recorder>()!.Log.Clear();
                // The hook stays set, so the second frame calls Destroy on b when it is already
                // gone; the expected list shows that this adds no callbacks.
                a.GetComponent<Recorder>()!.OnUpdateDo = self => EngineObject.Destroy(b);
                // In the first frame b still gets its Update, since it is removed only between the
                // Update and LateUpdate phases.
                w.Step(2, 0.1);
            },
            ["root:Update", "a:Update", "b:Update", "b:OnDisable", "b:OnDestroy", "root:LateUpdate", "a:LateUpdate",
             "root:Update", "a:Update", "root:LateUpdate", "a:LateUpdate"]
        },
        {
            "immediate destroy during update stops the object at once",
            (w, r, a, b) =>
            {
                w.Step(0.1);
                a.GetComponent<Recorder>()!.Log.Clear();
                // Here b is disabled and destroyed inside a's Update, before its own turn, so it
                // has no Update entry in that frame.
                a.GetComponent<Recorder>()!.OnUpdateDo = self => { self.OnUpdateDo = null; EngineObject.DestroyImmediate(b); };
                w.Step(0.1);
            },
            ["root:Update", "a:Update", "b:OnDisable", "b:OnDestroy", "root:LateUpdate", "a:LateUpdate"]
        },
        {
            "disabling the parent disables the subtree; re-enabling does not start again",
            (w, r, a, b) =>
            {
                w.Step(0.1);
                r.GetComponent<Recorder>()!.Log.Clear();
                r.SetActive(false);
                // The whole tree is inactive, so this frame adds nothing to the log.
                w.Step(0.1);
                r.SetActive(true);
                w.Step(0.1);
            },
            ["root:OnDisable", "a:OnDisable", "b:OnDisable",
             "root:OnEnable", "a:OnEnable", "b:OnEnable",
             "root:Update", "a:Update", "b:Update", "root:LateUpdate", "a:LateUpdate", "b:LateUpdate"]
        },
        {
            "destroying the parent takes effect after the phase; children go too, all disabled before any destroy",
            (w, r, a, b) =>
            {
                w.Step(0.1);
                r.GetComponent<Recorder>()!.Log.Clear();
                // Called outside a frame, yet the objects still get one Update in the next step;
                // the removal comes after that phase and before LateUpdate.
                EngineObject.Destroy(r);
                w.Step(0.1);
            },
            ["root:Update", "a:Update", "b:Update",
             "root:OnDisable", "a:OnDisable", "b:OnDisable", "root:OnDestroy", "a:OnDestroy", "b:OnDestroy"]
        },
        {
            "a behaviour disabled before its first frame neither starts nor updates",
            (w, r, a, b) =>
            {
                // The component was already enabled on creation, so OnDisable is recorded at once,
                // ahead of the other objects' Start.
                a.GetComponent<Recorder>()!.Enabled = false;
                w.Step(0.1);
            },
            ["a:OnDisable", "root:Start", "b:Start", "root:Update", "b:Update", "root:LateUpdate", "b:LateUpdate"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callbacks_follow_the_engine_order(string name, Action<World, SceneObject, SceneObject, SceneObject> act, string[] expected)
    {
        var (root, a, b, log) = Tree(_world);
        // Each object wakes and is enabled before the next gets its recorder, so the entries come
        // in pairs, not as all Awakes and then all OnEnables.
        Assert.Equal(["root:Awake", "root:OnEnable", "a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable"], log);
        log.Clear();
        act(_world, root, a, b);
        // Compares with SequenceEqual so that a failure can print the case name and both full
        // lists.
        Assert.True(expected.SequenceEqual(log), $"{name}\nexpected: {string.Join(", ", expected)}\nactual:   {string.Join(", ", log)}");
    }

    [Fact]
    public void Inactive_objects_wake_only_when_activated_and_destroy_without_awake_is_silent()
    {
        _world.Time.FixedDeltaTime = 1f;
        var log = Recorder.Current = new List<string>();
        var sleeper = new SceneObject("s");
        // Deactivated before the component is added, which holds back Awake.
        sleeper.SetActive(false);
        sleeper.AddComponent<Recorder>();
        var never = new SceneObject("n");
        never.SetActive(false);
        never.AddComponent<Recorder>();
        _world.Step(0.1);
        Assert.Empty(log);

        sleeper.SetActive(true);
        EngineObject.Destroy(never);
        _world.Step(0.1);
        // Nothing from "n" appears: an object that never woke gets neither OnDisable nor
        // OnDestroy, although it is destroyed.
        Assert.Equal(["s:Awake", "s:OnEnable", "s:Start", "s:Update", "s:LateUpdate"], log);
        Assert.True(never.IsDestroyed);
    }

    [Fact]
    public void Fixed_update_runs_before_update_and_start_precedes_it()
    {
        // A frame of 0.1 s holds two fixed steps of 0.05 s, hence two FixedUpdate entries below.
        _world.Time.FixedDeltaTime = 0.05f;
        var o = new SceneObject("o");
        var rec = o.AddComponent<Recorder>();
        rec.Log.Clear();
        _world.Step(0.1);
        Assert.Equal(["o:Start", "o:FixedUpdate", "o:FixedUpdate", "o:Update", "o:LateUpdate"], rec.Log);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        var errors = new List<LogEntry>();
        // Keeps only exception entries, so other log output cannot upset the count of one.
        void Listen(LogEntry e) { if (e.Level == LogLevel.Exception) errors.Add(e); }
        EngineLog.Logged += Listen;
        try
        {
            var log = Recorder.Current = new List<string>();
            var bad = new SceneObject("bad").AddComponent<Recorder>();
            bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
            new SceneObject("good").AddComponent<Recorder>();
            _world.Step(0.1);
            Assert.Contains("good:Update", log);
            Assert.Contains("good:LateUpdate", log);
            // One frame calls the throwing Update once, and the entry's Context is the component
            // that threw, not its scene object.
            Assert.Single(errors);
            Assert.Same(bad, errors[0].Context);
        }
        finally
        {
            EngineLog.Logged -= Listen;
        }
    }

    [Fact]
    public void Destroy_is_deferred_and_then_reported()
    {
        var o = new SceneObject("o");
        var rec = o.AddComponent<Recorder>();
        EngineObject.Destroy(o);
        // Destroy only queues the object; it counts as alive until the next step.
        Assert.False(o.IsDestroyed);
        Assert.True(EngineObject.IsAlive(o));
        _world.Step(0.1);
        Assert.True(o.IsDestroyed);
        Assert.True(rec.IsDestroyed);
        Assert.False(EngineObject.IsAlive(o));
        Assert.False(EngineObject.IsAlive(null));
        Assert.Null(SceneObject.Find("o"));
        Assert.Empty(_world.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_for_scaled_time()
    {
        var o = new SceneObject("o");
        EngineObject.Destroy(o, 0.25f);
        // Two frames reach 0.2 s, short of the 0.25 s delay; the third reaches 0.3 s and the
        // object goes.
        _world.Step(2, 0.1);
        Assert.False(o.IsDestroyed);
        _world.Step(0.1);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_removes_only_it()
    {
        var o = new SceneObject("o");
        var rec = o.AddComponent<Recorder>();
        rec.Log.Clear();
        EngineObject.DestroyImmediate(rec);
        Assert.Equal(["o:OnDisable", "o:OnDestroy"], rec.Log);
        Assert.Null(o.GetComponent<Recorder>());
        Assert.False(o.IsDestroyed);
        // A scene object keeps its Transform: this call neither destroys it nor throws.
        EngineObject.DestroyImmediate(o.Transform);
        Assert.False(o.Transform.IsDestroyed);
    }
}
