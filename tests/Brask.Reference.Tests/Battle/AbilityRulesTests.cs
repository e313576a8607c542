/*
 * Checks the rules that decide whether an ability may be offered to a player. RecordChoice counts
 * picks in a dictionary keyed by ability, and CanOffer weighs those counts, the ability's lists
 * and the current weapon type. HasAnyTag is separate and needs no counts.
 */
using Brask.Reference;
using Brask.Reference.Battle;
using Brask.Reference.Battle.Localization;
using Common;
using Portable.Reference.Gameplay;
using Portable.Reference.Modifiers;

namespace Brask.Reference.Tests.Battle;

public class AbilityRulesTests
{
    /// <summary>
    /// One shared instance, so that the record in the lists is the very one that was counted as
    /// chosen.
    /// </summary>
    private static readonly AbilityRef Other = new() { id = new EntityRefId("other"), cap = 5 };

    /// <summary>
    /// Builds the counts through RecordChoice itself, so passing an ability twice records two
    /// picks.
    /// </summary>
    private static Dictionary<AbilityRef, int> Chosen(params AbilityRef[] abilities)
    {
        var chosen = new Dictionary<AbilityRef, int>();
        foreach (var a in abilities) AbilityRules.RecordChoice(chosen, a);
        return chosen;
    }

    /// <summary>
    /// The test is count &lt; cap: a cap of 0 is not offered even before the first pick, and a cap
    /// of 3 still allows a third pick after two.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(3, 2, true)]
    public void AnAbilityIsOfferedWhileChosenFewerTimesThanItsCap(int cap, int times, bool offered)
    {
        var ability = new AbilityRef { cap = cap };
        var chosen = new Dictionary<AbilityRef, int>();
        for (var i = 0; i < times; i++) AbilityRules.RecordChoice(chosen, ability);
        Assert.Equal(offered, AbilityRules.CanOffer(ability, chosen, WeaponTypes.Automatic));
    }

    /// <summary>
    /// Two picks leave the dictionary empty, so the count stays 0 and a cap of 1 is not reached.
    /// </summary>
    [Fact]
    public void OneOffChoicesAreNeverCounted()
    {
        var ability = new AbilityRef { cap = 1, oneOff = true };
        var chosen = Chosen(ability, ability);
        Assert.Empty(chosen);
        Assert.True(AbilityRules.CanOffer(ability, chosen, WeaponTypes.Automatic));
    }

    [Fact]
    public void BlackWhiteAndWeaponListsRestrictTheOffer()
    {
        var denied = new AbilityRef { cap = 1, abilityBlackList = new() { Other } };
        var needs = new AbilityRef { cap = 1, abilityWhiteList = new() { Other } };
        var shotgunOnly = new AbilityRef { cap = 1, weaponTypeWhiteList = new() { WeaponTypes.Shotgun } };
        // Empty lists restrict nothing; an empty white list does not mean that nothing is allowed.
        var open = new AbilityRef { cap = 1, abilityBlackList = new(), abilityWhiteList = new(), weaponTypeWhiteList = new() };
        var none = Chosen();
        var withOther = Chosen(Other);
        Assert.True(AbilityRules.CanOffer(denied, none, WeaponTypes.Handgun));
        // A chosen ability on the black list blocks the offer, whereas one on the white list is
        // what makes it possible.
        Assert.False(AbilityRules.CanOffer(denied, withOther, WeaponTypes.Handgun));
        Assert.False(AbilityRules.CanOffer(needs, none, WeaponTypes.Handgun));
        Assert.True(AbilityRules.CanOffer(needs, withOther, WeaponTypes.Handgun));
        Assert.False(AbilityRules.CanOffer(shotgunOnly, none, WeaponTypes.Handgun));
        Assert.True(AbilityRules.CanOffer(shotgunOnly, none, WeaponTypes.Shotgun));
        Assert.True(AbilityRules.CanOffer(open, none, WeaponTypes.None));
    }

    [Fact]
    public void TagsMatchBySharedRecord()
    {
        var medic = new AbilityTagRef { id = new EntityRefId("medic") };
        var mastery = new AbilityTagRef { id = new EntityRefId("mastery") };
        var ability = new AbilityRef { tags = new() { medic } };
        Assert.True(AbilityRules.HasAnyTag(ability, new[] { mastery, medic }));
        // The second tag has the same id but is another object, and it does not match: tags are
        // compared by instance, not by id.
        Assert.False(AbilityRules.HasAnyTag(ability, new[] { mastery, new AbilityTagRef { id = new EntityRefId("medic") } }));
        // An ability without tags, or a null list to search for, gives false and does not throw.
        Assert.False(AbilityRules.HasAnyTag(new AbilityRef(), new[] { medic }));
        Assert.False(AbilityRules.HasAnyTag(ability, null));
    }
}
