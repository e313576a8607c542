using System.Text.RegularExpressions;
using Brask.Game.Tests.Window;
using Brask.Game.Ui.Shell;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Tests.Ui.Meta.Widgets;

/// <summary>
/// Store purchases in the executable's shop, bought with real clicks, each ending as the local store's script says:
/// the pending dialog while the purchase is in flight, then the outcome's dialog, and nothing granted unless it succeeded.
/// </summary>
public sealed class PurchaseOutcomeWindowTests : IDisposable
{
    // F7 opens the shop once the menu is up, the show-more button (alone in the priority row while no starter offer
    // runs) lists every product and scrolls to the last row, the three gem packs, whose middle price button buys the
    // medium pack; the local store answers a second (60 frames) after the click.
    // Frames count from the menu's first.
    private const string OpenShop = "F7@menu+260,Click:340:273@menu+320";
    private const string Buy = "Click:620:337@menu+420";
    private const string PressClose = "Click:753:466@menu+560";
    private const string Product = "com.brask.gems.medium";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-purchase-outcomes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string PlantedData()
    {
        return Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"));
    }

    private (string Output, int Width, (byte R, byte G, byte B)[] Pixels) Run(string data, string name, int frames, string keys, params string[] more)
    {
        var shot = Path.Combine(_dir, name + ".png");
        var args = new List<string>([.. GameProcess.FromMenu(frames, keys), "--screenshot", shot, "--data", data]);
        args.AddRange(more);
        // The time-out run plays a whole minute of frames.
        var (exit, output) = GameProcess.Run(TimeSpan.FromMinutes(12), args.ToArray());
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("[Exception]", output);
        var (width, _, pixels) = GameProcess.ReadPng(shot);
        return (output, width, pixels);
    }

    /// <summary>The leftmost and rightmost white pixel of the message line of a purchase-state dialog: its text's width.</summary>
    private static (int From, int To) MessageExtent((byte R, byte G, byte B)[] pixels, int width)
    {
        int from = int.MaxValue, to = -1;
        for (var y = 240; y < 280; y++)
        for (var x = 345; x < 935; x++)
        {
            var p = GameProcess.At(pixels, width, x, y);
            if (Math.Min(p.R, Math.Min(p.G, p.B)) <= 200) continue;
            from = Math.Min(from, x);
            to = Math.Max(to, x);
        }
        return (from, to);
    }

    /// <summary>What a purchase dialog shows: its panel, its message's extent and whether it has the close button.</summary>
    private static void AssertDialog((byte R, byte G, byte B)[] pixels, int width, (int From, int To) message, bool closable)
    {
        Assert.True(ScreenPixels.CountNear(pixels, width, 360, 210, 920, 420, ShellTemplates.Panel) > 50_000, "no dialog panel in the middle of the window");
        var extent = MessageExtent(pixels, width);
        Assert.True(Math.Abs(extent.From - message.From) <= 6 && Math.Abs(extent.To - message.To) <= 6,
            $"the message spans {extent.From}..{extent.To}, not {message.From}..{message.To}: another dialog is shown");
        var close = ScreenPixels.CountNear(pixels, width, 660, 440, 850, 495, ShellTemplates.ButtonRed);
        Assert.True(closable ? close > 6000 : close < 100, $"{close} pixels of a close button");
    }

    private static int ShopButtons((byte R, byte G, byte B)[] pixels, int width) =>
        new[] { 340, 620, 900 }.Count(x => ScreenPixels.CountNear(pixels, width, x - 80, 315, x + 80, 360, ShellTemplates.ButtonGreen) > 3000);

    /// <summary>The on-device save, its clock readings masked: what a purchase could have changed.</summary>
    private static string Save(string data)
    {
        var file = Assert.Single(Directory.GetFiles(data, "offlineGameState_*"));
        return Regex.Replace(File.ReadAllText(file), "\"(lastSessionStartTime|lastRequestTime|totalTimeInGame)\":\\d+", "\"$1\":0");
    }

