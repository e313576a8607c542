/*
 * Runs DamageZoneFX, an area effect with a decal, a geometry piece, particle pieces placed by
 * raycasts and a sound, through its life in a stepped world. A test calls Template to register a
 * zone template, then creates a zone and steps the world: the zone starts in its first frame,
 * waits its duration, hides, and goes once its particles are gone. Template must come before
 * creation, because the zone is made from the registered template. The constructor lays a floor at
 * height 0 for the raycasts to hit.
 */
using System.Numerics;
using Brask.Game.Battle.Views;
using Brask.Game.Services;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Audio;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Battle.Views;

[Collection(EngineCollection.Name)]
public sealed class DamageZoneFXTests : IDisposable
{
    private readonly World _world = new();
    private readonly RecordingSounds _sounds = new(makesInstances: true);

    public DamageZoneFXTests()
    {
        // Time scale and random state are static and could carry over from another test, so both
        // are set here. The layers are registered before the floor is made, because Floor looks
        // its layer up by name.
        Time.TimeScale = 1f;
        EngineRandom.InitState(11);
        PhysicsLayers.Register(_world);
        Floor(0f);
    }

    public void Dispose() => _world.Dispose();

    private static void Floor(float y)
    {
        var floor = new SceneObject("floor") { Layer = Layers.NameToLayer(DamageZoneFX.CollisionsLayer) };
        // The box is 0.1 thick and its centre lies 0.05 lower, so its top surface is exactly at y.
        floor.Transform.Position = new Vector3(0f, y - 0.05f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 0.1f, 40f);
    }

    /// <summary>A zone template whose count curve gives <paramref name="count"/> at every radius.</summary>
    private static void Template(float count)
    {
        var root = SceneObject.CreateTemplate("zone");
        var fx = root.AddComponent<DamageZoneFX>();
        var decal = SceneObject.CreateTemplate("decal");
        decal.Transform.SetParent(root.Transform, false);
        fx._decalProjector = decal.AddComponent<DecalProjector>();
        var geometry = SceneObject.CreateTemplate("geometry");
        geometry.Transform.SetParent(root.Transform, false);
        geometry.Transform.LocalScale = new Vector3(0.5f, 0.1f, 0.5f);
        fx._geometry = geometry.Transform;
        var piece = SceneObject.CreateTemplate("piece");
        var ps = piece.AddComponent<ParticleSystem>();
        ps.startLifetime = 0.3f;
        ps.emissionRate = 20f;
        fx._particleSystemsToSpawn = piece;
        // Two keys with the same value make the curve flat, so the count does not depend on the
        // radius a test uses.
        fx._particleSystemsSpawnCountFromRadius = new AnimationCurve(new Keyframe(0f, count), new Keyframe(10f, count));
        fx._raycastHeight = 2f;
        fx._raycastDistance = 10f;
        // Only the Napalm path gets a template, which leaves the other types without one for the
        // missing-template test.
        World.Current.Resources.Register(DamageZoneFX.PrefabPaths[DamageZoneFX.Type.Napalm], root);
    }

    private DamageZoneFX Create(float radius = 3f, float duration = 1f, string? sound = "sfx_zone")
    {
        var fx = DamageZoneFX.Create(new Vector3(1, 0, 2), radius, duration, DamageZoneFX.Type.Napalm, _sounds, sound)!;
        // One short frame lets the zone start, so its pieces, scales and sound exist when the
        // caller looks at them.
        _world.Step(0.02);
        return fx;
    }

    /// <summary>
    /// One floor gives one piece for each sample point, so the piece count equals the rounded
    /// value: 2.5 becomes 2, 3.5 becomes 4 and 0.5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(0.5f, 0)]
    public void The_curve_value_rounds_halves_to_even_for_the_number_of_sample_points(float curve, int points)
    {
        Template(curve);
        var fx = Create();
        Assert.Equal(points, fx.particleSystems.Count);
    }

