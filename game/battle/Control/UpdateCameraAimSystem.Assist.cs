/*
 * Holds the player's aim on an enemy by passing state from step to step and from frame to frame.
 * AutoAim runs the steps for one player: the aim ray's hit feeds the in-aim times on the enemies,
 * those times choose the current target in the player's aimPoint, and the target decides how the
 * look input turns the rig and where the aim point lies. With no current target, a drag across an
 * enemy's body line can snap onto it instead. The last step stores the part and camera position
 * that the next frame starts from. The steps read _dt, set by Execute, and the input fields, set
 * by ApplyCameraInput.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Physics;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Control;

/// <summary>
/// The aim assist: which enemies are in aim and for how long, a stickier look input around the tracked one (magnet
/// and an adaptive pull towards its head), following it for a while after the swipe ends, and the hard snap onto an
/// enemy whose body line the crosshair swept across.
/// </summary>
public sealed partial class UpdateCameraAimSystem
{
    const float Rad2Deg = EngineMath.Rad2Deg;

    readonly IGroup<GameEntity> _targets;
    readonly IGroup<GameEntity> _inAim;
    readonly IGroup<GameEntity> _snapCandidates;
    readonly List<GameEntity> _targetBuffer = new();

    /// <summary>The aim configuration when the player's aim-assistance setting is on; none runs the manual sequence.</summary>
    AimConfigRef? AimAssistance =>
        _context.uniqueEntity.serviceLocator.persistentSettings is { } settings && settings.aimAssistance is { Value: true } ? _config.currentAimConfig : null;

    /// <summary>
    /// The order matters: the rig follows the target before the ray is cast, so the ray tests the
    /// view as already turned; the times are updated before a target is chosen from them; and the
    /// part is stored last, from the final aim point.
    /// </summary>
    void AutoAim(GameEntity player, AimConfigRef aim)
    {
        ApplyCameraInput(player, true);
        TurnTowardsTarget(player, aim);
        AimRaycast(player);
        CheckTargetsInAim(player, aim);
        UpdateAimPointTarget(player, aim);
        UpdateAimPointPosition(player, aim);
        UpdateHardSnapCandidates(player, aim);
        ResolveHardSnap(player, aim);
        UpdateAimPointPart(player, aim);
    }

    static Transform Root(GameEntity player) => player.firstPersonView.firstPersonCameraView.Root;

    GameEntity? CurrentTarget(GameEntity player) => _game.GetEntityWithCharacter(player.aimPoint.currentTarget);

    /// <summary>
    /// The target counts as tracked only after enough time in aim; the time runs on while it is
    /// briefly hidden, see CheckTargetsInAim.
    /// </summary>
    bool Tracked(GameEntity target, AimConfigRef aim) => target.hasTargetInAim && target.targetInAim.timeInAim >= aim.autoAimTimeStart;

    /// <summary>
    /// Adds a limit on the time without input, so the view stops following a tracked target once
    /// the player has let go for noInputAutoAimTime.
    /// </summary>
    bool Following(GameEntity target, AimConfigRef aim) => Tracked(target, aim) && target.targetInAim.timeNoInput < _config.noInputAutoAimTime;

    /// <summary>Turns the rig at once so that the camera looks at the stored point on the tracked target's part.</summary>
    void TurnTowardsTarget(GameEntity player, AimConfigRef aim)
    {
        var a = player.aimPoint;
        if (CurrentTarget(player) is not { isDead: false } target || !Following(target, aim)) return;
        // The part was stored at the end of an earlier frame and may have been destroyed since,
        // hence the check that it is alive.
        if (a.targetPartTransformLocalPosition is not { } local || a.targetPartTransform is not { } part || !EngineObject.IsAlive(part)) return;
        var root = Root(player);
        var point = part.TransformPoint(local);
        if (root.Parent is { } pivot)
        {
            // The height is dropped so that the pivot takes only the yaw and stays upright; a
            // point straight above or below leaves no direction to look in, and the yaw is then
            // kept.
            var flat = point - pivot.Position;
            flat.Y = 0f;
            if (flat.LengthSquared() > 1e-12f) pivot.LocalRotation = QuaternionMath.LookRotation(flat, Vector3.UnitY);
        }
        // Comes after the yaw, because the pitch is measured in the root's local space, which the
        // pivot has just turned.
        PitchTowards(root, point);
    }

    /// <summary>A pure pitch of the root that brings the point onto its forward axis.</summary>
    static void PitchTowards(Transform root, Vector3 point)
    {
        var l = root.InverseTransformPoint(point);
        // Negative pitch looks up, so the angle to the point is subtracted: at a pitch of 10, a
        // point 30 degrees above the forward axis gives -20. Yaw and roll are written as zero
        // because the yaw belongs to the pivot.
        var pitch = root.LocalEulerAngles.X - MathF.Atan2(l.Y, l.Z) * Rad2Deg;
        root.LocalRotation = QuaternionMath.Euler(pitch, 0f, 0f);
    }

    void CheckTargetsInAim(GameEntity player, AimConfigRef aim)
    {
        var hitId = player.hasPlayerCameraRaycastHit ? player.playerCameraRaycastHit.targetId : 0u;
        // During a dash, the enemy the ray meets is dropped rather than timed, and the other
        // enemies keep their times untouched for that frame.
        if (player.hasDash && hitId != 0)
        {
            if (_game.GetEntityWithCharacter(hitId) is { } dashed) Drop(player, dashed);
            return;
        }
        foreach (var target in _targets.GetEntities(_targetBuffer))
        {
            // The enemy under the crosshair gets a hidden time of zero. With the ray on nobody,
            // the others add up hidden time until aimMaxHiddenTime; with the ray on another enemy,
            // they are dropped at once.
            if (hitId != 0 && target.character.id == hitId) UpdateInAim(target, 0f);
            else if (target.hasTargetInAim)
            {
                if (hitId != 0 || target.targetInAim.timeHidden > aim.aimMaxHiddenTime) Drop(player, target);
                else UpdateInAim(target, target.targetInAim.timeHidden + _dt);
            }
        }
    }

    /// <summary>
    /// Clears the player's current target whichever enemy is dropped; the next choice is up to
    /// UpdateAimPointTarget or a snap.
    /// </summary>
    static void Drop(GameEntity player, GameEntity target)
    {
        player.aimPoint.currentTarget = 0;
        if (target.hasTargetInAim) target.RemoveTargetInAim();
    }

    void UpdateInAim(GameEntity target, float hidden)
    {
        // The product is zero as soon as one axis is: 0.5 and 0 give 0 and count as no input, 0.5
        // and 0.2 give 0.1 and reset the no-input time.
        var v = _inputX * _inputY;
        // Only a swipe along both axes counts as input: a purely horizontal one lets the no-input time grow.
        var noInput = !_dragging || MathF.Abs(v) < MathF.Max(1e-6f * MathF.Abs(v), 8f * float.Epsilon);
        // The first frame in aim only adds the component with all times at zero; counting starts
        // with the next call.
        if (!target.hasTargetInAim)
        {
            target.AddTargetInAim(0f, 0f, false, 0f);
            return;
        }
        var t = target.targetInAim;
        target.ReplaceTargetInAim(t.timeInAim + _dt, hidden, hidden > 0f, noInput ? t.timeNoInput + _dt : 0f);
    }

    void UpdateAimPointTarget(GameEntity player, AimConfigRef aim)
    {
        // With no enemy in aim, or with several, the choice is left as it stands.
        if (_inAim.count != 1) return;
        var target = _inAim.GetSingleEntity()!;
        var a = player.aimPoint;
        if (target.targetInAim.timeInAim < aim.autoAimTimeStart)
        {
            a.currentTarget = 0;
            return;
        }
        // What follows is for a change of target only; without this return the snap timers would
        // restart every frame.
        if (a.currentTarget == target.character.id) return;
        a.targetPartTransform = null;
        a.targetPartTransformLocalPosition = null;
        a.currentTarget = target.character.id;
        StartSnapTimers(target, aim);
        // Holds for the rest of this frame's target handling: UpdateAimPointPosition then takes
        // the point from the ray, not from the drag, and UpdateHardSnapCandidates clears the flag
        // right after.
        player.isAimHardSnap = true;
        if (player.hasPlayerCameraRaycastHit)
        {
            var root = Root(player);
            a.worldPosition = root.Position + root.Forward * player.playerCameraRaycastHit.hitDistance;
        }
        // A target that was hidden on its last update starts again from index 0; the mark is
        // cleared once it has been used.
        if (target.targetInAim.wasHidden)
        {
            a.lastSnappedTargetIndex = 0;
            target.targetInAim.wasHidden = false;
        }
    }

    /// <summary>
    /// Used for a newly chosen target and for a hard snap alike. LowerSnapTimers runs the three
    /// down independently, and while the delay lasts the enemy is no candidate for another snap.
    /// </summary>
    static void StartSnapTimers(GameEntity target, AimConfigRef aim)
    {
        target.ReplaceAimHardSnapTimer(aim.aimHardSnapTime);
        target.ReplaceAimHardSnapRotateTimer(aim.aimHardSnapRotateTime);
        target.ReplaceAimHardSnapDelay(aim.aimHardSnapDelay);
    }

    /// <summary>
    /// Three cases: with no target the point lies aimDistance ahead of the camera; with one not yet
    /// tracked it stays where it was; with a tracked one it comes from the ray's hit or, during a
    /// drag, from the rig after the assist has turned it.
    /// </summary>
    void UpdateAimPointPosition(GameEntity player, AimConfigRef aim)
    {
        var a = player.aimPoint;
        var root = Root(player);
        var old = a.worldPosition;
        var target = CurrentTarget(player);
        if (target is null) a.worldPosition = root.Position + root.Forward * aim.aimDistance;
        else if (Tracked(target, aim))
        {
            if (!_dragging || player.isAimHardSnap)
            {
                if (player.hasPlayerCameraRaycastHit) a.worldPosition = root.Position + root.Forward * player.playerCameraRaycastHit.hitDistance;
            }
            else
            {
                // The factor scales only the yaw. It follows the curve from 0 to 1 as the timer
                // runs down: 0.1 left of 0.4 is a share of 0.25 and reads the curve at 0.75.
                var k = 1f;
                // A zero snap time starts its timer at 0: 0/0 keeps the plain sensitivity rather than NaN on the rig.
                if (target.hasAimHardSnapTimer && target.targetInAim.timeHidden < 0.1f
                    && target.aimHardSnapTimer.time / aim.aimHardSnapTime is var share && !float.IsNaN(share))
                    k = _config.curveConfig!.aimHardSnapSensivity!.Evaluate(1f - share);
                var magnet = player.aimDrag.magnetCoef;
                var yaw = k * magnet.X * _inputX;
                var pitch = magnet.Y * _inputY;
                AdaptivePull(root, target, aim, pitch, ref yaw);
                var distance = target.hasTransform ? Vector3.Distance(root.Position, target.transform.transform.Position) : aim.aimDistance;
                // ApplyCameraInput left the rig alone because there is a target, so this is where
                // the drag turns it.
                CharacterRotation(root, pitch, yaw, _config.camera_MinimumX, _config.camera_MaximumX);
                a.worldPosition = root.Position + root.Forward * distance;
            }
        }
        // Written in all cases, changed point or not: UpdateHardSnapCandidates needs the pair of
        // old and new point as the sweep of this frame.
        a.prevWorldPosition = old;
    }

    /// <summary>Pulls the yaw input towards the target's head, the more the faster the player pitches.</summary>
    void AdaptivePull(Transform root, GameEntity target, AimConfigRef aim, float pitch, ref float yaw)
    {
        // The pull only bends a turn the player is making; without input it adds nothing.
        if ((root.Right * yaw + root.Up * pitch).LengthSquared() < 1e-10f || !target.hasTransform) return;
        var head = target.transform.transform.Position + Vector3.UnitY * aim.headOffset;
        var l = root.InverseTransformPoint(head);
        // Positive when the head is to the right, so adding a part of it to the yaw turns towards
        // the head.
        var angle = MathF.Atan2(l.X, l.Z) * Rad2Deg;
        // Pitch speed against its threshold: 2 degrees in 0.02 s is 100 per second, and with a
        // threshold of 200 the share is 0.5.
        var speed = Share(MathF.Abs(pitch / _dt) / _config.yRotSpeedThreshold);
        // Is 1 when the head is straight ahead and 0 from targetAdaptiveAngleMax on: 5 of 20
        // degrees gives 0.75.
        var x = 1f - Share(MathF.Abs(angle) / aim.targetAdaptiveAngleMax);
        var c = _config.curveConfig!.targetAdaptiveYCurve!.Evaluate(x);
        // The cap of 1 keeps the added yaw from exceeding the angle to the head: at 10 degrees, a
        // factor of 0.2 adds 2, and a factor of 3 adds 10.
        yaw += angle * MathF.Min(speed * c * aim.targetAdaptiveYSpeedCoef * _dt, 1f);
    }

    // 0/0 (no pitch in a zero-length frame or against a zero threshold; no angle against a zero maximum) counts
    // as none: NaN would reach the rig's rotation. Every other ratio is clamped into [0, 1], infinities included.
    static float Share(float ratio) => float.IsNaN(ratio) ? 0f : Math.Clamp(ratio, 0f, 1f);

    void UpdateHardSnapCandidates(GameEntity player, AimConfigRef aim)
    {
        // Cleared even with the hard snap off: set by a new target, the flag would otherwise lock the look input.
        player.isAimHardSnap = false;
        if (!aim.hardSnapIsOn || CurrentTarget(player) is not null || !_dragging) return;
        var a = player.aimPoint;
        var root = Root(player);
        var o = root.Position;
        var f = root.Forward;
        // The old point is moved along with the camera, so walking alone does not count as a
        // sweep: if the camera went 1 to the right, so does the old point.
        var p1 = a.prevWorldPosition + (o - a.prevCameraWorldPosition);
        var p2 = a.worldPosition;
        foreach (var target in _targets.GetEntities(_targetBuffer))
        {
            if (!target.hasTransform || !target.hasTargetSegments || target.hasAimHardSnapDelay) continue;
            var position = target.transform.transform.Position;
            if (Vector3.Dot(f, position - o) < 0f) continue;
            if (!CrossesSegments(target.targetSegments.segments, p1, p2, o, f, out var point)) continue;
            var distance = Vector3.Distance(o, position);
            // Anything on these layers between the camera and the enemy's position rules the snap
            // out.
            if (Physics.Raycast(o, position - o, out _, distance,
                    LayerConsts.DefaultMask | LayerConsts.ShootColliderMask | LayerConsts.MoveShootColliderMask)) continue;
            target.ReplaceAimHardSnapTarget(point);
        }
    }

    /// <summary>Whether the aim's move from p1 to p2 swept across one of the body lines, and where.</summary>
    public static bool CrossesSegments(IReadOnlyList<Brask.Game.Battle.Hud.TargetSegment> segments, Vector3 p1, Vector3 p2, Vector3 camera, Vector3 forward,
        out Vector3 point)
    {
        // The first crossed line in list order wins, not the nearest.
        foreach (var segment in segments)
        {
            var a = segment.a.Position;
            var b = segment.b.Position;
            // Normal of the plane through the camera and the body line. On screen that plane is
            // the line itself, so the aim crosses the line where it changes sides. A line seen
            // end-on or without length gives no plane and is skipped.
            var normal = Vector3.Cross(b - a, camera - a);
            if (normal.LengthSquared() < 1e-12f) continue;
            normal = Vector3.Normalize(normal);
            // Signed distances of the old and new point from the plane: 0.2 and -0.1 are a
            // crossing, 0.2 and 0.1 are not. Zero counts with the negative side.
            var d1 = Vector3.Dot(normal, p1 - a);
            var d2 = Vector3.Dot(normal, p2 - a);
            if ((d1 > 0f && d2 > 0f) || (d1 <= 0f && d2 <= 0f)) continue;
            var move = p2 - p1;
            var along = Vector3.Dot(normal, move);
            if (MathF.Abs(along) < 1e-12f) continue;
            var direction = Vector3.Normalize(move);
            // Length of the way from p1 to the plane along the move: with d1 at 0.2 and a
            // direction that closes in at 0.5 per unit, it is 0.4.
            var enter = -d1 / Vector3.Dot(normal, direction);
            if (enter < 0f) continue;
            var x = p1 + direction * enter;
            if (Vector3.Dot(forward, x - camera) < 0f) x = p1 - direction * enter;
            // The height test confines the meeting point to the body line and expects a to be its
            // upper end.
            if (GameplayMethods.LineLineIntersection(out var r, new Ray(camera, x - camera), new Ray(a, b - a)) && b.Y <= r.Y && r.Y <= a.Y)
            {
                point = r;
                return true;
            }
        }
        point = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// Keeps the first candidate in the group's order and strips the mark from the rest, so no mark
    /// is left to cause a snap in a later frame.
    /// </summary>
    void ResolveHardSnap(GameEntity player, AimConfigRef aim)
    {
        GameEntity? snapped = null;
        foreach (var candidate in _snapCandidates.GetEntities(_buffer))
        {
            if (snapped is null) snapped = candidate;
            else candidate.RemoveAimHardSnapTarget();
        }
        if (snapped is not null) Snap(snapped, player, aim);
    }

    /// <summary>
    /// Turns the rig onto the snap point at once, then makes the enemy the current target. The flag
    /// set here comes after the clearing in UpdateHardSnapCandidates, so it lasts into the next
    /// frame and holds back the look input there.
    /// </summary>
    void Snap(GameEntity target, GameEntity player, AimConfigRef aim)
    {
        var s = target.aimHardSnapTarget.snapPoint;
        target.RemoveAimHardSnapTarget();
        var root = Root(player);
        if (root.Parent is { } pivot)
        {
            var flat = s - pivot.LocalPosition;
            flat.Y = 0f;
            if (flat.LengthSquared() > 1e-12f) pivot.Rotation = QuaternionMath.LookRotation(flat, Vector3.UnitY);
        }
        PitchTowards(root, s);
        StartSnapTimers(target, aim);
        player.isAimHardSnap = true;
        // Gives the enemy its in-aim component if it has none yet.
        UpdateInAim(target, 0f);
        var a = player.aimPoint;
        var before = a.worldPosition;
        a.currentTarget = target.character.id;
        a.worldPosition = s;
        if (target.hasTransform)
        {
            a.targetPartTransform = target.transform.transform;
            a.targetPartTransformLocalPosition = target.transform.transform.InverseTransformPoint(s);
        }
        a.prevWorldPosition = before;
    }

    /// <summary>
    /// Rebuilds the stored part each frame, so it is empty unless the target is being followed and
    /// the ray hit a living part.
    /// </summary>
    void UpdateAimPointPart(GameEntity player, AimConfigRef aim)
    {
        var a = player.aimPoint;
        a.targetPartTransform = null;
        a.targetPartTransformLocalPosition = null;
        // A factor of one leaves the drag at its plain strength; the capsule factors apply only
        // while a target is followed.
        var magnet = Vector2.One;
        if (CurrentTarget(player) is { } target && Following(target, aim) && player.hasPlayerCameraRaycastHit
            && player.playerCameraRaycastHit.partTransform is { } part && EngineObject.IsAlive(part))
        {
            magnet = new Vector2(aim.capsuleMagnetCoefX, aim.capsuleMagnetCoefY);
            a.targetPartTransform = part;
            // Kept in the part's local space, so when the part moves, TurnTowardsTarget finds the
            // same spot on it in the next frame.
            a.targetPartTransformLocalPosition = part.InverseTransformPoint(a.worldPosition);
        }
        player.ReplaceAimDrag(magnet);
        // Must stay behind UpdateHardSnapCandidates, which still needs the camera position of the
        // previous frame.
        a.prevCameraWorldPosition = Root(player).Position;
    }
}
