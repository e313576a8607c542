using Brask.Core.Portable;
using Brask.Game.Ui.Collections;
using Brask.Ivra;
using Brask.Pooling;
using Brask.Simulation;
using Brask.Simulation.Effects;
using Platform.Engine;
using R3;

namespace Brask.Game.Lockstep.Views;

/// <summary>
/// Shows the world's effects: on each publication a visible, started effect whose record names a visual gets one
/// pooled instance of its template, whose components its controllers drive; a finished or departed effect is
/// deactivated, and its instance returns to the pool once every component reports done.
/// </summary>
public sealed class VisualEffectsViewController : WithCompositeDisposable
{
    public sealed class Entry
    {
        public Entry(long entityId) => this.entityId = entityId;

        public long entityId { get; }
        public SceneObject? templateInstance { get; internal set; }
        public VfxView[] views { get; internal set; } = [];
        public bool initialized { get; internal set; }
        public bool inactive { get; internal set; }
    }

    private readonly IVfxTemplateLoader _loader;
    private readonly IFuncVisitor<VfxView, IVfxController> _controllers;
    private readonly IInstancePool _pool;
    private readonly int _selfIndex;
    private readonly ManagedReactiveDictionary<long, Entry> _active;
    private readonly List<Entry> _inactive = new();
    private readonly IDisposable _pass;
    private IReadOnlyWorld? _world;
    private bool _isDisposed;

    public VisualEffectsViewController(ReadOnlyReactiveProperty<IReadOnlyWorld> world, IVfxTemplateLoader loader, IFuncVisitor<VfxView, IVfxController> controllers,
        IInstancePool pool, int selfIndex)
    {
        _loader = loader;
        _controllers = controllers;
        _pool = pool;
        _selfIndex = selfIndex;
        // The diff subscribes first, so on every publication the map is current before the pass walks it.
        _active = world.Select(w => (IEnumerable<IEffectState>)w.state.effects.Values).ToManagedReactiveDictionary(
            effect => !string.IsNullOrEmpty(effect.baseEffectRef.vfxName) && effect.isStarted && effect.IsVisible(_selfIndex),
            effect => effect.instanceId,
            effect => new Entry(effect.instanceId),
            Update,
            Release);
        _pass = world.Subscribe(Pass);
    }

    public IReadOnlyCollection<Entry> active => _active.Values.ToList();
    public IReadOnlyList<Entry> inactive => _inactive;

    private Entry Update(Entry entry, IEffectState effect)
    {
        if (effect.isFinished) Release(entry);
        return entry;
    }

    private void Release(Entry entry)
    {
        if (entry.inactive) return;
        entry.inactive = true;
        _inactive.Add(entry);
    }

    private void Pass(IReadOnlyWorld world)
    {
        if (_isDisposed) throw new ObjectDisposedException(nameof(VisualEffectsViewController));
        _world = world;
        foreach (var entry in _active.Values.ToList())
        {
            if (entry.inactive && entry.initialized) continue;
            if (!entry.initialized)
            {
                entry.initialized = true;
                var effect = world.state.effects[entry.entityId];
                var template = _loader.Load(effect.baseEffectRef);
                entry.templateInstance = _pool.Get(template);
                entry.views = entry.templateInstance.GetComponents<VfxView>();
                foreach (var view in entry.views)
                {
                    var controller = _controllers.Visit(view);
                    controller.Activate(world, entry.entityId, view);
                    controller.Update(world, entry.entityId, view);
                }
                continue;
            }
            foreach (var view in entry.views) _controllers.Visit(view).Update(world, entry.entityId, view);
        }
        for (var i = _inactive.Count - 1; i >= 0; i--)
            if (TryDeactivateEntry(world, _inactive[i])) _inactive.RemoveAt(i);
    }

    private bool TryDeactivateEntry(IReadOnlyWorld world, Entry entry)
    {
        var done = true;
        // Every component is asked, also after one has said no, so each starts its deactivation in the same pass.
        foreach (var view in entry.views) done &= _controllers.Visit(view).DeactivateAsync(world, entry.entityId, view);
        if (done) _pool.Return(entry.templateInstance!);
        return done;
    }

    public override void Dispose()
    {
        if (_isDisposed) return;
        _isDisposed = true;
        _pass.Dispose();
        // Releases every remaining entry into the inactive list.
        _active.Dispose();
        foreach (var entry in _inactive)
        {
            if (!entry.initialized) continue;
            foreach (var view in entry.views) _controllers.Visit(view).Deactivate(_world!, entry.entityId, view);
            _pool.Return(entry.templateInstance!);
        }
        _inactive.Clear();
        base.Dispose();
    }
}
