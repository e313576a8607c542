/*
 * Decides whether the inventory covers a price and opens the cannot-pay dialog when it does not.
 * Both the yes-or-no check and the callback form rest on Missing, which has the inventory fill a
 * fresh report and reads the shortfall from it. Carrying out the payment is left to the caller or
 * its callback.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Startup;
using Brask.Reference;
using Brask.Rules.Inventory;

namespace Brask.Game.Ui.Meta.Widgets;

/// <summary>The one place that compares a price with the inventory and hands a shortfall to the cannot-pay opener.</summary>
public interface IFundsRegulator
{
    bool Check(IReadOnlyDictionary<EntityRefId, long> price);

    bool Check(IReadOnlyDictionary<EntityRefId, long> price, bool showHandlers);

    void PreparePayment(IReadOnlyDictionary<EntityRefId, long> price, Action onPaymentPossible);
}

public sealed class FundsRegulator : IFundsRegulator
{
    private readonly IMetaModel _meta;
    private readonly ShowCantPayPriceDialog _showCantPayPriceDialog;

    public FundsRegulator(IMetaModel meta, ShowCantPayPriceDialog showCantPayPriceDialog)
    {
        _meta = meta;
        _showCantPayPriceDialog = showCantPayPriceDialog;
    }

    public bool Check(IReadOnlyDictionary<EntityRefId, long> price) => Check(price, true);

    public bool Check(IReadOnlyDictionary<EntityRefId, long> price, bool showHandlers)
    {
        if (Missing(price).Count == 0) return true;
        // The dialog receives the whole price here, and false is returned without awaiting what
        // the player does in it.
        if (showHandlers) _showCantPayPriceDialog(price, CancellationToken.None);
        return false;
    }

    public void PreparePayment(IReadOnlyDictionary<EntityRefId, long> price, Action onPaymentPossible)
    {
        var missing = Missing(price);
        if (missing.Count == 0)
        {
            onPaymentPossible();
            return;
        }
        // Only the shortfall goes to this dialog: a price of 150 against 100 held passes 50. The
        // callback is not kept, so the caller has to ask again once the player can pay.
        _showCantPayPriceDialog(new Dictionary<EntityRefId, long>(missing), CancellationToken.None);
    }

    /// <summary>For each entry the player holds less of than asked, the shortfall.</summary>
    private IReadOnlyDictionary<EntityRefId, long> Missing(IReadOnlyDictionary<EntityRefId, long> price)
    {
        var report = new InventoryTakeReport();
        _meta.inventory.FillDetailedTakeReport(price, report);
        return report.missingItems;
    }
}
