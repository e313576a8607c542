using Brask.Game.Ui.Shell;

namespace Brask.Game.Tests.Ui.Shell;

public class PurchaseBlockScreenTests
{
    private sealed class OtherScreen : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    public static TheoryData<string> ScreensSetAfterThePurchase => new() { "none", "other", "purchase", "emptied then purchase" };

    // The handle clears the slot whatever it holds when it goes: a screen that replaced the purchase screen goes too.
    [Theory]
    [MemberData(nameof(ScreensSetAfterThePurchase))]
    public void A_purchase_handle_clears_whatever_block_screen_is_set_when_it_goes(string later)
    {
        var rig = new ShellRig();
        var open = BlockScreenOpeners.Create(rig.Root);
        var purchase = open(true);
        IDisposable? shown = rig.Root.blockScreen.CurrentValue as IDisposable;
        switch (later)
        {
            case "other":
                shown = new OtherScreen();
                rig.Root.SetBlockScreen(shown);
                break;
            case "purchase":
                open(false);
                shown = rig.Root.blockScreen.CurrentValue as IDisposable;
                break;
            case "emptied then purchase":
                open(false).Dispose();
                Assert.Null(rig.Root.blockScreen.CurrentValue);
                open(false);
                shown = rig.Root.blockScreen.CurrentValue as IDisposable;
                break;
        }
        Assert.NotNull(shown);

        purchase.Dispose();

        Assert.Null(rig.Root.blockScreen.CurrentValue);
        if (shown is OtherScreen other)
            Assert.True(other.Disposed);
        else
            Assert.True(((BlockScreenPurchasingViewModel)shown!).IsDisposed);
    }
}
