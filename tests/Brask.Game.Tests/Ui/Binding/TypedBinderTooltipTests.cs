/*
 * Checks tooltip bindings from a manager's Show and Hide to instances placed on a tooltips layer,
 * and then two scroll bindings. The tooltip constructor lays out an 800 by 600 canvas with a
 * layer, an origin and a prototype. A test binds, steps a frame so that the binding starts to
 * follow its stream, calls Show, steps again and counts the layer's children. That first step
 * matters, because a Show made before it is missed. The scroll tests work on a ScrollRect of their
 * own and push values through subjects.
 */
using System.Numerics;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Binding;

[Collection(EngineCollection.Name)]
public sealed class TypedBinderTooltipTests : BindingRig
{
    /// <summary>
    /// Tests pass a new Coins to Observe, Show and Hide, and these still meet, so the manager does
    /// not match contexts by reference.
    /// </summary>
    private sealed class Coins : TooltipContext
    {
        public Coins() : base("coins") { }
    }

    private sealed class Tip : TooltipViewModelBase
    {
    }

    private readonly Canvas _canvas;
    private readonly RectTransform _layer;
    private readonly RectTransform _origin;
    private readonly RectTransform _prototype;
    private readonly TooltipManager _manager;

    public TypedBinderTooltipTests()
    {
        World.Screen.Width = 800;
        World.Screen.Height = 600;
        _canvas = UiObjects.CreateCanvas();
        _layer = UiObjects.Create("Tooltips", _canvas.RectTransform);
        // Anchors at the parent's corners and no extra size make the layer as large as the canvas,
        // so its rectangle is the area a tooltip must fit in.
        _layer.AnchorMin = Vector2.Zero;
        _layer.AnchorMax = Vector2.One;
        _layer.SizeDelta = Vector2.Zero;
        Binder.tooltipsLayer = _layer;
        // Centred on (400, 300) with size 100 by 50, the origin spans 275 to 325 in height. That
        // leaves ample room for the 60 high tooltip on top.
        _origin = UiObjects.Create("Origin", _canvas.RectTransform).Place(Vector2.Zero, new Vector2(400, 300), new Vector2(100, 50), new Vector2(0.5f, 0.5f));
        _prototype = UiObjects.Create("TipTemplate", (Transform?)null);
        _prototype.SizeDelta = new Vector2(120, 60);
        // An instance needs a view to receive the tooltip's view model; this one ignores it.
        _prototype.SceneObject.AddComponent<EmptyView>();
        _prototype.SceneObject.SetActive(true);
        var factory = new TooltipFactory();
        factory.Register<Coins>(_ => new Tip());
        _manager = new TooltipManager(factory);
        Step();
    }

    private void Step(int frames = 1) => World.Step(frames, 1f / 60);

    /// <summary>
    /// Counts children of the layer, so a tooltip is gone only once it has really left the
    /// hierarchy.
    /// </summary>
    private int Instances => _layer.Transform.ChildCount;

    [Fact]
    public void Show_places_an_instance_and_the_handshake_removes_it()
    {
        Binder.BindTooltipToObservable(_manager.Observe(new Coins()), _prototype, _origin, [TooltipRelativeSide.Top], Container);
        Step();
        _manager.Show(new Coins());
        Step();
        Assert.Equal(1, Instances);
        var placed = TooltipLayoutUtility.CalculateRelativeRect(_layer.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!, _layer);
        var origin = TooltipLayoutUtility.CalculateRelativeRect(_origin, _layer);
        // Y is the lower edge and grows upwards, so the tooltip stands directly on the origin's
        // top edge. The last argument compares to one decimal place.
        Assert.Equal(origin.Y + origin.Height, placed.Y, 1);

        _manager.Hide(new Coins());
        Step(2);
        Assert.Equal(0, Instances);
    }

    [Theory]
    // The manager's stream yields only on changes, and the binding follows it from its first frame on.
    [InlineData(true)]
    [InlineData(false)]
    public void A_show_made_before_the_bindings_first_frame_is_not_shown(bool beforeTheBinding)
    {
        // Covers both moments before the first frame: Show ahead of the bind, and Show between the
        // bind and the step.
        if (beforeTheBinding) _manager.Show(new Coins());
        Binder.BindTooltipToObservable(_manager.Observe(new Coins()), _prototype, _origin, [TooltipRelativeSide.Top], Container);
        if (!beforeTheBinding) _manager.Show(new Coins());
        Step(2);
        Assert.Equal(0, Instances);
    }

