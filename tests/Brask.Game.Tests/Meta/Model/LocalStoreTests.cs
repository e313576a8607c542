/*
 * Tests a local store that needs no real shop, together with the script that decides how its
 * purchases end and the command-line options that configure both. The Store helper builds it over
 * two products, a clock moved by hand and a callback that counts change notifications. Buy puts a
 * purchase in flight, and advancing the clock by the delay ends it with the next outcome. Tests
 * then read the requested product, the last success and the last failure. The parsing tests at the
 * end work without a store.
 */
using Brask.Game.Debug;
using Brask.Game.Host;
using Brask.Game.Meta.Model;
using Brask.Game.Tests.App.Fakes;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>The desktop's store twin with a completion delay on a manual clock, and the script of its outcomes.</summary>
[Collection(Brask.Game.Tests.Window.HostOptionsCollection.Name)]
public sealed class LocalStoreTests : IDisposable
{
    private static readonly TimeSpan Delay = TimeSpan.FromSeconds(1);
    private readonly ManualTimeProvider _time = new();
    /// <summary>
    /// Raised by the store's change callback. Loading the products does not raise it, so the counts
    /// below come from purchases alone.
    /// </summary>
    private int _changes;
    private LocalStore? _store;

    /// <summary>
    /// The store is null in the parsing tests. In the test that disposes the store itself this is a
    /// second Dispose on the same object.
    /// </summary>
    public void Dispose() => _store?.Dispose();

    private LocalStore Store(string? script = null)
    {
        // Without a script the store gets null, and its purchases are not steered by any listed
        // outcome.
        _store = new LocalStore(new Dictionary<string, string> { ["pack_1"] = "0.99", ["pack_2"] = "4.99" }, () => _changes++, _time, Delay,
            script is null ? null : LocalStoreScript.Parse(script));
        _store.LoadProducts(new[] { "pack_1", "pack_2" });
        return _store;
    }

    [Theory]
    [InlineData("success", null)]
    [InlineData("failure", LocalStore.FailedReason)]
    [InlineData("cancel", LocalStore.CancelledReason)]
    public void A_purchase_is_in_flight_for_the_delay_then_ends_as_scripted(string outcome, string? reason)
    {
        // The leading success is used up by pack_2, which leaves an earlier result that the second
        // purchase has to clear.
        var store = Store("success," + outcome);
        store.Buy("pack_2");
        _time.Advance(Delay);
        Assert.Equal("pack_2", store.lastSuccessfulPurchase?.productId);
        // Counting restarts here, so the totals below belong to the purchase of pack_1 only.
        _changes = 0;

        store.Buy("pack_1");
        // In flight: the product is reported as requested and the last purchase's outcome no longer shows.
        Assert.Equal(("pack_1", 1), (store.requestedProductId, _changes));
        Assert.Null(store.lastSuccessfulPurchase);
        Assert.True(store.lastFailedPurchase.isEmpty);
        // One tick short of the delay nothing may have changed; the single tick afterwards
        // completes it exactly on time.
        _time.Advance(Delay - TimeSpan.FromTicks(1));
        Assert.Equal(("pack_1", 1), (store.requestedProductId, _changes));

        _time.Advance(TimeSpan.FromTicks(1));
        Assert.Null(store.requestedProductId);
        // One notification for the start and one for the end, whatever the outcome.
        Assert.Equal(2, _changes);
        if (reason is null) Assert.Equal("pack_1", store.lastSuccessfulPurchase!.productId);
        else
        {
            Assert.Null(store.lastSuccessfulPurchase);
            Assert.Equal((reason, "pack_1"), (store.lastFailedPurchase.reason, store.lastFailedPurchase.transaction!.productId));
        }
    }

    [Fact]
    public void A_purchase_that_never_ends_stays_requested_and_a_second_one_meanwhile_is_refused()
    {
        var store = Store("never");
        store.Buy("pack_1");
        // An hour is 3600 times the delay, so a merely late completion would have shown up.
        _time.Advance(TimeSpan.FromHours(1));
        Assert.Equal("pack_1", store.requestedProductId);
        Assert.Null(store.lastSuccessfulPurchase);
        Assert.True(store.lastFailedPurchase.isEmpty);

        store.Buy("pack_2");
        // The refusal comes at once, without the clock moving, and leaves the first purchase
        // requested.
        Assert.Equal(LocalStore.PendingReason, store.lastFailedPurchase.reason);
        Assert.Equal("pack_2", store.lastFailedPurchase.transaction!.productId);
        Assert.Equal("pack_1", store.requestedProductId);
        // One change for starting pack_1 and one for refusing pack_2.
        Assert.Equal(2, _changes);
    }

