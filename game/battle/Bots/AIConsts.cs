/*
 * Holds fixed numbers and offsets for bot movement, aiming, melee and spawning, plus one
 * navigation area index that is looked up on first use and then kept. Numbers and strings are
 * const, so other assemblies copy them when compiled and must be rebuilt after a change. Vectors
 * cannot be const in C#, so they are static readonly and are read at run time.
 */
using System.Numerics;
using Platform.Engine.Navigation;

namespace Brask.Game.Battle.Bots;

/// <summary>Shared tuning values of the bot AI: distances in metres, times in seconds, angles in degrees.</summary>
public static class AIConsts
{
    public const int AVOIDANCE_PRIORITY_OBSTACLE = 80;
    public const int AVOIDANCE_PRIORITY_MOVEABLE = 20;
    public static readonly Vector3 NAVMESH_OFFSET_UP = new(0f, 0.25f, 0f);
    public const float DEFAULT_NAVMESH_RADIUS = 0.3f;
    public static readonly Vector3 NAVMESH_HEAVEN_OFFSET = new(0f, 100f, 0f);
    /// <summary>
    /// A squared distance: 0.01 corresponds to 0.1 m. Compare it with a squared length, not a plain
    /// one.
    /// </summary>
    public const float EPS_SQR = 0.01f;
    public const float LINK_DISTANCE_THRESHOLD = 0.1225f;
    public const float STUCK_TELEPORT_DISTANCE = 0.5f;
    public const float STUCK_TELEPORT_HEIGHT_THRESHOLD = 0.3f;
    public const float MAX_STUCK_DURATION = 3f;
    /// <summary>
    /// Fifteen times shorter than the 3 s of MAX_STUCK_DURATION, so the two need tuning separately.
    /// </summary>
    public const float MAX_STUCK_DURATION_FLY = 0.2f;
    public const float STUCK_VELOCITY = 0.01f;
    public const int MAX_MOVE_EXECUTOR_ERRORS = 10;
    public const float RECALC_TIME = 0.3f;
    /// <summary>
    /// Squared as well: 16 corresponds to 4 m.
    /// </summary>
    public const float CLOSE_DIST_SQR = 16f;
    public const float SAMPLE_DIST = 0.5f;
    public const float NAVMESH_SAMPLE_DIST = 0.2f;
    public const float CHASE_SAMPLE_DIST = 1f;
    public const float WAIT_TIME_SEC = 2f;
    public const float WAIT_TIME_SEC_FLY = 0.2f;
    public const float DELAY_MAX = 0.3f;
    public const float MOVEAWAY_ANGLE = 45f;
    /// <summary>
    /// Together with MOVEAWAY_ANGLE this makes a full turn, 8 × 45° = 360°; changing one alone
    /// leaves a gap or an overlap.
    /// </summary>
    public const int MOVEAWAY_COUNT = 8;
    public const float MOVEAWAY_COEF = 1.5f;
    public const float HEIGHT_DIFF_THRESHOLD = 0.5f;
    public const float ARRIVAL_DIST = 0.1f;
    public const float SPHERECAST_RADIUS = 0.2f;
    public static readonly Vector3 HEAD_OFFSET_UP = new(0f, 1.8f, 0f);
    public static readonly Vector3 SNIPER_OFFSET_UP = new(0f, 1.4f, 0f);
    /// <summary>A flyer's attack-sensor offset above its target, and the height of melee visibility rays.</summary>
    public static readonly Vector3 BODY_OFFSET_UP = new(0f, 1.1f, 0f);
    /// <summary>A flyer's move-sensor offset above its target.</summary>
    public static readonly Vector3 FLY_OFFSET_UP = new(0f, 2f, 0f);
    public static readonly Vector3 FLY_SPAWN_OFFSET = new(0f, 0.1f, 0f);
    public const float FLY_TARGET_CIRCLE_RADIUS = 3f;
    public const float SPAWN_EFFECT_POSITION_OFFSET = 0.01f;
    public const float MIN_ROTATE_ANGLE = 3f;
    public const float COVER_RAY_CAST_HEIGHT = 1.5f;
    public const float COVER_SIDE_STEP = 1f;
    /// <summary>
    /// Unsigned: adding an int variable to it gives a long in C#, so such sums need a cast to get
    /// back to uint.
    /// </summary>
    public const uint PVE_BOT_ID_OFFSET = 255;
    public const float MAX_AVOIDANCE_DIST = 5f;
    public const float SEPARATION_WEIGHT = 0.2f;
    public const string ROCKET_CONSUMABLE_ID = "rocket_grenade";
    public const string DISCHARGE_FX = "Discharge_FX";
    public const string DISCHARGE_SFX = "room_effect_mb2";
    public const float BOT_INACTION_TIMEOUT = 20f;
    /// <summary>
    /// A world height, not a distance, hence the negative sign.
    /// </summary>
    public const float KILL_Y_LEVEL = -100f;
    public const float CACHED_STATE_UPDATE_TIME = 20f;
    public const float SCRIPTED_ARRIVAL_COEF = 6f;
    public const float DISCHARGE_TIMER = 3f;
    public const float MELEE_ATTACK_DAMAGE_DELAY = 0.5f;
    public const float NAVMESH_RAYCAST_MAX_DIST = 25f;
    public const int MELEE_PUSH_ANIM_TYPE = 2;
    public const float VISIBILITY_UPDATE_INTERVAL = 0.1f;
    public const float RECALC_TIME2 = 0.1f;
    public const float ARRIVAL_VEL = 0.1f;
    public const float FINAL_DIST = 0.1f;
    public const float COVER_POSITION_THRESHOLD = 0.75f;
    public const float TARGET_POSITION_THRESHOLD = 1f;
    public const float MELEE_ATTACK_INTERVAL_MULTIPLIER_MIN = 1f;
    /// <summary>
    /// Upper end of a factor whose lower end is 1, so an interval of 2 s scaled within this range
    /// lies between 2 s and 2.2 s.
    /// </summary>
    public const float MELEE_ATTACK_INTERVAL_MULTIPLIER_MAX = 1.1f;
    public const float ASSAULT_PLAYER_VISION_COST = 10f;
    public const float DEFAULT_PLAYER_VISION_COST = 1f;

    /// <summary>
    /// Null means not looked up yet. A plain int could not tell that apart from area index 0.
    /// </summary>
    static int? s_playerVisionArea;

    /// <summary>The navigation-mesh area named "PlayerVision", looked up once.</summary>
    public static int PLAYER_VISION_AREA => s_playerVisionArea ??= NavMesh.GetAreaFromName("PlayerVision");

    /// <summary>A bot's aiming laser.</summary>
    public enum LaserMode
    {
        /// <summary>
        /// Zero, so an unset LaserMode field means no laser.
        /// </summary>
        None = 0,
        Sniper = 1,
        Rocket = 2,
    }
}
