/*
 * Checks how a ReflectiveView runs its list of binds against a view model, using probe binds that
 * count calls and can be told to fail. Make builds a screen with one child object per probe and
 * hands the binder a recording logger. The tests then call Bind directly, or go through the
 * binder, and read the counters, the log lines and the collected exceptions. One failing bind must
 * not stop the others; the failures are gathered into a single ViewBindingException.
 */
using Brask.Game.Ui.Binding;
using Platform.Engine;

namespace Brask.Game.Tests.Ui.Binding;

/// <summary>A bind that counts its reflections and binds, and fails when told to.</summary>
public sealed class ProbeBind : BindBase
{
    public bool FailBind;
    public int Reflections, Binds;

    public override void ReflectViewModelType(Type type) => Reflections++;

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // Thrown before the count goes up, so Binds holds successful binds only.
        if (FailBind) throw new InvalidOperationException("probe fails");
        Binds++;
    }
}

public sealed class RecordingLogger : IMvvmLogger
{
    public readonly List<string> Lines = new();
    public void Info(string message) => Lines.Add(message);
    public void Info(string prefix, System.Reflection.MemberInfo member) => Lines.Add(prefix + " " + member.DeclaringType?.FullName + "." + member.Name);
    /// <summary>
    /// Keeps only the number of failures; their details are checked on the thrown exception.
    /// </summary>
    public void Info(string prefix, Exception[] failures) => Lines.Add(prefix + " " + failures.Length);
}

[Collection(EngineCollection.Name)]
public sealed class TypedBinderReflectiveViewTests : BindingRig
{
    private readonly RecordingLogger _logger = new();

    private (ReflectiveView View, ProbeBind[] Binds) Make(int count)
    {
        var o = new SceneObject("Screen");
        var view = o.AddComponent<ReflectiveView>();
        var binds = Enumerable.Range(0, count).Select(i =>
        {
            // Every probe sits on its own named child, so the path in a failure message, such as
            // '/Screen/Bind 1', tells which one failed.
            var child = new SceneObject("Bind " + i);
            child.Transform.SetParent(o.Transform, false);
            return child.AddComponent<ProbeBind>();
        }).ToArray();
        view.bindBases.AddRange(binds);
        Binder.logger = _logger;
        return (view, binds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_binder_without_a_logger_cannot_report_a_bind_or_its_failures(int entries)
    {
        var (view, _) = Make(entries);
        // With 0 the view binds cleanly and the missing logger fails on the report of the bind.
        // With 1 the null entry causes a failure, and the missing logger fails on the report of
        // that.
        if (entries > 0) view.bindBases.Add(null);
        // Has to come after Make, which sets the recording logger.
        Binder.logger = null;
        Assert.Throws<NullReferenceException>(() => view.Bind(new object(), Binder, Container));
    }

    [Fact]
    public void The_second_of_three_failing_binds_the_others_and_raises_one_failure()
    {
        var (view, binds) = Make(3);
        binds[1].FailBind = true;
        var vm = new QuestsViewModel();

        var e = Assert.Throws<ViewBindingException>(() => view.Bind(vm, Binder, Container));
        Assert.Equal(1, binds[0].Binds);
        Assert.Equal(1, binds[2].Binds);
        var inner = Assert.Single(e.bindingExceptions);
        Assert.Equal("Failed to bind 'ProbeBind' of '/Screen/Bind 1' to 'QuestsViewModel'", inner.Message);
        Assert.Equal("probe fails", inner.InnerException!.Message);
        Assert.Equal("Binding view Screen (SceneObject) to view model " + vm + " failed with 1 exceptions.", e.Message);
        Assert.Same(view.SceneObject, e.viewContext);
        // A failed bind logs its failure count alone, without the "RVB" line that a successful one
        // writes.
        Assert.Equal("ReflectiveView.Bind exception: 1", Assert.Single(_logger.Lines));
    }

    [Fact]
    public void Member_lookups_run_once_per_view_model_type()
    {
        var (view, binds) = Make(2);
        view.Bind(new QuestsViewModel(), Binder, Container);
        view.Bind(new QuestsViewModel(), Binder, Container);
        // Reflection runs on the first bind and is reused on the second, as both view models have
        // the same type. A new type below makes it run once more.
        Assert.All(binds, b => Assert.Equal((1, 2), (b.Reflections, b.Binds)));
        view.Bind(new LoadingViewModel(), Binder, Container);
        Assert.All(binds, b => Assert.Equal((2, 3), (b.Reflections, b.Binds)));
        Assert.Equal("RVB t:LoadingViewModel o:Screen", _logger.Lines[^1]);
    }

    [Fact]
    public void A_destroyed_entry_adds_the_empty_view_failure_and_the_others_still_bind()
    {
        var (view, binds) = Make(2);
        // The destroyed probe stays in bindBases but can no longer be named, hence the "empty
        // view" text without type or path.
        EngineObject.DestroyImmediate(binds[0]);
        var e = Assert.Throws<ViewBindingException>(() => view.Bind(new QuestsViewModel(), Binder, Container));
        Assert.Equal("Failed to bind empty view to 'QuestsViewModel'", Assert.Single(e.bindingExceptions).Message);
        Assert.Equal(1, binds[1].Binds);
    }

    [Fact]
    public void Through_the_binder_a_failing_reflective_view_is_routed_and_the_screen_stays()
    {
        var (view, binds) = Make(3);
        binds[1].FailBind = true;
        using var _ = Route();
        // Unlike a direct Bind, this call does not throw: the exception goes to the route and the
        // caller still gets its disposable.
        using var created = Binder.CreateFromExisting(new QuestsViewModel(), view.SceneObject);
        Assert.IsType<ViewBindingException>(Assert.Single(Routed));
        Assert.False(view.SceneObject.IsDestroyed);
    }
}
