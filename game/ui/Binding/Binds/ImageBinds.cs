/*
 * Connects view-model members to images, graphics, canvases, subviews, markers and particles.
 * ReflectViewModelType resolves member names to getters for a type, and must run before
 * ReflectiveBind, which reads those getters on one instance and passes the results on, mostly to
 * the typed binder. Subscriptions and clean-up go into the caller's container, whose disposal ends
 * the binding. Plain values are often wrapped as one-item streams, so they are taken once at
 * binding and later changes go unseen. ImageBind.BindColor and VfxMarkerBind.FormatMarker hold
 * rules shared between binds.
 */
using System.Reflection;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>An image's picture, fill and colour from view-model members.</summary>
public class ImageBind : BindBase
{
    public Image? image;
    public string memberName = "";
    public string memberFillName = "";
    public string memberColorName = "";

    private MethodInfo? _reactiveCommandGetter;
    private MethodInfo? _reactiveCommandGetterFill;
    private MethodInfo? _reactiveCommandGetterColorName;

    public override void ReflectViewModelType(Type type)
    {
        // An empty name stores null, which makes ReflectiveBind skip that aspect and also drops a
        // getter left from an earlier type.
        _reactiveCommandGetter = string.IsNullOrEmpty(memberName) ? null : GetPropertyGetMethod(type, memberName);
        _reactiveCommandGetterFill = string.IsNullOrEmpty(memberFillName) ? null : GetPropertyGetMethod(type, memberFillName);
        _reactiveCommandGetterColorName = string.IsNullOrEmpty(memberColorName) ? null : GetPropertyGetMethod(type, memberColorName);
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (image is null) throw Fail("image must not be null when binding " + Description);
        if (_reactiveCommandGetter is { } picture)
        {
            // By the member's type, so a plain text holding nothing still clears the picture; other types are skipped.
            var type = picture.ReturnType;
            if (typeof(Observable<Texture2D?>).IsAssignableFrom(type))
                typedBinder.BindImageObservableTexture((Observable<Texture2D?>)Read(picture, viewModel)!, image, container);
            else if (typeof(Observable<string?>).IsAssignableFrom(type))
                typedBinder.BindImageObservableStringTexture(((Observable<string?>)Read(picture, viewModel)!).DistinctUntilChanged(), image, container);
            else if (type == typeof(string))
                typedBinder.BindImageObservableStringTexture(Observable.Return((string?)Read(picture, viewModel)), image, container);
        }
        // Fill has no plain-value form: a float property fails this cast at binding, so the member
        // has to be an Observable<float>.
        if (_reactiveCommandGetterFill is { } fill)
            typedBinder.BindImageObservableFill((Observable<float>)Read(fill, viewModel)!, image, container);
        if (_reactiveCommandGetterColorName is { } color)
            BindColor(color, viewModel, image, typedBinder, container);
    }

    /// <summary>The colour rule shared with <see cref="GraphicColorBind"/>.</summary>
    internal static void BindColor(MethodInfo getter, object viewModel, Graphic graphic, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // The getter runs before its type is judged, and the branches then go by the declared
        // type, so a string property holding null still counts as a colour text. Unlike the
        // picture member, which is skipped when its type is unknown, an unsupported colour type
        // throws.
        var value = Read(getter, viewModel);
        if (typeof(Observable<Color>).IsAssignableFrom(getter.ReturnType)) typedBinder.BindImageObservableColor((Observable<Color>)value!, graphic, container);
        else if (typeof(Observable<string>).IsAssignableFrom(getter.ReturnType)) typedBinder.BindImageObservableHtmlColor((Observable<string?>)value!, graphic, container);
        else if (getter.ReturnType == typeof(string)) typedBinder.BindImageObservableHtmlColor(Observable.Return((string?)value), graphic, container);
        else if (getter.ReturnType == typeof(Color)) typedBinder.BindImageObservableColor(Observable.Return((Color)value!), graphic, container);
        else throw new NotSupportedException("Unsupported color property type: " + getter.ReturnType.FullName);
    }
}

