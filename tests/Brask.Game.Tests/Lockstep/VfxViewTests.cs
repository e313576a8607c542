/*
 * Checks VfxView.StartIdle on bare particle systems. Every round builds a new view with its run
 * and start stages playing, starts idle, and collects the idle start delay, so the delays can be
 * compared across views once the loop ends.
 */
using Brask.Game.Lockstep.Views.Views;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Lockstep;

[Collection(EngineCollection.Name)]
public sealed class VfxViewTests : IDisposable
{
    private readonly World _world = new();

    public VfxViewTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Starts from a stopped system, so isPlaying later reflects just what the test or the view
    /// did.
    /// </summary>
    private static ParticleSystem System(string name)
    {
        var system = new SceneObject(name).AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        system.Stop();
        return system;
    }

    [Fact]
    public void Idle_stops_the_other_stages_and_loops_after_a_delay_of_its_own_of_at_most_a_quarter_second()
    {
        var delays = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            var view = new SceneObject("Vfx").AddComponent<VfxView>();
            view.vfxRun = System("run");
            view.vfxStart = System("start");
            view.vfxIdle = System("idle");
            // Looping is switched off first, so finding it on afterwards proves that StartIdle set
            // it.
            view.vfxIdle.loop = false;
            view.vfxRun.Play();
            view.vfxStart.Play();
            view.StartIdle();
            Assert.False(view.vfxRun.isPlaying);
            Assert.False(view.vfxStart.isPlaying);
            Assert.True(view.vfxIdle is { isPlaying: true, loop: true });
            delays.Add(view.vfxIdle.startDelay);
        }
        Assert.All(delays, d => Assert.InRange(d, 0f, 0.25f));
        // Twenty views make it very unlikely that varying delays all coincide.
        Assert.True(delays.Distinct().Count() > 1, "every idle effect got the same delay");
    }
}
