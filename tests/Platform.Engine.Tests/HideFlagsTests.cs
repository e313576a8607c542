/*
 * Checks what HideFlags change about a scene object: whether name, tag and type searches and the
 * scene's object listing return it and its subtree, while drawing, owner lookups and application
 * messages still reach it. Objects are created with no scene passed and land in the active scene
 * of the fixture's world, so the world has to exist before them and is disposed after the test.
 * One further test pins the default lighting and motion settings of a renderer and shows that a
 * copy carries changed values over.
 */
using Platform.Engine.Rendering;

namespace Platform.Engine.Tests;

/// <summary>Objects that code makes for itself, hidden from the scene's walks, and not saved.</summary>
public sealed class HideFlagsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row starts with an
    /// empty world and the exact counts below hold.
    /// </summary>
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(HideFlags.HideInHierarchy, false)]
    [InlineData(HideFlags.HideAndDontSave, false)]
    [InlineData(HideFlags.DontSave, true)]
    [InlineData(HideFlags.None, true)]
    public void A_hidden_object_and_its_subtree_are_left_out_of_every_walk_but_still_draw(HideFlags flags, bool found)
    {
        // The control object: its camera is found in each row, so the camera count is 1 when the
        // other one is hidden and 2 when it is not.
        var visible = new SceneObject("Visible");
        visible.AddComponent<Camera>();
        var holder = new SceneObject("Holder");
        var made = new SceneObject("Made") { HideFlags = flags, Tag = "Probe" };
        made.Transform.SetParent(holder.Transform);
        made.AddComponent<Camera>();
        // Has no flags of its own, so when a search misses it the cause is its parent, Made.
        var child = new SceneObject("Child") { Tag = "Probe" };
        child.Transform.SetParent(made.Transform);
        child.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(System.Numerics.Vector3.One);
        var renderer = child.AddComponent<MeshRenderer>();
        // Carries the flags without a parent, which covers the rooted path "/Root".
        var root = new SceneObject("Root") { HideFlags = flags };

        Assert.Equal(found, SceneObject.Find("Made") is not null);
        Assert.Equal(found, SceneObject.Find("Child") is not null);
        Assert.Equal(found, SceneObject.Find("Holder/Made/Child") is not null);
        Assert.Equal(found, SceneObject.Find("/Root") is not null);
        // Hiding works downwards only: the parent of a hidden object is still found.
        Assert.NotNull(SceneObject.Find("Holder"));
        Assert.Equal(found ? 2 : 0, SceneObject.FindAllWithTag("Probe").Length);
        Assert.Equal(found ? 2 : 1, SceneObject.FindAll<Camera>().Length);
        // Asking for inactive objects widens the search to those alone; it does not bring hidden
        // ones back.
        Assert.Equal(found ? 2 : 1, SceneObject.FindAll<Camera>(includeInactive: true).Length);
        Assert.Equal(found, SceneObject.FindFirst<MeshRenderer>() is not null);
        var listed = new List<SceneObject>();
        _world.Scenes.ActiveScene.CollectObjects(listed);
        // The listing puts a parent before its children and finishes one root before the next.
        Assert.Equal(found ? ["Visible", "Holder", "Made", "Child", "Root"] : ["Visible", "Holder"], listed.Select(o => o.Name));

        // Left out of the walks, not out of the world: it still draws, and its owner still reaches it.
        Assert.Contains(renderer, _world.Rendering.Renderers);
        Assert.Same(renderer, made.GetComponentInChildren<MeshRenderer>());
    }

    [Fact]
    public void A_copy_keeps_the_flags()
    {
        var template = new SceneObject("Made") { HideFlags = HideFlags.HideAndDontSave };
        var copy = EngineObject.Instantiate(template);
        Assert.Equal(HideFlags.HideAndDontSave, copy.HideFlags);
        // Both the template and the copy own a Transform, so an empty result shows both are
        // hidden. This has to run before Plain is created, which would be found.
        Assert.Empty(SceneObject.FindAll<Transform>());
        Assert.Equal(HideFlags.None, new SceneObject("Plain").HideFlags);
    }

    [Fact]
    public void A_renderer_receives_shadows_blends_probes_and_writes_its_motion_unless_told_otherwise()
    {
        var renderer = new SceneObject("Box").AddComponent<MeshRenderer>();
        Assert.Equal((true, true, ReflectionProbeUsage.BlendProbes, LightProbeUsage.BlendProbes, MotionVectorGenerationMode.Object),
            (renderer.CastShadows, renderer.ReceiveShadows, renderer.ReflectionProbeUsage, renderer.LightProbeUsage, renderer.MotionVectorGenerationMode));
        // The values are moved off their defaults, so a copy that merely started from defaults
        // would fail below.
        renderer.ReceiveShadows = false;
        renderer.ReflectionProbeUsage = ReflectionProbeUsage.Off;
        renderer.MotionVectorGenerationMode = MotionVectorGenerationMode.ForceNoMotion;
        var copy = EngineObject.Instantiate(renderer.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Equal((false, ReflectionProbeUsage.Off, MotionVectorGenerationMode.ForceNoMotion), (copy.ReceiveShadows, copy.ReflectionProbeUsage, copy.MotionVectorGenerationMode));
    }

    private sealed class Listener : Behaviour
    {
        public readonly List<bool> Heard = new();
        protected internal override void OnApplicationPause(bool paused) => Heard.Add(paused);
    }

    [Fact]
    public void A_hidden_object_still_hears_the_applications_messages()
    {
        var listener = new SceneObject("Made") { HideFlags = HideFlags.HideAndDontSave }.AddComponent<Listener>();
        // Delivers the message during the call, so no world step is needed before reading Heard.
        _world.Lifecycle.SetPaused(true);
        Assert.Equal([true], listener.Heard);
    }
}
