using System.Numerics;
using Brask.Game.Battle.Bots.Executors;

namespace Brask.Game.Battle.Bots;

/// <summary>The turn of a firing bot towards its published launch direction, at its agent's angular speed.</summary>
public static class LaunchDirectionTurn
{
    /// <summary>
    /// Rotates the bot's forward towards the launch direction by at most the angular speed for this frame and stores
    /// the result as the bot's look direction, which the motion system applies.
    /// </summary>
    public static void Apply(IMind mind)
    {
        var mc = mind.mc;
        var tran = mc.ownTran;
        var local = tran.InverseTransformDirection(mc.spitLaunchDirection);
        local = local.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(local);
        var angularSpeed = mc.agent!.AngularSpeed;
        var rotated = PursuitStrategyMelee.RotateTowards(Vector3.UnitZ, local, angularSpeed * Platform.Engine.EngineMath.Deg2Rad * mc.deltaTime);
        var world = tran.TransformDirection(rotated);
        mc.SetLookDirection(world.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(world));
    }
}
