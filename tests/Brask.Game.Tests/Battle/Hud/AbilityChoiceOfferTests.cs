/*
 * Tests the rules that decide which abilities a choice offers, with no room or engine involved.
 * AbilityOffer filters a pool by cap, lists and weapon, then orders the remainder with keys from a
 * random generator. Passing a seeded or constant generator makes the result predictable, so tests
 * can compare exact id sequences. The medic draw follows its own rule and is covered last.
 */
using Brask.Core.Random;
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Battle.Level;
using Brask.Reference;
using Common;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Hud;

public sealed class AbilityChoiceOfferTests
{
    private static readonly AbilityTagRef Common = new() { id = new EntityRefId("tag_common") };
    private static readonly AbilityTagRef Medic = new() { id = new EntityRefId("tag_medic") };

    /// <summary>
    /// Defaults to cap 1 and the common tag, so a test spells out just what it varies.
    /// </summary>
    private static AbilityRef A(string id, int cap = 1, AbilityTagRef? tag = null) =>
        new() { id = new EntityRefId(id), cap = cap, tags = new List<AbilityTagRef> { tag ?? Common } };

    private sealed class ConstantRandom : IRandomGenerator
    {
        /// <summary>
        /// The answer depends on max alone, so equal calls give equal keys and the sort is left
        /// with ties.
        /// </summary>
        public int Next(int max) => max > 5 ? 5 : 0;
        public int NextInRange(int min, int max) => min;
    }

    [Fact]
    public void The_same_seed_draws_the_same_offer_and_equal_keys_keep_the_pool_order()
    {
        var pool = Enumerable.Range(0, 8).Select(i => A("a" + i)).ToList();
        var tags = new[] { Common };
        var first = AbilityOffer.DrawRoomOffer(pool, tags, [], WeaponTypes.Handgun, 2, new SystemRandomGenerator(77));
        var second = AbilityOffer.DrawRoomOffer(pool, tags, [], WeaponTypes.Handgun, 2, new SystemRandomGenerator(77));
        Assert.Equal(first, second);
        // Two draws from a pool of eight give six distinct abilities, three per draw, because a
        // cap of 1 bars repeats.
        Assert.Equal(6, first.Count);
        Assert.Equal(6, first.Distinct().Count());

        var tied = AbilityOffer.DrawRoomOffer(pool, tags, [], WeaponTypes.Handgun, 1, new ConstantRandom());
        // With tied keys a stable order keeps the pool sequence, hence a0, a1, a2. An unstable
        // sort could break this.
        Assert.Equal(new[] { "a0", "a1", "a2" }, tied.Select(a => a.id.id));
    }

    [Fact]
    public void A_later_draw_of_the_same_offer_counts_the_earlier_draws_as_taken()
    {
        var twice = A("twice", cap: 2);
        var once = A("once");
        var offer = AbilityOffer.DrawRoomOffer(new[] { twice, once }, new[] { Common }, [], null, 3, new ConstantRandom());
        // Two of "twice" (its cap), one of "once", and nothing left for the third draw.
        Assert.Equal(new[] { "twice", "once", "twice" }, offer.Select(a => a.id.id));
    }

    /// <summary>
    /// The row text is both the test's label and the key of the switch below. A row without a
    /// matching case would leave the candidate unrestricted.
    /// </summary>
    public static TheoryData<string, bool> FilterRows => new()
    {
        { "cap reached", false },
        { "cap not reached", true },
        { "black-listed ability held", false },
        { "white-list empty of held", false },
        { "white-listed ability held", true },
        { "weapon not in its list", false },
        { "weapon in its list", true },
    };

    [Theory]
    [MemberData(nameof(FilterRows))]
    public void The_filter_keeps_an_ability_only_when_cap_lists_and_weapon_allow_it(string row, bool offered)
    {
        // Held is in the taken list for every row, so the list cases differ only in what the
        // candidate names.
        var held = A("held", cap: 5);
        // With cap 2, two taken copies block the candidate and one copy still lets it through.
        var candidate = A("candidate", cap: 2);
        var taken = new List<AbilityRef> { held };
        switch (row)
        {
            case "cap reached": taken.AddRange(new[] { candidate, candidate }); break;
            case "cap not reached": taken.Add(candidate); break;
            case "black-listed ability held": candidate.abilityBlackList = new() { held }; break;
            // The white list names an ability the player lacks, so a non-empty list with no held
            // member blocks the candidate.
            case "white-list empty of held": candidate.abilityWhiteList = new() { A("other") }; break;
            case "white-listed ability held": candidate.abilityWhiteList = new() { held }; break;
            case "weapon not in its list": candidate.weaponTypeWhiteList = new() { WeaponTypes.Shotgun }; break;
            case "weapon in its list": candidate.weaponTypeWhiteList = new() { WeaponTypes.Handgun }; break;
        }
        var kept = AbilityOffer.Filter(new[] { candidate }, taken, WeaponTypes.Handgun);
        Assert.Equal(offered, kept.Contains(candidate));
    }

    [Fact]
    public void Records_of_another_read_of_the_data_match_by_id()
    {
        // A separate instance with the same id as the pool's tag. Comparison by reference would
        // find no match and return an empty offer.
        var roomTag = new AbilityTagRef { id = new EntityRefId("tag_common") };
        var offer = AbilityOffer.DrawRoomOffer(new[] { A("x") }, new[] { roomTag }, [], null, 1, new ConstantRandom());
        Assert.Single(offer);
    }

    [Fact]
    public void The_medic_offers_one_medic_ability_then_the_heal_and_the_heal_alone_when_none_is_left()
    {
        // The heal carries the medic tag and sits in the pool too, but with cap 0 it must not be
        // drawn as the random medic ability; it appears once, at the end.
        var heal = A("heal", cap: 0, tag: Medic);
        var medic = A("medic_armor", tag: Medic);
        var offer = AbilityOffer.DrawMedicOffer(new[] { medic, heal }, Medic, heal, [], null, new ConstantRandom());
        Assert.Equal(new[] { "medic_armor", "heal" }, offer.Select(a => a.id.id));

        // Having taken medic_armor once reaches its cap of 1, so just the closing heal remains.
        var none = AbilityOffer.DrawMedicOffer(new[] { medic, heal }, Medic, heal, new[] { medic }, null, new ConstantRandom());
        Assert.Equal(new[] { "heal" }, none.Select(a => a.id.id));
    }
}
