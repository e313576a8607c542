/*
 * Checks how equipment categories are walked upwards through several parents, and the two answers
 * built on that walk: which parts currency applies and whether a slot accepts an item. All tests
 * share the small diamond-shaped graph drawn below, which the constructor builds anew for each
 * test.
 */
using Brask.Reference;
using Portable.Reference;

namespace Brask.Reference.Tests.Meta;

public class EquipmentCategoryTests
{
    //        weapon (parts: weaponParts)       gear
    //        /      \                            |
    //     rifle    pistol (parts: pistolParts)   |
    //        \      /                            |
    //         sniper ----------------------------+
    private readonly CurrencyRef _weaponParts = new() { id = new EntityRefId("weaponParts") };
    private readonly CurrencyRef _pistolParts = new() { id = new EntityRefId("pistolParts") };
    private readonly EquipmentItemCategoryRef _weapon, _gear, _rifle, _pistol, _sniper;

    /// <summary>
    /// Parents are created before their children because each child takes its parent objects in its
    /// initializer.
    /// </summary>
    public EquipmentCategoryTests()
    {
        _weapon = new EquipmentItemCategoryRef { id = new EntityRefId("weapon"), partsRef = _weaponParts };
        _gear = new EquipmentItemCategoryRef { id = new EntityRefId("gear") };
        _rifle = new EquipmentItemCategoryRef { id = new EntityRefId("rifle"), parenCategories = new[] { _weapon } };
        _pistol = new EquipmentItemCategoryRef { id = new EntityRefId("pistol"), parenCategories = new[] { _weapon }, partsRef = _pistolParts };
        _sniper = new EquipmentItemCategoryRef { id = new EntityRefId("sniper"), parenCategories = new[] { _rifle, _pistol, _gear } };
    }

    /// <summary>
    /// Weapon is reachable through both rifle and pistol but is listed once, and it follows gear
    /// because gear is one level closer to sniper.
    /// </summary>
    [Fact]
    public void AncestorsComeLevelByLevelEachOnce() =>
        Assert.Equal(new[] { "sniper", "rifle", "pistol", "gear", "weapon" }, _sniper.SelfAndAncestors().Select(c => c.id.id));

    [Fact]
    public void ThePartsCurrencyIsTheNearestLevelsFirstFound()
    {
        // Rifle comes first among the parents but has no currency of its own; pistol on the same
        // level has one, and it wins over weapon's a level higher.
        Assert.Same(_pistolParts, _sniper.FindPartsCurrency());
        Assert.Same(_weaponParts, _rifle.FindPartsCurrency());
        Assert.Same(_pistolParts, _pistol.FindPartsCurrency());
        Assert.Null(_gear.FindPartsCurrency());
    }

    [Fact]
    public void ALoopInTheParentLinksEndsTheWalk()
    {
        // Weapon now points back to sniper, so from rifle the walk meets weapon, sniper, pistol
        // and gear, five with itself, and then stops. The null entry must be passed over.
        _weapon.parenCategories = new[] { _sniper, null! };
        Assert.Equal(5, _rifle.SelfAndAncestors().Count());
        Assert.Null(new EquipmentItemCategoryRef { parenCategories = new[] { _gear } }.FindPartsCurrency());
    }

    /// <summary>
    /// Acceptance runs upwards from the item's category, so a sniper fits a weapon slot but a
    /// weapon does not fit a rifle slot.
    /// </summary>
    [Theory]
    [InlineData("sniper", "weapon", true)]
    [InlineData("sniper", "gear", true)]
    [InlineData("sniper", "sniper", true)]
    [InlineData("rifle", "pistol", false)]
    [InlineData("weapon", "rifle", false)]
    public void ASlotAcceptsItsCategoryAndThoseBelowIt(string itemCategory, string slotCategory, bool fits)
    {
        var all = new[] { _weapon, _gear, _rifle, _pistol, _sniper }.ToDictionary(c => c.id.id!);
        var slot = new EquipmentSlotRef { matchedCategory = all[slotCategory] };
        Assert.Equal(fits, slot.Accepts(new EquipmentItemRef { category = all[itemCategory] }));
        // A missing category on either the item or the slot means no match, not an error.
        Assert.False(slot.Accepts(new EquipmentItemRef()));
        Assert.False(new EquipmentSlotRef().Accepts(new EquipmentItemRef { category = _weapon }));
    }
}
