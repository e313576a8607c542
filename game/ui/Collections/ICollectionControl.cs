using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>A list control as its driver sees it: index-based notifications, never the elements themselves.</summary>
public interface ICollectionControl
{
    void ResetChildren();
    void SetChildren(ICollectionChildrenFactory childrenFactory);
    void Insert(int index);
    void Remove(int index);
    void Replace(int index);
}

public interface ISelectionControl
{
    ReactiveProperty<int> selectionIndex { get; }
}

public interface ISelectionCollectionControl : ICollectionControl, ISelectionControl
{
}

/// <summary>Makes, binds and recycles the child views of a list control; the control owns every handle it gets.</summary>
public interface ICollectionChildrenFactory
{
    IDisposableSceneObject Create(int index, Transform parent, int siblingIndex);
    int childCount { get; }
    SceneObject LoadPrototype(int index);
    ISceneObjectView Bind(SceneObject viewInstance, int index);
}

/// <summary>What a scroll binding asks a list control before scrolling one of its children into view.</summary>
public interface ICollectionControlHelper
{
    bool NeedSmoothScroll(ScrollRect scrollRect, int childIndex);

    /// <summary>The normalized scroll position that centres the child in the scroll view's viewport.</summary>
    Vector2 GetRelativeChildOffset(ScrollRect scrollRect, int childIndex);
}

/// <summary>The base of the list controls that designer collection binds name.</summary>
public abstract class SelectionCollectionBase : Behaviour, ISelectionCollectionControl
{
    public abstract void ResetChildren();
    public abstract void SetChildren(ICollectionChildrenFactory childrenFactory);
    public abstract void Insert(int index);
    public abstract void Remove(int index);
    public abstract void Replace(int index);
    public abstract ReactiveProperty<int> selectionIndex { get; }
}