    [Fact]
    public void The_first_allowed_side_that_fits_wins_and_none_tells_the_view()
    {
        // The origin now spans 535 to 585. On top the tooltip would reach 645, beyond the 600 high
        // layer, so Bottom is taken and it ends at 535.
        _origin.AnchoredPosition = new Vector2(400, 560);
        Step();
        Binder.BindTooltipToObservable(_manager.Observe(new Coins()), _prototype, _origin, [TooltipRelativeSide.Top, TooltipRelativeSide.Bottom], Container);
        Step();
        _manager.Show(new Coins());
        Step();
        var placed = TooltipLayoutUtility.CalculateRelativeRect(_layer.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!, _layer);
        var origin = TooltipLayoutUtility.CalculateRelativeRect(_origin, _layer);
        Assert.True(placed.Y + placed.Height <= origin.Y + 0.5f, $"placed {placed} origin {origin}");
    }

    [Fact]
    public void No_allowed_side_closes_a_tooltip_that_hides_on_failure()
    {
        // Set on the prototype so that the instance made from it carries the flag. The empty list
        // of sides below then guarantees that no placement is found.
        _prototype.SceneObject.AddComponent<TooltipView>().hideIfLayoutFailed = true;
        Binder.BindTooltipToObservable(_manager.Observe(new Coins()), _prototype, _origin, [], Container);
        Step();
        _manager.Show(new Coins());
        Step(3);
        Assert.Equal(0, Instances);
    }

    [Fact]
    public void The_activity_form_destroys_the_instance_at_once_when_inactive()
    {
        // A ReactiveProperty hands its current value to a new subscriber, so the tooltip appears
        // without a change, unlike with the manager's stream.
        var active = new ReactiveProperty<bool>(true);
        Binder.BindTooltipActivityToObservable(active, _prototype, _origin, [TooltipRelativeSide.Top], Container);
        Step();
        Assert.Equal(1, Instances);
        active.Value = false;
        Step();
        Assert.Equal(0, Instances);
    }

    [Fact]
    public void A_hidden_origin_removes_the_instance_and_showing_it_again_brings_back_nothing()
    {
        Binder.BindTooltipToObservable(_manager.Observe(new Coins()), _prototype, _origin, [TooltipRelativeSide.Top], Container);
        Step();
        _manager.Show(new Coins());
        Step();
        Assert.Equal(1, Instances);
        // Hide is not called, so the manager still regards the tooltip as open while its instance
        // is removed.
        _origin.SceneObject.SetActive(false);
        Step();
        Assert.Equal(0, Instances);
        // The stream yields only on changes: the still open tooltip is not made again.
        _origin.SceneObject.SetActive(true);
        Step();
        Assert.Equal(0, Instances);
    }

    [Fact]
    public void A_failing_removal_is_raised_on_the_main_thread()
    {
        _prototype.SceneObject.AddComponent<FailingDestroy>();
        Binder.BindTooltipToObservable(_manager.Observe(new Coins()), _prototype, _origin, [TooltipRelativeSide.Top], Container);
        Step();
        _manager.Show(new Coins());
        Step();
        var previous = SynchronizationContext.Current;
        var context = new RaisingContext();
        // Installed before Hide, because the failed removal is raised through the context current
        // at that time. No frame is stepped, so the error must surface during Hide itself.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            _manager.Hide(new Coins());
        }
        finally
        {
            // Put back even after a failure, so that later code on this thread does not post into
            // the test's context.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        Assert.Equal("removal broke", Assert.Single(context.Raised).Message);
    }

    [Fact]
    public void Without_a_tooltips_layer_the_bind_is_made_and_the_first_tooltip_fails()
    {
        // Undoes the constructor's setting. The bind does not need the layer yet; the first Show
        // does, and its failure goes to RaisedToSource instead of the caller.
        Binder.tooltipsLayer = null;
        Binder.BindTooltipToObservable(_manager.Observe(new Coins()), _prototype, _origin, [TooltipRelativeSide.Top], Container);
        Step();
        _manager.Show(new Coins());
        Step();
        Assert.IsType<NullReferenceException>(Assert.Single(RaisedToSource));
    }