    private static long Gems(string save) => long.Parse(Regex.Match(save, "\"currency_gems\":\\{\"count\":(\\d+)").Groups[1].Value);

    // The message lines' extents in the 1280 × 720 window.
    private static readonly (int, int) Pending = (558, 721);
    private static readonly (int, int) Failed = (511, 768);
    private static readonly (int, int) Cancelled = (458, 818);
    private static readonly (int, int) TimedOut = (430, 849);

    [RunsLong]
    [WindowTheory]
    [InlineData("failure", "Failed")]
    [InlineData("cancel", "Cancelled")]
    public void A_failed_or_cancelled_purchase_shows_its_dialog_over_the_pending_one_grants_nothing_and_closes_back_to_the_shop(string outcome, string result)
    {
        var data = PlantedData();
        var (output, width, pixels) = Run(data, "shown", 540, OpenShop + "," + Buy, "--store-outcomes", outcome);
        var pending = output.IndexOf($"The purchase of {Product} is pending.", StringComparison.Ordinal);
        var ended = output.IndexOf($"The purchase of {Product} ended: {result}.", StringComparison.Ordinal);
        Assert.True(pending >= 0 && ended > pending, output);
        AssertDialog(pixels, width, outcome == "failure" ? Failed : Cancelled, closable: true);
        Assert.DoesNotContain("Purchase rewards shown", output);
        var save = Save(data);

        // One press on Close ends the flow: the outcome dialog and the pending one under it are gone.
        (output, width, pixels) = Run(data, "closed", 600, OpenShop + "," + Buy + "," + PressClose, "--store-outcomes", outcome);
        Assert.Contains($"ended: {result}.", output);
        Assert.Equal(3, ShopButtons(pixels, width));
        Assert.True(ScreenPixels.CountNear(pixels, width, 660, 440, 850, 495, ShellTemplates.ButtonRed) < 100, "a dialog's close button is still shown");
        // Two failed purchases over the same folder: a grant would have moved the save on from the first run's.
        Assert.Equal(save, Save(data));
    }

    [RunsLong]
    [WindowFact]
    public void The_pending_dialog_shows_while_the_store_has_not_answered_and_a_success_closes_it_and_grants_the_product()
    {
        var data = PlantedData();
        var (output, width, pixels) = Run(data, "pending", 460, OpenShop + "," + Buy);
        Assert.Contains($"The purchase of {Product} is pending.", output);
        Assert.DoesNotContain("ended:", output);
        AssertDialog(pixels, width, Pending, closable: false);
        var before = Gems(Save(data));

        (output, width, pixels) = Run(data, "granted", 620, OpenShop + "," + Buy);
        Assert.Contains($"The purchase of {Product} ended: Successed.", output);
        Assert.Contains("Purchase rewards shown: currency_gems=500", output);
        Assert.Equal(before + 500, Gems(Save(data)));
        // The rewards dialog replaces the pending one: no "Purchasing…" line is left in the panel's message row.
        Assert.NotEqual(Pending, MessageExtent(pixels, width));
    }

    [RunsLong]
    [WindowFact]
    public void A_purchase_the_store_never_answers_shows_the_time_out_dialog_once_the_configured_wait_is_over()
    {
        var data = PlantedData();
        // The shop's wait is a minute: 3600 frames after the click, and one more.
        var (output, width, pixels) = Run(data, "timeout", 4060, OpenShop + "," + Buy, "--store-outcomes", "never");
        var pending = output.IndexOf($"The purchase of {Product} is pending.", StringComparison.Ordinal);
        var timeout = output.IndexOf($"The purchase of {Product} got no answer within 60000 ms.", StringComparison.Ordinal);
        Assert.True(pending >= 0 && timeout > pending, output);
        AssertDialog(pixels, width, TimedOut, closable: true);
        Assert.DoesNotContain("Purchase rewards shown", output);
    }
}
