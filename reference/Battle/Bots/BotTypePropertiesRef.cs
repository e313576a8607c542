using Brask.Reference;
using _Portable._Reference.Gameplay;

namespace Portable.Reference.Gameplay;

/// <summary>View properties shared by all bots of one kind.</summary>
public class BotTypePropertiesRef : EntityRef
{
    public BotType botType;
    public DecapitationEffectRef? decapitationEffect;

    /// <summary>The first record of the kind, in the database's order; null when there is none.</summary>
    public static BotTypePropertiesRef? Find(IReference reference, BotType botType)
    {
        foreach (var properties in reference.GetAll<BotTypePropertiesRef>())
            if (properties.botType == botType) return properties;
        return null;
    }
}
