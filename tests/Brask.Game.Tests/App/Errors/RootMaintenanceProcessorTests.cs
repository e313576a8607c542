/*
 * Checks the dialog that the maintenance processor builds from a MaintenanceException, and the
 * link test that WebLink applies. A table of reports drives the first test: the processor puts one
 * generic dialog into the window's exception slot, and the test compares its texts and presses its
 * button. Maintenance leads to a restart, a forced update to a store link.
 */
using Brask.Game.App.Errors;
using Brask.Game.Tests.App.Fakes;

namespace Brask.Game.Tests.App.Errors;

public class RootMaintenanceProcessorTests
{
    private const string Android = "https://play.example/brask";
    private const string Ios = "https://apps.example/brask";

    /// <summary>
    /// Maintenance wins when both flags are set, as in the second row. An empty message falls back
    /// to the standard body text, and a given one replaces it. A null button means that the dialog
    /// must have none, which happens when the platform's link is empty or is not a web link.
    /// </summary>
    public static IEnumerable<object?[]> Cases => new[]
    {
        // maintenance, forced update, message, platform, android link, header, body, button
        new object?[] { true, false, "", "linux", "", "LID_MAINTENANCE_HEADER", "LID_MAINTENANCE_BODY", "LID_MAINTENANCE_BUTTON_RETRY" },
        new object?[] { true, true, "Back at noon", "android", Android, "LID_MAINTENANCE_HEADER", "Back at noon", "LID_MAINTENANCE_BUTTON_RETRY" },
        new object?[] { false, true, "", "android", Android, "LID_FORCED_UPDATE_HEADER", "LID_FORCED_UPDATE_BODY", "LID_FORCED_UPDATE_BUTTON_UPDATE" },
        new object?[] { false, true, "Update", "linux", Android, "LID_FORCED_UPDATE_HEADER", "Update", "LID_FORCED_UPDATE_BUTTON_UPDATE" },
        new object?[] { false, true, "", "android", "", "LID_FORCED_UPDATE_HEADER", "LID_FORCED_UPDATE_BODY", null },
        new object?[] { false, true, "", "android", "file:///etc/passwd", "LID_FORCED_UPDATE_HEADER", "LID_FORCED_UPDATE_BODY", null },
        new object?[] { false, true, "", "android", "javascript:alert(1)", "LID_FORCED_UPDATE_HEADER", "LID_FORCED_UPDATE_BODY", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void DialogFollowsTheReport(bool maintenance, bool forced, string message, string platform, string androidLink,
        string header, string body, string? button)
    {
        var log = new List<string>();
        var window = new FakeRootViewModel(log);
        var dialogs = new FakeDialogFactory();
        var host = new FakeRootHost { Platform = platform };
        var restarts = 0;
        var processor = new RootMaintenanceProcessor(window, () => restarts++, new NullLocalization(), dialogs, host);

        // The iOS link is the same valid address in each case, so the rows vary the Android link
        // alone. On "linux" the iOS link is the one opened.
        processor.ProcessMaintenanceException(new MaintenanceException(maintenance, forced, message, Ios, androidLink));

        var dialog = Assert.Single(dialogs.GenericDialogs);
        Assert.Same(dialog, Assert.Single(window.ExceptionModels));
        Assert.Equal(header, dialog.Header);
        Assert.Equal(body, dialog.Body);
        if (button == null)
        {
            Assert.Empty(dialog.Buttons);
            return;
        }
        var only = Assert.Single(dialog.Buttons);
        Assert.Equal(button, only.Text);
        // Pressed twice to show that the button keeps working: two restarts, or the same link
        // opened two times.
        only.Action!();
        only.Action!();
        if (maintenance)
        {
            Assert.Equal(2, restarts);
            Assert.Empty(host.OpenedUrls);
        }
        else
        {
            Assert.Equal(0, restarts);
            var expected = platform == "android" ? Android : Ios;
            Assert.Equal(new[] { expected, expected }, host.OpenedUrls);
        }
    }

    /// <summary>
    /// The scheme decides: http and https pass in any letter case and with surrounding spaces,
    /// while other schemes, bare paths, empty and null do not.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/x", true)]
    [InlineData("http://example.com", true)]
    [InlineData(" https://example.com ", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("market://details?id=x", false)]
    [InlineData("file:///tmp/x", false)]
    [InlineData("/usr/bin/game", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyWebLinksAreOpened(string? link, bool web) => Assert.Equal(web, WebLink.IsWeb(link));
}