    [Fact]
    public void A_ray_through_two_floors_places_pieces_on_both_and_ignores_a_third()
    {
        // The ray reaches all three floors, the lowest at -2, so the missing third piece is due to
        // a limit of two hits and not to the ray's length.
        Floor(-1f);
        Floor(-2f);
        Template(1f);
        var fx = Create();
        var heights = fx.particleSystems.Select(p => MathF.Round(p.Transform.Position.Y, 2)).ToArray();
        Assert.Equal(new[] { 0f, -1f }, heights);
    }

    [Fact]
    public void Starting_scales_the_projector_and_geometry_to_the_radius_and_plays_the_sound_at_the_zone()
    {
        Template(1f);
        var fx = Create(radius: 3f);
        // Both are scaled by the diameter, 6. The projector keeps a depth of 1, while the geometry
        // multiplies its own scale: 0.5 * 6 = 3 and 0.1 * 6 = 0.6.
        Assert.Equal(new Vector3(6f, 6f, 1f), fx._decalProjector!.Transform.LocalScale);
        Assert.Equal(new Vector3(3f, 0.6f, 3f), fx._geometry!.LocalScale);
        var sound = Assert.Single(_sounds.Instances);
        Assert.Equal(1, sound.Plays);
        Assert.Equal(new Vector3(1, 0, 2), sound.position);
    }

    [Fact]
    public void After_its_duration_the_zone_hides_stops_its_sound_and_goes_once_its_particles_are_gone()
    {
        Template(1f);
        var fx = Create(duration: 0.5f);
        // Ten frames of 0.05 s just use up the 0.5 s duration, so pieces with a lifetime of 0.3 s
        // are still in the air. The ten frames after that outlast them.
        _world.Step(10, 0.05);
        Assert.True(fx.isDestroying);
        Assert.False(fx._decalProjector!.SceneObject.ActiveSelf);
        Assert.False(fx._geometry!.SceneObject.ActiveSelf);
        Assert.True(_sounds.Instances[0].Stops >= 1);
        Assert.False(fx.IsDestroyed, "the particles still fly");
        _world.Step(10, 0.05);
        Assert.True(fx.IsDestroyed);
        // Going only stops the sound; its instance is not disposed.
        Assert.False(_sounds.Instances[0].IsDisposed());
    }

    [Fact]
    public void DestroyAll_during_the_wait_hides_at_once_and_the_end_of_the_wait_changes_nothing()
    {
        Template(0f);
        var fx = Create(duration: 0.2f);
        DamageZoneFX.DestroyAll();
        Assert.True(fx.isDestroying);
        Assert.False(fx._decalProjector!.SceneObject.ActiveSelf);
        // Counted after DestroyAll has hidden the zone. The 0.3 s step passes the end of the 0.2 s
        // wait, yet only one more stop may follow, the one made by the destruction itself.
        var stops = _sounds.Instances[0].Stops;
        fx.Destroy();
        _world.Step(0.3);
        Assert.True(fx.IsDestroyed);
        Assert.Equal(stops + 1, _sounds.Instances[0].Stops);
    }

    // The wait runs from the zone's start: with frames of 0.25 s a zone of 1 s is whole for four frames after its
    // start frame and fades on the fourth.
    [Fact]
    public void A_zone_waits_its_duration_from_its_start_frame()
    {
        Template(0f);
        var fx = DamageZoneFX.Create(Vector3.Zero, 1f, 1f, DamageZoneFX.Type.Napalm, null, null);
        _world.Step(0.25);
        var frames = 0;
        while (!fx.isDestroying && frames < 10) { _world.Step(0.25); frames++; }
        Assert.Equal(4, frames);
    }

    [Fact]
    public void A_zone_whose_template_is_missing_fails_with_the_engine_error()
    {
        Template(0f);
        Assert.Throws<ArgumentNullException>(() => DamageZoneFX.Create(Vector3.Zero, 1f, 1f, DamageZoneFX.Type.Acid, null, null));
    }

    [Fact]
    public void A_zone_without_a_sound_id_never_touches_the_sound_manager()
    {
        Template(0f);
        // A sound manager is passed all the same, so an empty list of requests is due to the
        // missing id, even when the sound is started and stopped directly.
        var fx = Create(sound: null);
        fx.StopSfx();
        fx.StartSfx();
        Assert.Empty(_sounds.Asked);
    }
}
