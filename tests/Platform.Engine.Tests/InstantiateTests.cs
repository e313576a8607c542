/*
 * Checks how EngineObject.Instantiate turns a template into a live copy: which references are
 * redirected into the copy, which stay shared, when callbacks run and where the copy lands in the
 * scene. Templates are assembled from inert objects, then copied, and the copy is compared with
 * its source. Gun and Signal supply fields of different kinds for the copying to deal with, and
 * Recorder writes callbacks to a static log that a test has to set before it builds anything. The
 * last two tests cover object searches and the order of component searches.
 */
using System.Numerics;
using Platform.Engine;
using R3;

namespace Platform.Engine.Tests;

public sealed class InstantiateTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose()
    {
        // The log is static and would outlive this instance, so it is detached, and before the
        // world is disposed, which keeps teardown out of the test's list.
        Recorder.Current = null;
        _world.Dispose();
    }

    /// <summary>
    /// Each field is a different copying case: a reference into the template, one out of it, a list
    /// of references, an array and a plain value.
    /// </summary>
    private sealed class Gun : Behaviour
    {
        public Transform? Muzzle;
        public SceneObject? Target;
        public List<Transform> Parts = new();
        public int[] Ammo = [1, 2];
        public int Damage;
        public bool AwokeWithMuzzle;

        /// <summary>
        /// Captures the state at the moment of Awake: the reference is set and its object is
        /// already in a scene. Wiring done later could not turn this true.
        /// </summary>
        protected override void Awake() => AwokeWithMuzzle = Muzzle is not null && Muzzle.SceneObject.Scene is not null;
    }

    /// <summary>
    /// The gun refers to its child muzzle twice, through Muzzle and Parts, and once to a live
    /// object outside. That outside object joins the active scene, so it shows up among the roots
    /// in tests that list them.
    /// </summary>
    private static (SceneObject Template, SceneObject Outside) BuildTemplate()
    {
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("gun");
        template.Tag = "Weapon";
        template.Layer = 3;
        var muzzle = SceneObject.CreateTemplate("muzzle");
        muzzle.Transform.SetParent(template.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 1);
        var gun = template.AddComponent<Gun>();
        gun.Muzzle = muzzle.Transform;
        gun.Target = outside;
        gun.Parts.Add(muzzle.Transform);
        gun.Damage = 7;
        return (template, outside);
    }

    [Fact]
    public void Templates_get_no_callbacks_and_copies_are_independent_and_rewired()
    {
        var (template, outside) = BuildTemplate();
        Assert.True(template.IsTemplate);
        Assert.False(template.GetComponent<Gun>()!.HasAwoken);

        var copy = EngineObject.Instantiate(template);
        Assert.Equal("gun (Clone)", copy.Name);
        Assert.False(copy.IsTemplate);
        Assert.Equal("Weapon", copy.Tag);
        Assert.Equal(3, copy.Layer);
        var gun = copy.GetComponent<Gun>()!;
        var source = template.GetComponent<Gun>()!;
        Assert.NotSame(source, gun);
        Assert.True(gun.AwokeWithMuzzle, "references are wired before Awake");
        // A reference into the template is redirected to the matching object in the copy, while a
        // reference to something outside it is kept as it is.
        Assert.Same(copy.Transform.Find("muzzle"), gun.Muzzle);
        Assert.Same(outside, gun.Target);
        // The list itself is new, and its element is redirected to the same transform as Muzzle,
        // so both fields still agree within the copy.
        Assert.Same(gun.Muzzle, Assert.Single(gun.Parts));
        Assert.NotSame(source.Parts, gun.Parts);
        Assert.NotSame(source.Ammo, gun.Ammo);
        Assert.Equal(7, gun.Damage);
        Approx.Equal(new Vector3(0, 0, 1), gun.Muzzle!.LocalPosition);

        // Writes through the copy must leave the template untouched, or later copies would inherit
        // them.
        gun.Damage = 1;
        gun.Muzzle.LocalPosition = Vector3.Zero;
        Assert.Equal(7, source.Damage);
        Approx.Equal(new Vector3(0, 0, 1), source.Muzzle!.LocalPosition);
    }

    /// <summary>
    /// Holds one subject that the component creates and disposes itself, and one that is handed to
    /// it, to tell owned state from shared state.
    /// </summary>
    private sealed class Signal : Behaviour
    {
        private readonly Subject<int> _fired = new();
        public Subject<int>? Shared;

        public Observable<int> Fired => _fired;

        public void Fire(int value) => _fired.OnNext(value);

        /// <summary>
        /// If copies shared this subject, destroying one of them would dispose it for the others
        /// too.
        /// </summary>
        protected override void OnDestroy() => _fired.Dispose();
    }

    [Fact]
    public void Each_copy_owns_the_subject_its_component_made_and_outlives_another_copys_end()
    {
        var template = SceneObject.CreateTemplate("dialog");
        var shared = new Subject<int>();
        template.AddComponent<Signal>().Shared = shared;
        var first = EngineObject.Instantiate(template).GetComponent<Signal>()!;
        var second = EngineObject.Instantiate(template).GetComponent<Signal>()!;
        // Destroyed before the second copy is used, so a shared subject would already be disposed
        // when Fire is called.
        EngineObject.DestroyImmediate(first.SceneObject);

        var heard = new List<int>();
        using var _ = second.Fired.Subscribe(heard.Add);
        second.Fire(3);
        Assert.Equal([3], heard);
        Assert.NotSame(template.GetComponent<Signal>()!.Fired, second.Fired);
        // What the template's builder handed it stays shared, as any outside reference.
        Assert.Same(shared, second.Shared);
    }

    [Fact]
    public void Instantiate_places_under_a_parent_or_at_a_pose_and_copies_a_component()
    {
        var (template, _) = BuildTemplate();
        var holder = new SceneObject("holder").Transform;
        holder.Position = new Vector3(10, 0, 0);
        var under = EngineObject.Instantiate(template, holder);
        Assert.Same(holder, under.Transform.Parent);
        // The template sits at the origin, so under a holder at x = 10 the copy ends up at the
        // holder's position.
        Approx.Equal(new Vector3(10, 0, 0), under.Transform.Position);

        var posed = EngineObject.Instantiate(template, new Vector3(1, 2, 3), QuaternionMath.Euler(0, 90, 0));
        Approx.Equal(new Vector3(1, 2, 3), posed.Transform.Position);
        // The muzzle is one unit along the gun's local z. A yaw of 90 degrees turns that into +x,
        // so (1, 2, 3) becomes (2, 2, 3).
        Approx.Equal(new Vector3(2, 2, 3), posed.GetComponent<Gun>()!.Muzzle!.Position);

        // Instantiating a component copies the whole object it sits on and returns the matching
        // component of the copy.
        var gunCopy = EngineObject.Instantiate(template.GetComponent<Gun>()!);
        Assert.Equal("gun (Clone)", gunCopy.SceneObject.Name);
        // Neither the templates nor the copy under holder are roots; the two clones listed are the
        // posed one and the one made from the component.
        Assert.Equal(["outside", "holder", "gun (Clone)", "gun (Clone)"], _world.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void Inactive_parts_of_a_template_stay_inactive_and_wake_in_hierarchy_order()
    {
        var log = Recorder.Current = new List<string>();
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Recorder>();
        var child = SceneObject.CreateTemplate("c");
        child.Transform.SetParent(template.Transform);
        child.AddComponent<Recorder>();
        var off = SceneObject.CreateTemplate("off");
        // Deactivated before its Recorder is added, and the copy must keep that state.
        off.SetActive(false);
        off.Transform.SetParent(template.Transform);
        off.AddComponent<Recorder>();
        // Building the template ran no callbacks, so what is logged below comes from the copy
        // alone.
        Assert.Empty(log);

        var copy = EngineObject.Instantiate(template);
        // The parent finishes both Awake and OnEnable before the child starts. Only the top object
        // gains "(Clone)", and the inactive child logs nothing.
        Assert.Equal(["t (Clone):Awake", "t (Clone):OnEnable", "c:Awake", "c:OnEnable"], log);
        Assert.False(copy.Transform.Find("off")!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Find_all_of_a_type_skips_inactive_unless_asked()
    {
        var a = new SceneObject("a");
        a.AddComponent<Gun>();
        var b = new SceneObject("b");
        b.AddComponent<Gun>();
        b.SetActive(false);
        // A template's component is not counted, even when inactive objects are asked for: the
        // count below is 2, not 3.
        SceneObject.CreateTemplate("t").AddComponent<Gun>();
        Assert.Single(SceneObject.FindAll<Gun>());
        Assert.Equal(2, SceneObject.FindAll<Gun>(includeInactive: true).Length);
        Assert.Null(SceneObject.Find("b"));
        Assert.Same(a, SceneObject.Find("a"));
        Assert.Same(a, SceneObject.FindWithTag(SceneObject.DefaultTag));
    }

    [Fact]
    public void Components_are_searched_depth_first_with_the_object_first()
    {
        var root = new SceneObject("root");
        var c1 = new SceneObject("c1");
        c1.Transform.SetParent(root.Transform);
        var c1a = new SceneObject("c1a");
        c1a.Transform.SetParent(c1.Transform);
        var c2 = new SceneObject("c2");
        c2.Transform.SetParent(root.Transform);
        // The components are added in an order unlike the tree's, so the expected order can only
        // come from walking the hierarchy.
        foreach (var o in new[] { c2, c1a, root }) o.AddComponent<Gun>();
        Assert.Equal(["root", "c1a", "c2"], root.GetComponentsInChildren<Gun>().Select(g => g.SceneObject.Name));
        Assert.Same(c1a.GetComponent<Gun>(), c1a.GetComponentInParent<Gun>());
        // The upward search starts at the object itself; c1 has no Gun, so it goes on to root.
        Assert.Same(root.GetComponent<Gun>(), c1.GetComponentInParent<Gun>());
        // c1a is still active in itself but drops out with its inactive parent.
        c1.SetActive(false);
        Assert.Equal(["root", "c2"], root.GetComponentsInChildren<Gun>().Select(g => g.SceneObject.Name));
    }
}
