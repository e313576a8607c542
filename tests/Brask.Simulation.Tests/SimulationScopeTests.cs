/*
 * Tests the container that builds the parts of a simulation, first with plain objects that log
 * their disposal and then with the real factory. Entries are registered on a scope's
 * configuration, OpenScope makes an independent instance of it, and resolving an entry builds it
 * on first use.
 */
namespace Brask.Simulation.Tests;

public class SimulationScopeTests
{
    private sealed class Owned(List<string> log, string name) : IDisposable
    {
        public void Dispose() => log.Add(name);
    }

    [Fact]
    public void A_scope_builds_each_entry_once_and_disposes_what_it_built_last_first_once()
    {
        var log = new List<string>();
        var container = new SimulationContainer();
        var c = container.Scope("Simulation");
        var builds = 0;
        c.Register(_ => { builds++; return new Owned(log, "first"); });
        // This entry resolves the other one while it is being built, so asking for the pair must
        // build the first Owned, and asking for that again must return the same object.
        c.Register(s => (s.Resolve<Owned>(), new Owned(log, "second")));
        var scope = container.OpenScope("Simulation");
        var pair = scope.Resolve<(Owned, Owned)>();
        Assert.Same(pair.Item1, scope.Resolve<Owned>());
        Assert.Equal(1, builds);
        Assert.Throws<InvalidOperationException>(() => c.Register(_ => 5));
        Assert.Equal("String is not registered in the scope \"Simulation\"", Assert.Throws<InvalidOperationException>(() => scope.Resolve<string>()).Message);
        scope.Dispose();
        scope.Dispose();
        // The tuple is no disposable of its own: only the entry that is one was disposed, once.
        Assert.Equal(["first"], log);
        // A second scope of the same configuration builds its own.
        container.OpenScope("Simulation").Resolve<Owned>();
        Assert.Equal(2, builds);
    }

    [Fact]
    public void The_simulation_scope_hands_out_parts_over_one_world_and_its_factory_closes_it_twice_harmlessly()
    {
        var sim = Sim.Started(players: 2);
        var factory = new FullSimulationFactory();
        var full = factory.Create(sim.Parameters, new LevelData(), sim.Reference);
        var state = MatchStart.CreateInitialWorld(full, () => 1000);
        Assert.Equal(2, state.units.Count);
        // Two separately built simulations, both started at 1000 ms with a zero-length step, must
        // agree in their hash.
        Assert.Equal(StateCodec.Hash(sim.State), StateCodec.Hash(state));
        factory.Dispose();
        factory.Dispose();
    }
}
