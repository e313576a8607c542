using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views;

/// <summary>The animator vocabulary of the bot kind components, hashed once.</summary>
internal static class BotKindParams
{
    public static readonly int Move = Animator.StringToHash("Move");
    public static readonly int Stun = Animator.StringToHash("Stun");
    public static readonly int MoveType = Animator.StringToHash("MoveType");
    public static readonly int JumpOffStatus = Animator.StringToHash("JumpOffStatus");
    public static readonly int Attack = Animator.StringToHash("Attack");
    public static readonly int ActionType = Animator.StringToHash("ActionType");
    public static readonly int Stomp = Animator.StringToHash("Stomp");
    public static readonly int Aiming = Animator.StringToHash("Aiming");
    public static readonly int Enraged = Animator.StringToHash("Enraged");
    public static readonly int Death = Animator.StringToHash("Death");
    public static readonly int MotherDeath = Animator.StringToHash("MotherDeath");
    public static readonly int DamageReceived = Animator.StringToHash("DamageReceived");
    public static readonly int RandomFloatValue = Animator.StringToHash("RandomFloatValue");
    public static readonly int Idle = Animator.StringToHash("Idle");
}

/// <summary>What the bot kinds share: move variants, the standard body hit and root motion.</summary>
internal static class BotKindAnimation
{
    /// <summary>How many of the controller's clips are move variants (their name contains "Move").</summary>
    public static int CountMoveClips(Animator? animator) =>
        animator?.Controller?.AnimationClips.Count(c => c.Name.Contains("Move", StringComparison.Ordinal)) ?? 0;

    public static int PickVariant(int count) => count > 0 ? EngineRandom.Range(0, count) : 0;

    public static void PlayBodyHit(Animator? animator)
    {
        if (animator is null) return;
        animator.SetFloat(BotKindParams.RandomFloatValue, EngineRandom.Value);
        animator.SetTrigger(BotKindParams.DamageReceived);
    }

    /// <summary>
    /// Standing: no velocity, and the model turns about its up axis by the animation's yaw. Moving: the animation's
    /// horizontal velocity.
    /// </summary>
    public static Vector3 RootMotion(Animator animator, Transform component, bool moving, float dt)
    {
        if (!moving)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, animator.DeltaRotation);
            var yaw = VectorMath.SignedAngle(Vector3.UnitZ, forward, component.Up);
            animator.Transform.Rotate(Vector3.UnitY, yaw, Space.Self);
            return Vector3.Zero;
        }
        if (dt <= 0f) return Vector3.Zero;
        var d = animator.DeltaPosition;
        return new Vector3(d.X / dt, 0f, d.Z / dt);
    }
}
