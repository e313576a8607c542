/*
 * Hands out copies of scene objects and takes them back, so that a copy can be used again instead
 * of being instantiated anew. InstancePool keeps a list of waiting copies per template and a map
 * from copy to template, which lets Return find the right list from the copy alone. Get, Push and
 * Return report to a statistics collector under the template's name, and the collector sums those
 * counts for the reporter interface. InstancePoolPreset is plain data that pairs templates with
 * counts.
 */
using Platform.Engine;

namespace Brask.Pooling;

public interface IInstancePool
{
    SceneObject Get(SceneObject template);
    void Push(SceneObject template, SceneObject instance);
    void Return(SceneObject instance);
}

/// <summary>Inactive copies of scene objects per template; the last returned copy is handed out first.</summary>
public sealed class InstancePool : IInstancePool
{
    /// <summary>
    /// Keys are compared by identity here and in the map below, so two templates with the same name
    /// still have separate lists.
    /// </summary>
    private readonly Dictionary<SceneObject, LinkedList<SceneObject>> templateToPool = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds a copy from its creation or Push until Dispose, whether it is waiting or in use. An
    /// entry means that the pool knows the copy, not that it is free.
    /// </summary>
    private readonly Dictionary<SceneObject, SceneObject> instanceToTemplate = new(ReferenceEqualityComparer.Instance);
    private readonly IInstancePoolStatisticsCollector statisticsCollector;
    private bool isDisposed;

    public InstancePool(IInstancePoolStatisticsCollector statisticsCollector)
    {
        this.statisticsCollector = statisticsCollector;
    }

    public SceneObject Get(SceneObject template)
    {
        var list = ListOf(template);
        // Counted before the list is checked, so fetches include the calls that create. Three Gets
        // in a row with one copy waiting give 3 fetches and 2 creates.
        statisticsCollector.RegisterFetch(template.Name);
        if (list.Count == 0)
        {
            statisticsCollector.RegisterCreate(template.Name);
            var created = EngineObject.Instantiate(template);
            instanceToTemplate[created] = template;
            return created;
        }
        var instance = list.Last!.Value;
        list.RemoveLast();
        instance.SetActive(true);
        return instance;
    }

    public void Push(SceneObject template, SceneObject instance)
    {
        // Refuses a copy the pool already knows, even one now in use: a second list entry could
        // hand the same copy to two callers.
        if (instanceToTemplate.ContainsKey(instance)) throw new InvalidOperationException("Instance is already is pool");
        var list = ListOf(template);
        instance.SetActive(false);
        instanceToTemplate[instance] = template;
        statisticsCollector.RegisterPush(template.Name);
        list.AddLast(instance);
    }

    public void Return(SceneObject instance)
    {
        if (!EngineObject.IsAlive(instance)) return;
        // Dispose destroys the waiting copies; those still in use are destroyed here when they
        // come back. This check must precede the lookup, which would throw because Dispose has
        // emptied the map.
        if (isDisposed)
        {
            EngineObject.Destroy(instance);
            return;
        }
        if (!instanceToTemplate.TryGetValue(instance, out var template))
            throw new InvalidOperationException("Cannot return instance that was not instantiated by this pool");
        statisticsCollector.RegisterReturn(template.Name);
        ListOf(template).AddLast(instance);
        instance.SetActive(false);
    }

    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        foreach (var list in templateToPool.Values)
            foreach (var instance in list) EngineObject.Destroy(instance);
        instanceToTemplate.Clear();
        templateToPool.Clear();
    }

    private LinkedList<SceneObject> ListOf(SceneObject template)
    {
        // The list is made on first use, so a template needs no registration.
        if (!templateToPool.TryGetValue(template, out var list)) templateToPool[template] = list = new LinkedList<SceneObject>();
        return list;
    }
}

public static class InstancePoolExtensions
{
    public static T? Get<T>(this IInstancePool pool, SceneObject template) where T : class => pool.Get(template).GetComponent<T>();

    /// <summary>
    /// The component must sit on the very object the pool handed out. One on a child object leads
    /// to a scene object the pool does not know, and Return throws.
    /// </summary>
    public static void Return<T>(this IInstancePool pool, T component) where T : Component => pool.Return(component.SceneObject);
}

public readonly record struct TemplateUseStatistics(int prewarmCreateCount, int runtimeCreateCount, int runtimeFetchCount, int returnCount);

public interface IInstancePoolStatisticsCollector
{
    void RegisterFetch(string templateName);
    void RegisterCreate(string templateName);
    void RegisterReturn(string templateName);
    void RegisterPush(string templateName);
}

public interface IObjectPoolingStatisticsReporter
{
    TemplateUseStatistics GetStatistics(string? key);
    IEnumerable<string> UsedTemplates();
}

/// <summary>Counts pool use per template name, to tune how many copies to preallocate.</summary>
public sealed class InstancePoolStatisticsCollector : IInstancePoolStatisticsCollector, IObjectPoolingStatisticsReporter
{
    private readonly Dictionary<string, TemplateUseStatistics> prewarmCreateCounts = new(StringComparer.Ordinal);
    private readonly HashSet<string> mentionedIds = new(StringComparer.Ordinal);

    public void RegisterFetch(string templateName) => Count(templateName, s => s with { runtimeFetchCount = s.runtimeFetchCount + 1 });
    public void RegisterCreate(string templateName) => Count(templateName, s => s with { runtimeCreateCount = s.runtimeCreateCount + 1 });
    public void RegisterReturn(string templateName) => Count(templateName, s => s with { returnCount = s.returnCount + 1 });
    public void RegisterPush(string templateName) => Count(templateName, s => s with { prewarmCreateCount = s.prewarmCreateCount + 1 });

    private void Count(string name, Func<TemplateUseStatistics, TemplateUseStatistics> add)
    {
        mentionedIds.Add(name);
        // A name seen for the first time starts from the struct's default, with all counts at 0.
        prewarmCreateCounts[name] = add(prewarmCreateCounts.GetValueOrDefault(name));
    }

    /// <summary>The sum over every template name that contains <paramref name="key"/>; all names for an empty key.</summary>
    public TemplateUseStatistics GetStatistics(string? key)
    {
        var sum = new TemplateUseStatistics();
        foreach (var (name, s) in prewarmCreateCounts)
        {
            // The match is case-sensitive and by substring: key "Tank" adds up "Tank" and
            // "HeavyTank" but skips "tank".
            if (!string.IsNullOrEmpty(key) && !name.Contains(key, StringComparison.Ordinal)) continue;
            sum = new TemplateUseStatistics(sum.prewarmCreateCount + s.prewarmCreateCount, sum.runtimeCreateCount + s.runtimeCreateCount,
                sum.runtimeFetchCount + s.runtimeFetchCount, sum.returnCount + s.returnCount);
        }
        return sum;
    }

    /// <summary>
    /// Hands out the live set, so finish enumerating before a new name is registered.
    /// </summary>
    public IEnumerable<string> UsedTemplates() => mentionedIds;
}

/// <summary>How many copies of which templates the battle's view preallocator makes in advance.</summary>
public sealed class InstancePoolPreset : EngineObject
{
    public InstancePoolPreset() : base("InstancePoolPreset")
    {
    }

    public Entry[] entries = [];

    public sealed class Entry
    {
        /// <summary>
        /// May be null, so a reader of the entries has to check it.
        /// </summary>
        public SceneObject? template;
        public int count;
    }
}
