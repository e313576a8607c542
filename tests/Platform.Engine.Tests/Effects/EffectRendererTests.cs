/*
 * Tests the components that draw effects: particle systems, lines, trails and decal projectors.
 * Particle tests either call Simulate and Emit directly, which needs no frame, or step the world
 * to check that scaled time drives them. The System helper gives them a short, seeded, non-looping
 * setup. Line, trail and decal tests read back the points, widths or corners, and the world's
 * rendering lists show what is offered for drawing.
 */
using System.Numerics;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;

namespace Platform.Engine.Tests.Effects;

public sealed class EffectRendererTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose()
    {
        // A test that fails while the scale is 0 still leaves it at 1.
        Time.TimeScale = 1f;
        _world.Dispose();
    }

    /// <summary>
    /// Emits for at most one second, with particles that live 0.5 s. A rate of 0 leaves Emit as the
    /// only source of particles.
    /// </summary>
    private static ParticleSystem System(SceneObject o, float rate = 10f)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 1f;
        ps.emissionRate = rate;
        ps.startLifetime = 0.5f;
        ps.randomSeed = 3;
        return ps;
    }

    [Fact]
    public void Play_and_stop_with_children_reach_the_child_systems_and_stopping_lets_live_particles_finish()
    {
        var root = new SceneObject("fx");
        var child = new SceneObject("smoke");
        child.Transform.SetParent(root.Transform, false);
        var parent = System(root);
        var sub = System(child);

        parent.Play(withChildren: true);
        Assert.True(sub.isPlaying);
        // Each system is simulated by itself here: 0.3 s at 10 per second yields a few particles,
        // all younger than 0.5 s when the stop comes.
        parent.Simulate(0.3f);
        sub.Simulate(0.3f);
        parent.Stop(withChildren: true);
        Assert.False(sub.isPlaying);
        Assert.True(sub.particleCount > 0);
        Assert.True(parent.IsAlive(withChildren: true));
        // Longer than the 0.5 s lifetime, so the parent's particles all die. The child has not
        // been advanced, which separates the two IsAlive answers.
        parent.Simulate(0.6f);
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive(withChildren: true), "the child's particles are still alive");
        sub.Simulate(0.6f);
        Assert.False(parent.IsAlive(withChildren: true));

        // Emit works on a stopped system; the clearing stop then removes these particles at once
        // instead of letting them live out their time.
        sub.Emit(3);
        parent.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, sub.particleCount);
    }

    [Fact]
    public void Emitted_particles_take_the_three_dimensional_size_and_rotation_and_the_shape_start()
    {
        var o = new SceneObject("tracer");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        var ps = System(o, 0f);
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shapeType = ParticleShapeType.None;
        ps.startSpeed = 4f;
        // Values set through this object reach the system itself, as the emitted particle shows.
        var main = ps.main;
        main.startSize3D = true;
        main.startSizeX = 0.1f;
        main.startSizeY = 5f;
        main.startSizeZ = 2f;
        main.startRotation3D = true;
        main.startRotationX = 0.5f;
        ps.Emit(1);
        var p = new Particle[1];
        Assert.Equal(1, ps.GetParticles(p));
        Assert.Equal(new Vector3(0.1f, 5f, 2f), p[0].startSize3D);
        Assert.Equal(0.5f, p[0].rotation3D.X);
        // With no shape and world space, the particle starts exactly at the object's position.
        Assert.Equal(new Vector3(1f, 2f, 3f), p[0].position);
        // The speed of 4 goes along the object's forward axis, +Z, as the object is not rotated.
        Assert.Equal(new Vector3(0f, 0f, 4f), p[0].velocity);
    }

    [Fact]
    public void A_skinned_mesh_shape_starts_particles_on_the_mesh_vertices()
    {
        var body = new SceneObject("body");
        body.Transform.Position = new Vector3(10f, 0f, 0f);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        // Two vertices suffice; the triangle repeats an index because only the vertex positions
        // matter. No bones are set, so the body's position alone shifts them by 10 in X.
        skin.SharedMesh = Mesh.FromVertices(new[] { new Vector3(0, 1, 0), new Vector3(0, 2, 0) }, new[] { 0, 1, 1 });
        var ps = System(new SceneObject("burning"), 0f);
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        var shape = ps.shape;
        shape.shapeType = ParticleShapeType.SkinnedMeshRenderer;
        shape.skinnedMeshRenderer = skin;
        ps.Emit(20);
        var particles = new Particle[20];
        ps.GetParticles(particles);
        // Every particle must sit on one of the two vertices; the check does not demand that both
        // are used.
        Assert.All(particles, p => Assert.Contains(p.position, new[] { new Vector3(10, 1, 0), new Vector3(10, 2, 0) }));
    }

    [Fact]
    public void Particle_systems_advance_in_scaled_time_and_are_listed_for_drawing_while_enabled()
    {
        var o = new SceneObject("fx");
        var ps = System(o);
        // Stopped first, so that the single emitted particle is the only one counted.
        ps.Stop();
        ps.Emit(1);
        Assert.Contains(ps, _world.Rendering.ParticleSystems);
        Time.TimeScale = 0f;
        // Five frames of 0.1 s would use up the 0.5 s lifetime, but at scale 0 the particle does
        // not age.
        _world.Step(5, 0.1);
        Assert.Equal(1, ps.particleCount);
        Time.TimeScale = 1f;
        // Six frames give 0.6 s of scaled time, past the lifetime.
        _world.Step(6, 0.1);
        Assert.Equal(0, ps.particleCount);
        o.SetActive(false);
        Assert.DoesNotContain(ps, _world.Rendering.ParticleSystems);
    }

    [Fact]
    public void A_line_keeps_its_points_and_widths_and_is_drawn_while_enabled()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0, 0, 10) });
        line.startWidth = 0.2f;
        line.endWidth = 0.4f;
        Assert.Equal(2, line.positionCount);
        Assert.Equal(new Vector3(0, 0, 10), line.GetPosition(1));
        // Width runs linearly between the ends: halfway from 0.2 to 0.4 is 0.3.
        Assert.Equal(0.3f, line.WidthAt(0.5f), 4);
        Assert.Contains(line, _world.Rendering.Renderers);
        line.Enabled = false;
        Assert.DoesNotContain(line, _world.Rendering.Renderers);
    }

    [Fact]
    public void A_trail_records_moved_positions_forgets_old_ones_and_clears()
    {
        var o = new SceneObject("grenade");
        var trail = o.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        trail.minVertexDistance = 0.5f;
        trail.colorGradient = new Gradient();
        // X takes the values 0, 0.2, 0.4, 0.6 and 0.8. The point at 0 is more than 0.25 s old by
        // the last frame and is dropped, which leaves the one at 0.6.
        for (var i = 0; i < 5; i++)
        {
            o.Transform.Position = new Vector3(i * 0.2f, 0, 0);
            _world.Step(0.1);
        }
        // Moves of 0.2 add a point only once the object is 0.5 from the last one.
        Assert.Equal(new[] { 0.6f }, Enumerable.Range(0, trail.positionCount).Select(i => MathF.Round(trail.GetPosition(i).X, 3)));
        // The object rests for 0.3 s, longer than the trail's time, yet one point remains.
        _world.Step(3, 0.1);
        Assert.Equal(1, trail.positionCount);
        o.Transform.Position = new Vector3(5, 0, 0);
        _world.Step(0.1);
        Assert.Equal(new Vector3(5, 0, 0), trail.GetPosition(trail.positionCount - 1));
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_decal_projector_draws_a_quad_sized_by_its_scale_in_its_own_plane()
    {
        var o = new SceneObject("zone");
        // The quad lies in the projector's local XY plane, so a quarter turn about X lays it flat
        // at Y = 0.
        o.Transform.Rotation = QuaternionMath.Euler(90f, 0f, 0f);
        o.Transform.LocalScale = new Vector3(8f, 8f, 1f);
        var decal = o.AddComponent<DecalProjector>();
        Span<Vector3> c = stackalloc Vector3[4];
        decal.GetCorners(c);
        foreach (var p in c) Assert.Equal(0f, p.Y, 4);
        // Corners come in order around the quad: neighbours are 8 apart, where a diagonal would be
        // about 11.3.
        Assert.Equal(8f, Vector3.Distance(c[0], c[1]), 3);
        Assert.Equal(8f, Vector3.Distance(c[1], c[2]), 3);
    }
}
