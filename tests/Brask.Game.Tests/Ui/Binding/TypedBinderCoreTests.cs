/*
 * Exercises the binder that attaches view models to view components on scene objects: where its
 * errors go, how it names and loads templates, and how created views are torn down. The small
 * types at the top are fixtures: views that record what they were bound to, throw, or offer no
 * Bind, and view models whose type name or members matter to a test. The test classes share the
 * BindingRig base, and several run the same failing call twice, first with nobody listening, so
 * that the exception escapes, then inside Route(), so that it lands in Routed. Destruction is
 * deferred, so tests call World.FlushDestroys before they look at IsDestroyed.
 */
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Binding;

public sealed class LoadingViewModel;
public sealed class QuestsViewModel;
public sealed class Quests;
public sealed class ViewModelHost;
/// <summary>
/// Supplies its own path, which must win over the type name; cutting that name before "ViewModel"
/// would give "Pathed".
/// </summary>
public sealed class PathedViewModel : ITemplateProvider
{
    public string templatePath => "Screens/Custom";
}

public sealed class CounterViewModel
{
    public readonly ReactiveProperty<string?> Title = new("hello");
}

public sealed class TitleView : View<CounterViewModel>
{
    public Label? label;
    public int Binds;

    public override void Bind(CounterViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        Binds++;
        // The label has to be assigned before the object is bound, because the binding writes to
        // it.
        typedBinder.BindTextToObservableString(viewModel.Title, label!, container);
    }
}

public sealed class FailingView : View<CounterViewModel>
{
    public override void Bind(CounterViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) =>
        throw new InvalidOperationException("view fails");
}

/// <summary>
/// View&lt;object&gt; accepts a view model of any class, so this view can sit beside any other.
/// Bound stays null until Bind runs, which is how tests tell whether binding got this far.
/// </summary>
public sealed class AnyView : View<object>
{
    public object? Bound;

    public override void Bind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) => Bound = viewModel;
}

/// <summary>A view with neither view interface: the binder finds its Bind by name.</summary>
public sealed class ByNameView : ViewBase
{
    public object? Bound;

    public void Bind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) => Bound = viewModel;
}

/// <summary>A view with neither view interface nor a Bind of its own.</summary>
public sealed class BindlessView : ViewBase
{
}

/// <summary>
/// Throws only when it is turned into text, so the failure happens inside the binder's setter and
/// not in the code that produces the value.
/// </summary>
public sealed class Unprintable
{
    public override string ToString() => throw new InvalidOperationException("no text");
}

public sealed class CountingDestruction : Behaviour, IDestruction
{
    public int Calls;

    /// <summary>
    /// Only counts and leaves the object alone, so a test can see whether anything else destroys
    /// it.
    /// </summary>
    public void Destroy() => Calls++;
}