/// <summary>A graphic's colour from a view-model member.</summary>
public class GraphicColorBind : BindBase
{
    public Graphic? graphic;
    public string memberColorName = "";

    private MethodInfo? _reactiveCommandGetterColorName;

    public override void ReflectViewModelType(Type type) =>
        _reactiveCommandGetterColorName = string.IsNullOrEmpty(memberColorName) ? null : GetPropertyGetMethod(type, memberColorName);

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // Checked even when no colour member is named, so a bind without a graphic fails in either
        // case.
        if (graphic is null) throw Fail("graphic must not be null when binding " + Description);
        if (_reactiveCommandGetterColorName is { } getter) ImageBind.BindColor(getter, viewModel, graphic, typedBinder, container);
    }
}

/// <summary>A raw image's texture from a stream of textures or of resource paths.</summary>
public class ImageRawBind : BindBase
{
    public RawImage? image;
    public string memberName = "";

    private MethodInfo? _reactiveCommandGetter;

    public override void ReflectViewModelType(Type type)
    {
        // The name is mandatory here, whereas ImageBind treats an empty one as an aspect to skip.
        if (string.IsNullOrEmpty(memberName)) throw Fail("memberName must not be empty when binding RawImage");
        _reactiveCommandGetter = GetPropertyGetMethod(type, memberName);
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (image is null) throw Fail("RawImage must not be null when binding RawImage");
        var value = Read(_reactiveCommandGetter!, viewModel);
        // Chosen by the value itself rather than the declared type, so a member declared with a
        // wider type still works. Any other non-null value must be a stream of strings, or the
        // cast throws.
        if (value is Observable<Texture2D?> textures) typedBinder.BindImageRawToObservableIGameTexture(textures, image, container);
        else typedBinder.BindImageRawToObservableTexture((Observable<string?>)value!, image, container);
    }
}

/// <summary>Draws its root with its own sorting order while any of its conditions is true.</summary>
public class CanvasBind : BindBase
{
    public SceneObject? root;
    public int order;
    public bool multipleConditions;
    public string conditionName = "";
    public string[] conditionNames = [];

    /// <summary>
    /// One getter per condition name, in the same order; replaced as a whole at each successful
    /// reflection.
    /// </summary>
    private MethodInfo[] _conditionGetters = [];

    public override void ReflectViewModelType(Type type)
    {
        if (root is null) throw Fail("root must not be null when binding CanvasBind");
        // The flag decides which field counts: without it conditionNames is ignored, with it
        // conditionName is.
        if (!multipleConditions)
        {
            if (string.IsNullOrEmpty(conditionName)) throw Fail("conditionName name must be set when binding CanvasBind");
            _conditionGetters = [GetPropertyGetMethod(type, conditionName)];
            return;
        }
        if (conditionNames is not { Length: > 0 }) throw Fail("conditionNames must be set when binding CanvasBind");
        _conditionGetters = conditionNames.Select(n => GetPropertyGetMethod(type, n)).ToArray();
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // Brings every condition to a stream of bool. A plain bool becomes a single item fixed at
        // binding, and null or any other type throws before the canvas is bound.
        var conditions = _conditionGetters.Select(g =>
        {
            var value = Read(g, viewModel);
            return value switch
            {
                Observable<bool> o => o,
                bool b => Observable.Return(b),
                _ => throw Fail("Condition getter '" + g.Name + "' return type must be IObservable<bool> or bool"),
            };
        }).ToArray();
        // CombineLatest gives nothing until every condition has produced a value, so one silent
        // stream holds back the result. From then on it is a logical or: (false, true) gives true,
        // (true, true) gives true again and is dropped by DistinctUntilChanged, and (false, false)
        // gives false.
        var any = conditions.Length == 1 ? conditions[0] : Observable.CombineLatest(conditions).Select(static values => values.Any(v => v));
        typedBinder.BindCanvasToObservable(any.DistinctUntilChanged(), root!, order, container);
    }
}

