/*
 * Sets the contract between a bot's executors and the stack they live on. The methods from Wait to
 * BruteShooter drop what stands above their parentExecutor and put new executors there, while
 * FinishExecutor removes a finished one and passes its result down. Executors share the bot's
 * state through mc.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Platform.Engine.Navigation;

namespace Brask.Game.Battle.Bots;

/// <summary>A bot's mind: a stack of executors over a mode strategy, run once per core pass.</summary>
public interface IMind
{
    void Execute();
    void ResetTargetList();
    void FinishExecutor(IExecutor? executor, ExecutorResult result);
    void StopAllChildren(IExecutor parentExecutor);
    void SetAnchorMode(bool isEnabled);
    void SetStunnedMode(bool isEnabled);
    void OverrideSpeed();
    void ResetOverridenSpeed();
    /// <summary>
    /// The out value is 0 when the result is false, which means no override rather than a speed of
    /// zero.
    /// </summary>
    bool GetOverridenSpeed(out float speedOverride);
    bool IsAnchorModeEnabled();
    bool IsJumping();
    bool HasExecutor<T>() where T : IExecutor;
    void ResetBotLogic();
    /// <summary>
    /// Returns how many leading entries are valid; the array itself may be longer.
    /// </summary>
    int GetCorners(out Vector3[] corners);
    /// <summary>
    /// False means not yet, so the caller can ask again on a later frame.
    /// </summary>
    bool TryFinishEmergence();

    void Wait(IExecutor parentExecutor);
    void PursuitMelee(IExecutor parentExecutor);
    void NavMeshMove(IExecutor parentExecutor, Vector3 destination);
    void NavMeshChase(IExecutor parentExecutor);
    void Jump(IExecutor parentExecutor, OffMeshLink link);
    void Fly(IExecutor parentExecutor, Vector3 destination, bool canIgnorePathfinder);
    void FlyChase(IExecutor parentExecutor);
    /// <summary>
    /// A null launchCount leaves the fire executor's own count in place.
    /// </summary>
    void PursuitSpitter(IExecutor parentExecutor, int? launchCount = null);
    void PursuitShooter(IExecutor parentExecutor);
    void PursuitFlyingRanger(IExecutor parentExecutor);
    void PursuitExploder(IExecutor parentExecutor);
    void ZyborgFire(IExecutor parentExecutor, int launchCount);
    void ZyborgPursuit(IExecutor parentExecutor, float maxPursuitDuration);
    void SpawnFlyFlyingMenace(IExecutor parentExecutor);
    void FlyingMenacePursuit(IExecutor parentExecutor, int launchCount);
    void BruteDefense(IExecutor parentExecutor);
    void BruteStomp(IExecutor parentExecutor, float maxPursuitDuration);
    void BruteMelee(IExecutor parentExecutor, float maxPursuitDuration);
    void BruteShooter(IExecutor parentExecutor);

    void UseAgentPathWithoutValidDestination(bool value);
    void SetLaser(AIConsts.LaserMode mode);
    void OnDead();
    void SetLogging(bool isEnabled);
    void Log(string message);
    string GetDbgStr();

    SuperContext sc { get; }
    MindContext mc { get; }
    NavMeshPath? Path { get; set; }
    bool isWaitingForAttack { get; set; }

    event EventHandler OnStunStarted;
    event EventHandler OnStunEnded;
}