/// <summary>
/// Classes in one xUnit collection don't run in parallel with each other, which matters for tests
/// that use the same engine state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TypedBinderErrorStreamTests : BindingRig
{
    [Fact]
    public void The_stream_is_made_once_and_shared()
    {
        Assert.Same(Binder.suppressedErrors, Binder.suppressedErrors);
        // Reading the property is not subscribing: with no listener TrySuppress returns false, and
        // the caller has to raise the error itself.
        Assert.False(Binder.TrySuppress(new Exception("nobody listens")));

        var a = new List<Exception>();
        var b = new List<Exception>();
        var sa = Binder.suppressedErrors.Subscribe(a.Add);
        var sb = Binder.suppressedErrors.Subscribe(b.Add);
        var failure = new Exception("routed");
        Assert.True(Binder.TrySuppress(failure));
        Assert.Same(failure, Assert.Single(a));
        Assert.Same(failure, Assert.Single(b));

        sa.Dispose();
        sb.Dispose();
        // The answer follows the current subscribers, so it turns false again once the last one is
        // disposed.
        Assert.False(Binder.TrySuppress(new Exception("after")));

        var c = new List<Exception>();
        using var sc = Binder.suppressedErrors.Subscribe(c.Add);
        Assert.True(Binder.TrySuppress(failure));
        // One entry means that a late subscriber gets new errors only; the earlier "routed" and
        // "after" are not replayed.
        Assert.Single(c);
    }

    [Fact]
    public void TrySuppress_without_an_exception_names_it()
    {
        var e = Assert.Throws<ArgumentNullException>(() => Binder.TrySuppress(null!));
        Assert.Equal("exception", e.ParamName);
    }

    [Fact]
    public void A_failing_setter_is_raised_to_the_source_with_no_subscriber_and_routed_with_one()
    {
        var label = NewLabel();
        var values = new Subject<Unprintable>();
        Binder.BindTextToObservable(values, label, Container);

        var raised = Record.Exception(() => values.OnNext(new Unprintable()));
        Assert.Equal("no text", raised?.Message);
        // The trace must still hold the ToString frame, so the binder may not rethrow in a way
        // that resets the stack trace.
        Assert.Contains(nameof(Unprintable), raised!.StackTrace);

        using (Route())
        {
            // The same subscription is used again, so it must survive the exception raised above.
            // Routed then holds one error, since the first went to the source.
            values.OnNext(new Unprintable());
            Assert.Equal("no text", Assert.Single(Routed).Message);
        }
        Assert.Equal("no text", Record.Exception(() => values.OnNext(new Unprintable()))?.Message);
        Assert.Empty(RaisedToSource);
    }

    [Fact]
    public void A_binder_made_alone_has_a_template_factory_and_no_services()
    {
        Assert.NotNull(Binder.templateFactory);
        Assert.Null(Binder.localization);
        Assert.Null(Binder.uiSoundFactory);
        Assert.Null(Binder.uiMusic);
        Assert.Null(Binder.logger);
        Assert.Null(Binder.eventBus);
    }
}

