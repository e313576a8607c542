namespace Brask.Game.Tests.App.Fakes;

/// <summary>
/// A caller's context that runs posted work at once and keeps what it raises, so a test sees a failure that was
/// handed to the context instead of swallowed.
/// </summary>
public sealed class RaisingContext : SynchronizationContext
{
    public readonly List<Exception> Raised = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        try { d(state); }
        catch (Exception e) { Raised.Add(e); }
    }
}
