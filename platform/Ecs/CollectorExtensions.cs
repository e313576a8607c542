/*
 * Turns matchers into collectors. Added, Removed and AddedOrRemoved pair a matcher with an event
 * kind, and CreateCollector resolves each pair to a group of the context and hands them to a new
 * Collector.
 */
namespace Platform.Ecs;

public static class CollectorExtensions
{
    public static TriggerOnEvent<TEntity> Added<TEntity>(this IMatcher<TEntity> matcher) where TEntity : Entity =>
        new(matcher, GroupEvent.Added);

    public static TriggerOnEvent<TEntity> Removed<TEntity>(this IMatcher<TEntity> matcher) where TEntity : Entity =>
        new(matcher, GroupEvent.Removed);

    public static TriggerOnEvent<TEntity> AddedOrRemoved<TEntity>(this IMatcher<TEntity> matcher) where TEntity : Entity =>
        new(matcher, GroupEvent.AddedOrRemoved);

    /// <summary>A collector of the entities that join the matcher's group.</summary>
    public static ICollector<TEntity> CreateCollector<TEntity>(this IContext<TEntity> context, IMatcher<TEntity> matcher)
        where TEntity : Entity =>
        context.CreateCollector(matcher.Added());

    public static ICollector<TEntity> CreateCollector<TEntity>(this IContext<TEntity> context, params TriggerOnEvent<TEntity>[] triggers)
        where TEntity : Entity
    {
        // Slot i of both arrays comes from trigger i, the pairing Collector reads back.
        var groups = new IGroup<TEntity>[triggers.Length];
        var events = new GroupEvent[triggers.Length];
        for (var i = 0; i < triggers.Length; i++)
        {
            groups[i] = context.GetGroup(triggers[i].matcher);
            events[i] = triggers[i].groupEvent;
        }
        // Collector subscribes in its constructor, so entities already in a group are not gathered
        // until that group raises a later event.
        return new Collector<TEntity>(groups, events);
    }
}
