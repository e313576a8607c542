/*
 * Checks the binding that answers each event by making a particle effect from a prototype and
 * steering its particles to a destination. A test fires an event, takes the new system from the
 * vfx layer, writes particles into it by hand, steps the world in quarter-second frames and reads
 * the positions back. Sounds and the destruction of the effect are checked along the same
 * timeline. Other tests cover rejected arguments and effects that fail while being made. The layer
 * has to be set on the binder before an event arrives.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Binding;

[Collection(EngineCollection.Name)]
public sealed class TypedBinderParticleTests : BindingRig
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the log starts empty every time.
    /// </summary>
    private readonly RecordingSounds _sounds = new();

    [Fact]
    public void Old_enough_particles_fly_to_the_destination_bounce_once_and_the_finished_effect_stays_until_its_container_goes()
    {
        Binder.uiSoundFactory = _sounds;
        var layer = new SceneObject("Vfx Layer");
        Binder.vfxLayer = layer.Transform;
        var destination = UiObjects.Create("Goal", (Transform?)null);
        destination.Transform.Position = new Vector3(10, 0, 0);
        var prototype = SceneObject.CreateTemplate("Sparks");
        var template = prototype.AddComponent<ParticleSystem>();
        template.playOnAwake = false;
        // World space lets the particle positions be compared directly with the destination's
        // position.
        template.simulationSpace = ParticleSystemSimulationSpace.World;

        var events = new Subject<VFXParticleEvt>();
        var bounces = 0;
        var bounced = new Subject<Unit>();
        bounced.Subscribe(_ => bounces++);
        var observer = bounced.AsObserver();
        Binder.BindVFXParticleToObservable(events, distBounce: 1f, speed: 4f, start: 0.6f, destination, null, null, prototype, null, "start", "bounce", observer, Container);
        events.OnNext(new VFXParticleEvt());
        // The effect is made inside OnNext, so it is already a child of the layer without a frame
        // being stepped.
        var system = layer.Transform.GetChild(0).SceneObject.GetComponent<ParticleSystem>()!;
        // Age is startLifetime minus remainingLifetime: 0.5 for the first particle and 0 for the
        // second. After one frame they are 0.75 and 0.25, so only the first has passed the start
        // age of 0.6.
        system.SetParticles(
        [
            new Particle { position = Vector3.Zero, remainingLifetime = 10, startLifetime = 10.5f, randomSeed = 1 },
            new Particle { position = new Vector3(0, 5, 0), remainingLifetime = 10, startLifetime = 10, randomSeed = 2 },
        ], 2);

        // Four world units a second at a quarter second a frame: one unit a frame, the younger particle waiting its turn.
        World.Step(1, 0.25);
        var now = new Particle[2];
        system.GetParticles(now);
        Assert.Equal(new Vector3(1, 0, 0), now[0].position);
        Assert.Equal(new Vector3(0, 5, 0), now[1].position);

        // After 11 frames the first particle has covered its 10 units and rests on the goal. The
        // second began in frame 3 and has flown 9 of about 11.18 units, so it is still more than
        // distBounce away and only one bounce has sounded.
        World.Step(10, 0.25);
        system.GetParticles(now);
        Assert.Equal(new Vector3(10, 0, 0), now[0].position);
        Assert.Equal(new[] { "create start", "play start", "create bounce", "play bounce" }, _sounds.Log);
        Assert.Equal(0, bounces);

        // The second particle needs 12 flying frames and arrives around frame 14, well within
        // these 21, which gives the second bounce.
        World.Step(10, 0.25);
        Assert.Equal(2, _sounds.Log.Count(l => l == "play bounce"));
        Assert.Contains("dispose start", _sounds.Log);
        World.FlushDestroys();
        // Finishing releases the start sound but does not destroy the effect. That happens only
        // when the container's bindings are disposed below.
        Assert.False(system.IsDestroyed);
        Assert.Equal(2, Container.Count);
        // The copy keeps the loop valid even if a disposal changes the container.
        foreach (var binding in Container.ToList()) binding.Dispose();
        World.FlushDestroys();
        Assert.True(system.IsDestroyed);
    }

    [Fact]
    public void A_burst_that_stopped_playing_keeps_its_young_particles_until_they_have_flown()
    {
        var layer = new SceneObject("Vfx Layer");
        Binder.vfxLayer = layer.Transform;
        var destination = UiObjects.Create("Goal", (Transform?)null);
        destination.Transform.Position = new Vector3(4, 0, 0);
        var prototype = SceneObject.CreateTemplate("Burst");
        var template = prototype.AddComponent<ParticleSystem>();
        template.playOnAwake = false;
        template.simulationSpace = ParticleSystemSimulationSpace.World;
        var events = new Subject<VFXParticleEvt>();
        Binder.BindVFXParticleToObservable(events, distBounce: 0.5f, speed: 4f, start: 1f, destination, null, null, prototype, null, "", "", null, Container);
        events.OnNext(new VFXParticleEvt());
        var system = layer.Transform.GetChild(0).SceneObject.GetComponent<ParticleSystem>()!;
        // Emitted all at once, the system no longer plays: the one particle is too young to be steered yet.
        system.SetParticles([new Particle { position = Vector3.Zero, remainingLifetime = 10, startLifetime = 10, randomSeed = 7 }], 1);
        Assert.False(system.isPlaying);
        // The particle is 0.5 seconds old here, below the start age of 1. An effect judged
        // finished by isPlaying alone would already be gone.
        World.Step(2, 0.25);
        World.FlushDestroys();
        Assert.False(system.IsDestroyed);
        // The start age is reached in frame 4 and the 4 units take four frames, so ten frames in
        // total are enough.
        World.Step(8, 0.25);
        var now = new Particle[1];
        system.GetParticles(now);
        Assert.Equal(new Vector3(4, 0, 0), now[0].position);
    }

    [Fact]
    public void Checks_name_the_template()
    {
        var prototype = SceneObject.CreateTemplate("Sparks");
        // Never gives a stream that is not null and does not emit, so the check moves on to the
        // destination.
        var e = Assert.Throws<ArgumentNullException>(() => Binder.BindVFXParticleToObservable(Observable.Never<VFXParticleEvt>(), 1, 1, 0, null!, null, null, prototype, null, null, null, null, Container));
        Assert.Equal("destination", e.ParamName);
        Assert.StartsWith("destination must not be null when binding prototyped vfx (prototype: Sparks (SceneObject))", e.Message);
        // This overload takes no destination object; the event can name one instead, as the marker
        // case below does.
        e = Assert.Throws<ArgumentNullException>(() => Binder.BindVFXParticleToObservable(null!, 1, 1, 0, null, null, prototype, null, null, null, Container));
        Assert.StartsWith("observable must not be null when binding prototyped vfx", e.Message);
    }

    [Theory]
    [InlineData("no system")]
    [InlineData("texture without renderer")]
    [InlineData("start sound without factory")]
    [InlineData("bounce sound without factory")]
    [InlineData("marker without rectangle")]
    public void An_effect_that_cannot_be_made_fails_to_the_event_source_as_the_runtime_fails(string what)
    {
        // Each case leaves out one thing the effect needs and supplies the rest, so the failure
        // can be tied to that one thing.
        Binder.uiSoundFactory = what.Contains("factory") ? null : _sounds;
        Binder.vfxLayer = new SceneObject("Vfx Layer").Transform;
        var prototype = SceneObject.CreateTemplate("Sparks");
        if (what != "no system") prototype.AddComponent<ParticleSystem>().playOnAwake = false;
        var events = new Subject<VFXParticleEvt>();
        var evt = new VFXParticleEvt { texture = what == "texture without renderer" ? "ui/spark" : null };
        if (what == "marker without rectangle")
        {
            var markers = new TestVfxTransforms();
            // A plain scene object has no rectangle transform, so using this marker as the
            // destination ends in a failed cast.
            markers.TryAdd("goal", new SceneObject("Plain").Transform);
            Binder.vfxTransforms = markers;
            evt.destination = "goal";
            Binder.BindVFXParticleToObservable(events, 1, 1, 0, null, null, prototype, null, null, null, Container);
        }
        else
        {
            Binder.BindVFXParticleToObservable(events, 1, 1, 0, UiObjects.Create("Goal", (Transform?)null), null, null, prototype, null,
                what == "start sound without factory" ? "start" : null, what == "bounce sound without factory" ? "bounce" : null, null, Container);
        }
        // The exception has to come straight out of OnNext to whoever fired the event, not through
        // the rig's RaisedToSource.
        var e = Record.Exception(() => events.OnNext(evt));
        Assert.Empty(RaisedToSource);
        Assert.NotNull(e);
        // A newly built exception carries the runtime's default message, so the comparison below
        // also rules out a custom text.
        Exception expected = what == "marker without rectangle" ? new InvalidCastException() : new NullReferenceException();
        Assert.IsType(expected.GetType(), e);
        Assert.Equal(expected.Message, e.Message);
    }
}
