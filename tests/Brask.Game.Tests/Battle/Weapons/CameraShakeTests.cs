/*
 * Runs the camera shake system in a small room and checks how far it moves the camera root. The
 * constructor fills the shake configuration with two presets and a strength curve over distance;
 * `Camera` adds the one first-person camera entity, and `Frame` runs one step and then clears what
 * that step used up. Tests raise explosion, sphere damage or direct shake requests, step frames,
 * and read the root's local position and the number of live shake entities. A test that expects
 * movement has to call `Camera` before the frame it measures, since requests are held while there
 * is no camera.
 */
using System.Numerics;
using Brask.Game.Battle.Hud;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Weapons;
using Brask.Game.Tests.Battle.Modifiers;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Animation;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Weapons;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CameraShakeTests : IDisposable
{
    readonly ModifierRoom _room = new();
    readonly CameraShakeSystem _system;

    public CameraShakeTests()
    {
        // "blast" holds x at 1 for 0.5 s, so the x offset read by a test is the strength itself.
        // "long" has zero values throughout: it takes up time and an entity but adds nothing to
        // the offset, which lets a test mix it with "blast".
        _room.Unique.serviceLocator.config.cameraShakeConfig = new CameraShakeConfig
        {
            shakes =
            {
                new CameraShakeInfo { id = "blast", xShake = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1f)) },
                new CameraShakeInfo
                {
                    id = "long", xShake = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 0f)),
                    yShake = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, 0f)), zShake = new AnimationCurve(new Keyframe(0.5f, 0f)),
                },
            },
            // Full strength at the source, none 20 units away.
            shakeStrengthByDistance = new AnimationCurve(new Keyframe(0f, 1f, 0f, -0.05f), new Keyframe(20f, 0f, -0.05f, 0f)),
        };
        _system = new CameraShakeSystem(_room.Super);
    }

    public void Dispose() => _room.Dispose();

    // The camera rig alone: its root is what the shake moves.
    sealed class ShakeRig(Transform root, Platform.Engine.Rendering.Camera camera) : IFirstPersonCameraView
    {
        /// <summary>
        /// The three transforms are one object, so an offset written through one of them shows in
        /// the `cameraRoot` the tests read. The members that return null or do nothing only satisfy
        /// the interface.
        /// </summary>
        public Transform cameraRoot => root;
        public Transform Root => root;
        public Transform ThisTransform => root;
        public Platform.Engine.Rendering.Camera EnvironmentCamera => camera;
        public Platform.Engine.Rendering.Camera? BackgroundCamera => null;
        public Platform.Engine.Rendering.Camera? ScopeCamera => null;
        public Brask.Game.Battle.Views.Cameras.IStatesFlow StatesFlow => null!;
        public Transform? DeathCameraRoot => null;
        public void InIdle() { }
        public void InMove() { }
        public void InSprint() { }
        public void SetOffset(Vector3 gameOffset, Vector3 backOffset) => root.LocalPosition = gameOffset;
    }

    /// <summary>
    /// Puts the camera entity in the room and returns the rig whose root the tests watch. The
    /// entity's transform is the pivot, the parent of the moved root, so a shake's own offset does
    /// not alter the distance to the next explosion. The pivot stays at the origin, which makes an
    /// explosion's coordinates its distance.
    /// </summary>
    ShakeRig Camera()
    {
        var pivot = new SceneObject("FPView");
        var pitch = new SceneObject("CameraRoot");
        pitch.Transform.SetParent(pivot.Transform, false);
        var camera = new SceneObject("EnvCamera").AddComponent<Platform.Engine.Rendering.Camera>();
        camera.Transform.SetParent(pitch.Transform, false);
        var rig = new ShakeRig(pitch.Transform, camera);
        var e = _room.Contexts.game.CreateEntity();
        e.AddFirstPersonView(rig, null!, null!, null!, null!, null!, pitch.Transform, pivot);
        // Distances are measured from the camera entity's own position.
        e.AddTransform(pivot.Transform);
        return rig;
    }

    /// <summary>One frame of the system; then, as the room does, the explosion handler takes its events and the delete feature what is flagged.</summary>
    void Frame(Action? before = null, float dt = 0.1f)
    {
        // `before` runs inside the same room step as the system, so events it raises are seen by
        // that very `Execute`.
        _room.Run(() =>
        {
            before?.Invoke();
            _system.Execute();
        }, dt);
        // Without this clean-up an explosion event would still be there in the next frame and
        // start its shake again.
        foreach (var e in _room.Contexts.events.GetGroup(EventsMatcher.ExplosionInvokeEvent).GetEntities()) e.Destroy();
        foreach (var e in _room.Contexts.events.GetGroup(EventsMatcher.ToDelete).GetEntities()) e.Destroy();
        foreach (var e in _room.Contexts.game.GetGroup(GameMatcher.ToDelete).GetEntities()) e.Destroy();
    }

    /// <summary>
    /// The shake id is the argument that matters here; the blast's radius 4 and damage 10 do not
    /// limit the shake, which is still felt at 10 units.
    /// </summary>
    void Explosion(Vector3 at, string shake) =>
        _room.Contexts.events.CreateEntity().AddExplosionInvokeEvent(0u, at, 4f, 10f, 0f, "", shake, false, null, null);

    /// <summary>
    /// At 10 of 20 units the strength curve gives 1 - 10 * 0.05 = 0.5. One blast therefore moves x
    /// by 1 * 0.5, and two by 0.5 + 0.5 = 1, with one shake entity per explosion.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 1f)]
    public void Explosions_in_one_frame_add_up_each_by_its_distance(int count, float offset)
    {
        var view = Camera();
        Frame(() =>
        {
            for (var i = 0; i < count; i++) Explosion(new Vector3(0f, 0f, 10f), "blast");
        });
        Assert.Equal(offset, view.cameraRoot.LocalPosition.X, 3);
        Assert.Equal(count, _room.Contexts.game.GetGroup(GameMatcher.CameraShake).count);
    }

    [Fact]
    public void An_unknown_preset_shakes_nothing_and_a_spits_hit_shakes_by_its_attack()
    {
        var view = Camera();
        var attack = new BotAttackRef { shotHitCameraShakeFX = "blast" };
        // The unknown id is raised at the camera itself, where the strength is full, so distance
        // cannot be why nothing moves.
        Frame(() => Explosion(Vector3.Zero, "no_such_shake"));
        Assert.Equal(0, _room.Contexts.game.GetGroup(GameMatcher.CameraShake).count);
        Assert.Equal(Vector3.Zero, view.cameraRoot.LocalPosition);
        // The preset id comes from the attack record, not from the event. At distance 0 the
        // strength is 1, so x reads the full 1.
        Frame(() => _room.Contexts.events.CreateEntity().AddSphereDamageInvokeEvent(0u, Vector3.Zero, 5f, 2f, 1f, true, null, attack));
        Assert.Equal(1f, view.cameraRoot.LocalPosition.X, 3);
    }

    [Fact]
    public void Without_exactly_one_camera_requests_wait_and_running_shakes_end_without_moving_anything()
    {
        // Started directly and not by an event, so this shake is already running while the room
        // has no camera.
        var running = GameplayMethods.PlayCameraShake("blast", _room.Contexts.game, _room.Unique.serviceLocator.config, 0f);
        var request = _room.Contexts.events.CreatePlayCameraShakeEvent("blast", Vector3.Zero);
        // Three frames of 0.25 s make 0.75 s, past the 0.5 s of "blast": the running shake must
        // end by time alone.
        for (var i = 0; i < 3; i++) Frame(dt: 0.25f);
        // The request is neither destroyed nor flagged for deletion, so it is still there to be
        // served once a camera exists.
        Assert.True(request.isEnabled);
        Assert.False(request.isToDelete);
        Assert.False(running.isEnabled);
        Assert.Equal(0, _room.Contexts.game.GetGroup(GameMatcher.CameraShake).count);

        // With one camera in the room the held request is served in the next frame and removed by
        // the clean-up in `Frame`.
        var view = Camera();
        Frame();
        Assert.False(request.isEnabled);
        Assert.Equal(1f, view.cameraRoot.LocalPosition.X, 3);
    }

    // Every request makes one entity; only an id a preset has gives it a shake.
    [Theory]
    [InlineData("long", true)]
    [InlineData("missing", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Each_request_makes_one_entity_and_only_a_known_id_gives_it_a_shake(string? id, bool shakes)
    {
        // The room has entities of its own, so the count is compared with the one taken before the
        // call.
        var entities = _room.Contexts.game.GetEntities().Length;
        // The entity is returned for unknown, empty and null ids too, so a caller has to check
        // `hasCameraShake` before reading the component.
        var e = GameplayMethods.PlayCameraShake(id, _room.Contexts.game, _room.Unique.serviceLocator.config, 0f);
        Assert.Equal(entities + 1, _room.Contexts.game.GetEntities().Length);
        Assert.Equal(shakes, e.hasCameraShake);
    }

    // The asset provider leaves a configuration it cannot find empty; the shake fails where it reads it.
    [Fact]
    public void A_shake_configuration_that_was_not_found_fails_the_shake_that_reads_it()
    {
        var config = _room.Unique.serviceLocator.config;
        config.cameraShakeConfig = null;
        Assert.Throws<NullReferenceException>(() => GameplayMethods.PlayCameraShake("blast", _room.Contexts.game, config, 0f));
    }

    [Fact]
    public void A_shake_lasts_as_long_as_its_longest_curve_and_its_end_puts_the_camera_back_once()
    {
        var config = _room.Unique.serviceLocator.config;
        // The curves of "long" end at 0.4, 0.6 and 0.5 s, and the duration is the greatest of
        // them. This shake stays in the room, so below it is the one that ends last.
        Assert.Equal(0.6f, GameplayMethods.PlayCameraShake("long", _room.Contexts.game, config, 0f).cameraShake.duration, 4);

        var view = Camera();
        // The frames add up to 0.1, 0.4 and 0.75 s. The first two lie within the 0.5 s of "blast";
        // the third is past both shakes.
        Frame(() => Explosion(Vector3.Zero, "blast"));
        Assert.Equal(1f, view.cameraRoot.LocalPosition.X, 3);
        Frame(dt: 0.3f);
        Assert.Equal(1f, view.cameraRoot.LocalPosition.X, 3);
        // The frame past the longest shake: zero once, the shakes go, and the camera is left alone afterwards.
        Frame(dt: 0.35f);
        Assert.Equal(Vector3.Zero, view.cameraRoot.LocalPosition);
        Assert.Equal(0, _room.Contexts.game.GetGroup(GameMatcher.CameraShake).count);
        // Stands for another writer of the camera's position: with no shake left, the system must
        // not write zero over it.
        view.cameraRoot.LocalPosition = new Vector3(0f, 0.3f, 0f);
        Frame();
        Assert.Equal(new Vector3(0f, 0.3f, 0f), view.cameraRoot.LocalPosition);
    }
}