    [Fact]
    public void The_script_runs_in_order_then_purchases_succeed_and_a_products_own_failure_comes_first()
    {
        var store = Store("cancel,failure");
        // Tied to a product and not part of the script: pack_2 fails with it and uses up no
        // scripted outcome. The next two purchases then take cancel and failure, and the fourth
        // finds the script exhausted and succeeds.
        store.ScriptFailure("pack_2", "NetworkError");
        var ends = new List<string>();
        foreach (var product in new[] { "pack_2", "pack_1", "pack_1", "pack_1" })
        {
            store.Buy(product);
            _time.Advance(Delay);
            // A success is looked for first, which works only because each Buy clears the previous
            // result.
            ends.Add(store.lastSuccessfulPurchase is { } s ? "ok " + s.productId : store.lastFailedPurchase.reason + " " + store.lastFailedPurchase.transaction!.productId);
        }
        Assert.Equal(new[] { "NetworkError pack_2", "UserCancelled pack_1", "PaymentDeclined pack_1", "ok pack_1" }, ends);
    }

    [Fact]
    public void Disposing_the_store_drops_the_purchase_in_flight()
    {
        var store = Store();
        store.Buy("pack_1");
        store.Dispose();
        _time.Advance(Delay);
        // The one change is the start of the purchase. The clock passes the due time, yet the end
        // is neither applied nor notified.
        Assert.Equal(1, _changes);
        Assert.Null(store.lastSuccessfulPurchase);
    }

    /// <summary>
    /// An empty entry between two commas counts as an unknown outcome and is refused, not skipped.
    /// </summary>
    [Theory]
    [InlineData("failure,refund", "\"refund\" is not a store outcome; known: success, failure, cancel, never.")]
    [InlineData("failure,,cancel", "\"\" is not a store outcome")]
    public void A_script_with_an_unknown_outcome_is_refused_naming_it(string text, string message) =>
        Assert.Contains(message, Assert.Throws<FormatException>(() => LocalStoreScript.Parse(text)).Message);

    /// <summary>
    /// Spaces after a comma are accepted. The delay allows 0 to 600000, so 600001 is the first
    /// value above the range.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--store-outcomes", "cancel, never" }, null)]
    [InlineData(new[] { "--store-delay", "250" }, null)]
    [InlineData(new[] { "--store-outcomes", "refund" }, "--store-outcomes: \"refund\" is not a store outcome")]
    [InlineData(new[] { "--store-delay", "-5" }, "--store-delay needs a whole number of milliseconds from 0 to 600000, not '-5'.")]
    [InlineData(new[] { "--store-delay", "600001" }, "not '600001'")]
    public void The_command_line_options_give_the_store_its_script_and_delay_or_name_the_bad_value(string[] args, string? error)
    {
        var options = HostOptions.Parse(args, out var message);
        if (error is not null)
        {
            // A bad value yields no options at all, only the message naming it.
            Assert.Null(options);
            Assert.Contains(error, message);
            return;
        }
        var settings = LocalStoreOptions.FromResult(options!.Result!)!;
        if (args[0] == "--store-delay") Assert.Equal((null, TimeSpan.FromMilliseconds(250)), (settings.script, settings.completionDelay));
        else
        {
            Assert.Null(settings.completionDelay);
            // The two scripted outcomes come out in order and the third call, past the end, gives
            // Success. Tuple elements are evaluated left to right, so the sequence is fixed.
            Assert.Equal((LocalStoreOutcome.Cancel, LocalStoreOutcome.Never, LocalStoreOutcome.Success),
                (settings.script!.Next(), settings.script.Next(), settings.script.Next()));
        }
    }

    /// <summary>
    /// Options that do not concern the store give null, not a settings object with empty fields.
    /// </summary>
    [Fact]
    public void Without_the_store_options_there_are_no_store_settings() =>
        Assert.Null(LocalStoreOptions.FromResult(HostOptions.Parse(new[] { "--frames", "3" }, out _)!.Result!));
}
