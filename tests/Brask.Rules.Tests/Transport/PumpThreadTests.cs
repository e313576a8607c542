/*
 * Checks that an exception from posted work surfaces at the next Invoke, wrapped in an
 * AggregateException, and that the Invoke after it returns its value normally.
 */
namespace Brask.Rules.Tests.Transport;

public sealed class PumpThreadTests
{
    [Fact]
    public void Posted_work_that_fails_fails_the_tests_next_call_and_the_pump_goes_on()
    {
        using var main = new PumpThread();
        main.Post(() => throw new InvalidOperationException("a subscriber failed"));

        var failure = Assert.Throws<AggregateException>(() => main.Invoke(() => 1));
        Assert.Equal("a subscriber failed", Assert.IsType<InvalidOperationException>(Assert.Single(failure.InnerExceptions)).Message);
        Assert.Equal(2, main.Invoke(() => 2));
    }
}
