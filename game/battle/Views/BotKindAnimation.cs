using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views;

/// <summary>What the bot kinds share: move variants, the standard body hit and root motion.</summary>
internal static class BotKindAnimation
{
    /// <summary>How many of the controller's clips are move variants (their name contains "Move").</summary>
    public static int CountMoveClips(Animator? animator) =>
        animator?.Controller?.AnimationClips.Count(c => c.Name.Contains("Move", StringComparison.Ordinal)) ?? 0;

    public static int PickVariant(int count) => count > 0 ? EngineRandom.Range(0, count) : 0;

    /// <summary>The standard move speed: every move-speed state of the animator gets the desired speed.</summary>
    public static void SetMoveSpeed(Animator? animator, float velocity)
    {
        if (animator is null) return;
        foreach (var b in animator.GetBehaviours<SMBMoveSpeed>()) b.desiredSpeed = velocity;
    }

    /// <summary>The clip events of the model, forwarded by the animation-event handler on the animator's object.</summary>
    public static Animation3PEventsHandler? Events(Animator? animator) => animator?.GetComponent<Animation3PEventsHandler>();

    public static void PlayBodyHit(Animator? animator)
    {
        if (animator is null) return;
        animator.SetFloat(AnimationControllerConsts.RandomFloatValueName, EngineRandom.Value);
        animator.SetTrigger(AnimationControllerConsts.DamageReceivedName);
    }

    /// <summary>
    /// Standing: no velocity, and the model turns about its up axis by the animation's yaw. Moving: the animation's
    /// horizontal velocity; a moving frame of no length keeps the last velocity.
    /// </summary>
    public static Vector3 RootMotion(Animator animator, Transform component, bool moving, float dt, Vector3 last)
    {
        if (!moving)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, animator.DeltaRotation);
            var yaw = VectorMath.SignedAngle(Vector3.UnitZ, forward, component.Up);
            animator.Transform.Rotate(Vector3.UnitY, yaw, Space.Self);
            return Vector3.Zero;
        }
        if (dt <= 0f) return last;
        var d = animator.DeltaPosition;
        return new Vector3(d.X / dt, 0f, d.Z / dt);
    }
}
