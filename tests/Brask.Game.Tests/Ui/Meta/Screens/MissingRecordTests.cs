/*
 * Builds one view model for a named case and checks that construction fails with an exact
 * exception type. The theory passes the case name to Build, which prepares a record or model with
 * one piece missing and constructs the view model over it. Names in the data table and labels in
 * Build's switch must match, because an unmatched name falls into the default shop branch.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Tests.App;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Tests.Ui.Meta.Widgets;
using Brask.Game.Ui.Meta.HubDialogs;
using Brask.Game.Ui.Meta.Shop;
using Brask.Reference;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Screens;

/// <summary>Dialog and shop rows built over a record that lacks what they read fail where they read it, in the runtime's words.</summary>
[Collection(ProcessStatics.Name)]
public sealed class MissingRecordTests : IDisposable
{
    private readonly MetaRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public static TheoryData<string, Type> Cases => new()
    {
        { "idle reward without its reward record", typeof(NullReferenceException) },
        { "challenge dialog with no current challenge", typeof(NullReferenceException) },
        { "shop item with an empty reward map", typeof(IndexOutOfRangeException) },
        { "shop item naming no rewards sorter", typeof(InvalidOperationException) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_row_over_a_record_lacking_what_it_reads_fails_with_the_runtimes_error(string what, Type error)
    {
        // The view models are disposed inside Build only when construction succeeds, in which case
        // no exception is recorded and the null check below fails.
        var e = Record.Exception(() => Build(what));
        Assert.NotNull(e);
        // IsType compares the exact type, so an exception derived from the expected one fails the
        // test too.
        Assert.IsType(error, e);
    }

    private void Build(string what)
    {
        switch (what)
        {
            case "idle reward without its reward record":
                new AfkRewardViewModel(new AfkRewardRef { id = new EntityRefId("afk") }, WidgetRig.Items(_rig), new NoTexts()).Dispose();
                break;
            case "challenge dialog with no current challenge":
                var challenges = Fake<IChallengesModel>.Create(("GetCurrentChallengeRef", _ => null));
                var meta = FakeMeta.Create(Observable.Return(Unit.Default), ("challenges", () => challenges));
                new ChallengeDialogViewModel(meta, null!, null!, null!, null!, null!).Dispose();
                break;
            // Both shop cases land here and differ in one step: one clears the item's sorter
            // reference, the other replaces its reward map with an empty one.
            default:
                var bank = new FakeBankModel();
                var shop = new OverridingMeta(_rig.Meta) { bankModelOverride = bank };
                var item = bank.Add("a", 1);
                if (what == "shop item naming no rewards sorter") item.iapRef.rewardsSorterRef = null;
                else bank.rewards[item] = new();
                new BankItemViewModel(item, shop, _rig.Clock, TestTexts.Create(),
                    (id, count) => new BankRewardItemViewModel(id, count, MetaRig.Reference, TestTexts.Create()), _rig.Frames).Dispose();
                break;
        }
    }
}
