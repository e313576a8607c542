/*
 * Runs the third-person player's camera, aim and view position. The input system turns the camera,
 * sets its distance and casts the aim ray, leaving the result in PlayerCameraRaycastHit. The view
 * and rotation systems rebuild the aimed point from that component, so they must run after it to
 * use the same frame's aim. SyncTpPlayerView separately copies the simulated position to the view.
 */
using System.Numerics;
using Brask.Game.Battle.Control;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Views.ThirdPerson.Systems;

/// <summary>
/// The third-person player's camera, per frame: the orbit by the look pad, the camera's distance along its track
/// (pulled in at once by what stands between, eased back out when it clears), the aim ray from the camera and the
/// look angles of the command input.
/// </summary>
public sealed class UpdateTpPlayerCameraInputSystem : IExecuteSystem
{
    public const int MaxHits = 32;

    readonly GameContext _game;
    readonly GameConfig _config;
    readonly IGroup<GameEntity> _players;
    readonly IGroup<HUDEntity> _touchControls;
    /// <summary>
    /// Reused by each cast to avoid allocation; only the first entries, up to the returned count,
    /// belong to the latest cast.
    /// </summary>
    readonly RaycastHit[] _hits = new RaycastHit[MaxHits];
    readonly List<GameEntity> _buffer = new();

    public UpdateTpPlayerCameraInputSystem(SuperContext context)
    {
        _game = context.gameContext;
        _config = context.uniqueEntity.serviceLocator.config;
        _players = _game.GetGroup(GameMatcher.AllOf(GameMatcher.CommandInput, GameMatcher.TpPlayerView, GameMatcher.Camera).NoneOf(GameMatcher.Bot));
        _touchControls = context.hudContext.GetGroup(HUDMatcher.DualTouchControls);
        LookPad.BindKeys(World.Current.Input);
    }

    public void Execute()
    {
        var x = Input.GetAxis("RotateX");
        var y = Input.GetAxis("RotateY");
        var dragging = LookPad.IsDragging(_touchControls);
        foreach (var e in _players.GetEntities(_buffer))
        {
            var view = e.tpPlayerView.tpPlayerView;
            if (dragging) Orbit(view, x, y, _config.camera_MinimumX, _config.camera_MaximumX);
            // The track is probed after the orbit has turned it, and the aim ray is cast after the
            // distance is settled; another order would work from an outdated pose.
            UpdateDistance(e, view);
            AimRaycast(e);
            var c = e.commandInput;
            var hadDrag = dragging && MathF.Sqrt(x * x + y * y) > _config.antiRecoilDragThreshold;
            // Only the look angles and the drag flag are new here; the other inputs are copied
            // through, since the component is replaced as a whole.
            e.ReplaceCommandInput(c.move, c.lookAt, view.cameraYaw.EulerAngles.Y, view.cameraPitch.EulerAngles.X, c.isFiring, hadDrag, c.reloadWeapon);
        }
    }

    public static void Orbit(ITpPlayerView view, float rotateX, float rotateY, float minX, float maxX)
    {
        var pitch = view.cameraPitch;
        // Pitch is held between the limits while yaw is free to go full circle. They turn separate
        // transforms, so each rotation stays on its own axis.
        pitch.LocalRotation = GameplayMethods.ClampRotationAroundXAxis(pitch.LocalRotation * QuaternionMath.Euler(-rotateY, 0f, 0f), minX, maxX);
        view.cameraYaw.LocalRotation *= QuaternionMath.Euler(0f, rotateX, 0f);
    }

