/*
 * Checks that tracers, decals and shaped effects turn their setup arguments into particle system
 * settings. The tests build the component beside a ParticleSystem, call Setup and read back the
 * transform and start values, with no world step because Setup applies them at once.
 */
using System.Numerics;
using Brask.Game.Battle.Views;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Battle.Views;

[Collection(EngineCollection.Name)]
public sealed class TracerDecalTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static (UVTracer Tracer, ParticleSystem System) Tracer()
    {
        var o = new SceneObject("tracer");
        var ps = o.AddComponent<ParticleSystem>();
        var t = o.AddComponent<UVTracer>();
        t.speed = 10f;
        t.length = 2f;
        t.width = 0.05f;
        t.additionalLifeTime = 0.1f;
        return (t, ps);
    }

    [Fact]
    public void A_tracer_spans_start_to_end_and_a_zero_length_one_lives_length_over_speed()
    {
        var (tracer, ps) = Tracer();
        // The tracer runs 8 units along Z, which becomes the Y size between width and length. Its
        // lifetime is (2 + 8) / 10 + 0.1 = 1.1 s.
        tracer.Setup(new Vector3(1, 1, 1), new Vector3(1, 1, 9));
        Assert.Equal(new Vector3(1, 1, 1), tracer.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, tracer.Transform.Forward) < 1e-4f);
        Assert.Equal((0.05f, 8f, 2f), (ps.startSizeX, ps.startSizeY, ps.startSizeZ));
        Assert.Equal((2f + 8f) / 10f + 0.1f, ps.startLifetime, 4);

        // Equal ends give no direction, so the rotation falls to identity, and the lifetime
        // shrinks to 2 / 10 + 0.1 = 0.3 s.
        tracer.Setup(new Vector3(3, 0, 0), new Vector3(3, 0, 0));
        Assert.Equal(0f, ps.startSizeY);
        Assert.Equal(2f / 10f + 0.1f, ps.startLifetime, 4);
        Assert.Equal(Quaternion.Identity, tracer.Transform.Rotation);
    }

    [Fact]
    public void Four_tracers_from_one_instance_take_a_three_colour_palette_in_turn()
    {
        var (tracer, ps) = Tracer();
        tracer.colors = new[] { Color.Red, Color.Green, Color.Blue };
        var seen = new List<Color>();
        // The palette position is kept on the instance between Setup calls, and the fourth call
        // wraps to the first colour.
        for (var i = 0; i < 4; i++)
        {
            tracer.Setup(Vector3.Zero, Vector3.UnitZ);
            seen.Add(ps.startColor);
        }
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue, Color.Red }, seen);
    }

    [Fact]
    public void A_decal_on_a_floor_faces_down_and_sits_its_offset_above_the_hit()
    {
        var o = new SceneObject("hole");
        var ps = o.AddComponent<ParticleSystem>();
        var decal = o.AddComponent<DecalSpawner>();
        o.Transform.Position = new Vector3(2, 0, 5);
        // Setup takes the surface normal: the decal looks against it and moves 0.1 along it from
        // where the object stood.
        decal.Setup(Vector3.UnitY);
        Assert.True(Vector3.Distance(-Vector3.UnitY, o.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 0.1f, 5), o.Transform.Position) < 1e-4f);
        Assert.True(ps.startRotation3D);
        // The particle rotation is in radians while the Euler angle is in degrees, hence the
        // factor of π / 180.
        Assert.Equal(o.Transform.EulerAngles.X * 0.017453292f, ps.startRotationX, 4);
    }

    [Fact]
    public void A_shaped_effect_emits_from_the_given_skinned_mesh()
    {
        var o = SceneObject.CreateTemplate("burning");
        var ps = o.AddComponent<ParticleSystem>();
        o.AddComponent<ShapedEffect>().shapedParticles = new[] { ps };
        var copy = EngineObject.Instantiate(o);
        var shaped = copy.GetComponent<ShapedEffect>()!;
        var skin = new SceneObject("body").AddComponent<SkinnedMeshRenderer>();
        shaped.Setup(skin);
        // The copy's particle system must be the one changed, so the shapedParticles reference has
        // to follow the instantiation instead of pointing at the template.
        var system = copy.GetComponent<ParticleSystem>()!;
        Assert.Equal(ParticleShapeType.SkinnedMeshRenderer, system.shapeType);
        Assert.Same(skin, system.shapeSkinnedMeshRenderer);
    }
}
