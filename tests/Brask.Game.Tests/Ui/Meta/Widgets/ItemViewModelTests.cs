/*
 * Builds item view models through the rig's factory and checks what their reactive properties
 * hold. Each test makes a factory with Items(_rig), creates an item, changes it through its
 * setters and reads the result from CurrentValue or through Latest. xUnit constructs the class
 * anew for each test case, so every case has its own MetaRig, and Dispose releases it.
 */
using Brask.Game.Tests.App;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Reference;
using Platform.Engine.Rendering;
using Portable.Reference;
using R3;
using static Brask.Game.Tests.Ui.Meta.Widgets.WidgetRig;

namespace Brask.Game.Tests.Ui.Meta.Widgets;

/// <summary>Item views by record type, their counts, tints and alternative look.</summary>
[Collection(ProcessStatics.Name)]
public sealed class ItemViewModelTests : IDisposable
{
    private readonly MetaRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_range_form_shows_count_and_total_and_a_forced_flag_wins()
    {
        using var item = Items(_rig).Create(Coins, 5, 10);
        Assert.IsType<CurrencyItemViewModel>(item);
        Assert.Equal(5, item.count.CurrentValue);
        Assert.Equal(10, item.totalCount.CurrentValue);
        var range = ((ItemViewModel)item).displayCountRange;
        Assert.True(Latest(range));
        // Count 5 and total 10 are both still set here, so only the explicit flag can have turned
        // the range form off.
        item.SetDisplayCountRange(false);
        Assert.False(Latest(range));
    }

    [Fact]
    public void A_currency_is_built_although_it_counts_as_a_system_type_and_clearing_the_count_shows_the_live_quantity()
    {
        var factory = Items(_rig);
        // ShouldSkip answers true for a currency and Create still builds one, so a caller that
        // filters by ShouldSkip alone loses its currencies.
        Assert.True(factory.ShouldSkip(Coins));
        using var item = factory.Create(Coins, 7);
        Assert.Equal(7, item.count.CurrentValue);
        item.SetCount(null);
        Assert.Equal(_rig.Meta.currencies.GetQuantity(MetaRig.Reference.Get<CurrencyRef>(Coins)), item.count.CurrentValue);
    }

    [Fact]
    public void Records_without_a_builder_are_refused_with_their_type_and_id()
    {
        var factory = Items(_rig);
        var lives = Assert.Throws<ArgumentException>(() => factory.Create(new EntityRefId("lives")));
        // The two refusals differ: lives is a type to be skipped and is named with its id, while
        // the rifle's type has no registered builder and is named by type only.
        Assert.Equal("LivesRef 'lives' must be skipped", lives.Message);
        var item = Assert.Throws<ArgumentException>(() => factory.Create(new EntityRefId("item_weapon_rifle")));
        Assert.Equal("Item factory is not registered for type: 'EquipmentItemRef'", item.Message);
    }

    [Theory]
    [InlineData(0.005f, false)]
    [InlineData(1f, true)]
    public void The_count_text_is_tinted_only_by_a_visible_colour(float alpha, bool tagged)
    {
        using var item = Items(_rig).Create(Coins, 100);
        item.SetCountColor(new Color(1, 0, 0, alpha));
        var text = Latest(((ItemViewModel)item).countStr);
        Assert.Equal(tagged, text.StartsWith("<color=#FF0000>100", StringComparison.Ordinal) && text.EndsWith("</color>", StringComparison.Ordinal));
        // The check above also passes in the untagged case if only one half of the tag is there,
        // so this one rules out an opening tag anywhere.
        Assert.Equal(tagged, text.Contains("<color", StringComparison.Ordinal));
    }

    /// <summary>
    /// Hours are dropped and not carried into the minutes: 4504 seconds are 1:15:04 and give 15:04,
    /// 3903 seconds are 1:05:03 and give 05:03.
    /// </summary>
    [Theory]
    [InlineData(75 * 60 + 4, "15:04")]
    [InlineData(3600 + 5 * 60 + 3, "05:03")]
    [InlineData(9, "00:09")]
    public void The_recovery_timer_shows_minutes_and_seconds_only(int seconds, string expected) =>
        Assert.Equal(expected, CurrencyItemViewModel.MinutesSeconds(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void The_alternative_look_lasts_until_the_last_handle_is_released()
    {
        using var item = (CurrencyItemViewModel)Items(_rig).Create(Coins, 1);
        // Each call hands out its own hold on the look, so releasing the first handle leaves the
        // second in force.
        var first = item.SetAlternativeMode();
        var second = item.SetAlternativeMode();
        Assert.True(Latest(item.isAlternative));
        first.Dispose();
        Assert.True(Latest(item.isAlternative));
        second.Dispose();
        Assert.False(Latest(item.isAlternative));
    }
}