    void UpdateDistance(GameEntity e, ITpPlayerView view)
    {
        var a = view.closestCameraPosition.Position;
        var b = view.furthermostCameraPosition.Position;
        var length = Vector3.Distance(a, b);
        var dir = length > 1e-5f ? (b - a) / length : Vector3.Zero;
        // With no obstacle the whole track counts as free.
        var free = length;
        if (length > 1e-5f)
        {
            var count = Physics.SphereCastNonAlloc(a, ProbeRadius(e.camera.camera), dir, _hits, length, view.cameraCollisionLayerMask,
                QueryTriggerInteraction.Ignore);
            for (var i = 0; i < count; i++)
            {
                var hit = _hits[i];
                // The nearest hit is kept whatever order the hits come in, and the cheap distance
                // test spares farther ones the walk up their parents.
                if (hit.Distance >= free || hit.Collider is null) continue;
                // The player's own body never pulls the camera in.
                if (IsMarkedAs(hit.Collider.Transform, e.character.id)) continue;
                free = hit.Distance;
            }
        }
        // On a track 4 long with a hit at 1.5, the fraction is 0.375, which puts the target 1.5
        // from the closest point. A track of almost no length uses the closest point itself and
        // avoids the division.
        var target = length > 1e-5f ? a + (b - a) * Math.Clamp(free / length, 0f, 1f) : a;
        var positioning = view.cameraPositioning;
        var velocity = e.tpPlayerView.cameraSmoothDumpVelocity;
        // With the camera at 1.5, a free distance of 4 eases it outwards, while a free distance of
        // 1 moves it straight to 1 so it does not spend frames behind the obstacle.
        if (free > Vector3.Distance(a, positioning.Position))
            positioning.Position = VectorMath.SmoothDamp(positioning.Position, target, ref velocity, view.cameraSmoothDampTime, float.PositiveInfinity, Time.DeltaTime);
        else
        {
            positioning.Position = target;
            // Clearing the velocity makes the next move outwards start from rest.
            velocity = Vector3.Zero;
        }
        // The damping continues from this velocity next frame, so it has to be stored with the
        // view.
        e.ReplaceTpPlayerView(e.tpPlayerView.tpPlayerView, velocity);
        TpCameraLog.Note(Vector3.Distance(a, positioning.Position), length);
    }

    /// <summary>Whether the object or one of its parents carries a view id record with this character id.</summary>
    static bool IsMarkedAs(Transform? t, uint characterId)
    {
        // The walk starts at the object itself and goes on past records with another id, up to the
        // root.
        for (; t is not null && EngineObject.IsAlive(t); t = t.Parent)
            if (t.SceneObject.GetComponent<ViewCharacterId>() is { } id && EngineObject.IsAlive(id) && id.characterId == characterId)
                return true;
        return false;
    }

    /// <summary>From the eye to a corner of the near plane, so the probe keeps the whole near plane out of walls.</summary>
    public static float ProbeRadius(Platform.Engine.Rendering.Camera camera)
    {
        // The field of view is the full vertical angle, hence the half. For near plane 0.3, 60
        // degrees and aspect 16:9, h is about 0.173, w about 0.308 and the radius about 0.46.
        var n = camera.NearClipPlane;
        var h = n * MathF.Tan(camera.FieldOfView * EngineMath.Deg2Rad * 0.5f);
        var w = h * camera.Aspect;
        return MathF.Sqrt(n * n + h * h + w * w);
    }

    void AimRaycast(GameEntity e)
    {
        var camera = e.camera.camera.Transform;
        var range = CurrentWeaponRange(e);
        if (!Physics.Raycast(camera.Position, camera.Forward, out var hit, range, LayerConsts.WeaponShootMask, QueryTriggerInteraction.Ignore))
        {
            // Removing the old hit on a miss keeps later systems from aiming at a stale distance.
            if (e.hasPlayerCameraRaycastHit) e.RemovePlayerCameraRaycastHit();
            return;
        }
        var isPartHit = hit.Collider!.SceneObject.Layer == LayerConsts.BodyPartsLayer;
        // Id 0 stands for no character: it is stored for a hit outside the body parts layer and
        // for a body part whose character is not found.
        var targetId = isPartHit ? GameplayMethods.GetCharacterEntityFromRootObject(_game, hit.Collider.Transform)?.character.id ?? 0u : 0u;
        e.ReplacePlayerCameraRaycastHit(targetId, isPartHit, hit.Collider.Transform, hit.Distance);
    }

