using System.Numerics;
using System.Reflection;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>
/// Drives a UI rectangle's horizontal and vertical anchors and its anchored position from view-model properties:
/// streams of 2D vectors or floats, or plain values read again every frame. A float v stands for (v, v).
/// </summary>
public class RectTransformPositionBind : BindBase
{
    public RectTransform? Target;
    public string AnchorXPropertyName = "";
    public string AnchorYPropertyName = "";
    public string PivotPropertyName = "";

    private MethodInfo? _anchorXGetter;
    private MethodInfo? _anchorYGetter;
    private MethodInfo? _pivotGetter;

    public override void ReflectViewModelType(Type type)
    {
        _anchorXGetter = Getter(type, AnchorXPropertyName);
        _anchorYGetter = Getter(type, AnchorYPropertyName);
        _pivotGetter = Getter(type, PivotPropertyName);
    }

    private MethodInfo? Getter(Type type, string name) => string.IsNullOrWhiteSpace(name) ? null : GetPropertyGetMethod(type, name);

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var target = Target!;
        var horizontal = _anchorXGetter is { } x ? Values(x, AnchorXPropertyName, viewModel)
            : EveryFrame(() => new Vector2(target.AnchorMin.X, target.AnchorMax.X));
        var vertical = _anchorYGetter is { } y ? Values(y, AnchorYPropertyName, viewModel)
            : EveryFrame(() => new Vector2(target.AnchorMin.Y, target.AnchorMax.Y));
        container.Add(horizontal.CombineLatest(vertical, static (h, v) => (h, v)).Subscribe(target, static (a, t) =>
        {
            t.AnchorMin = new Vector2(a.h.X, a.v.X);
            t.AnchorMax = new Vector2(a.h.Y, a.v.Y);
        }));
        if (_pivotGetter is { } pivot)
            container.Add(Values(pivot, PivotPropertyName, viewModel).Subscribe(target, static (p, t) => t.AnchoredPosition = p));
    }

    /// <summary>The property's values as 2D vectors, by what the getter gives at binding.</summary>
    private Observable<Vector2> Values(MethodInfo getter, string name, object viewModel)
    {
        var value = Read(getter, viewModel);
        switch (value)
        {
            case Observable<Vector2> vectors: return vectors;
            case Observable<float> floats: return floats.Select(static v => new Vector2(v, v));
            case Vector2: return EveryFrame(() => (Vector2)Read(getter, viewModel)!);
            case float: return EveryFrame(() => { var v = (float)Read(getter, viewModel)!; return new Vector2(v, v); });
            default:
                throw Fail(string.Format("Problem binding pivot position. Property name {0} was specified, but return type {1} was not suitable",
                    name, value?.GetType()));
        }
    }

    /// <summary>A value read on the first frame and then every frame, passed on only when it changed.</summary>
    private static Observable<Vector2> EveryFrame(Func<Vector2> read) =>
        Observable.EveryUpdate().Select(read, static (_, r) => r()).Prepend(read).DistinctUntilChanged();
}
