namespace Platform.Engine.UI;

/// <summary>Reports sizes to layout groups; values below 0 mean "no opinion".</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among the elements of one object the highest priority answers.</summary>
    int LayoutPriority { get; }
}

/// <summary>Sets rectangles in the second pass: horizontal first, then vertical.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places and sizes the children of its object.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that sizes its own object; runs before the groups of that object.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>An object that layout groups leave out when <see cref="IgnoreLayout"/> is on.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Padding in canvas units.</summary>
public sealed record RectOffset(int Left = 0, int Right = 0, int Top = 0, int Bottom = 0)
{
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}

/// <summary>Told when the children of its object change (see <see cref="UiSystem.WatchChildren{T}"/>).</summary>
public interface ITransformChildrenListener
{
    void OnTransformChildrenChanged();
}
