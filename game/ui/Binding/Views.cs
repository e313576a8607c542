using Platform.Engine;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>The base of every view: the views of a scene object are its components of this type.</summary>
public abstract class ViewBase : Behaviour
{
}

/// <summary>A view that binds view models of one type to the widgets below it.</summary>
public interface IView<T>
{
    void Bind(T viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container);
}

/// <summary>The base of views written in code: <see cref="Bind"/> calls binder operations with the given container.</summary>
public abstract class View<T> : ViewBase, IView<T>
{
    public abstract void Bind(T viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container);
}

/// <summary>A view model whose template is not named after its type.</summary>
public interface ITemplateProvider
{
    string templatePath { get; }
}

public interface IDisposableSceneObject : IDisposable
{
    SceneObject sceneObject { get; }
}

public interface ISceneObjectView : IDisposableSceneObject
{
    BindingCollection binds { get; }
}

/// <summary>
/// The container of a view's bindings: disposing it disposes them in the order added; a failing one stops the walk
/// and its failure is raised, as with any composite. An item added after disposal is disposed at once.
/// </summary>
public sealed class BindingCollection : ICollection<IDisposable>, IDisposable
{
    private List<IDisposable>? _items = new();

    public bool IsDisposed => _items is null;

    public int Count => _items?.Count ?? 0;

    public bool IsReadOnly => false;

    public void Add(IDisposable item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_items is null) item.Dispose();
        else _items.Add(item);
    }

    /// <summary>Disposes every item and empties the collection, which stays usable.</summary>
    public void Clear()
    {
        var items = _items;
        if (items is null) return;
        _items = new List<IDisposable>();
        DisposeAll(items);
    }

    public bool Contains(IDisposable item) => _items?.Contains(item) ?? false;

    public void CopyTo(IDisposable[] array, int arrayIndex) => _items?.CopyTo(array, arrayIndex);

    /// <summary>Removes the item and disposes it.</summary>
    public bool Remove(IDisposable item)
    {
        if (_items is null || !_items.Remove(item)) return false;
        item.Dispose();
        return true;
    }

    public IEnumerator<IDisposable> GetEnumerator() => (_items ?? new List<IDisposable>()).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose()
    {
        var items = _items;
        if (items is null) return;
        _items = null;
        DisposeAll(items);
    }

    private static void DisposeAll(List<IDisposable> items)
    {
        foreach (var item in items) item.Dispose();
    }
}

/// <summary>A component that destroys its own scene object in its own way, for example after a closing animation.</summary>
public interface IDestruction
{
    void Destroy();
}

/// <summary>A created view: its bindings, and the scene object it owns or only shows.</summary>
public class SceneObjectView : ISceneObjectView
{
    private readonly bool _isOwner;
    private readonly BindingCollection _binds = new();

    public SceneObjectView(SceneObject sceneObject, bool isOwner)
    {
        this.sceneObject = sceneObject;
        _isOwner = isOwner;
    }

    public virtual BindingCollection binds => _binds;

    public virtual SceneObject sceneObject { get; }

    /// <summary>
    /// Ends the bindings first, then destroys an owned object. A binding whose disposal fails ends the unbinding
    /// there; the failure is lost and the object still goes.
    /// </summary>
    public virtual void Dispose()
    {
        if (_binds.IsDisposed) return;
        try
        {
            _binds.Dispose();
        }
        catch
        {
            // A failing unbind is lost by design.
        }
        if (_isOwner) SceneObjectExtension.Destroy(sceneObject);
    }
}

/// <summary>A binding failure and the engine object whose binding failed.</summary>
public class BindingException : Exception
{
    public BindingException(string message) : base(message)
    {
    }

    public BindingException(string message, EngineObject? viewContext) : base(message)
    {
        this.viewContext = viewContext;
    }

    public EngineObject? viewContext { get; }
}

/// <summary>All failures of one reflective view's binds, raised together.</summary>
public class ViewBindingException : BindingException
{
    private readonly Exception[] _bindingExceptions;

    public ViewBindingException(object viewModel, SceneObject view, Exception[] bindingExceptions)
        : base("Binding view " + view + " to view model " + viewModel + " failed with " + bindingExceptions.Length + " exceptions.", view)
    {
        _bindingExceptions = bindingExceptions;
    }

    public IEnumerable<Exception> bindingExceptions => _bindingExceptions;
}

/// <summary>Raised when the binder lacks a part an operation needs.</summary>
public class TypedBinderConfigurationException : Exception
{
    public TypedBinderConfigurationException(string message) : base(message)
    {
    }
}
