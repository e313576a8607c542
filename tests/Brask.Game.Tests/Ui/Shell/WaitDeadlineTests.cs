/*
 * Puts four waiting helpers through the same two checks: a condition that stays false must end in
 * a TimeoutException, and one that comes true must let the wait return. Wait maps each name from
 * Waits to its helper.
 */
namespace Brask.Game.Tests.Ui.Shell;

/// <summary>The tests' waits fail at their deadline; a wait that returned would let its test pass unchecked.</summary>
public sealed class WaitDeadlineTests
{
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(50);

    public static TheoryData<string> Waits => new() { "pump", "until", "until async", "within" };

    private static void Wait(string wait, Func<bool> condition, TimeSpan within)
    {
        switch (wait)
        {
            case "pump": new ShellRig().PumpUntil(condition, within); break;
            case "until": Deadline.Until(condition, () => Thread.Sleep(1), "the condition", within); break;
            case "until async": Deadline.UntilAsync(condition, "the condition", within).GetAwaiter().GetResult(); break;
            // The inner spin has no limit of its own, so only Deadline.Within can end this wait.
            default: Deadline.Within(() => SpinWait.SpinUntil(condition, Timeout.Infinite), "the call", within); break;
        }
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_whose_condition_never_holds_fails_at_its_deadline(string wait)
    {
        using var never = new ManualResetEventSlim();
        var e = Assert.Throws<TimeoutException>(() => Wait(wait, () => never.IsSet, Short));
        Assert.Contains("not done within 0.05 s", e.Message);
        // Lets a spin that is still running after its time-out see the condition hold and end.
        never.Set();
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_returns_once_its_condition_holds(string wait)
    {
        var checks = 0;
        // The condition first holds on the third check, so a helper that looked only once would
        // not pass.
        Wait(wait, () => ++checks >= 3, Deadline.Default);
        Assert.True(checks >= 3);
    }
}
