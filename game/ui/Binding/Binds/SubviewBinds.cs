/*
 * Connects nested view models and selection collections to the views that show them. The element
 * types are known only at run time while the binder's methods are generic, so ReflectViewModelType
 * records a getter and type arguments, and ReflectiveBind puts the values in a reused array and
 * calls the binder through InvokeGeneric. For a subview, the subview type and activity kind choose
 * the operation, and whether the member is observable chooses the ending of the method's name.
 */
using System.Reflection;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Binding;

/// <summary>Hands a view-model selection collection to a list control.</summary>
public class CollectionBind : BindBase
{
    public SelectionCollectionBase? collectionControl;
    public string propertyName = "";
    public SceneObject? prototype;

    private MethodInfo? _getter;
    private Type[]? _typeArgs;
    private readonly object?[] _args4 = new object?[4];

    public override void ReflectViewModelType(Type type)
    {
        _getter = GetPropertyGetMethod(type, propertyName);
        // The type arguments come from the property's declared type, not from the value it returns
        // later, so an unsuitable property is reported before any view model is bound.
        _typeArgs = GetGenericInterfaceTypeArgs(_getter.ReturnType, typeof(ISelectionCollectionModel<>))
            // No blank before "must": the system's text.
            ?? throw Fail("Property " + propertyName + " on view model of type " + type.FullName + "must be ISelectionCollectionModel<> when binding " + Description);
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        ActivityBind.Fill(_args4, Read(_getter!, viewModel), collectionControl, prototype, container);
        InvokeGeneric(typedBinder, nameof(ITypedBinder.BindSelectionCollection), _typeArgs!, _args4);
    }
}

/// <summary>
/// SubviewBind switches on these values; one added here without a case there ends in its
/// "Unsupported subview type" failure.
/// </summary>
public enum SubviewType
{
    InPlace = 0,
    Prototyped = 1,
    Fabricated = 2,
}

/// <summary>Binds one sub view model (a member, or the view model itself) to a view in place, a prototype copy or a made view.</summary>
public class SubviewBind : BindBase
{
    public bool bindToSelf;
    public string propertyName = "";
    public SubviewType subviewType;
    public ActivityKind inPlaceActivityKind;
    public SceneObject? inPlaceSubview;
    public Canvas? inPlaceCanvas;
    public CanvasGroup? inPlaceCanvasGroup;
    public Transform? subviewParent;
    public SceneObject? prototype;

    /// <summary>
    /// Gets the value to bind from the view model; set by ReflectViewModelType, so that
    /// ReflectiveBind need not know about bindToSelf.
    /// </summary>
    private Func<object, object?>? _extract;
    private Type[] _memberType = [];
    private Type[]? _observableTypeArgs;
    private readonly object?[] _args3 = new object?[3];
    private readonly object?[] _args4 = new object?[4];

    public override void ReflectViewModelType(Type type)
    {
        if (bindToSelf)
        {
            _extract = vm => vm;
            _memberType = [type];
        }
        else
        {
            var getter = GetPropertyGetMethod(type, propertyName);
            _extract = vm => Read(getter, vm);
            _memberType = [getter.ReturnType];
        }
        // Null marks a plain value. A property declared as Observable<Foo> is bound with type
        // argument Foo and the ending "ToObservable"; one declared as Foo is bound with Foo too,
        // but with "ToProperty".
        _observableTypeArgs = GetObservableTypeArgs(_memberType[0]);
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var value = _extract!(viewModel);
        var observable = _observableTypeArgs is not null;
        var types = _observableTypeArgs ?? _memberType;
        // Method names are put together as text, so renaming a binder method must be matched here.
        // An observable with CanvasEnablement in place gives "BindSubviewCanvasToObservable".
        string suffix = observable ? "ToObservable" : "ToProperty";
        switch (subviewType)
        {
            case SubviewType.Fabricated:
                ActivityBind.Fill(_args3, value, subviewParent, container);
                InvokeGeneric(typedBinder, "BindFabricatedChild" + suffix, types, _args3);
                break;
            case SubviewType.InPlace:
                object? target = inPlaceActivityKind switch
                {
                    ActivityKind.ObjectActivity => inPlaceSubview,
                    ActivityKind.CanvasEnablement => inPlaceCanvas,
                    ActivityKind.CanvasGroupAlpha => inPlaceCanvasGroup,
                    _ => null,
                };
                var op = inPlaceActivityKind switch
                {
                    ActivityKind.ObjectActivity => "BindSubview" + suffix,
                    ActivityKind.CanvasEnablement => "BindSubviewCanvas" + suffix,
                    ActivityKind.CanvasGroupAlpha => "BindSubviewCanvasGroup" + suffix,
                    _ => null,
                };
                // An activity kind with no operation binds nothing and raises no error, unlike an
                // unknown subview type.
                if (op is null) return;
                ActivityBind.Fill(_args3, value, target, container);
                InvokeGeneric(typedBinder, op, types, _args3);
                break;
            case SubviewType.Prototyped:
                ActivityBind.Fill(_args4, value, prototype, subviewParent, container);
                InvokeGeneric(typedBinder, "BindPrototypedChild" + suffix, types, _args4);
                break;
            default:
                throw Fail("Unsupported subview type " + subviewType);
        }
    }
}
