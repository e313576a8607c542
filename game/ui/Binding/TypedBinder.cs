using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>
/// The one object through which views connect their widgets to view models. Every step that applies a value runs
/// inside the error guard: a failure is offered to <see cref="suppressedErrors"/> and raised again, with its first
/// stack, only when nobody subscribes there. Argument checks raise directly.
/// </summary>
public sealed partial class TypedBinder : ITypedBinder
{
    private Observer<Exception>? _suppressedErrorsObserver;
    private Observable<Exception>? _suppressedErrors;

    /// <summary>Sets <see cref="templateFactory"/> to <see cref="TemplateLoader.Load"/> and nothing else.</summary>
    public TypedBinder()
    {
        templateFactory = TemplateLoader.Load;
    }

    public TemplateFactory? templateFactory { get; set; }
    public IMvvmLogger? logger { get; set; }
    public IUISoundFactory? uiSoundFactory { get; set; }
    public IUIMusic? uiMusic { get; set; }
    public string? defaultButtonPressSoundId { get; set; }
    public string? defaultButtonReleaseSoundId { get; set; }
    public ILocalization? localization { get; set; }
    public FontProvider? fontProvider { get; set; }
    public IFormatProvider? formatProvider { get; set; }
    public Platform.Engine.UI.RectTransform? tooltipsLayer { get; set; }
    public Transform? vfxLayer { get; set; }
    public IVfxTransformCollection? vfxTransforms { get; set; }
    public Subject<string>? eventBus { get; set; }

    /// <summary>
    /// One shared connection while anybody subscribes: a routed failure reaches every current subscriber; after the
    /// last one leaves, failures are raised again. Never completes or fails itself.
    /// </summary>
    public Observable<Exception> suppressedErrors => _suppressedErrors ??= Observable
        .Create<Exception, TypedBinder>(this, static (observer, self) =>
        {
            self._suppressedErrorsObserver = observer;
            return Disposable.Create(self, static s => s._suppressedErrorsObserver = null);
        })
        .Share();

    /// <summary>Delivers the failure to the error stream; false when nobody subscribes.</summary>
    public bool TrySuppress(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var observer = _suppressedErrorsObserver;
        if (observer is null) return false;
        observer.OnNext(exception);
        return true;
    }

    /// <summary>The guard for a failure already caught: consumed when suppressed, else raised again with its first stack.</summary>
    internal void Route(Exception exception)
    {
        if (!TrySuppress(exception)) ExceptionDispatchInfo.Capture(exception).Throw();
    }

    // ---- views and children ----

    public void Bind<T>(T viewModel, SceneObject sceneObject, ICollection<IDisposable> container)
    {
        if (viewModel is null) throw new ArgumentNullException(nameof(viewModel));
        if (!EngineObject.IsAlive(sceneObject)) throw new ArgumentNullException(nameof(sceneObject));
        if (container is null) throw new ArgumentNullException(nameof(container));
        var views = sceneObject.GetComponents<ViewBase>();
        if (views.Length == 0)
            throw new BindingException("View behaviour missing on view SceneObject " + sceneObject
                + " when trying to bind to a view model of type " + viewModel, sceneObject);
        foreach (var view in views)
        {
            try
            {
                if (view is IView<object> any) any.Bind(viewModel, this, container);
                else if (view is IView<T> typed) typed.Bind(viewModel, this, container);
                else BindByName(view, viewModel, container);
            }
            catch (Exception e) when (TrySuppress(e))
            {
            }
        }
    }

    private void BindByName(ViewBase view, object viewModel, ICollection<IDisposable> container)
    {
        var method = view.GetType().GetMethod("Bind", BindingFlags.Public | BindingFlags.Instance);
        try
        {
            method!.Invoke(view, [viewModel, this, container]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    public ISceneObjectView Create<T>(T viewModel) => CreateChild(viewModel, null);

    public ISceneObjectView CreateChild<T>(T viewModel, Transform? parent)
    {
        if (viewModel is null) throw new ArgumentNullException(nameof(viewModel));
        var factory = templateFactory
            ?? throw new TypedBinderConfigurationException("Can't create view for " + viewModel + " when templateFactory isn't set");
        var name = viewModel is ITemplateProvider provider ? provider.templatePath : TemplateNameFromViewModel(viewModel);
        return CreateFromExisting(viewModel, factory(name, parent));
    }

    public ISceneObjectView CreateChild<T>(T viewModel, Transform? parent, Func<T, string> formatTemplateName)
    {
        if (viewModel is null) throw new ArgumentNullException(nameof(viewModel));
        var factory = templateFactory
            ?? throw new TypedBinderConfigurationException(string.Format("Can't create view for {0} ", viewModel) + "when templateFactory isn't set");
        return CreateFromExisting(viewModel, factory(formatTemplateName(viewModel), parent));
    }

    public ISceneObjectView CreateFromExisting<T>(T viewModel, SceneObject viewSceneObject)
    {
        if (viewModel is null) throw new ArgumentNullException(nameof(viewModel));
        if (!EngineObject.IsAlive(viewSceneObject)) throw new ArgumentNullException(nameof(viewSceneObject));
        var view = new SceneObjectView(viewSceneObject, isOwner: true);
        try
        {
            Bind(viewModel, viewSceneObject, view.binds);
        }
        catch (Exception e) when (TrySuppress(e))
        {
        }
        catch
        {
            view.Dispose();
            throw;
        }
        return view;
    }

    /// <summary>The simple type name cut before its first "ViewModel" when that starts after the first character.</summary>
    public static string TemplateNameFromViewModel<T>(T viewModel)
    {
        var name = viewModel!.GetType().Name;
        return TemplateNameFromTypeName(name);
    }

    internal static string TemplateNameFromTypeName(string name)
    {
        var at = name.IndexOf("ViewModel", StringComparison.Ordinal);
        return at > 0 ? name[..at] : name;
    }

    // ---- shared helpers ----

    /// <summary>The text of a value in the generic text bindings: "<null>" for none, numbers in the current culture.</summary>
    internal static string ValueText<T>(T value) => value switch
    {
        null => "<null>",
        IFormattable f => f.ToString(null, CultureInfo.CurrentCulture),
        _ => value.ToString() ?? "",
    };

    private static ArgumentNullException Missing(string name, string message) => new(name, message);
}
