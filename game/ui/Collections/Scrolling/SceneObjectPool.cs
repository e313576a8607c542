/*
 * Lends out copies of one template and takes them back for reuse. GetFromPool dequeues a parked
 * view or instantiates a new one, then gives it the template's parent, name and local position.
 * ReturnToPool ends its bindings, moves it to the parking place and queues it. Views on loan are
 * not tracked, so ClearPool and disposal reach only the queued ones.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Brask.Ivra;
using Platform.Engine;

namespace Brask.Game.Ui.Collections;

/// <summary>A pooled item view: its scene object and the bindings of the element shown on it.</summary>
public class SceneObjectPoolView : IDisposable
{
    private readonly SceneObject _sceneObject;
    private readonly List<IDisposable> _binds = new();

    public SceneObjectPoolView(SceneObject sceneObject) => _sceneObject = sceneObject;

    /// <summary>
    /// Unbind and Dispose work on the private fields, not on these virtual properties, so an
    /// override does not change what they release.
    /// </summary>
    public virtual ICollection<IDisposable> binds => _binds;

    public virtual SceneObject sceneObject => _sceneObject;

    public bool isDisposed { get; private set; }

    public static SceneObjectPoolView Create(SceneObject template, Transform? parent) =>
        new(EngineObject.Instantiate(template, parent, worldPositionStays: false));

    /// <summary>Ends the element's bindings; one failing binding does not keep the others.</summary>
    public void Unbind()
    {
        foreach (var bind in _binds)
        {
            try
            {
                bind.Dispose();
            }
            catch
            {
                // A failing unbind must not leave the pooled view half bound.
            }
        }
        _binds.Clear();
    }

    public virtual void Dispose()
    {
        if (isDisposed) return;
        // Set before unbinding, so a binding that disposes the view again returns at once.
        isDisposed = true;
        Unbind();
        SceneObjectExtension.Destroy(_sceneObject);
    }
}

/// <summary>Item views of one template, parked and reused instead of destroyed; disposing the pool destroys the parked ones.</summary>
public class SceneObjectPool : WithCompositeDisposable
{
    private readonly Transform? _polledSceneObjectContainer;
    /// <summary>
    /// Used only when there is no container; zero unless a constructor sets it.
    /// </summary>
    private readonly Vector3 _polledSceneObjectLocalPosition;
    private readonly SceneObject _itemPrototype;
    private readonly Queue<SceneObjectPoolView> _itemsPool = new();

    public SceneObjectPool(SceneObject inplaceItemPrototype)
    {
        _itemPrototype = inplaceItemPrototype;
        _itemPrototype.SetActive(false);
        Add(R3.Disposable.Create(this, static s => s.DestroyQueued()));
    }

    public SceneObjectPool(SceneObject inplaceItemPrototype, Transform container) : this(inplaceItemPrototype)
    {
        _polledSceneObjectContainer = container;
    }

    public SceneObjectPool(SceneObject inplaceItemPrototype, Vector3 localPosition) : this(inplaceItemPrototype)
    {
        _polledSceneObjectLocalPosition = localPosition;
    }

    public int PooledCount => _itemsPool.Count;

    public SceneObjectPoolView? GetFromPool()
    {
        // Callers must expect null once the pool is disposed.
        if (IsDisposed) return null;
        SceneObjectPoolView view;
        if (_itemsPool.Count == 0)
        {
            // The copy comes out active; the template stays inactive.
            _itemPrototype.SetActive(true);
            view = SceneObjectPoolView.Create(_itemPrototype, _itemPrototype.Transform.Parent);
            _itemPrototype.SetActive(false);
        }
        else
        {
            view = _itemsPool.Dequeue();
        }
        // A reused view may still sit under the parking container, so it moves back beside the
        // template. If the template has no parent, the view stays where it is.
        if (_itemPrototype.Transform.Parent is { } parent) view.sceneObject.Transform.SetParent(parent, worldPositionStays: false);
        view.sceneObject.Name = _itemPrototype.Name;
        view.sceneObject.Transform.LocalPosition = _itemPrototype.Transform.LocalPosition;
        return view;
    }

    /// <summary>
    /// Return a view once per loan: the queue does not check, and a view queued twice would go to
    /// two borrowers.
    /// </summary>
    public void ReturnToPool(SceneObjectPoolView view)
    {
        if (IsDisposed) return;
        view.Unbind();
        // The view is not deactivated here; only its new parent or position takes it out of the
        // way.
        if (_polledSceneObjectContainer is not null) view.sceneObject.Transform.SetParent(_polledSceneObjectContainer, worldPositionStays: false);
        else view.sceneObject.Transform.LocalPosition = _polledSceneObjectLocalPosition;
        view.sceneObject.Name = _itemPrototype.Name + " (disabled)";
        _itemsPool.Enqueue(view);
    }

    public void ClearPool()
    {
        if (IsDisposed) return;
        DestroyQueued();
    }

    /// <summary>
    /// Has no IsDisposed check, because the disposal callback comes here as well as ClearPool.
    /// </summary>
    private void DestroyQueued()
    {
        while (_itemsPool.TryDequeue(out var view)) view.Dispose();
    }
}
