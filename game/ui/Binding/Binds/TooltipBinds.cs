/*
 * Lets a view model drive tooltips and scroll views. Both binds resolve their getters in
 * ReflectViewModelType, and in ReflectiveBind they read each member once and pass it to the typed
 * binder with the engine objects and the container. The tooltip bind picks its binder call by the
 * value it reads and, if that does not match, by the property's declared type. The scroll bind
 * treats its three members as optional and independent of each other.
 */
using System.Numerics;
using System.Reflection;
using Brask.Game.Ui.Collections;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>Shows a tooltip template at its origin from a view-model stream of tooltip view models or of activity.</summary>
public class TooltipBind : BindBase
{
    public TooltipRelativeSides supportedDirections = TooltipRelativeSides.Any;
    public RectTransform? prototype;
    public RectTransform? origin;
    public string propertyName = "";

    private MethodInfo? _getMethodInfo;

    public override void ReflectViewModelType(Type type) => _getMethodInfo = GetPropertyGetMethod(type, propertyName);

    /// <summary>The allowed sides in the order left, right, top, bottom, each when its bit is set.</summary>
    public static List<TooltipRelativeSide> Sides(TooltipRelativeSides flags)
    {
        // The order of the tests fixes the order of the result, however the flags were combined:
        // Top | Left gives Left, then Top. With no bit set the list is empty, not null.
        var sides = new List<TooltipRelativeSide>(4);
        if ((flags & TooltipRelativeSides.Left) != 0) sides.Add(TooltipRelativeSide.Left);
        if ((flags & TooltipRelativeSides.Right) != 0) sides.Add(TooltipRelativeSide.Right);
        if ((flags & TooltipRelativeSides.Top) != 0) sides.Add(TooltipRelativeSide.Top);
        if ((flags & TooltipRelativeSides.Bottom) != 0) sides.Add(TooltipRelativeSide.Bottom);
        return sides;
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var member = Read(_getMethodInfo!, viewModel);
        var sides = Sides(supportedDirections);
        switch (member)
        {
            case Observable<bool> active:
                typedBinder.BindTooltipActivityToObservable(active, prototype!, origin!, sides, container);
                break;
            // Observable<T> is a class and so not variant: a stream of a concrete tooltip class
            // does not match here and goes on to the default case.
            case Observable<ITooltipViewModel?> tooltips:
                typedBinder.BindTooltipToObservable(tooltips, prototype!, origin!, sides, container);
                break;
            default:
                // Reached by streams of concrete tooltip classes and also by a null member, so the
                // declared type is used, as null has no type to inspect.
                var type = _getMethodInfo!.ReturnType;
                var args = GetObservableTypeArgs(type);
                // Demands exactly one type argument, a class that implements ITooltipViewModel.
                // Observable<MyTooltip> passes with MyTooltip as the element; a stream of a struct
                // or of a derived interface is refused below.
                if (args is [var element] && typeof(ITooltipViewModel).IsAssignableFrom(element) && element.IsClass)
                {
                    InvokeGeneric(typedBinder, nameof(ITypedBinder.BindTooltipToObservable), [element], [member, prototype, origin, sides, container]);
                    break;
                }

                throw new NotSupportedException("TooltipBind for '" + type.Name + "' is not supported");
        }
    }
}

/// <summary>Lets a view model scroll a scroll view, lock its scrolling and bring a list child into view.</summary>
public class ScrollRectHelpBind : BindBase
{
    public ScrollRect? scrollRect;
    public SelectionCollectionBase? childrenList;
    public string memberNormalize = "";
    public string memberEnableScroll = "";
    public string memberSelected = "";

    private MethodInfo? _normalize;
    private MethodInfo? _enable;
    private MethodInfo? _selected;

    public override void ReflectViewModelType(Type type)
    {
        // An empty name switches that feature off. Each field is assigned on every call, so a name
        // that has been cleared does not keep its old getter.
        _normalize = string.IsNullOrEmpty(memberNormalize) ? null : GetPropertyGetMethod(type, memberNormalize);
        _enable = string.IsNullOrEmpty(memberEnableScroll) ? null : GetPropertyGetMethod(type, memberEnableScroll);
        _selected = string.IsNullOrEmpty(memberSelected) ? null : GetPropertyGetMethod(type, memberSelected);
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (scrollRect is null) throw Fail("scrollRect must not be null when binding " + Description);
        if (_normalize is not null) typedBinder.BindScrollRectHelpNormalize((Observable<Vector2>)Read(_normalize, viewModel)!, scrollRect, container);
        if (_enable is not null) typedBinder.BindScrollRectHelpEnable((Observable<bool>)Read(_enable, viewModel)!, scrollRect, container);
        if (_selected is not null)
        {
            // A list control without the scroll helper is a cast failure, as for any member of the wrong kind.
            var helper = childrenList is null ? null : (ICollectionControlHelper)(object)childrenList;
            // Without a list the helper is null, and the selection stream is bound all the same.
            typedBinder.BindScrollSelectionItem((Observable<int>)Read(_selected, viewModel)!, scrollRect, helper, container);
        }
    }
}
