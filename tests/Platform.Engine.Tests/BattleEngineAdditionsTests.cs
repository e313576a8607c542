/*
 * Exercises seeded random numbers, awaited scene and asset unloading, static batching and skinned
 * renderer fields. Each test runs on its own World, which Dispose ends. Objects are made without
 * naming a scene and join the active one, so tests that unload a scene must activate it first.
 * Awaited operations finish only when the world is stepped.
 */
using Platform.Engine.Rendering;

namespace Platform.Engine.Tests;

public sealed class BattleEngineAdditionsTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_global_random_replays_from_a_seed()
    {
        EngineRandom.InitState(5);
        var first = Enumerable.Range(0, 5).Select(_ => EngineRandom.Range(0, 1000)).ToArray();
        // Seeding again restarts the sequence, so the next five draws must repeat the stored ones.
        EngineRandom.InitState(5);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => EngineRandom.Range(0, 1000)));
        Assert.InRange(EngineRandom.Value, 0f, 1f);
        // Equal bounds return the bound instead of throwing.
        Assert.Equal(3, EngineRandom.Range(3, 3));
    }

    [Fact]
    public void An_awaited_scene_unload_finishes_on_the_next_frame_and_an_unknown_scene_gives_no_operation()
    {
        var room = _world.Scenes.CreateScene("Room");
        // Must come before the box is made, or the box would not belong to Room and would survive
        // the unload.
        _world.Scenes.SetActiveScene(room);
        var box = new SceneObject("box");
        Assert.Null(_world.Scenes.UnloadSceneAsync("Nowhere"));
        var unload = _world.Scenes.UnloadSceneAsync("Room")!;
        Assert.False(unload.IsCompleted);
        _world.Step(0.02);
        Assert.True(unload.IsCompletedSuccessfully);
        Assert.True(box.IsDestroyed);
        Assert.Null(_world.Scenes.GetScene("Room"));

        var unused = Resources.UnloadUnusedAssets();
        _world.Step(0.02);
        Assert.True(unused.IsCompletedSuccessfully);
    }

    [Fact]
    public void Static_batching_only_logs_and_a_skinned_renderer_keeps_its_bones()
    {
        var lines = new List<string>();
        void Collect(LogEntry e) => lines.Add(e.Message);
        EngineLog.Logged += Collect;
        StaticBatchingUtility.Combine([new SceneObject("a"), new SceneObject("b")], new SceneObject("root"));
        // The event is static, so a handler left on would go on collecting messages from later
        // code.
        EngineLog.Logged -= Collect;
        Assert.Contains(lines, l => l.Contains("2 objects") && l.Contains("root"));

        var skin = new SceneObject("skin").AddComponent<SkinnedMeshRenderer>();
        var bone = new SceneObject("bone").Transform;
        skin.Bones = [bone, null];
        skin.RootBone = bone;
        skin.ProbeAnchor = bone;
        Assert.Same(bone, skin.Bones[0]);
    }
}
