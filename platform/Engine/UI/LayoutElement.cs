/*
 * Holds hand-set layout sizes for one object and queues a layout rebuild when they change.
 * Property setters go through Set, which ends in SetDirty, as do enabling and disabling. The
 * values are read back during the pass by LayoutUtility, and IgnoreLayout by the parent
 * LayoutGroup when it gathers children.
 */
namespace Platform.Engine.UI;

/// <summary>Sizes given by hand to a layout group's child; -1 leaves a size to the other elements of the object.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// Outranks the 0 reported by Label and LayoutGroup, so a size of 0 or more set here wins over
    /// theirs.
    /// </summary>
    private int _layoutPriority = 1;

    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }
    public int LayoutPriority { get => _layoutPriority; set => Set(ref _layoutPriority, value); }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    private void SetDirty()
    {
        // Tests the object rather than this component, so disabling only the component still
        // queues a rebuild without its sizes.
        if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        LayoutRebuilder.MarkLayoutForRebuild(UiObjects.EnsureRect(SceneObject));
    }
}