    float CurrentWeaponRange(GameEntity e) => _game.GetEntityWithEntityId(e.currentWeapon.weaponId)!.weaponConfig.weaponConfig.maxFireRange;
}

/// <summary>The third-person view per frame: the weapon's field of view, the aim point it aims at and its dash state.</summary>
public sealed class UpdateTpPlayerViewSystem : IExecuteSystem
{
    readonly GameContext _game;
    readonly IGroup<GameEntity> _players;
    readonly List<GameEntity> _buffer = new();

    public UpdateTpPlayerViewSystem(SuperContext context)
    {
        _game = context.gameContext;
        _players = _game.GetGroup(GameMatcher.AllOf(GameMatcher.TpPlayerView, GameMatcher.Camera, GameMatcher.CurrentWeapon, GameMatcher.CommandInput));
    }

    public void Execute()
    {
        foreach (var e in _players.GetEntities(_buffer))
        {
            var configuration = _game.GetEntityWithEntityId(e.currentWeapon.weaponId)!.weaponConfig.weaponConfig;
            var camera = e.camera.camera;
            // ProbeRadius reads this same value, so a weapon with a wider view also thickens the
            // camera's collision probe.
            camera.FieldOfView = configuration.environmentCameraFOV;
            // Recoil turns the forward axis in camera space before it is converted to world space,
            // so the kick follows the camera's own orientation.
            var local = e.hasWeaponRecoil ? Vector3.Transform(Vector3.UnitZ, e.weaponRecoil.recoilAdditiveRotX) : Vector3.UnitZ;
            var direction = camera.Transform.TransformDirection(local);
            // The distance was measured along the ray without recoil; with no hit the aim point
            // lies at the weapon's full range.
            var distance = e.hasPlayerCameraRaycastHit ? e.playerCameraRaycastHit.hitDistance : configuration.maxFireRange;
            var view = e.tpPlayerView.tpPlayerView;
            view.SetAimIk(camera.Transform.Position + direction * distance, e.commandInput.isFiring);
            view.SetDash(e.hasDash);
        }
    }
}

/// <summary>Points the body's camera root at the aimed point, after the body took the look angles.</summary>
public sealed class ApplyTpPlayerCameraRotationSystem : IExecuteSystem
{
    readonly IGroup<GameEntity> _players;
    readonly List<GameEntity> _buffer = new();

    public ApplyTpPlayerCameraRotationSystem(SuperContext context)
    {
        // Requiring a hit means that this system leaves the camera root's rotation alone in frames
        // when the aim ray misses.
        _players = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.TpPlayerView, GameMatcher.PlayerCameraRaycastHit));
    }

    public void Execute()
    {
        foreach (var e in _players.GetEntities(_buffer))
        {
            // Rebuilds the hit point from the camera's ray without recoil, unlike the point given
            // to SetAimIk.
            var camera = e.camera.camera.Transform;
            e.characterController.entityController!.cameraRoot!.LookAt(camera.Position + camera.Forward * e.playerCameraRaycastHit.hitDistance);
        }
    }
}

/// <summary>Places the third-person player's view at the character's simulated position after the frame's movement.</summary>
public sealed class SyncTpPlayerView : IExecuteSystem
{
    readonly IGroup<GameEntity> _players;
    readonly List<GameEntity> _buffer = new();

    public SyncTpPlayerView(SuperContext context)
    {
        _players = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.CharacterState, GameMatcher.TpPlayerView));
    }

    public void Execute()
    {
        // Only the position is copied; the view's rotation is not touched here.
        foreach (var e in _players.GetEntities(_buffer))
            e.tpPlayerView.tpPlayerView.transform.Position = e.characterState.position;
    }
}
