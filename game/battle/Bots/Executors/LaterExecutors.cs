using System.Numerics;

namespace Brask.Game.Battle.Bots.Executors;

// Executors of the ranged, flying and boss bots. Each stands in place until its own behaviour is built: it keeps
// the bot waiting (facing its own forward) and never finishes, so a strategy that pushes it holds still.

/// <summary>Stand-in that holds the bot still; base of the ranged, flying and boss executors not built yet.</summary>
public abstract class WaitingStandIn : ExecutorBase
{
    protected WaitingStandIn(IMind mind) : base(mind)
    {
    }

    public override void Execute() => mc.SetLookDirection(mc.ownTran.Forward);
}

/// <summary>Replaced by the spitter pursuit.</summary>
public sealed class PursuitStrategySpitter : WaitingStandIn
{
    public PursuitStrategySpitter(IMind mind) : base(mind) { }
    public override string GetDbgStr() => "Pursuit(Spitter) [stand-in]";
}

/// <summary>Replaced by the shoot executor.</summary>
public class ShootExecutor : WaitingStandIn
{
    public ShootExecutor(IMind mind) : base(mind) { }
    public int? launchCount { get; private set; }
    public override void Reset() => launchCount = null;
    public void SetLaunchCount(int count) => launchCount = count;
    public override string GetDbgStr() => "Shoot [stand-in]";
}

/// <summary>Replaced by the brute's shoot executor.</summary>
public sealed class BruteShootExecutor : ShootExecutor
{
    public BruteShootExecutor(IMind mind) : base(mind) { }
    public override string GetDbgStr() => "BruteShoot [stand-in]";
}

/// <summary>Replaced by the Zyborg fire executor.</summary>
public sealed class ZyborgFireExecutor : WaitingStandIn
{
    public ZyborgFireExecutor(IMind mind) : base(mind) { }
    public void SetLaunchCount(int count) { }
    public override string GetDbgStr() => "ZyborgFire [stand-in]";
}

/// <summary>Replaced by the flying menace's spawn flight.</summary>
public sealed class SpawnFlyStrategyFlyingMenace : WaitingStandIn
{
    public SpawnFlyStrategyFlyingMenace(IMind mind) : base(mind) { }
    public override string GetDbgStr() => "SpawnFly(FlyingMenace) [stand-in]";
}
