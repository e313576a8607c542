using System.Reflection;
using Platform.Engine;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>
/// A bind that switches on one bool member of the view model, inverted on request: a value switches once, a stream on
/// every value. The stream's subscriptions belong to the component: binding it again adds one beside the earlier ones,
/// and all act until it is destroyed.
/// </summary>
public abstract class BoolSwitchBind : BindBase
{
    public string propertyName = "";
    public bool invert;

    private MethodInfo? _member;
    private bool _isError;
    private readonly CompositeDisposable _componentBinds = new();

    /// <summary>Shows the substitute (true) or the originals (false).</summary>
    protected abstract void Switch(bool substitute);

    public override void ReflectViewModelType(Type type)
    {
        _isError = false;
        try
        {
            _member = FindMethodOrProperty(type, propertyName, "propertyName must not be empty when binding");
            RequireBoolResult(_member, type, propertyName);
        }
        catch
        {
            _isError = true;
            throw;
        }
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (_isError) return;
        var value = Read(_member!, viewModel);
        if (_member!.ReturnType == typeof(bool)) Switch((bool)value! != invert);
        else _componentBinds.Add(((Observable<bool>)value!).Subscribe(this, static (v, self) => self.Switch(v != self.invert)));
    }

    protected override void OnDestroy() => _componentBinds.Dispose();
}

/// <summary>Switches graphics between their own colours and a substitute colour.</summary>
public class GraphicsColorSwitchBind : BoolSwitchBind
{
    public Color substituteColor = Color.White;
    public Graphic?[] graphics = [];

    private bool _isOriginalInitialized;
    private readonly Dictionary<Graphic, Color> _originalColors = new();

    protected override void Switch(bool substitute) => UpdateColors(substitute);

    public void UpdateColors(bool substitute)
    {
        if (graphics is not { Length: > 0 }) return;
        if (!_isOriginalInitialized)
        {
            foreach (var g in graphics)
                if (EngineObject.IsAlive(g)) _originalColors[g!] = g!.Color;
            _isOriginalInitialized = true;
        }
        foreach (var g in graphics)
        {
            if (!EngineObject.IsAlive(g)) continue;
            g!.Color = substitute ? substituteColor : _originalColors.GetValueOrDefault(g, g.Color);
        }
    }
}

/// <summary>Switches images between the materials they had and one shared copy of a substitute material.</summary>
public class MaterialSwitchBind : BoolSwitchBind
{
    public Material? substituteMaterial;
    public Image?[] images = [];

    private Material? _substituteMaterial;
    private bool _isOriginalInitialized;
    private readonly Dictionary<Image, Material> _originalMaterials = new();

    protected override void Switch(bool substitute) => UpdateMaterials(substitute);

    public void UpdateMaterials(bool substitute)
    {
        if (images is not { Length: > 0 }) return;
        if (!_isOriginalInitialized)
        {
            foreach (var image in images)
                if (EngineObject.IsAlive(image) && image!.Material is { } own) _originalMaterials[image] = own;
            _isOriginalInitialized = true;
        }
        if (substitute) _substituteMaterial ??= new Material(substituteMaterial!);
        foreach (var image in images)
        {
            if (!EngineObject.IsAlive(image)) continue;
            image!.Material = substitute ? _substituteMaterial : _originalMaterials.GetValueOrDefault(image);
        }
    }

    public void DestroySubstituteMaterial()
    {
        if (_substituteMaterial is not null) EngineObject.Destroy(_substituteMaterial);
        _substituteMaterial = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        DestroySubstituteMaterial();
    }
}

/// <summary>
/// Calls a view-model method or executes its unit command when the event bus publishes the event name, formatted at
/// bind time from view-model properties. The subscriptions belong to the component: binding again adds one beside the
/// earlier ones, each with its own event name.
/// </summary>
public class MarkedEventBind : BindBase
{
    public string eventName = "";
    public List<string> nameFormatArgs = new();
    public string memberName = "";

    private readonly List<MethodInfo> _formatMethodInfos = new();
    private MethodInfo? _methodInfo;
    private MethodInfo? _reactiveCommandGetter;
    private object? _viewModel;
    private ITypedBinder? _typedBinder;
    private readonly CompositeDisposable _componentBinds = new();

    public override void ReflectViewModelType(Type type)
    {
        if (string.IsNullOrEmpty(memberName)) throw Fail("memberName must not be empty when binding marked event");
        _methodInfo = FindPlainMethod(type, memberName);
        _reactiveCommandGetter = _methodInfo is null ? GetPropertyGetMethod(type, memberName) : null;
        _formatMethodInfos.Clear();
        foreach (var name in nameFormatArgs) _formatMethodInfos.Add(GetPropertyGetMethod(type, name));
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var args = _formatMethodInfos.Select(g => (object?)Read(g, viewModel)!.ToString()).ToArray();
        var name = string.Format(eventName, args);
        if (_methodInfo is null && _reactiveCommandGetter is null) throw new BindingException(null!, this);
        _viewModel = viewModel;
        _typedBinder = typedBinder;
        var events = typedBinder.eventBus!.Where(name, static (e, n) => string.Equals(e, n, StringComparison.Ordinal));
        if (_methodInfo is { } method)
        {
            _componentBinds.Add(events.SubscribeRaising(_ => Call(method, _viewModel!)));
            return;
        }
        var getter = _reactiveCommandGetter!;
        var command = (Platform.Engine.Reactive.IReactiveCommand<Unit>?)Read(getter, viewModel)
            ?? throw Fail("event command must be initialized in " + getter.DeclaringType!.FullName);
        _componentBinds.Add(events.SubscribeRaising(_ => command.Execute(Unit.Default)));
    }

    protected override void OnDestroy()
    {
        _componentBinds.Dispose();
    }
}
