/*
 * Checks how ViewLifecycle.EveryFrame delivers ticks while a world is stepped. Subscribers append
 * to a list or raise a counter, and the tests compare that with the number of frames stepped.
 */
using Brask.Game.Lockstep;
using Platform.Engine;
using R3;
using Phase = Brask.Game.Lockstep.ViewLifecycle.Phase;

namespace Brask.Game.Tests.Lockstep;

[Collection(EngineCollection.Name)]
public sealed class ViewLifecycleTests
{
    [Fact]
    public void Phases_run_in_their_order_whatever_the_order_of_subscription_and_one_phase_in_subscription_order()
    {
        using var world = new World();
        var calls = new List<string>();
        // Subscribed as hud, prewarm, hud2, camera, yet each frame gives prewarm, camera, hud,
        // hud2: the phase decides first, and subscription order decides within HUD.
        using var hud = ViewLifecycle.EveryFrame(Phase.HUD).Subscribe(_ => calls.Add("hud"));
        using var prewarm = ViewLifecycle.EveryFrame(Phase.Prewarm).Subscribe(_ => calls.Add("prewarm"));
        using var hud2 = ViewLifecycle.EveryFrame(Phase.HUD).Subscribe(_ => calls.Add("hud2"));
        using var camera = ViewLifecycle.EveryFrame(Phase.Camera).Subscribe(_ => calls.Add("camera"));
        world.Step(2, 1.0 / 60);
        Assert.Equal(["prewarm", "camera", "hud", "hud2", "prewarm", "camera", "hud", "hud2"], calls);
    }

    [Fact]
    public void Ticks_resume_after_every_subscriber_has_left()
    {
        using var world = new World();
        var count = 0;
        // Held without using, because it must be disposed midway to leave a frame with no
        // subscriber.
        var first = ViewLifecycle.EveryFrame(Phase.View).Subscribe(_ => count++);
        world.Step(1, 1.0 / 60);
        first.Dispose();
        world.Step(1, 1.0 / 60);
        Assert.Equal(1, count);
        // A different phase from the first one; its three frames take the count from 1 to 4.
        using var again = ViewLifecycle.EveryFrame(Phase.Cheats).Subscribe(_ => count++);
        world.Step(3, 1.0 / 60);
        Assert.Equal(4, count);
    }
}
