/*
 * Passes movement state to the animation components of each character. Update splits on
 * isActiveCharacter: the active character's move view receives forward and strafe values, while
 * others receive moving, stunned and rotating flags. The values come from AnimationMoveParameters,
 * which UpdateAnimationMoveParametersSystem writes, so that system has to run first for them to be
 * current.
 */
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Views.Systems;

/// <summary>Feeds the bots' move animations (moving, stunned, rotating) and the player's first-person move view.</summary>
public sealed class UpdateCharacterMoveViewSystem : IExecuteSystem
{
    readonly FilteredGroup<GameEntity> _characters;
    readonly List<GameEntity> _buffer = new();

    public UpdateCharacterMoveViewSystem(SuperContext context)
    {
        _characters = context.gameContext.GetFilteredGroup(GameMatcher.Character, GameMatcher.AnimationMoveParameters);
    }

    public void Execute()
    {
        foreach (var e in _characters.GetEntities(_buffer)) Update(e);
    }

    /// <summary>
    /// The tolerance scales with the larger operand, so next to 0 it shrinks to a few float
    /// epsilons: 0.001 does not count as zero.
    /// </summary>
    static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);

    public static void Update(GameEntity e)
    {
        var deltaForward = e.animationMoveParameters.speed;
        var deltaStrafe = e.animationMoveParameters.strafe;
        var sprintAllowed = true;
        if (e.hasCharacterInput)
        {
            // The smoothed speeds take a while to fade after the character stops, so released
            // input forces them to zero at once.
            if (Approximately(e.characterInput.moveMagnitude, 0f)) deltaForward = deltaStrafe = 0f;
            sprintAllowed = !Approximately(e.characterInput.sprintTime, 0f);
        }

        if (!e.isActiveCharacter)
        {
            if (e.hasMoveAnimation)
            {
                var animation = e.moveAnimation.moveAnimation;
                // A stun comes before path and mind, so a stunned bot is never shown moving even
                // if its agent still has a path.
                if (e.hasStunned)
                {
                    animation.isMoving = false;
                    animation.isStunned = true;
                }
                else if (e.hasBotMind)
                {
                    if (e.hasPathAgent) animation.isMoving = !e.pathAgent.pathAgent.isStopped;
                    else
                    {
                        var mind = e.botMind.mind;
                        // The squared threshold 0.01 means a move input longer than 0.1. Anchor
                        // mode or waiting for an attack cancels that input, but dodging still
                        // counts as moving.
                        var moving = !mind.IsAnchorModeEnabled() && !mind.isWaitingForAttack
                            && e.commandInput.move.LengthSquared() > 0.01f;
                        animation.isMoving = moving || e.hasDodging;
                    }
                    animation.isStunned = false;
                }
            }
            if (e.hasRotateAnimation && e.hasBotRotationInputDelta)
                e.rotateAnimation.rotateAnimation.isRotating = e.botRotationInputDelta.yRotationDelta > 0.01f;
            return;
        }
        if (e.hasAnimationMoveView) e.animationMoveView.moveView.SetMove(deltaForward, deltaStrafe, sprintAllowed, e.hasDash);
    }
}
