/*
 * Drives the player's recoil from shot to rest. WeaponRecoilSystem answers a shots event with
 * Kick, which chooses the target angles and enters RECOIL; WeaponUpdateRecoilSystem answers an
 * update event with Update, which lets Grow finish the rise and then Decay turn the view back
 * until Stop sets NONE. The state between frames lives in the shooter's weaponRecoil component.
 * Each turn goes both into the transforms and into the additive rotations, and the two must stay
 * in step, as the return is computed from the latter alone.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Loop
{
    public static partial class GameplayMethods
    {
        /// <summary>Turns the aim point held on a target by the camera root's rotation change, so the aim follows the recoil.</summary>
        public static void UpdateCharacterAimPointOnRecoil(GameContext game, GameEntity character, Transform cameraRoot, Quaternion delta)
        {
            if (!character.hasAimPoint) return;
            var aim = character.aimPoint;
            if (game.GetEntityWithCharacter(aim.currentTarget) is not { hasTransform: true }) return;
            if (aim.targetPartTransformLocalPosition is not { } local || aim.targetPartTransform is not { } part || !EngineObject.IsAlive(part)) return;
            var w = part.TransformPoint(local);
            var origin = cameraRoot.Position;
            var turned = origin + Vector3.Transform(w - origin, delta);
            aim.worldPosition = turned;
            // Stored relative to the body part as well, so the next call starts from the turned
            // point and follows the part's movement.
            aim.targetPartTransformLocalPosition = part.InverseTransformPoint(turned);
        }
    }
}

namespace Brask.Game.Battle.Weapons
{
    /// <summary>
    /// The player's recoil: a vertical kick of the camera root along the up curve and a sideways sway of the body,
    /// both kept in additive rotations so the return takes back exactly what the kick added.
    /// </summary>
    public static class WeaponRecoil
    {
        const float Tolerance = 1e-6f;

        /// <summary>Starts the kick of one shot; r1 and r2 are the two draws in [0, 1].</summary>
        public static void Kick(GameContext game, GameEntity shooter, WeaponConfiguration c, float r1, float r2, float now, float dt)
        {
            var r = shooter.weaponRecoil;
            // A shot continues the series only while the window is open and the weapon is the
            // same. With 0.15 s and a shot at 10.0, one at 10.1 raises the count, while one at
            // 10.2 starts again at 0.
            if (r.startTime + c.recoilBoostDuration < now || r.weaponId != c.weaponId)
            {
                r.recoilCount = 0;
                r.weaponId = c.weaponId;
                // A new series forgets the earlier additive rotations, so the return takes back
                // only what this series adds.
                r.recoilAdditiveRotX = Quaternion.Identity;
                r.recoilAdditiveRotY = Quaternion.Identity;
            }
            else r.recoilCount += 1;
            r.startTime = now;
            r.state = RecoilState.RECOIL;
            var n = r.recoilCount;
            var atLimit = c.maxRecoilCount != 0 && n >= c.maxRecoilCount;
            r.recoilLimitReached = atLimit;
            r.recoilDecayAngle = 0f;
            r.recoilShootDuration = dt;
            r.pitchLimitReached = n >= c.pitchStartCount;
            r1 = Math.Clamp(r1, 0f, 1f);
            r2 = Math.Clamp(r2, 0f, 1f);
            var l = c.recoilAngleOnLimit;
            if (atLimit)
            {
                // At the limit both angles fall anywhere within l to either side: a draw of 0.75
                // with l = 2 gives 0.75 * 4 - 2 = 1.
                r.recoilTargetAngle = r1 * 2f * l - l;
                r.pitchTargetAngle = r2 * 2f * l - l;
            }
            else
            {
                // Scales with the series: multiplier 1.1, count 2, bounds 1 and 3 and a draw of
                // 0.5 give 1.21 * 2 = 2.42. The first shot has count 0 and so factor 1.
                r.recoilTargetAngle = MathF.Pow(c.recoilBoostMultiplier, n) * (c.recoilUpMin + r1 * (c.recoilUpMax - c.recoilUpMin));
                // Before pitchStartCount the sway is a random angle within l to either side; from
                // there on it comes from the pitch bounds, shifted by pitchModifier and scaled by
                // the series.
                r.pitchTargetAngle = r.pitchLimitReached
                    ? MathF.Pow(c.pitchBoostMultiplier, n) * (c.pitchModifier + c.pitchMin + r2 * (c.pitchtMax - c.pitchMin))
                    : r2 * 2f * l - l;
            }
            // Grow applies differences from these, so starting at 0 adds the whole new kick to
            // what earlier shots left.
            r.currentRecoilAngle = 0f;
            r.currentPitchAngle = 0f;
            // A zero up duration kicks at once; with a zero target angle 0 / 0 would turn the view by NaN.
            r.recoilSpeed = c.recoilUpDuration == 0f ? float.PositiveInfinity : MathF.Abs(r.recoilTargetAngle) / c.recoilUpDuration;
            r.pitchSpeed = c.recoilUpDuration == 0f ? float.PositiveInfinity : MathF.Abs(r.pitchTargetAngle) / c.recoilUpDuration;
            var cameraRoot = CameraRoot(shooter);
            var before = cameraRoot?.Rotation ?? Quaternion.Identity;
            Grow(shooter, c, dt);
            if (cameraRoot is not null) GameplayMethods.UpdateCharacterAimPointOnRecoil(game, shooter, cameraRoot, cameraRoot.Rotation * Quaternion.Inverse(before));
        }

        /// <summary>Continues the kick or the return of a frame without a shot.</summary>
        public static void Update(GameContext game, GameEntity shooter, WeaponConfiguration c, float dt)
        {
            var r = shooter.weaponRecoil;
            var cameraRoot = CameraRoot(shooter);
            var before = cameraRoot?.Rotation ?? Quaternion.Identity;
            switch (r.state)
            {
                case RecoilState.RECOIL:
                    // Time is added before Grow so that the last step reaches the full share. With
                    // a rise of 0.1 s and frames of 0.04 s, Kick leaves 0.04, then come 0.08 and
                    // 0.12, where Grow runs at share 1 and DECAY follows.
                    r.recoilShootDuration += dt;
                    Grow(shooter, c, dt);
                    if (r.recoilShootDuration > c.recoilUpDuration)
                    {
                        r.currentRecoilAngle = 0f;
                        r.currentPitchAngle = 0f;
                        r.state = RecoilState.DECAY;
                        r.recoilDecayAngle = AngleOf(r.recoilAdditiveRotX * r.recoilAdditiveRotY);
                    }
                    break;
                case RecoilState.DECAY:
                    Decay(shooter, c, dt);
                    break;
            }
            // In state NONE nothing has turned, so the delta is the identity and the call only
            // refreshes worldPosition from the body part.
            if (cameraRoot is not null) GameplayMethods.UpdateCharacterAimPointOnRecoil(game, shooter, cameraRoot, cameraRoot.Rotation * Quaternion.Inverse(before));
        }

        /// <summary>
        /// None without a controller or with a destroyed root; Turn then still sways the body and
        /// leaves out only the vertical turn.
        /// </summary>
        static Transform? CameraRoot(GameEntity e) =>
            e.hasCharacterController && e.characterController.entityController?.cameraRoot is { } root && EngineObject.IsAlive(root) ? root : null;

        static void Grow(GameEntity e, WeaponConfiguration c, float dt)
        {
            var r = e.weaponRecoil;
            // At the shot itself a zero up duration would give the share 0 / 0.
            var share = c.recoilUpDuration == 0f ? 1f : MathF.Min(r.recoilShootDuration / c.recoilUpDuration, 1f);
            var k = c.recoilUpCurve!.Evaluate(share);
            var recoil = k * r.recoilTargetAngle;
            // Only the change since the last step is turned, because the rotations below are
            // multiplied onto what is there.
            var dr = recoil - r.currentRecoilAngle;
            r.currentRecoilAngle = recoil;
            var pitch = MoveTowardsAngle(r.currentPitchAngle, r.pitchTargetAngle, r.pitchSpeed * dt);
            var dp = pitch - r.currentPitchAngle;
            r.currentPitchAngle = pitch;
            // An upward kick is a negative turn about X, which is why Decay takes a positive X
            // angle as a downward one.
            var qx = QuaternionMath.AngleAxis(-dr, Vector3.UnitX);
            var qy = QuaternionMath.AngleAxis(-dp, Vector3.UnitY);
            r.recoilAdditiveRotX *= qx;
            r.recoilAdditiveRotY *= qy;
            Turn(e, qx, qy);
        }

        static void Turn(GameEntity e, Quaternion qx, Quaternion qy)
        {
            if (CameraRoot(e) is { } root) root.LocalRotation *= qx;
            if (e.hasTransform) e.transform.transform.LocalRotation *= qy;
        }

        static void Decay(GameEntity e, WeaponConfiguration c, float dt)
        {
            var r = e.weaponRecoil;
            r.recoilAdditiveRotX = Normalized(r.recoilAdditiveRotX);
            r.recoilAdditiveRotY = Normalized(r.recoilAdditiveRotY);
            var ax = SignedAngle(r.recoilAdditiveRotX, r.recoilAdditiveRotX.X);
            // A net downward kick is left where it is.
            if (ax > 0f || MathF.Abs(r.recoilDecayAngle) < Tolerance)
            {
                Stop(r);
                return;
            }
            var a = AngleOf(r.recoilAdditiveRotX * r.recoilAdditiveRotY);
            // Progress of the return: 4 degrees at its start and 3 left give 0.25 on the down
            // curve.
            var t = Math.Clamp(1f - a / r.recoilDecayAngle, 0f, 1f);
            var speed = c.recoilDownCurve!.Evaluate(t) * c.recoilBackAngularSpeed;
            // Both axes take the same share s, set by the larger angle, so they arrive together. A
            // step of 1 degree with 4 left gives s = 0.25.
            var largest = MathF.Max(MathF.Abs(ax), MathF.Abs(SignedAngle(r.recoilAdditiveRotY, r.recoilAdditiveRotY.Y)));
            // Back at the identity with the down curve at zero, 0 / 0 would turn the view by NaN: the return is done.
            var step = dt * speed;
            var s = step == 0f && largest == 0f ? 1f : MathF.Min(step / largest, 1f);
            var x = QuaternionMath.Slerp(r.recoilAdditiveRotX, Quaternion.Identity, s);
            // The turn that leads from the old rotation to x, since old * dx = x; the same dx can
            // then be put on the transform.
            var dx = Quaternion.Inverse(r.recoilAdditiveRotX) * x;
            var y = QuaternionMath.Slerp(r.recoilAdditiveRotY, Quaternion.Identity, s);
            var dy = Quaternion.Inverse(r.recoilAdditiveRotY) * y;
            r.recoilAdditiveRotX *= dx;
            r.recoilAdditiveRotY *= dy;
            Turn(e, dx, dy);
            // Ends on arrival, or when both turns are too small to count, so that the state does
            // not hang in DECAY.
            if (MathF.Abs(s - 1f) < Tolerance || (IsIdentity(dx) && IsIdentity(dy))) Stop(r);
        }

        /// <summary>
        /// Clears the component only; the transforms are not turned, so any remainder stays in the
        /// view.
        /// </summary>
        static void Stop(WeaponRecoilComponent r)
        {
            r.recoilDecayAngle = 0f;
            r.state = RecoilState.NONE;
            r.recoilAdditiveRotX = Quaternion.Identity;
            r.recoilAdditiveRotY = Quaternion.Identity;
        }

        /// <summary>
        /// q and -q are the same rotation, hence the absolute value. The bound corresponds to about
        /// 0.16 degrees.
        /// </summary>
        static bool IsIdentity(Quaternion q) => MathF.Abs(Quaternion.Dot(q, Quaternion.Identity)) > 0.999999f;

        static Quaternion Normalized(Quaternion q) => q.Length() < float.Epsilon ? Quaternion.Identity : Quaternion.Normalize(q);

        /// <summary>The angle from the identity in degrees; a degenerate product counts as the identity.</summary>
        public static float AngleOf(Quaternion q)
        {
            if (q.Length() < float.Epsilon) return 0f;
            // The absolute value takes the shorter way, so the result lies in 0 to 180; a W of
            // 0.9659 gives 30 degrees.
            var w = MathF.Abs(Quaternion.Normalize(q).W);
            // Rounding can push w above 1, where Acos gives NaN; the bound catches that.
            return w > 0.999999f ? 0f : 2f * MathF.Acos(w) * (180f / MathF.PI);
        }

        /// <summary>The signed angle of a rotation about its own single axis, wrapped into [-180, 180).</summary>
        static float SignedAngle(Quaternion q, float axisComponent)
        {
            var degrees = 2f * MathF.Atan2(axisComponent, q.W) * (180f / MathF.PI);
            // Twice the Atan2 result can lie beyond half a turn: 270 becomes 450 % 360 - 180 =
            // -90.
            degrees = (degrees + 180f) % 360f;
            if (degrees < 0f) degrees += 360f;
            return degrees - 180f;
        }

        /// <summary>Moves an angle towards a target by at most the step, the shorter way round.</summary>
        public static float MoveTowardsAngle(float current, float target, float step)
        {
            // From 350 to 10 the difference is -340, lifted to 20, so a step of 5 gives 355. The
            // result is not wrapped and may pass 360.
            var d = (target - current) % 360f;
            if (d < 0f) d += 360f;
            if (d > 180f) d -= 360f;
            if (-step < d && d < step) return target;
            return MathF.Abs(d) <= step ? current + d : current + step * MathF.Sign(d);
        }
    }

    /// <summary>Starts a kick of the player's view for every shots-count event.</summary>
    public sealed class WeaponRecoilSystem : IExecuteSystem
    {
        readonly SuperContext _context;
        readonly IGroup<EventsEntity> _shots;
        readonly List<EventsEntity> _buffer = new();

        public WeaponRecoilSystem(SuperContext context)
        {
            _context = context;
            _shots = context.eventsContext.GetGroup(EventsMatcher.WeaponShotsCount);
        }

        public void Execute()
        {
            var random = _context.uniqueEntity.serviceLocator.random;
            foreach (var e in _shots.GetEntities(_buffer))
            {
                if (Shooter(_context, e.weaponShotsCount.shooterId) is not var (shooter, c)) continue;
                var r1 = random.GetRange(0f, 1f);
                var r2 = random.GetRange(0f, 1f);
                WeaponRecoil.Kick(_context.gameContext, shooter, c, r1, r2, Time.Now, Time.DeltaTime);
            }
        }

        /// <summary>The player shooter with recoil and the configuration of its current weapon; none for a bot.</summary>
        internal static (GameEntity, WeaponConfiguration)? Shooter(SuperContext context, uint id)
        {
            var shooter = context.gameContext.GetEntityWithCharacter(id);
            if (shooter is null || shooter.hasBot || !shooter.hasWeaponRecoil || !shooter.hasCurrentWeapon) return null;
            var weapon = context.gameContext.GetEntityWithEntityId(shooter.currentWeapon.weaponId);
            if (weapon is not { hasWeaponConfig: true }) return null;
            return (shooter, weapon.weaponConfig.weaponConfig);
        }
    }

    /// <summary>Continues the kick and the return in the frames without a shot.</summary>
    public sealed class WeaponUpdateRecoilSystem : IExecuteSystem
    {
        readonly SuperContext _context;
        readonly IGroup<EventsEntity> _updates;
        readonly List<EventsEntity> _buffer = new();

        public WeaponUpdateRecoilSystem(SuperContext context)
        {
            _context = context;
            _updates = context.eventsContext.GetGroup(EventsMatcher.UpdateWeaponRecoilEvent);
        }

        public void Execute()
        {
            // Each event adds a whole frame's delta, so two for one shooter would advance the
            // recoil twice.
            foreach (var e in _updates.GetEntities(_buffer))
                if (WeaponRecoilSystem.Shooter(_context, e.updateWeaponRecoilEvent.shooterId) is var (shooter, c))
                    WeaponRecoil.Update(_context.gameContext, shooter, c, Time.DeltaTime);
        }
    }
}
