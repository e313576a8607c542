using System.Numerics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Loop
{
    public static partial class GameplayMethods
    {
        /// <summary>
        /// Makes one entity and gives it the first configured shake of that id, as strong as the distance curve says
        /// for a source that far from the camera and as long as its longest curve; an id that names no shake leaves the
        /// entity bare. A configuration that was not found fails here, where it is used.
        /// </summary>
        public static GameEntity PlayCameraShake(string? id, GameContext game, GameConfig config, float distance)
        {
            var shakes = config.cameraShakeConfig!;
            var e = game.CreateEntity();
            var preset = shakes.shakes.FirstOrDefault(s => s.id == id);
            if (preset is null) return e;
            var strength = shakes.shakeStrengthByDistance!.Evaluate(distance);
            var duration = MathF.Max(LastKey(preset.xShake), MathF.Max(LastKey(preset.yShake), LastKey(preset.zShake)));
            e.AddCameraShake(strength, Time.Now, duration, preset);
            return e;
        }

        static float LastKey(AnimationCurve? curve) => curve is { Length: > 0 } ? curve.LastTime : 0f;
    }
}

namespace Brask.Game.Battle.Hud
{
    /// <summary>
    /// Starts a shake for each shake request, explosion and area hit by its distance from the first-person camera, and
    /// each frame offsets the camera rig by the sum of the running shakes.
    /// </summary>
    public sealed class CameraShakeSystem : IExecuteSystem
    {
        readonly SuperContext _context;
        readonly IGroup<GameEntity> _views;
        readonly IGroup<GameEntity> _shakes;
        readonly IGroup<EventsEntity> _shakeEvents;
        readonly IGroup<EventsEntity> _explosions;
        readonly IGroup<EventsEntity> _sphereHits;
        readonly List<GameEntity> _buffer = new();
        readonly List<EventsEntity> _eventBuffer = new();

        public CameraShakeSystem(SuperContext context)
        {
            _context = context;
            _views = context.gameContext.GetGroup(GameMatcher.FirstPersonView);
            _shakes = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.CameraShake).NoneOf(GameMatcher.ToDelete));
            _shakeEvents = context.eventsContext.GetGroup(EventsMatcher.CameraShakeEvent);
            _explosions = context.eventsContext.GetGroup(EventsMatcher.ExplosionInvokeEvent);
            _sphereHits = context.eventsContext.GetGroup(EventsMatcher.SphereDamageInvokeEvent);
        }

        public void Execute()
        {
            var game = _context.gameContext;
            var config = _context.uniqueEntity.serviceLocator.config;
            var camera = _views.count == 1 ? _views.GetSingleEntity()! : null;
            var view = camera?.firstPersonView.firstPersonCameraView;
            if (camera is not null)
            {
                var c = camera.transform.transform.Position;
                foreach (var e in _shakeEvents.GetEntities(_eventBuffer))
                {
                    GameplayMethods.PlayCameraShake(e.cameraShakeEvent.id, game, config, Vector3.Distance(c, e.cameraShakeEvent.position));
                    e.isToDelete = true;
                }
                foreach (var e in _explosions.GetEntities(_eventBuffer))
                    GameplayMethods.PlayCameraShake(e.explosionInvokeEvent.explosionCameraShakeFX, game, config, Vector3.Distance(c, e.explosionInvokeEvent.position));
                foreach (var e in _sphereHits.GetEntities(_eventBuffer))
                    GameplayMethods.PlayCameraShake(e.sphereDamageInvokeEvent.shooterBotAttackRef?.shotHitCameraShakeFX, game, config,
                        Vector3.Distance(c, e.sphereDamageInvokeEvent.position));
            }

            var now = Time.Now;
            var offset = Vector3.Zero;
            var any = false;
            foreach (var e in _shakes.GetEntities(_buffer))
            {
                any = true;
                var s = e.cameraShake;
                var t = now - s.startTime;
                if (t > s.duration)
                {
                    e.isToDelete = true;
                    continue;
                }
                var info = s.shakeInfo;
                offset += new Vector3(info.xShake?.Evaluate(t) ?? 0f, info.yShake?.Evaluate(t) ?? 0f, info.zShake?.Evaluate(t) ?? 0f) * s.strength;
            }
            if (view is not null && any) view.SetOffset(offset, Vector3.Zero);
        }
    }
}
