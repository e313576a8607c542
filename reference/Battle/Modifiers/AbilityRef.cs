using Brask.Reference;
using Common;
using Portable.Reference.Modifiers;

namespace Portable.Reference.Gameplay;

/// <summary>An ability the player may pick between rooms.</summary>
public class AbilityRef : EntityRef
{
    /// <summary>Times it may be chosen in one run; 0: never offered.</summary>
    public int cap;

    public List<AbilityTagRef>? tags;

    /// <summary>Applied when chosen but not recorded among the run's abilities.</summary>
    public bool oneOff;

    /// <summary>Localization key.</summary>
    public string? name;

    /// <summary>Localization key of a composite format text.</summary>
    public string? description;

    /// <summary>Resource path of the icon.</summary>
    public string? image;

    public List<ModifierRef>? modifiers;
    public List<AbilityRef>? abilityBlackList;
    public List<AbilityRef>? abilityWhiteList;
    public List<WeaponTypes>? weaponTypeWhiteList;
}