/// <summary>A child view made from the template named after the sub view model, with the name rewritten by a format.</summary>
public class ContextFabricatedSubviewBind : BindBase
{
    public Transform? subviewParent;
    public string propertyName = "";
    public string prefabNameFormat = "{name}";

    private MethodInfo? _getMethodInfo;
    private Type[] _propertyTypeArgs = [];
    private Type[]? _observableTypeArgs;
    /// <summary>
    /// Argument buffer for the reflective call, reused by successive binds. Its four slots have to
    /// match the parameter count of both binder methods it is passed to.
    /// </summary>
    private readonly object?[] _args = new object?[4];

    public override void ReflectViewModelType(Type type)
    {
        _getMethodInfo = GetPropertyGetMethod(type, propertyName);
        // Generic argument for the plain-property call: the declared type of the property, not the
        // runtime type of its value.
        _propertyTypeArgs = [_getMethodInfo.ReturnType];
        // Non-null type arguments select the observable call in ReflectiveBind, which is then made
        // for the stream's element type; null selects the plain-property call.
        _observableTypeArgs = GetObservableTypeArgs(_getMethodInfo.ReturnType);
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // Copied to a local so that the rewriter keeps the format in force at binding. With
        // "{name}Small" the template name "Shop" becomes "ShopSmall"; a format without {name}
        // gives the same template for every name.
        var format = prefabNameFormat;
        Func<string, string> rewrite = name => format.Replace("{name}", name, StringComparison.Ordinal);
        ActivityBind.Fill(_args, Read(_getMethodInfo!, viewModel), subviewParent, container, rewrite);
        if (_observableTypeArgs is { } element) InvokeGeneric(typedBinder, nameof(ITypedBinder.BindContextFabricatedChildToObservable), element, _args);
        else InvokeGeneric(typedBinder, nameof(ITypedBinder.BindContextFabricatedChildToProperty), _propertyTypeArgs, _args);
    }
}

/// <summary>Pushes a marker, formatted at bind time from view-model properties, on the event bus at each signal.</summary>
public class MarkedEventEmitterBind : BindBase
{
    public string markerName = "";
    public string emitterName = "";
    public List<string> formatArgs = new();

    private readonly List<MethodInfo> _markerFormatMethodInfos = new();
    private MethodInfo? _emitter;

    public override void ReflectViewModelType(Type type)
    {
        // The list outlives a reflection, so without clearing it a second type's getters would
        // follow the first's and the placeholders would take the wrong values.
        _markerFormatMethodInfos.Clear();
        foreach (var name in formatArgs) _markerFormatMethodInfos.Add(GetPropertyGetMethod(type, name));
        _emitter = GetPropertyGetMethod(type, emitterName);
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // Built once, so every signal sends this same marker even if the properties behind it
        // change later.
        var marker = VfxMarkerBind.FormatMarker(markerName, _markerFormatMethodInfos, viewModel, this);
        var bus = typedBinder.eventBus!;
        container.Add(((Observable<Unit>)Read(_emitter!, viewModel)!).Subscribe(_ => bus.OnNext(marker)));
    }
}

/// <summary>Registers a transform in the binder's effect-anchor registry under a formatted marker while bound.</summary>
public class VfxMarkerBind : BindBase
{
    public string markerName = "";
    public Transform? target;
    public List<string> formatArgs = new();

    /// <summary>
    /// Getters in the order of formatArgs; the position in this list is the placeholder number in
    /// markerName.
    /// </summary>
    private readonly List<MethodInfo> _getMethodInfos = new();

