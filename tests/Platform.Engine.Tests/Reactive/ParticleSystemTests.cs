/*
 * Steps particle systems by hand and checks emission, expiry, seeding, start delay and mesh-shaped
 * emission. Make gives a playing system that emits 10 particles per second for one second, with a
 * lifetime of 0.35 s. Tests then either advance time with Simulate or add particles directly with
 * Emit, and read the result through particleCount and GetParticles.
 */
using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.Tests.Reactive;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static ParticleSystem Make(uint seed)
    {
        var system = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        // The seed goes in before Play; the settings after it must still take effect on a system
        // that is already playing.
        system.randomSeed = seed;
        system.Play();
        system.emissionRate = 10;
        system.startLifetime = 0.35f;
        system.loop = false;
        system.duration = 1;
        return system;
    }

    [Fact]
    public void A_system_emits_at_its_rate_drops_expired_particles_and_stops_after_its_duration()
    {
        var system = Make(7);
        system.Simulate(0.5f);
        // 0.5 s at 10 per second gives five, and they are all still counted although the step is
        // longer than their lifetime of 0.35 s.
        Assert.Equal(5, system.particleCount);
        system.Simulate(0.5f);
        Assert.False(system.isPlaying);
        // Emission has ended, so a further 0.4 s outlasts the remaining particles and nothing
        // replaces them.
        system.Simulate(0.4f);
        Assert.Equal(0, system.particleCount);
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var a = Make(42);
        var b = Make(42);
        a.Simulate(0.3f);
        b.Simulate(0.3f);
        var pa = new Particle[a.particleCount];
        var pb = new Particle[b.particleCount];
        a.GetParticles(pa);
        b.GetParticles(pb);
        Assert.Equal(pa, pb);
        Assert.Equal(pa.Length, pa.Select(p => p.randomSeed).Distinct().Count());
    }

    [Fact]
    public void A_start_delay_set_after_play_holds_the_first_emission_back_and_only_the_time_past_it_emits()
    {
        var system = Make(7);
        system.startDelay = 0.2f;
        system.Simulate(0.15f);
        Assert.Equal(0, system.particleCount);
        Assert.Equal(0f, system.time);
        // 0.1 s of this step lies past the delay: one particle at 10 per second.
        system.Simulate(0.15f);
        Assert.Equal(1, system.particleCount);
        Assert.Equal(0.1f, system.time, 4);
        // A new play waits again.
        system.Play();
        // Without Clear the particle from before would still be alive and counted, hiding whether
        // the 0.2 s delay holds.
        system.Clear();
        system.Simulate(0.1f);
        Assert.Equal(0, system.particleCount);
    }

    [Fact]
    public void A_mesh_shape_starts_particles_on_its_triangles_along_their_normals()
    {
        var system = Make(11);
        system.maxParticles = 200;
        // Two triangles covering x 10..14, y 0..1, facing -z; a degenerate third adds no area.
        var mesh = new Mesh("Emitter")
        {
            Vertices = [new(10, 0, 0), new(10, 1, 0), new(14, 1, 0), new(14, 0, 0), new(50, 50, 0)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX],
            Triangles = [2, 0, 1, 0, 2, 3, 4, 4, 4],
        };
        // Changes made through this local reach the system itself, as the Emit calls below show.
        var shape = system.shape;
        shape.shapeType = ParticleShapeType.Mesh;
        shape.mesh = mesh;
        system.Emit(200);
        var particles = new Particle[system.particleCount];
        system.GetParticles(particles);
        Assert.Equal(200, particles.Length);
        Assert.All(particles, p =>
        {
            // The zero-area triangle sits at x = 50, so a particle started there would break this
            // range.
            Assert.InRange(p.position.X, 10f, 14f);
            Assert.InRange(p.position.Y, 0f, 1f);
            Assert.Equal(0f, p.position.Z);
            Assert.Equal(-system.startSpeed, p.velocity.Z, 4);
        });
        // Spread over the area, not only on the corners.
        Assert.Contains(particles, p => p.position.X is > 11 and < 13);
        Assert.Contains(particles, p => p.position.X < 11);
        Assert.Contains(particles, p => p.position.X > 13);

        shape.enabled = false;
        system.Clear();
        system.Emit(1);
        // The array still has 200 slots; only the first is filled from the single new particle.
        system.GetParticles(particles);
        Assert.Equal(Vector3.Zero, particles[0].position);
    }
}
