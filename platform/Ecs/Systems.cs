/*
 * Add files a system under every phase interface it implements, and each phase method walks its
 * own list. A Systems object implements all four interfaces itself, so a nested one sits in all
 * four lists of its parent and runs its children as a single entry. The reactive methods walk only
 * the execute list, and recurse through it into nested lists.
 */
namespace Platform.Ecs;

/// <summary>
/// An ordered list of systems; each phase runs the systems of that phase in the order they were added. Lists nest,
/// and one system may sit in several lists (each list runs it when that list runs).
/// </summary>
public class Systems : IInitializeSystem, IExecuteSystem, ICleanupSystem, ITearDownSystem
{
    readonly List<IInitializeSystem> _initializeSystems = new();
    readonly List<IExecuteSystem> _executeSystems = new();
    readonly List<ICleanupSystem> _cleanupSystems = new();
    readonly List<ITearDownSystem> _tearDownSystems = new();

    public Systems Add(ISystem system)
    {
        // The tests are independent, so a system that both executes and cleans up enters both
        // lists. There is no duplicate check: a system added twice runs twice per phase.
        if (system is IInitializeSystem initialize) _initializeSystems.Add(initialize);
        if (system is IExecuteSystem execute) _executeSystems.Add(execute);
        if (system is ICleanupSystem cleanup) _cleanupSystems.Add(cleanup);
        if (system is ITearDownSystem tearDown) _tearDownSystems.Add(tearDown);
        return this;
    }

    public IReadOnlyList<IExecuteSystem> executeSystems => _executeSystems;

    public virtual void Initialize()
    {
        // Count is read again on each pass, so an initializer may add further systems and they are
        // still initialized here.
        for (var i = 0; i < _initializeSystems.Count; i++) _initializeSystems[i].Initialize();
    }

    public virtual void Execute()
    {
        for (var i = 0; i < _executeSystems.Count; i++) _executeSystems[i].Execute();
    }

    public virtual void Cleanup()
    {
        for (var i = 0; i < _cleanupSystems.Count; i++) _cleanupSystems[i].Cleanup();
    }

    public virtual void TearDown()
    {
        for (var i = 0; i < _tearDownSystems.Count; i++) _tearDownSystems[i].TearDown();
    }

    public void ActivateReactiveSystems()
    {
        foreach (var system in _executeSystems)
        {
            if (system is IReactiveSystem reactive) reactive.Activate();
            // The reactive check does not look inside a nested list, so its members are reached by
            // recursion.
            if (system is Systems nested) nested.ActivateReactiveSystems();
        }
    }

    public void DeactivateReactiveSystems()
    {
        foreach (var system in _executeSystems)
        {
            if (system is IReactiveSystem reactive) reactive.Deactivate();
            if (system is Systems nested) nested.DeactivateReactiveSystems();
        }
    }

    public void ClearReactiveSystems()
    {
        foreach (var system in _executeSystems)
        {
            if (system is IReactiveSystem reactive) reactive.Clear();
            if (system is Systems nested) nested.ClearReactiveSystems();
        }
    }
}
