/*
 * Gives rules a way to add and remove receivers without holding the dispatcher; both calls go
 * straight to the one CompositeEventReceiver it was built with.
 */
namespace Brask.Rules.RuleSet;

public interface IEventReceiverRegistry
{
    /// <summary>
    /// Registering a receiver twice leaves one entry, so one removal ends it.
    /// </summary>
    void RegisterReceiver(IEventReceiver receiver);
    void UnregisterReceiver(IEventReceiver receiver);
}

/// <summary>Registers receivers with the dispatcher of one rule set.</summary>
public sealed class EventReceiverRegistry : IEventReceiverRegistry
{
    private readonly CompositeEventReceiver _composite;

    public EventReceiverRegistry(CompositeEventReceiver composite) => _composite = composite;

    public void RegisterReceiver(IEventReceiver receiver) => _composite.Add(receiver);

    public void UnregisterReceiver(IEventReceiver receiver) => _composite.Remove(receiver);
}
