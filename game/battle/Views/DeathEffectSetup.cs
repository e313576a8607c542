using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using _Portable._Reference.Gameplay;
using Brask.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Views;

/// <summary>
/// Puts the death effects the battle configuration switches on onto a character view's root: the dissolve on every
/// view, the decapitation on bots whose type has properties. A reused view keeps its components and is restored.
/// </summary>
public static class DeathEffectSetup
{
    public static void Setup(GameEntity entity, GameConfig config, IReference reference, BotType botType)
    {
        if (!entity.hasCharacterView) return;
        var root = entity.characterView.view.rootObject;
        if (config.useDeathDissolve)
        {
            var dissolve = root.GetComponent<DeathDissolveEffect>() ?? root.AddComponent<DeathDissolveEffect>();
            dissolve.Init(config.deathDissolveMaterialPath, config.deathDissolveDelay, config.deathDissolveDuration);
            entity.ReplaceDeathDissolveEffect(dissolve);
        }
        if (config.useDecapitation && BotTypePropertiesRef.Find(reference, botType) is { } properties)
        {
            var decapitation = root.GetComponent<DecapitationEffect>() ?? root.AddComponent<DecapitationEffect>();
            decapitation.Init(properties.decapitationEffect?.commonEffectPrefabPath ?? "");
            // Kept also when the effect removed itself for want of a head: its Play then does nothing.
            entity.ReplaceDecapitationEffect(decapitation);
        }
    }
}
