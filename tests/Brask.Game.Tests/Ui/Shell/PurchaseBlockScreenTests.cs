using Brask.Game.Ui.Shell;

namespace Brask.Game.Tests.Ui.Shell;

public class PurchaseBlockScreenTests
{
    private sealed class OtherScreen : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void A_purchase_handle_leaves_a_block_screen_that_replaced_its_own()
    {
        var rig = new ShellRig();
        var open = BlockScreenOpeners.Create(rig.Root);
        var purchase = open(true);
        var other = new OtherScreen();
        var otherHandle = rig.Root.SetBlockScreen(other);

        purchase.Dispose();
        Assert.Same(other, rig.Root.blockScreen.CurrentValue);
        Assert.False(other.Disposed);

        otherHandle.Dispose();
        Assert.Null(rig.Root.blockScreen.CurrentValue);
    }

    // The older handle's turn comes back round once the slot was emptied in between: it still must not clear the
    // screen that is shown now.
    [Fact]
    public void An_older_purchase_handle_leaves_a_screen_set_after_the_slot_was_emptied()
    {
        var rig = new ShellRig();
        var open = BlockScreenOpeners.Create(rig.Root);
        var first = open(false);
        var second = open(true);
        second.Dispose();
        Assert.Null(rig.Root.blockScreen.CurrentValue);

        var third = open(true);
        var shown = rig.Root.blockScreen.CurrentValue;
        first.Dispose();
        Assert.Same(shown, rig.Root.blockScreen.CurrentValue);
        Assert.IsType<BlockScreenPurchasingViewModel>(shown);

        third.Dispose();
        Assert.Null(rig.Root.blockScreen.CurrentValue);
        Assert.True(((BlockScreenPurchasingViewModel)shown!).IsDisposed);
    }
}
