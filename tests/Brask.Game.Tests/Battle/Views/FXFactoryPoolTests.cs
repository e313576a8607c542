/*
 * Pins down how the effect pool loads, hands out, reuses and destroys effect instances. The
 * constructor registers three in-memory templates: one not emitted, one emitted and one with no
 * handler. Tests request instances with `Get` or `Play`, advance the world to run countdowns and
 * carry out destructions, and then compare which instance comes back. The nested asset provider
 * records its loads and also serves the effect system tests.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Battle.Views;

/// <summary>
/// Shares the engine collection because the time scale is static and one test here sets it to zero.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FXFactoryPoolTests : IDisposable
{
    private readonly World _world = new();
    private readonly Templates _assets = new();
    private readonly FXFactoryPool _pool;

    public FXFactoryPoolTests()
    {
        Time.TimeScale = 1f;
        _assets.Add("VFXs/spark", Effect("spark", emitted: false));
        _assets.Add("VFXs/muzzle", Effect("muzzle", emitted: true));
        // Has a particle system but no handler, and a duration of 2.5 that cannot be confused with
        // the 0.5 of the other templates.
        var bare = SceneObject.CreateTemplate("bare");
        var ps = bare.AddComponent<ParticleSystem>();
        ps.duration = 2.5f;
        _assets.Add("VFXs/bare", bare);
        _pool = new FXFactoryPool("VFXs/{0}", "FXRoot", _assets, null);
    }

    /// <summary>
    /// The pool goes before the world that holds its objects. In the disposal test the pool has
    /// already been disposed by then, so a second `Dispose` must be harmless.
    /// </summary>
    public void Dispose()
    {
        _pool.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// The constructor accepts a missing provider; the failure comes only with the first request.
    /// </summary>
    [Fact]
    public void A_pool_without_an_asset_provider_fails_to_make_an_effect()
    {
        using var pool = new FXFactoryPool("VFXs/{0}", "FXRoot", null, null);
        Assert.Throws<NullReferenceException>(() => pool.Get("spark", false));
    }

    /// <summary>Loads templates by path and counts the loads.</summary>
    internal sealed class Templates : IAssetProvider
    {
        private readonly Dictionary<string, object> _byPath = new();
        /// <summary>
        /// Holds failed loads too, since the path is noted before the lookup. The retry test
        /// depends on that.
        /// </summary>
        public readonly List<string> Loads = new();

        public void Add(string path, object asset) => _byPath[path] = asset;

        /// <summary>
        /// Gives null both for an unknown path and for an asset of another type.
        /// </summary>
        public T? Load<T>(string path) where T : class
        {
            Loads.Add(path);
            return _byPath.GetValueOrDefault(path) as T;
        }

        public Task<T?> LoadAsync<T>(string path) where T : class => Task.FromResult(Load<T>(path));
    }

    /// <summary>
    /// With play on awake off and an emission rate of 0, particles come only from the handler's
    /// emission of 3, which makes particle counts predictable.
    /// </summary>
    private static SceneObject Effect(string name, bool emitted)
    {
        var t = SceneObject.CreateTemplate(name);
        var ps = t.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.emissionRate = 0f;
        var h = t.AddComponent<FXHandler>();
        h.duration = 0.5f;
        h.emitted = emitted;
        h.emitCount = 3;
        return t;
    }

    /// <summary>
    /// After a step of 0.2 the countdown of 0.5 stands at 0.3. The second request returns the same
    /// object although that time has passed, sets the countdown back to 0.5 and emits 3 more
    /// particles, giving 6.
    /// </summary>
    [Fact]
    public void Two_requests_for_an_emitted_effect_in_one_frame_share_the_instance_which_emits_again_and_restarts_its_countdown()
    {
        var first = _pool.Play("muzzle", Vector3.Zero, null);
        _world.Step(0.2);
        var h = first!.GetComponent<FXHandler>()!;
        Assert.Equal(0.3f, h.countdown, 3);
        var second = _pool.Play("muzzle", Vector3.One, null);
        Assert.Same(first, second);
        Assert.Equal(0.5f, h.countdown);
        Assert.Equal(6, h.particle!.particleCount);
    }

    /// <summary>
    /// Each instance is played before the next request so that it counts as busy. The fourth is
    /// played as well, which leaves the deactivated first one as the only free instance when the
    /// last request is made.
    /// </summary>
    [Fact]
    public void Busy_instances_make_a_new_one_and_a_deactivated_instance_is_returned_first()
    {
        var busy = new List<FXHandler>();
        for (var i = 0; i < 3; i++)
        {
            var h = _pool.Get("spark", false)!;
            h.Play();
            busy.Add(h);
        }
        Assert.Equal(3, busy.Distinct().Count());
        var fourth = _pool.Get("spark", false)!;
        Assert.DoesNotContain(fourth, busy);
        fourth.Play();
        busy[0].SceneObject.SetActive(false);
        Assert.Same(busy[0], _pool.Get("spark", false));
    }

    /// <summary>
    /// A miss must not be remembered: two requests cause two loads, and a template added later is
    /// found without a new pool.
    /// </summary>
    [Fact]
    public void A_missing_template_gives_none_and_is_tried_again_at_the_next_request()
    {
        Assert.Null(_pool.Get("nothing", false));
        Assert.Null(_pool.Play("nothing", Vector3.Zero, null, Vector3.UnitY));
        Assert.Equal(2, _assets.Loads.Count(p => p == "VFXs/nothing"));
        _assets.Add("VFXs/nothing", Effect("nothing", emitted: false));
        Assert.NotNull(_pool.Get("nothing", false));
    }

    /// <summary>
    /// Two steps of 0.25 bring 0.5 to exactly 0, with no rounding since these values are exact in
    /// binary. The effect is still active at that point, and the last step of 0.1 takes the
    /// countdown below zero and switches it off.
    /// </summary>
    [Fact]
    public void The_countdown_runs_in_game_time_and_deactivates_only_once_below_zero()
    {
        var h = _pool.Get("spark", false)!;
        h.Play();
        _world.Step(2, 0.25);
        Assert.Equal(0f, h.countdown);
        Assert.True(h.SceneObject.ActiveSelf, "0 left is not below 0");
        // Three steps at scale zero would be enough to end the effect if the countdown ran in real
        // time.
        Time.TimeScale = 0f;
        _world.Step(3, 0.1);
        Assert.True(h.SceneObject.ActiveSelf, "a paused game freezes the countdown");
        Time.TimeScale = 1f;
        _world.Step(0.1);
        Assert.False(h.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The handler was never played, so it would be the natural candidate for reuse. The step lets
    /// the destruction go through before the pool is asked again.
    /// </summary>
    [Fact]
    public void A_destroyed_instance_is_never_returned_again()
    {
        var h = _pool.Get("spark", false)!;
        EngineObject.Destroy(h.SceneObject);
        _world.Step(0.02);
        var next = _pool.Get("spark", false);
        Assert.NotNull(next);
        Assert.NotSame(h, next);
    }

    /// <summary>
    /// The parent stands at x 10, so a local offset of 1 upwards lands at (10, 1, 0).
    /// </summary>
    [Fact]
    public void Placing_under_a_parent_is_local_a_normal_turns_the_effect_and_the_root_is_the_default_parent()
    {
        var parent = new SceneObject("muzzle point");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var placed = _pool.Play("spark", new Vector3(0, 1, 0), parent.Transform)!;
        Assert.Equal(new Vector3(10, 1, 0), placed.Transform.Position);
        // Frees the instance, so the next request can reuse it and must move it from the old
        // parent to the root.
        placed.SetActive(false);
        var hit = _pool.Play("spark", new Vector3(1, 2, 3), null, Vector3.UnitY)!;
        Assert.Same(_pool.root, hit.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), hit.Transform.Position);
        // Compared with a tolerance because the rotation is computed in floating point.
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void A_template_without_a_handler_gets_one_that_lasts_as_long_as_its_particle_system()
    {
        var h = _pool.Get("bare", false)!;
        Assert.Equal(2.5f, h.duration);
        Assert.True(h.isParticle);
    }

    /// <summary>
    /// Covers instances obtained through both `Get` overloads. Destruction is checked after a step,
    /// as in the test of a destroyed instance.
    /// </summary>
    [Fact]
    public void Disposing_destroys_the_root_and_every_pooled_instance()
    {
        var top = _pool.Get("spark", false)!;
        var under = _pool.Get("muzzle", Vector3.Zero, null)!;
        _pool.Dispose();
        _world.Step(0.02);
        Assert.True(top.SceneObject.IsDestroyed);
        Assert.True(under.SceneObject.IsDestroyed);
        Assert.True(_pool.root.IsDestroyed);
    }
}