    public override void ReflectViewModelType(Type type)
    {
        _getMethodInfos.Clear();
        foreach (var name in formatArgs) _getMethodInfos.Add(GetPropertyGetMethod(type, name));
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // Computed once and captured by the clean-up below, so the key removed is the key added
        // even if the view model has changed meanwhile. The removal is registered just by the bind
        // whose TryAdd succeeded; a second bind with the same marker adds nothing and, when
        // disposed, leaves the first one's entry in place.
        var marker = FormatMarker(markerName, _getMethodInfos, viewModel, this);
        var registry = typedBinder.vfxTransforms!;
        // A marker already present stays its first owner's.
        if (registry.TryAdd(marker, target!)) container.Add(Disposable.Create(() => registry.Remove(marker)));
    }

    /// <summary>
    /// Reads the getters in order and puts their texts into the numbered placeholders:
    /// "coin_{0}_{1}" with values 3 and "red" gives "coin_3_red". Values become strings first, so a
    /// numeric specifier such as {0:D2} has no effect and 3 stays "3". A null value throws a
    /// BindingException, and a placeholder without a matching argument makes string.Format throw.
    /// </summary>
    internal static string FormatMarker(string format, List<MethodInfo> getters, object viewModel, BindBase bind)
    {
        var args = getters.Select(g => (object?)(Read(g, viewModel)
            ?? throw new BindingException(null!, bind)).ToString()).ToArray();
        return string.Format(format, args);
    }
}

/// <summary>Flying particles from a view-model stream of events, to a fixed destination from a fixed source.</summary>
public class VfxParticleBind : BindBase
{
    public float distBounce;
    public float speed;
    public float start;
    public RectTransform? destination;
    public Platform.Engine.Animation.LegacyAnimation? bounceAnimation;
    public Platform.Engine.Animation.AnimationClip? bounceClip;
    public SceneObject? prototype;
    public Transform? sourcePosition;
    public string startSoundId = "";
    public string bounceSoundId = "";
    public string propertyEmitName = "";
    public string propertyBounceName = "";

    private MethodInfo? _emitMethodInfo;
    private MethodInfo? _bounceMethodInfo;

    /// <summary>
    /// Selects the binder overload. When true, destination and sourcePosition are not passed on, so
    /// setting them has no effect.
    /// </summary>
    protected virtual bool Marked => false;

    public override void ReflectViewModelType(Type type)
    {
        _emitMethodInfo = GetPropertyGetMethod(type, propertyEmitName);
        // The bounce member is optional, while the emit member is looked up unconditionally.
        _bounceMethodInfo = string.IsNullOrEmpty(propertyBounceName) ? null : GetPropertyGetMethod(type, propertyBounceName);
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // The pattern also rejects null, so a stream property that is not yet set at binding
        // throws here.
        if (Read(_emitMethodInfo!, viewModel) is not Observable<VFXParticleEvt> events) throw new NotSupportedException();
        Observer<Unit>? bounce = null;
        if (_bounceMethodInfo is { } getter)
        {
            // Types are compared exactly, so a property declared as a class derived from
            // Subject<Unit> is refused. A Subject is wrapped by AsObserver because in R3 it is not
            // itself an Observer. A property of a valid type that holds null passes a null
            // observer on, just as an empty bounce name does.
            var t = getter.ReturnType;
            bounce = t == typeof(Observer<Unit>) ? (Observer<Unit>?)Read(getter, viewModel)
                : t == typeof(Subject<Unit>) ? ((Subject<Unit>?)Read(getter, viewModel))?.AsObserver()
                : throw new NotSupportedException("propertyBounceName must be IObserver<Unit>");
        }
        if (Marked)
            typedBinder.BindVFXParticleToObservable(events, distBounce, speed, start, bounceAnimation, bounceClip, prototype!, startSoundId, bounceSoundId, bounce, container);
        else
            typedBinder.BindVFXParticleToObservable(events, distBounce, speed, start, destination!, bounceAnimation, bounceClip, prototype!, sourcePosition,
                startSoundId, bounceSoundId, bounce, container);
    }
}

/// <summary>As <see cref="VfxParticleBind"/>, each event naming its destination and source by marker.</summary>
public class VfxParticleBind2 : VfxParticleBind
{
    protected override bool Marked => true;
}
