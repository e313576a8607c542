/*
 * Drives the first-person view once per update tick and publishes what the crosshair is on.
 * Execute stores the frame time, lowers the snap timers and then takes each player through the
 * assist or through the manual pair of look input and aim ray. AimRaycast removes the previous
 * hit, sorts the new ones and leaves it to WalkHits to write the PlayerCameraRaycastHit component.
 * UpdateCharactersHitByAimRaycastSystem reads that component, so it has to run after the camera
 * system to stamp this frame's enemy.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Control;

/// <summary>
/// Turns the player's first-person rig by the look input and casts the aim ray: the first enemy body part under
/// the crosshair, within the weapon's range and before any wall, is recorded for the automatic fire. With the
/// aim-assistance setting on, the aim assist runs around the same ray (see the other part of this class).
/// </summary>
public sealed partial class UpdateCameraAimSystem : IExecuteSystem
{
    /// <summary>
    /// Size of the shared hit buffer, and so the largest number of hits one ray can pass on to
    /// WalkHits.
    /// </summary>
    public const int MaxHits = 32;

    readonly SuperContext _context;
    readonly GameContext _game;
    readonly GameConfig _config;
    readonly IGroup<GameEntity> _players;
    readonly IGroup<EventsEntity> _ticks;
    readonly IGroup<HUDEntity> _touchControls;
    /// <summary>
    /// The order is fixed: LowerSnapTimers picks the snap, rotate and delay timers by index 0, 1
    /// and 2.
    /// </summary>
    readonly IGroup<GameEntity>[] _snapTimers;
    readonly RaycastHit[] _hits = new RaycastHit[MaxHits];
    readonly List<GameEntity> _buffer = new();
    /// <summary>
    /// Separate from _buffer because the assist fills _buffer while Execute is still walking the
    /// players.
    /// </summary>
    readonly List<GameEntity> _playerBuffer = new();
    /// <summary>
    /// Frame time and look input of the current frame, shared with the assist; Execute and
    /// ApplyCameraInput set them before the assist's steps read them.
    /// </summary>
    float _dt;
    float _inputX, _inputY;
    bool _dragging;

    public UpdateCameraAimSystem(SuperContext context)
    {
        _context = context;
        _game = context.gameContext;
        _config = context.uniqueEntity.serviceLocator.config;
        _players = _game.GetGroup(GameMatcher.AllOf(GameMatcher.ActiveCharacter, GameMatcher.FirstPersonView));
        _ticks = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.GlobalEvent, EventsMatcher.Update, EventsMatcher.DeltaTime));
        _touchControls = context.hudContext.GetGroup(HUDMatcher.DualTouchControls);
        _targets = _game.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Enemy).NoneOf(GameMatcher.Dead));
        _inAim = _game.GetGroup(GameMatcher.TargetInAim);
        _snapCandidates = _game.GetGroup(GameMatcher.AimHardSnapTarget);
        _snapTimers = new[]
        {
            _game.GetGroup(GameMatcher.AimHardSnapTimer), _game.GetGroup(GameMatcher.AimHardSnapRotateTimer), _game.GetGroup(GameMatcher.AimHardSnapDelay),
        };
        // BindKeys ignores an input it already knows, so a second system in the same world does
        // not double the look axes.
        LookPad.BindKeys(World.Current.Input);
    }

    public void Execute()
    {
        // Without exactly one tick nothing moves: the timers, the view and the last hit all stay
        // as they are.
        if (_ticks.count != 1) return;
        _dt = _ticks.GetSingleEntity()!.deltaTime.deltaTime;
        LowerSnapTimers();
        var assist = AimAssistance;
        foreach (var player in _players.GetEntities(_playerBuffer))
        {
            // A player without an aim point or aim drag runs the manual pair even with the setting
            // on, because the assist reads both without checking.
            if (assist is { } aim && player.hasAimPoint && player.hasAimDrag) AutoAim(player, aim);
            else
            {
                ApplyCameraInput(player, false);
                AimRaycast(player);
            }
        }
    }

    /// <summary>
    /// A timer that would fall below zero is removed, so its presence means it is still running:
    /// 0.03 with frames of 0.02 goes to 0.01 and is then taken off. The groups are walked through a
    /// buffer because removing a timer changes the group.
    /// </summary>
    void LowerSnapTimers()
    {
        foreach (var e in _snapTimers[0].GetEntities(_buffer))
            if (e.aimHardSnapTimer.time - _dt < 0f) e.RemoveAimHardSnapTimer(); else e.ReplaceAimHardSnapTimer(e.aimHardSnapTimer.time - _dt);
        foreach (var e in _snapTimers[1].GetEntities(_buffer))
            if (e.aimHardSnapRotateTimer.time - _dt < 0f) e.RemoveAimHardSnapRotateTimer(); else e.ReplaceAimHardSnapRotateTimer(e.aimHardSnapRotateTimer.time - _dt);
        foreach (var e in _snapTimers[2].GetEntities(_buffer))
            if (e.aimHardSnapDelay.time - _dt < 0f) e.RemoveAimHardSnapDelay(); else e.ReplaceAimHardSnapDelay(e.aimHardSnapDelay.time - _dt);
    }

    void ApplyCameraInput(GameEntity player, bool assist)
    {
        // Read before the early return below, since the assist's own steps need the input in the
        // very frames in which this method does not turn the rig.
        _inputX = Input.GetAxis("RotateX");
        _inputY = Input.GetAxis("RotateY");
        _dragging = LookPad.IsDragging(_touchControls);
        // A snapped or tracked target takes the rotation in the assist's own steps.
        if (assist && (player.isAimHardSnap || _game.GetEntityWithCharacter(player.aimPoint.currentTarget) is not null)) return;
        // Without a drag the axes count as zero here, though the raw values stay in the fields.
        var pitch = _dragging ? _inputY : 0f;
        var yaw = _dragging ? _inputX : 0f;
        var root = player.firstPersonView.firstPersonCameraView.Root;
        CharacterRotation(root, pitch, yaw, _config.camera_MinimumX, _config.camera_MaximumX);
        // The smoothed look fades out over many frames; the log ends with its last visible step.
        if (MathF.Abs(yaw) >= 1e-4f || MathF.Abs(pitch) >= 1e-4f)
            Views.FirstPerson.FirstPersonViewLog.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"look yaw {root.Parent?.EulerAngles.Y ?? 0f:0.000} pitch {(root.LocalEulerAngles.X + 180f) % 360f - 180f:0.000} by {yaw:0.0000}"));
    }

    /// <summary>Yaw turns the pivot about its up axis, pitch the root about its right axis (negative pitch looks up), clamped.</summary>
    public static void CharacterRotation(Transform root, float pitch, float yaw, float minX, float maxX)
    {
        if (root.Parent is { } pivot) pivot.LocalRotation *= QuaternionMath.AngleAxis(yaw, Vector3.UnitY);
        root.LocalRotation *= QuaternionMath.AngleAxis(-pitch, Vector3.UnitX);
        // Comes after the pitch so that the limits hold for the new rotation. The yaw has no
        // limit, as it sits on the pivot.
        root.LocalRotation = GameplayMethods.ClampRotationAroundXAxis(root.LocalRotation, minX, maxX);
    }

    void AimRaycast(GameEntity player)
    {
        // Removed first, so a ray that names no enemy leaves no hit behind; the assist takes the
        // presence of the component as a hit in this frame.
        if (player.hasPlayerCameraRaycastHit) player.RemovePlayerCameraRaycastHit();
        var root = player.firstPersonView.firstPersonCameraView.Root;
        var count = Physics.RaycastNonAlloc(root.Position, root.Forward, _hits, float.PositiveInfinity,
            LayerConsts.WeaponShootMask | LayerConsts.AimHelperMask, QueryTriggerInteraction.Ignore);
        if (count == 0) return;
        // WalkHits stops at the first wall and names the first enemy, which is right only with the
        // nearest hit first.
        SortByDistance(_hits, count);
        var range = CurrentWeaponRange(player);
        WalkHits(_game, player, _hits, count, range);
    }

    /// <summary>Nearest first; equal distances keep their order.</summary>
    public static void SortByDistance(RaycastHit[] hits, int count)
    {
        // Each pass carries the farthest remaining hit to the end, and a pass without a swap ends
        // the sort: 5, 3, 4 becomes 3, 4, 5 in the first pass and the second one stops. Only the
        // first count entries are touched, as the rest of the buffer is left over from earlier
        // rays.
        for (var pass = 0; pass < count; pass++)
        {
            var swapped = false;
            for (var i = 0; i + 1 < count - pass; i++)
            {
                if (hits[i].Distance <= hits[i + 1].Distance) continue;
                (hits[i], hits[i + 1]) = (hits[i + 1], hits[i]);
                swapped = true;
            }
            if (!swapped) break;
        }
    }

    /// <summary>
    /// With no weapon, or one without a configuration, the range is unlimited.
    /// </summary>
    float CurrentWeaponRange(GameEntity player)
    {
        if (!player.hasCurrentWeapon) return float.MaxValue;
        var weapon = _game.GetEntityWithEntityId(player.currentWeapon.weaponId);
        return weapon is { hasWeaponConfig: true } ? weapon.weaponConfig.weaponConfig.maxFireRange : float.MaxValue;
    }

    /// <summary>The walk of the sorted hits: a wall stops it, the first enemy's aim collider names it, a body part marks a part hit.</summary>
    public static void WalkHits(GameContext game, GameEntity player, RaycastHit[] hits, int count, float range)
    {
        Transform? part = null;
        var distance = float.MaxValue;
        uint targetId = 0;
        var isPartHit = false;
        GameEntity? firstAim = null;
        var walls = LayerConsts.ShootColliderMask | LayerConsts.MoveShootColliderMask;
        for (var i = 0; i < count; i++)
        {
            var hit = hits[i];
            var collider = hit.Collider;
            if (collider is null) continue;
            var layer = collider.SceneObject.Layer;
            if (GameplayMethods.IsInLayerMask(layer, walls)) break;
            var character = GameplayMethods.GetCharacterEntityFromRootObject(game, collider.Transform);
            // Hits on these are passed over and do not block: an enemy behind a dead or dodging
            // one can still be named.
            if (character is null || character.isDead || character.hasDodging || character == player) continue;
            if (character.hasCharacterController && !character.characterController.isReadyToMove) continue;
            // Once an enemy is named, a hit on another one ends the walk, so the part mark cannot
            // come from someone behind it.
            if (targetId != 0 && character.character.id != targetId) break;
            var isAim = layer == LayerConsts.AimHelperLayer;
            // An aim collider out of range ends the walk; a body part out of range is ignored and
            // does not count as a part hit.
            if (hit.Distance > range)
            {
                if (isAim) break;
            }
            else if (firstAim is null && isAim)
            {
                firstAim = character;
                part = collider.Transform;
                distance = hit.Distance;
                targetId = character.character.id;
            }
            else if (layer == LayerConsts.BodyPartsLayer)
            {
                // A body part can name the enemy before its aim collider is met; until then the
                // part is null and the distance float.MaxValue.
                isPartHit = true;
                targetId = character.character.id;
            }
            // Written again after each accepted hit, so the result so far stands wherever the walk
            // breaks off: an aim collider at 10, a body part at 10.3 and a wall at 12 leave a part
            // hit with a distance of 10.
            if (targetId != 0) player.ReplacePlayerCameraRaycastHit(targetId, isPartHit, part, distance);
        }
    }
}

/// <summary>Stamps the enemy under the crosshair with the frame number.</summary>
public sealed class UpdateCharactersHitByAimRaycastSystem : IExecuteSystem
{
    readonly GameContext _game;
    readonly IGroup<GameEntity> _holders;
    // The holders gain and lose their hit every frame: a snapshot array would be made anew each time.
    readonly List<GameEntity> _buffer = new();

    public UpdateCharactersHitByAimRaycastSystem(SuperContext context)
    {
        _game = context.gameContext;
        _holders = _game.GetGroup(GameMatcher.PlayerCameraRaycastHit);
    }

    public void Execute()
    {
        foreach (var holder in _holders.GetEntities(_buffer))
        {
            var id = holder.playerCameraRaycastHit.targetId;
            // A hit without an enemy is passed over; the first holder with one ends the loop, even
            // if its enemy no longer exists.
            if (id == 0) continue;
            // Nothing here takes an old stamp off, so the frame number is what tells a current hit
            // from a past one.
            if (_game.GetEntityWithCharacter(id) is { } target) target.ReplaceCharacterHitByAimRaycast((int)Time.FrameCount);
            return;
        }
    }
}
