using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Engine;
using Portable.Reference;

namespace Brask.Game.Battle.Loop;

public static partial class GameplayMethods
{
    /// <summary>Stuns a character for a while; replaced by the stun of the explosions and stun systems.</summary>
    public static bool TryStunCharacter(SuperContext context, GameEntity target, float duration)
    {
        EngineLog.Info($"Stun of character {target.character.id} for {duration} s (the stun is not built yet)");
        return false;
    }

    /// <summary>Puts an effect over time on a character; replaced by the effects over time.</summary>
    public static void ApplyEffectOverTime(SuperContext context, EffectOverTimeRef? effect, GameEntity invoker, GameEntity target) =>
        EngineLog.Info($"Effect over time {effect?.id.id} on character {target.character.id} (effects over time are not built yet)");
}
