/*
 * Runs the small view models and views of the cheat screens inside a real engine world, without a
 * server or a loaded scene. Tests that need a collaborator hand in one of the nested classes:
 * PushingProtocol feeds notifications from a subject, CommandModel exposes a validity flag, and
 * Editor remembers what was bound to it. Most tests change a source by hand and then compare the
 * recorded results. Several also dispose a subscription or a bind container and check what that
 * stops or destroys.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Game.Debug.CheatTree;
using Brask.Game.Debug.Tools;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Reactive;
using Platform.Engine.UI;
using Portable.Datapackets;
using R3;

namespace Brask.Game.Tests.Debug;

/// <summary>The small pieces of the cheat screens: the option dialog, the pushed-notification log, the paginator, the log browser and the code-first views.</summary>
[Collection(EngineCollection.Name)]
public sealed class CheatScreensTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no scene object or component
    /// made in one test is still in the world of the next.
    /// </summary>
    private readonly World _world = new();

    /// <summary>
    /// Has to run before a test body makes its first SceneObject, which is created without naming a
    /// world and so relies on the current one.
    /// </summary>
    public CheatScreensTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Choosing_the_third_option_records_index_two_and_closes_the_dialog_once()
    {
        using var dialog = new CheatOptionsDialogViewModel("Region", ["a", "b", "c", "d"]);
        var closes = 0;
        // Counts close signals, so a dialog that closed twice for one choice would fail the (2, 1)
        // check below.
        dialog.close.AsObservable().Subscribe(_ => closes++);
        Assert.Equal(["a", "b", "c", "d"], dialog.options.Select(o => o.name));
        Assert.Equal(0, dialog.selectedIndex);
        dialog.options[2].select.Execute(Unit.Default);
        Assert.Equal((2, 1), (dialog.selectedIndex, closes));
        // An option taken out of the list no longer chooses.
        var removed = dialog.options[3];
        // The reference to the fourth option is taken before the removal. Its command can still be
        // executed afterwards, but must leave the index at 2 and the close count at 1.
        dialog.options.RemoveAt(3);
        removed.select.Execute(Unit.Default);
        Assert.Equal((2, 1), (dialog.selectedIndex, closes));
        Assert.Equal(Brask.Game.Ui.Shell.DialogsStack.common, dialog.dialogsStack);
    }

    /// <summary>
    /// The two notifications carry no data, because their type alone tells the rows apart: the full
    /// type name is expected as the row's requestId.
    /// </summary>
    private sealed class FirstNotification : IServerNotification;
    private sealed class SecondNotification : IServerNotification;

    [Fact]
    public void Pushed_notifications_are_listed_in_arrival_order_with_their_type_and_sortable_utc_time()
    {
        // Qualified because the R3 import would otherwise supply its own Subject, which is not a
        // System.IObservable and so could not be passed to PushingProtocol.
        var pushed = new Brask.Rules.Reactive.Subject<IServerNotification>();
        // Container and list both exist before the first push, so the rows have to come through
        // the live subscription.
        using var container = new CheatNotificationContainer(new PushingProtocol(pushed));
        using var list = new ServerNotificationCheatsViewModel(container);
        pushed.OnNext(new FirstNotification());
        pushed.OnNext(new SecondNotification());
        Assert.Equal([typeof(FirstNotification).FullName, typeof(SecondNotification).FullName], list.commands.Select(c => c.requestId));
        // This row is built directly because the times of the pushed rows are not known to the
        // test. With year first and seconds last, sorting the text also sorts by time.
        var row = new CheatNetworkNotificationViewModel(new FirstNotification(), new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        Assert.Equal("2026-03-04T05:06:07", row.requestTime);
    }

    [Fact]
    public void A_paginator_steps_only_to_pages_its_predicate_accepts()
    {
        var changes = new List<int>();
        // The predicate accepts page 3 alone, so the steps to 4 and 2 are both refused. The single
        // entry in changes is the starting page, which the constructor itself reports.
        using (var fixedPage = new CheatPaginatorViewModel(3, changes.Add, p => p == 3))
        {
            var texts = new List<string>();
            // The page text is delivered on subscribing, which is why "3" is recorded although no
            // step succeeds.
            using var _ = fixedPage.page.Subscribe(texts.Add);
            fixedPage.onPageIncrease();
            fixedPage.onPageDecrease();
            Assert.Equal(["3"], texts);
            Assert.Equal([3], changes);
        }

        changes.Clear();
        // Traced: 0 is reported at the start, the first increase gives 1, the second asks for 2
        // and is refused, the first decrease gives 0, and the last asks for -1 and is refused. The
        // callback therefore sees 0, 1, 0.
        using var pages = new CheatPaginatorViewModel(0, changes.Add, p => p is >= 0 and <= 1);
        pages.onPageIncrease();
        pages.onPageIncrease();
        pages.onPageDecrease();
        pages.onPageDecrease();
        Assert.Equal([0, 1, 0], changes);
        Assert.Equal(0, pages.pageNumber);
    }

    [Fact]
    public void The_log_browser_follows_a_category_until_its_subscription_goes_and_back_shows_the_categories()
    {
        using var browser = new LoggerCollectionViewModel();
        Assert.Empty(browser.logs);
        // One record is present before the switch and one is added after it, so the browser must
        // both copy what the category holds and follow what comes later.
        using var records = new ReactiveCollection<ILoggerRecord> { new LoggerRecordViewModel("one") };
        var following = browser.SwitchToCategory(records);
        records.Add(new LoggerRecordViewModel("two"));
        Assert.Equal(["one", "two"], Texts(browser));
        // Going back empties the shown logs but leaves the category subscription running. Whoever
        // called SwitchToCategory owns that subscription and ends it by disposing the returned
        // object.
        browser.HistoryBack();
        Assert.Empty(browser.logs);
        // Not disposed yet: later records still arrive.
        records.Add(new LoggerRecordViewModel("three"));
        Assert.Equal(["three"], Texts(browser));
        following.Dispose();
        records.Add(new LoggerRecordViewModel("four"));
        Assert.Equal(["three"], Texts(browser));

        var clicks = 0;
        // The click callback is optional: a record made without one must accept OnClick and do
        // nothing.
        new LoggerRecordViewModel("x", () => clicks++).OnClick();
        new LoggerRecordViewModel("y").OnClick();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Reads the current text of each record by subscribing and disposing at once. This works
    /// because the text is delivered during Subscribe; a later delivery would leave the empty
    /// string.
    /// </summary>
    private static List<string> Texts(LoggerCollectionViewModel browser) =>
        browser.logs.Select(r => { var t = ""; r.text.Subscribe(v => t = v).Dispose(); return t; }).ToList();

    /// <summary>
    /// The class name is part of the test. With "CheatParam" and the "ViewModel" ending taken out
    /// it becomes "IntField", so renaming the class changes the template that is asked for. Inside
    /// this test class it also hides the type of the same name in the CheatTree namespace.
    /// </summary>
    private sealed class IntFieldCheatParamViewModel : ICheatCommandParamViewModel
    {
        public ICheatCommandParam param => null!;
        public object? value { get; set; }
        public ReadOnlyReactiveProperty<bool> isValid { get; } = new ReactiveProperty<bool>(true);
        public void Dispose() { }
    }

    /// <summary>
    /// Keeps the view model it was bound to, so the test can prove that the row passed on its own
    /// model and not another.
    /// </summary>
    private sealed class Editor : View<ICheatCommandParamViewModel>
    {
        public ICheatCommandParamViewModel? bound;
        public override void Bind(ICheatCommandParamViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) => bound = viewModel;
    }

    [Fact]
    public void A_parameter_row_makes_its_editor_from_the_template_named_after_the_view_model()
    {
        var asked = new List<string>();
        // Takes the place of template loading: it notes the requested name and returns an object
        // that is already under the given parent and carries a view for the parameter model, which
        // the row then binds.
        var binder = new TypedBinder
        {
            templateFactory = (name, parent) =>
            {
                asked.Add(name);
                var o = new SceneObject(name);
                o.Transform.Parent = parent;
                o.AddComponent<Editor>();
                return o;
            },
        };
        var row = new SceneObject("Row");
        var controls = UiObjects.EnsureRect(new SceneObject("Controls"));
        var view = row.AddComponent<CheatCommandParamView>();
        view.controlsParent = controls;
        // Prefix and removed part must be set before Bind, which builds the template name from
        // them: "Cheats/" plus "IntField".
        view.templatePrefix = "Cheats/";
        view.removedNamePart = "CheatParam";
        var model = new IntFieldCheatParamViewModel();
        var binds = new List<IDisposable>();
        view.Bind(model, binder, binds);
        Assert.Equal(["Cheats/IntField"], asked);
        var editor = controls.Transform.Children.Single().SceneObject.GetComponent<Editor>()!;
        Assert.Same(model, editor.bound);
        // Disposing the bind container must also remove the editor that the row made. A frame is
        // stepped before the check, so it holds whether the object goes at once or at the end of
        // the frame.
        foreach (var b in binds) b.Dispose();
        _world.Step(1, 1 / 60.0);
        Assert.DoesNotContain(controls.Transform.Children, c => !c.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Commands_and_nodes_dim_through_their_canvas_group()
    {
        var valid = new ReactiveProperty<bool>(true);
        var group = new SceneObject("Group").AddComponent<CanvasGroup>();
        var command = new SceneObject("Command").AddComponent<CheatCommandView>();
        command.canvasGroup = group;
        command.validAlpha = 0.9f;
        command.invalidAlpha = 0.3f;
        var binds = new List<IDisposable>();
        // Bind gets no binder, and CommandModel throws from parameters and execute, so this passes
        // only while a view without those controls leaves them alone. The alphas are set earlier
        // because the current validity is applied during Bind.
        command.Bind(new CommandModel(valid), null!, binds);
        Assert.Equal(0.9f, group.Alpha);
        valid.Value = false;
        Assert.Equal(0.3f, group.Alpha);
        // After the container is disposed, validity returns to true but the alpha stays at 0.3,
        // which shows that the view no longer listens.
        foreach (var b in binds) b.Dispose();
        valid.Value = true;
        Assert.Equal(0.3f, group.Alpha);
    }

    [Fact]
    public void A_keyboard_helper_keeps_its_object_through_scene_loads_and_a_pivot_marks_itself_set()
    {
        var holder = new SceneObject("Keyboard");
        // Adding the component is enough to move its object into the keep-alive scene; no frame is
        // stepped in between.
        holder.AddComponent<KeyboardHelper>();
        Assert.Equal(SceneManager.KeepAliveSceneName, holder.Scene!.Name);
        var info = new SceneObject("Info").AddComponent<DebugSceneInfo>();
        Assert.False(info.hasPivot);
        Assert.Equal(1f, info.backgroundAlpha);
        // Assigning the pivot is what turns hasPivot on, so a reader can tell an unset pivot from
        // one placed at the zero vector.
        info.pivot = new System.Numerics.Vector3(1, 2, 3);
        Assert.True(info.hasPivot);
    }

    /// <summary>
    /// A command whose validity is driven from the test. The members that throw make an unexpected
    /// use fail loudly instead of passing unnoticed.
    /// </summary>
    private sealed class CommandModel(ReactiveProperty<bool> valid) : ICheatCommandViewModel
    {
        public Observable<bool> isValid => valid;
        public Observable<bool> hasParameters => Observable.Return(false);
        public Brask.Game.Ui.Collections.IDisposableSelectionCollectionModel<ICheatCommandParamViewModel> parameters => throw new NotSupportedException();
        public Observable<string> userInfo => Observable.Return("");
        public GatedCommand<Unit> execute => throw new NotSupportedException();
        public void Dispose() { }
    }

    private sealed class PushingProtocol(IObservable<IServerNotification> pushed) : IServerProtocol
    {
        public string playerId => "p";
        public string quolmBuildTag => "";
        public string referenceVersion => "";
        /// <summary>
        /// The cast succeeds for IServerNotification and, as IObservable is covariant, for its base
        /// types. Asking for one concrete notification type would throw InvalidCastException.
        /// </summary>
        public IObservable<T> ObserveServerNotification<T>() => (IObservable<T>)pushed;
        public Task<IReadOnlyDictionary<string, string>> ABTestingResolve() => throw new NotSupportedException();
        public Task<StartSessionResponsePayload> StartSession() => throw new NotSupportedException();
        public void EnableNotifications() { }
        public void DisableNotifications() { }
        public void RestartNotifications() { }
        public Task ValidateTimeAndConfigsVersion() => Task.CompletedTask;
        public Task<CheckIdNotificationsResponsePayload> CheckIdNotifications() => throw new NotSupportedException();
        public Task ConsumeInAppNotification(IapNotification notification) => Task.CompletedTask;
        public Task Authenticate() => Task.CompletedTask;
        public void Dispose() { }
    }
}