[Collection(EngineCollection.Name)]
public sealed class TypedBinderTemplateTests : BindingRig
{
    /// <summary>
    /// The cut is made at "ViewModel": LoadingViewModel has it at index 7 and gives "Loading",
    /// while Quests lacks it and stays whole. ViewModelHost has it at index 0, where a cut would
    /// leave nothing, so the full name is expected.
    /// </summary>
    public static TheoryData<object, string> Names => new()
    {
        { new LoadingViewModel(), "Loading" },
        { new QuestsViewModel(), "Quests" },
        { new Quests(), "Quests" },
        { new ViewModelHost(), "ViewModelHost" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Template_names_are_cut_before_ViewModel(object viewModel, string name) =>
        Assert.Equal(name, TypedBinder.TemplateNameFromViewModel(viewModel));

    [Fact]
    public void A_template_provider_names_its_own_template()
    {
        string? asked = null;
        Binder.templateFactory = (name, parent) =>
        {
            asked = name;
            var o = new SceneObject(name);
            // The object needs a view component, or binding it would end in a BindingException.
            o.AddComponent<AnyView>();
            return o;
        };
        using var view = Binder.CreateChild(new PathedViewModel(), null);
        Assert.Equal("Screens/Custom", asked);
    }

    /// <summary>
    /// Messages are compared whole. ArgumentException appends the parameter name to its message
    /// when given one, so the loader must throw it without one.
    /// </summary>
    [Theory]
    [InlineData("", typeof(ArgumentException), "templateName must not be null or empty")]
    [InlineData("Nowhere/Missing", typeof(InvalidOperationException), "Couldn't load template Nowhere/Missing from resources")]
    public void The_loader_names_a_bad_template(string name, Type error, string message)
    {
        var e = Assert.Throws(error, () => TemplateLoader.Load(name, null));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_loader_instantiates_a_registered_template_under_its_parent()
    {
        World.Resources.Register("Screens/Panel", () =>
        {
            var t = SceneObject.CreateTemplate("Panel");
            t.AddComponent<AnyView>();
            return t;
        });
        var parent = new SceneObject("Parent");
        var made = TemplateLoader.Load("Screens/Panel", parent.Transform);
        Assert.Same(parent.Transform, made.Transform.Parent);
        Assert.NotNull(made.GetComponent<AnyView>());
    }

    [Fact]
    public void Creating_without_a_template_factory_is_a_configuration_error()
    {
        Binder.templateFactory = null;
        var e = Assert.Throws<TypedBinderConfigurationException>(() => Binder.Create(new LoadingViewModel()));
        Assert.StartsWith("Can't create view for ", e.Message);
        Assert.EndsWith(" when templateFactory isn't set", e.Message);
    }
}

[Collection(EngineCollection.Name)]
public sealed class TypedBinderViewTests : BindingRig
{
    [Fact]
    public void Every_view_of_an_object_is_bound_in_order_through_each_path()
    {
        var o = new SceneObject("View");
        var any = o.AddComponent<AnyView>();
        var title = o.AddComponent<TitleView>();
        // Set before Bind, because TitleView uses its label as soon as it is bound.
        title.label = NewLabel();
        var byName = o.AddComponent<ByNameView>();
        var vm = new CounterViewModel();

        Binder.Bind(vm, o, Container);
        Assert.Same(vm, any.Bound);
        Assert.Same(vm, byName.Bound);
        // The property emits its current value on subscription, so the text is there without any
        // change to Title.
        Assert.Equal("hello", title.label.Text);
        vm.Title.Value = "again";
        Assert.Equal("again", title.label.Text);
    }

    [Fact]
    public void A_failing_view_is_routed_and_the_next_still_binds_or_it_stops_the_rest()
    {
        var o = new SceneObject("View");
        // Added first so that it fails first; AnyView.Bound then shows whether the binder went on
        // to the next view.
        o.AddComponent<FailingView>();
        var any = o.AddComponent<AnyView>();

        Assert.Throws<InvalidOperationException>(() => Binder.Bind(new CounterViewModel(), o, Container));
        Assert.Null(any.Bound);

        using (Route()) Binder.Bind(new CounterViewModel(), o, Container);
        Assert.Equal("view fails", Assert.Single(Routed).Message);
        Assert.NotNull(any.Bound);
    }

    [Fact]
    public void A_view_without_any_bind_fails_as_the_runtime_fails_and_is_routed_like_any_view()
    {
        var o = new SceneObject("View");
        o.AddComponent<BindlessView>();
        var any = o.AddComponent<AnyView>();
        var e = Assert.Throws<NullReferenceException>(() => Binder.Bind(new QuestsViewModel(), o, Container));
        // Compared with a fresh exception's message, so the test doesn't depend on the runtime's
        // wording or language.
        Assert.Equal(new NullReferenceException().Message, e.Message);
        Assert.Null(any.Bound);
        using (Route()) Binder.Bind(new QuestsViewModel(), o, Container);
        Assert.IsType<NullReferenceException>(Assert.Single(Routed));
        Assert.NotNull(any.Bound);
    }

    [Fact]
    public void An_object_without_views_names_itself_and_the_view_model()
    {
        var o = new SceneObject("Bare");
        // Errors are being routed here, yet the exception must still escape: an object with no
        // views is not treated like a view that fails.
        using var _ = Route();
        var e = Assert.Throws<BindingException>(() => Binder.Bind(new QuestsViewModel(), o, Container));
        Assert.Equal("View behaviour missing on view SceneObject Bare (SceneObject) when trying to bind to a view model of type "
            + typeof(QuestsViewModel).FullName, e.Message);
        Assert.Same(o, e.viewContext);
    }

    [Theory]
    [InlineData("viewModel")]
    [InlineData("sceneObject")]
    [InlineData("container")]
    public void Missing_arguments_are_named_in_order(string missing)
    {
        // This object has no views, so the null checks must come before the search for them;
        // otherwise the container case would give a BindingException.
        var o = new SceneObject("View");
        var e = Assert.Throws<ArgumentNullException>(() => Binder.Bind(missing == "viewModel" ? null! : new object(),
            missing == "sceneObject" ? null! : o, missing == "container" ? null! : Container));
        Assert.Equal(missing, e.ParamName);
    }

    [Fact]
    public void A_failed_creation_destroys_its_object_unless_routed()
    {
        var o = new SceneObject("View");
        o.AddComponent<FailingView>();
        // The caller gets no view back to dispose, so the binder itself must destroy the object.
        Assert.Throws<InvalidOperationException>(() => Binder.CreateFromExisting(new CounterViewModel(), o));
        World.FlushDestroys();
        Assert.True(o.IsDestroyed);

        var kept = new SceneObject("Kept");
        kept.AddComponent<FailingView>();
        using var _ = Route();
        // Once the error is routed, creation counts as done: a view is returned and its object
        // stays alive.
        var view = Binder.CreateFromExisting(new CounterViewModel(), kept);
        World.FlushDestroys();
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, view.sceneObject);
    }

    [Fact]
    public void Disposing_a_view_stops_unbinding_at_a_failing_binding_then_destroys_its_object_once()
    {
        var o = new SceneObject("View");
        var view = new SceneObjectView(o, isOwner: true);
        var ended = new List<string>();
        view.binds.Add(Disposable.Create(() => ended.Add("before")));
        view.binds.Add(Disposable.Create(() => throw new InvalidOperationException("unbind fails")));
        view.binds.Add(Disposable.Create(() => ended.Add("after")));
        // Binds are disposed in the order added: "before" is recorded, the second throws, and
        // "after" is never reached. The exception must not leave Dispose, the object must still be
        // destroyed, and the second call must do nothing.
        view.Dispose();
        view.Dispose();
        World.FlushDestroys();
        Assert.Equal(["before"], ended);
        Assert.True(o.IsDestroyed);

        var shown = new SceneObject("Shown");
        // A view that isn't the owner leaves its object both alive and active.
        new SceneObjectView(shown, isOwner: false).Dispose();
        World.FlushDestroys();
        Assert.True(shown.ActiveSelf && !shown.IsDestroyed);
    }

    [Fact]
    public void A_destruction_component_destroys_in_its_own_way()
    {
        var o = new SceneObject("Closing");
        var d = o.AddComponent<CountingDestruction>();
        SceneObjectExtension.Destroy(o);
        World.FlushDestroys();
        Assert.Equal(1, d.Calls);
        // The component's Destroy replaces the usual destruction rather than adding to it, so the
        // object survives.
        Assert.False(o.IsDestroyed);
    }

    [Fact]
    public void Destroying_no_object_fails_and_a_view_whose_object_went_with_its_parent_disposes_quietly()
    {
        Assert.Throws<NullReferenceException>(() => SceneObjectExtension.Destroy(null!));
        var screen = new SceneObject("Screen");
        var item = new SceneObject("Item");
        item.Transform.SetParent(screen.Transform, false);
        item.AddComponent<AnimationDestruction>().destructionAnimation = "close";
        var view = new SceneObjectView(item, isOwner: true);
        // Takes the child item along at once, with no flush. The view then disposes over a
        // destroyed object that carries an AnimationDestruction, and must not throw.
        EngineObject.DestroyImmediate(screen);
        view.Dispose();
        Assert.True(item.IsDestroyed);
    }

    [Fact]
    public void Full_names_and_root_canvases()
    {
        var root = new SceneObject("Root");
        Assert.Equal("/Root", root.GetFullName());
        var canvas = UiObjects.CreateCanvas("Canvas");
        var nested = UiObjects.Create("Nested", canvas.Transform);
        // A second canvas between the panel and the top, so the search must return the outermost
        // one and not the nearest.
        nested.SceneObject.AddComponent<Canvas>();
        var panel = UiObjects.Create("Panel", nested.Transform);
        Assert.Equal("/Canvas/Nested/Panel", panel.Transform.GetFullName());
        Assert.True(SceneObjectExtension.FindRootCanvas(panel.Transform, out var found));
        Assert.Same(canvas, found);
        Assert.False(SceneObjectExtension.FindRootCanvas(root.Transform, out var none));
        Assert.Null(none);
    }
}
