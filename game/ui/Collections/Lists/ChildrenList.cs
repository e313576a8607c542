using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>
/// The plainest list control: one child view per element, all made at once under its own transform, each at the
/// sibling position of its element. Subclasses (a grid padding its last row, say) override and call the base.
/// </summary>
public class ChildrenList : SelectionCollectionBase, ICollectionControlHelper
{
    private ICollectionChildrenFactory? _childrenFactory;
    private ListDisposable<IDisposableSceneObject>? _disposableChildren;
    private PerInstance<ReactiveProperty<int>> _selectionIndex;

    public int ChildrenCount => _disposableChildren?.Count ?? 0;

    public override ReactiveProperty<int> selectionIndex => _selectionIndex.Get(this, () => new ReactiveProperty<int>(0));

    public override void ResetChildren()
    {
        if (_childrenFactory is null) return;
        _childrenFactory = null;
        var children = _disposableChildren;
        _disposableChildren = null;
        children?.Dispose();
    }

    public override void SetChildren(ICollectionChildrenFactory childrenFactory)
    {
        ArgumentNullException.ThrowIfNull(childrenFactory);
        ResetChildren();
        _childrenFactory = childrenFactory;
        _disposableChildren = new ListDisposable<IDisposableSceneObject>(childrenFactory.childCount);
        // The count is read again before each step: a factory may grow while its children are made.
        for (var index = 0; index < childrenFactory.childCount; index++)
            _disposableChildren.Add(childrenFactory.Create(index, Transform, index));
    }

    public override void Insert(int index) => _disposableChildren!.Insert(index, _childrenFactory!.Create(index, Transform, index));

    public override void Remove(int index) => _disposableChildren!.RemoveAt(index);

    public override void Replace(int index)
    {
        Remove(index);
        Insert(index);
    }

    public virtual bool NeedSmoothScroll(ScrollRect scrollRect, int childIndex) =>
        SceneObject.GetComponent<ILayoutGroup>() is not null && childIndex >= 0 && childIndex < Transform.ChildCount;

    public virtual Vector2 GetRelativeChildOffset(ScrollRect scrollRect, int childIndex) =>
        ScrollRectUtility.GetRelativeChildOffset(scrollRect, Transform.GetChild(childIndex).SceneObject.GetComponent<RectTransform>()!);

    protected override void OnDestroy()
    {
        ResetChildren();
        _selectionIndex.Dispose(this);
    }
}
