/*
 * Plans the whole jump on the first Execute, then moves the bot through it by one clock, _time,
 * which runs across all phases. Start follows the two curves from _startPos to _jumpPos, Jump
 * falls from there to _endPos, and Landing waits out the pause. The agent is disabled from the
 * planning tick on, and OnStopped enables it again at the landing point. Call Init with the link's
 * end before each new link, because Reset restarts the state but keeps the old destination.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Navigation;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>
/// Carries a walking bot over an off-mesh link: a scripted take-off along two curves, a free fall onto the link's
/// end, and a landing pause.
/// </summary>
public sealed class JumpExecutor : ExecutorBase
{
    public enum State
    {
        Init = 0,
        Start = 1,
        Jump = 2,
        Landing = 3,
    }

    // Every area bit but the highest.
    const int LandingAreaMask = 2147483647;

    NavMeshAgent? _agent;
    Vector3 _startPos;
    /// <summary>
    /// Where the take-off curves end and the fall begins.
    /// </summary>
    Vector3 _jumpPos;
    /// <summary>
    /// The landing position of the bot's transform, with the agent's base offset included; _dstPos
    /// is the link end as given.
    /// </summary>
    Vector3 _endPos;
    Vector3 _dstPos;
    /// <summary>
    /// Height of _jumpPos above _endPos; negative when the landing is higher.
    /// </summary>
    float _height;
    float _time;
    float _fallDuration;
    float _startDuration;
    float _landingDuration;
    Transform? _tran;
    AnimationCurve? _curveY;
    AnimationCurve? _curveXz;
    JumpData? _jumpData;
    Vector3 _lookDirection;
    State _state;

    public JumpExecutor(IMind mind, float fallDuration, float startDuration, float landingDuration) : base(mind)
    {
        // These durations hold until the first Execute, which replaces them with the jump data's
        // values and the computed fall.
        _fallDuration = fallDuration;
        _startDuration = startDuration;
        _landingDuration = landingDuration;
    }

    public State state => _state;
    public float fallDuration => _fallDuration;
    public Vector3 endPos => _endPos;

    /// <summary>
    /// A link without an end transform uses its own position.
    /// </summary>
    public void Init(OffMeshLink link) => Init(link.EndTransform?.Position ?? link.Transform.Position);

    public void Init(Vector3 linkEnd)
    {
        _dstPos = linkEnd;
        _state = State.Init;
    }

    public override void Reset() => _state = State.Init;

    /// <summary>The jump data of a bot type in its enraged state or not, or none.</summary>
    public static JumpData? FindJumpData(GameConfig? config, string botType, bool enraged)
    {
        if (config?.jumpConfig is not { } jumpConfig) return null;
        // The first entry matching both type and enraged state wins; there is no fallback to the
        // other state.
        foreach (var entry in jumpConfig.jumpTypes)
            if (entry.botType == botType && entry.enragedMode == enraged) return entry.jumpData;
        return null;
    }

    /// <summary>The fall from a height under gravity g; a landing at or above the take-off end falls for 0.1 s.</summary>
    public static float FallDuration(float height, float g) => height > 0f ? MathF.Sqrt(2f * height / g) : 0.1f;

    public override void Execute()
    {
        var bot = mc.botEntity;
        if (_state == State.Init)
        {
            var unique = _mind.sc.uniqueEntity;
            var config = unique.hasServiceLocator ? unique.serviceLocator.config : null;
            _jumpData = FindJumpData(config, mc.pveBotType.ToString(), bot.isEnraged);
            if (_jumpData is null)
            {
                EngineLog.Error($"The bot type {mc.pveBotType} has no jump data (enraged: {bot.isEnraged}); it cannot jump a link.");
                _mind.FinishExecutor(this, ExecutorResult.MovementImpossible);
                return;
            }
            _curveY = _jumpData.startMovementCurveY;
            _curveXz = _jumpData.startMovementCurveXZ;
            _startDuration = _jumpData.startDuration;
            _landingDuration = _jumpData.landingDuration;
            // The fall starts from the curves' last key values, while Start ends at Evaluate(1),
            // so the two phases join smoothly when the last key lies at 1.
            var lastY = LastValue(_curveY);
            var lastXz = LastValue(_curveXz);
            _tran = mc.ownTran;
            _agent = mc.agent;
            _startPos = _tran.Position;
            var baseOffset = _agent?.BaseOffset ?? 0f;
            // Snaps to the navigation mesh within 0.5 units of the link's end, or keeps the raw
            // point when none is found.
            var landing = NavMesh.SamplePosition(_dstPos, out var hit, 0.5f, LandingAreaMask) ? hit.Position : _dstPos;
            _endPos = landing + new Vector3(0f, baseOffset, 0f);
            var flat = _endPos - _startPos;
            flat.Y = 0f;
            // A purely vertical link has no horizontal direction; zero avoids normalising a zero
            // vector.
            _lookDirection = flat.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(flat);
            // From (0, 0, 0) to (4, -3, 0), with last values 1 along and 2 up, _jumpPos is (1, 2,
            // 0) and _height is 5.
            _jumpPos = _startPos + _lookDirection * lastXz + new Vector3(0f, lastY, 0f);
            _height = _jumpPos.Y - _endPos.Y;
            _fallDuration = FallDuration(_height, _jumpData.g);
            _time = 0f;
            if (bot.hasMoveAnimation) bot.moveAnimation.moveAnimation.jumpMode = 2;
            _state = State.Start;
            if (_agent is not null) _agent.Enabled = false;
            // The planning tick does not move the bot, but its time counts towards the take-off.
            _time += dt;
            return;
        }

        if (_agent is not null) _agent.Enabled = false;
        mc.SetLookDirection(_lookDirection);
        var g = _jumpData!.g;
        switch (_state)
        {
            case State.Start:
            {
                var time = _time;
                // The tick that passes the end is clamped to the end of the curves. _time itself
                // is not clamped, so the excess carries into the fall.
                if (_time >= _startDuration)
                {
                    _state = State.Jump;
                    time = _startDuration;
                }
                var u = _startDuration > 0f ? time / _startDuration : 1f;
                Move(_startPos + _lookDirection * _curveXz!.Evaluate(u) + new Vector3(0f, _curveY!.Evaluate(u), 0f));
                break;
            }
            case State.Jump:
            {
                var d = _time - _startDuration;
                if (d >= _fallDuration)
                {
                    _state = State.Landing;
                    if (bot.hasMoveAnimation) bot.moveAnimation.moveAnimation.jumpMode = 1;
                    d = _fallDuration;
                }
                // Horizontal movement is linear in k while height follows gravity. In the example
                // above with g of 10, d of 0.5 gives k of 0.5, x of 2.5 and y of 2 - 1.25 = 0.75.
                var k = Math.Clamp(d / _fallDuration, 0f, 1f);
                // A link's end above the take-off point is climbed in the short fall's time: falling from below
                // it would leave the bot inside the ledge.
                var y = _height > 0f ? _jumpPos.Y - 0.5f * g * d * d : _jumpPos.Y + k * (_endPos.Y - _jumpPos.Y);
                Move(new Vector3(
                    _jumpPos.X + k * (_endPos.X - _jumpPos.X),
                    y,
                    _jumpPos.Z + k * (_endPos.Z - _jumpPos.Z)));
                break;
            }
            case State.Landing:
                _agent?.Warp(LandingPoint);
                // A stun cuts the landing pause short; the earlier phases do not check for it.
                if (_time - _startDuration - _fallDuration >= _landingDuration || bot.hasStunned)
                {
                    _mind.FinishExecutor(this, ExecutorResult.MovementCompleted);
                    return;
                }
                break;
        }
        _time += dt;
    }

    /// <summary>
    /// Takes off the base offset that _endPos includes, because the agent is warped to the mesh
    /// point.
    /// </summary>
    Vector3 LandingPoint => _endPos - new Vector3(0f, _agent?.BaseOffset ?? 0f, 0f);

    /// <summary>
    /// Needs a curve with at least one key.
    /// </summary>
    static float LastValue(AnimationCurve? curve) => curve![curve.Length - 1].Value;

    void Move(Vector3 position) => mc.SetPosition(position);

    public override void OnStopped()
    {
        // Null when no jump has been planned yet, or the bot has no agent. A jump stopped midway
        // also puts the agent at the landing point.
        if (_agent is not null)
        {
            _agent.Enabled = true;
            _agent.Warp(LandingPoint);
        }
        var bot = mc.botEntity;
        if (bot.hasMoveAnimation) bot.moveAnimation.moveAnimation.jumpMode = 0;
    }

    public override string GetDbgStr() => "Jump to " + _endPos;
}