    private sealed class FailingDestroy : DestroyTooltipBase
    {
        /// <summary>
        /// The task is already faulted when returned, so the removal fails without waiting.
        /// </summary>
        public override Task PlayDestroy(CancellationToken cancellationToken) => Task.FromException(new InvalidOperationException("removal broke"));
    }

    /// <summary>
    /// The order is more than cosmetic: the first side that fits wins, so it sets the preference
    /// when all sides are allowed.
    /// </summary>
    [Fact]
    public void Designer_sides_come_in_left_right_top_bottom_order() =>
        Assert.Equal([TooltipRelativeSide.Left, TooltipRelativeSide.Right, TooltipRelativeSide.Top, TooltipRelativeSide.Bottom], TooltipBind.Sides(TooltipRelativeSides.Any));

    [Fact]
    public void Missing_arguments_are_named_in_order()
    {
        // Both prototype and stream are null here and prototype is the one named, which fixes the
        // order of the checks.
        Assert.Equal("prototype", Assert.Throws<ArgumentNullException>(() => Binder.BindTooltipToObservable<Tip>(null!, null!, _origin, [], Container)).ParamName);
        Assert.Equal("viewModel", Assert.Throws<ArgumentNullException>(() => Binder.BindTooltipToObservable<Tip>(null!, _prototype, _origin, [], Container)).ParamName);
        Assert.Equal("origin", Assert.Throws<ArgumentNullException>(() => Binder.BindTooltipToObservable(Observable.Empty<Tip?>(), _prototype, null!, [], Container)).ParamName);
    }

    private sealed class EmptyView : View<ITooltipViewModel>
    {
        public override void Bind(ITooltipViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
        {
        }
    }
}

[Collection(EngineCollection.Name)]
public sealed class TypedBinderScrollTests : BindingRig
{
    private readonly ScrollRect _scroll;

    public TypedBinderScrollTests()
    {
        var canvas = UiObjects.CreateCanvas();
        var view = UiObjects.Create("View", canvas.RectTransform).Place(Vector2.Zero, new Vector2(400, 300), new Vector2(200, 300), new Vector2(0.5f, 0.5f));
        var content = UiObjects.Create("Content", view);
        // Content of height 1000 in a view of height 300 leaves 700 to scroll vertically.
        content.SizeDelta = new Vector2(0, 1000);
        _scroll = view.SceneObject.AddComponent<ScrollRect>();
        _scroll.Content = content;
        _scroll.Horizontal = false;
        World.Step(1, 1f / 60);
    }

    [Fact]
    public void Enable_bindings_hold_one_lock_each_and_a_disposed_one_keeps_its_lock()
    {
        var a = new Subject<bool>();
        var b = new Subject<bool>();
        // A collection of its own lets the first binding be disposed while the second stays alive.
        var bindA = new BindingCollection();
        Binder.BindScrollRectHelpEnable(a, _scroll, bindA);
        Binder.BindScrollRectHelpEnable(b, _scroll, Container);
        var smooth = _scroll.SceneObject.GetComponent<SmoothScrollTo>()!;
        a.OnNext(true);
        Assert.Equal(0, smooth.ScrollLocks);
        a.OnNext(false);
        a.OnNext(false);
        b.OnNext(false);
        // The repeated false from a adds nothing, so each binding holds one lock and the total is
        // 2.
        Assert.Equal(2, smooth.ScrollLocks);
        b.OnNext(true);
        // b has released its lock, but the one held by a still keeps vertical scrolling off.
        Assert.False(_scroll.Vertical);
        // Disposal ends the binding without releasing its lock, so the count stays at 1 and
        // scrolling stays off.
        bindA.Dispose();
        Assert.Equal(1, smooth.ScrollLocks);
        Assert.False(_scroll.Vertical);
    }

    [Fact]
    public void A_selection_binding_without_a_list_fails_inside_the_guard_and_stays()
    {
        using var route = Route();
        var index = new Subject<int>();
        Binder.BindScrollSelectionItem(index, _scroll, null, Container);
        index.OnNext(1);
        index.OnNext(2);
        // Two routed failures for two values show that the first one did not end the subscription.
        Assert.Equal(2, Routed.Count);
        Assert.All(Routed, e => Assert.IsType<NullReferenceException>(e));
    }
}
