/*
 * Checks how pooled scene objects are handed out, taken back and destroyed, and how resource paths
 * and loads are resolved. BattleObjectPool and InstancePool are both tried through a full cycle of
 * Get, Return and Dispose, with the second also reporting to a statistics collector. The tests
 * share a template object and a world, which xUnit creates anew for each test along with the class
 * instance. Destruction that is put off takes effect only when the world flushes it.
 */
using Brask.Game.Battle.Loop;
using Brask.Ivra;
using Brask.Pooling;
using Platform.Engine;

namespace Brask.Game.Tests.Battle;

[Collection(EngineCollection.Name)]
public sealed class PoolTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the world exists before the template is created.
    /// </summary>
    private readonly World _world = new();
    private readonly SceneObject _template = SceneObject.CreateTemplate("Bullet");

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_returned_copy_comes_back_active_and_a_destroyed_one_is_replaced()
    {
        var pool = new BattleObjectPool();
        var copy = pool.Get(_template);
        pool.Return(copy);
        Assert.False(copy.ActiveSelf);
        var again = pool.Get(_template);
        Assert.Same(copy, again);
        Assert.True(again.ActiveSelf);
        pool.Return(again);
        // Destroyed while it lies in the pool; the next Get has to notice this and give another
        // object.
        EngineObject.DestroyImmediate(again);
        Assert.NotSame(again, pool.Get(_template));
    }

    [Fact]
    public void Returning_twice_is_ignored_with_a_warning_and_a_foreign_object_is_refused()
    {
        var pool = new BattleObjectPool();
        var copy = pool.Get(_template);
        pool.Return(copy);
        var warnings = new List<string>();
        void Collect(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        EngineLog.Logged += Collect;
        pool.Return(copy);
        // Logged belongs to the type, not to an instance, so the handler is removed to keep it
        // from collecting later messages.
        EngineLog.Logged -= Collect;
        Assert.Single(warnings);
        Assert.Same(copy, pool.Get(_template));
        // Had the second return been stored, the pool would hand out the same copy twice; the
        // second Get proves it doesn't.
        Assert.NotSame(copy, pool.Get(_template));

        var error = Assert.Throws<InvalidOperationException>(() => pool.Return(new SceneObject("foreign")));
        Assert.Equal("Cannot return instance that was not instantiated by this pool", error.Message);
    }

    [Fact]
    public void After_drain_a_return_is_an_error_and_after_dispose_it_destroys()
    {
        var pool = new BattleObjectPool();
        var drained = pool.Get(_template);
        pool.Drain();
        // Drain makes the pool forget copies that are still out, so returning one fails, though
        // the pool goes on serving new ones.
        Assert.Throws<InvalidOperationException>(() => pool.Return(drained));
        var kept = pool.Get(_template);
        pool.Dispose();
        pool.Return(kept);
        _world.FlushDestroys();
        Assert.True(kept.IsDestroyed);
        Assert.Null(new BattleObjectPoolReturnList().GetFirst());
    }

    [Fact]
    public void The_instance_pool_counts_fetches_creations_and_returns_per_template()
    {
        var statistics = new InstancePoolStatisticsCollector();
        var pool = new InstancePool(statistics);
        var first = pool.Get(_template);
        pool.Return(first);
        Assert.Same(first, pool.Get(_template));
        Assert.Equal(new TemplateUseStatistics(0, 1, 2, 1), statistics.GetStatistics(""));

        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var other = SceneObject.CreateTemplate("BulletBig");
        pool.Push(other, a);
        pool.Push(other, b);
        // The object pushed last comes out first.
        Assert.Same(b, pool.Get(other));
        Assert.Same(a, pool.Get(other));
        // An object that the pool has already handed out can't be pushed in again.
        Assert.Throws<InvalidOperationException>(() => pool.Push(other, a));
        // The name also covers templates that begin with it: two fetches of Bullet and two of
        // BulletBig make 4.
        Assert.Equal(4, statistics.GetStatistics("Bullet").runtimeFetchCount);
        pool.Dispose();
        pool.Return(a);
        _world.FlushDestroys();
        Assert.True(a.IsDestroyed);
    }

    /// <summary>
    /// Backslashes become slashes, and in the third row the ".asset" inside the folder name stays
    /// while the one at the end goes.
    /// </summary>
    [Theory]
    [InlineData("Assets/Content/Resources/Configs/SoundConfig.asset", "Configs/SoundConfig")]
    [InlineData("Configs/SoundConfig.asset", "Configs/SoundConfig")]
    [InlineData("Configs\\Sound.asset\\SoundConfig.asset", "Configs/Sound.asset/SoundConfig")]
    [InlineData("Configs/SoundConfig", "Configs/SoundConfig")]
    public void The_resource_path_fix_keeps_the_part_after_resources_and_drops_only_the_trailing_extension(string path, string expected) =>
        Assert.Equal(expected, ResourceManager.FixPathForResourceLoader(path));

    [Fact]
    public void The_resource_provider_loads_at_once_and_its_asynchronous_load_is_not_implemented()
    {
        _world.Resources.Register("Test/Bullet", _template);
        var provider = new ResourceAssetProvider();
        Assert.Same(_template, provider.Load<SceneObject>("Test/Bullet"));
        Assert.Null(provider.Load<SceneObject>("Test/Nothing"));
        // The result is discarded, so the exception must come from the call itself; a failed task
        // would go unnoticed here.
        var e = Assert.Throws<NotImplementedException>(() => { _ = provider.LoadAsync<SceneObject>("Test/Bullet"); });
        Assert.Equal(new NotImplementedException().Message, e.Message);
    }
}
