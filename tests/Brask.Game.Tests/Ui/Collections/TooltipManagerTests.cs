/*
 * Exercises a tooltip manager that counts shows against hides for each context. When the count
 * runs out, the manager fires the view model's destroy and waits; once onDestroyed answers, it
 * disposes the view model and announces null to observers. The tests play the view's part by
 * sending onDestroyed themselves. Each test gets a fresh factory and manager, and the list of made
 * tips shows how many tooltips were created and in which order. Further tests cover context
 * equality and the effects of disposing the manager.
 */
using Brask.Game.Ui.Collections;
using R3;

namespace Brask.Game.Tests.Ui.Collections;

public class TooltipManagerTests
{
    private sealed class Currency : TooltipContext
    {
        public Currency(string id) : base(id) { }
    }

    private sealed class Talent : TooltipContext
    {
        public Talent(string id) : base(id) { }
    }

    private sealed class Collides : TooltipContext
    {
        public Collides(int value) : base(new Key(value)) { }
    }

    // Unequal keys with one hash: the contexts over them have one hash too.
    private sealed record Key(int Value)
    {
        public override int GetHashCode() => 1;
    }

    private sealed class Tip : TooltipViewModelBase
    {
        public int Reopens;
        public bool Disposed;
        public bool Fails;

        /// <summary>
        /// Reopens counts the shows that found this tooltip already open; the show that created it
        /// is not included.
        /// </summary>
        public Tip() => onReopen.Subscribe(_ => Reopens++);

        public override void Dispose()
        {
            // The flag is set and the base disposed before the throw, so a failing tip still
            // counts as disposed and the error strikes only whoever is disposing it.
            Disposed = true;
            base.Dispose();
            if (Fails) throw new InvalidOperationException("tip");
        }
    }

    private readonly List<Tip> _made = new();
    private readonly TooltipManager _manager;

    public TooltipManagerTests()
    {
        var factory = new TooltipFactory();
        factory.Register<Currency>(_ => Make());
        factory.Register<Talent>(_ => Make());
        factory.Register<Collides>(_ => Make());
        _manager = new TooltipManager(factory);
    }

    /// <summary>
    /// Tips are appended as the factory is called, so index 0 belongs to the first context shown in
    /// a test.
    /// </summary>
    private Tip Make()
    {
        var tip = new Tip();
        _made.Add(tip);
        return tip;
    }

    [Fact]
    public void Show_show_hide_keeps_it_open_and_the_second_hide_closes_by_handshake()
    {
        var context = new Currency("coins");
        var seen = new List<ITooltipViewModel?>();
        _manager.Observe(context).Subscribe(seen.Add);
        // The count goes 1, 2, then 1 after the hide. The second show reopens the same tip instead
        // of making one, and the observer hears only of the first.
        _manager.Show(context);
        _manager.Show(context);
        _manager.Hide(context);
        var tip = Assert.Single(_made);
        Assert.Equal(1, tip.Reopens);
        Assert.Equal(new ITooltipViewModel?[] { tip }, seen);

        var destroys = 0;
        tip.destroy.Subscribe(_ => destroys++);
        _manager.Hide(context);
        Assert.Equal(1, destroys);
        // The last hide has asked the view to close, but the view model must live until the view
        // answers, because the view may still be using it.
        Assert.False(tip.Disposed);
        tip.onDestroyed.OnNext(Unit.Default);
        Assert.True(tip.Disposed);
        Assert.Null(seen[^1]);
    }

    [Fact]
    public void The_hide_command_counts_as_one_hide()
    {
        var context = new Currency("coins");
        _manager.Show(context);
        _manager.Show(context);
        _made[0].hide.Execute(Unit.Default);
        Assert.False(_made[0].Disposed);
    }

    [Fact]
    public void A_view_that_answers_at_once_closes_within_hide()
    {
        var context = new Currency("coins");
        _manager.Show(context);
        var tip = _made[0];
        // This answer arrives while Hide is still raising destroy, so the manager must cope with
        // being re-entered. The whole close is finished when Hide returns.
        tip.destroy.Subscribe(_ => tip.onDestroyed.OnNext(Unit.Default));
        _manager.Hide(context);
        Assert.True(tip.Disposed);
    }

    [Theory]
    // A Show during the close is lost, and so is the Hide that follows it: nothing stays open.
    [InlineData(true)]
    // Shown again after the removal was announced: a new tooltip.
    [InlineData(false)]
    public void A_show_and_hide_during_the_close_leave_nothing_open(bool duringTheClose)
    {
        var context = new Currency("coins");
        var seen = new List<ITooltipViewModel?>();
        _manager.Observe(context).Subscribe(seen.Add);
        _manager.Show(context);
        _manager.Hide(context);
        if (!duringTheClose) _made[0].onDestroyed.OnNext(Unit.Default);
        // If the close is still pending, this show is ignored and no second tip is made. If the
        // view has already answered, the old entry is gone and the show creates the tip at index
        // 1.
        _manager.Show(context);
        if (duringTheClose)
        {
            _manager.Hide(context);
            _made[0].onDestroyed.OnNext(Unit.Default);
            Assert.Single(_made);
            Assert.Null(seen[^1]);
            return;
        }
        Assert.Equal(2, _made.Count);
        Assert.Same(_made[1], seen[^1]);
    }

    [Fact]
    public void A_close_no_view_answers_stays_pending_and_blocks_the_context_until_dispose()
    {
        var context = new Currency("coins");
        var seen = new List<ITooltipViewModel?>();
        _manager.Observe(context).Subscribe(seen.Add);
        _manager.Show(context);
        _manager.Hide(context);
        // Nobody answers destroy here, so the entry remains in its closing state. The show neither
        // revives the old tip nor makes or announces a new one.
        _manager.Show(context);
        Assert.Single(_made);
        Assert.False(_made[0].Disposed);
        Assert.Equal(new ITooltipViewModel?[] { _made[0] }, seen);
        // Disposing the manager does not wait for the view's answer: the pending tip is disposed,
        // and observers get no null for it.
        _manager.Dispose();
        Assert.True(_made[0].Disposed);
        Assert.Single(seen);
    }

    [Fact]
    public void Contexts_are_the_same_tooltip_when_their_hashes_are_the_same()
    {
        // Both the id and the context's own type enter into equality: a differs from b, and a
        // Currency a differs from a Talent a.
        Assert.Equal(new Currency("a"), new Currency("a"));
        Assert.NotEqual(new Currency("a"), new Currency("b"));
        Assert.NotEqual<TooltipContext>(new Currency("a"), new Talent("a"));
        // Parameters are not compared one by one: a coinciding hash is the same tooltip.
        Assert.Equal(new Collides(1), new Collides(2));
        _manager.Show(new Currency("a"));
        _manager.Show(new Talent("a"));
        _manager.Show(new Collides(1));
        _manager.Show(new Collides(2));
        // Four shows give three tips, because the second Collides lands on the tip of the first
        // and reopens it.
        Assert.Equal(3, _made.Count);
    }

    [Fact]
    public void A_tooltip_that_fails_to_dispose_stops_the_managers_dispose_there()
    {
        _manager.Show(new Currency("a"));
        _manager.Show(new Currency("b"));
        var heard = 0;
        _manager.Observe(new Currency("b")).Subscribe(_ => heard++);
        // The first tip throws, so disposal never reaches the second one. A repeated Dispose is
        // not a retry: it returns quietly, and the second tip stays undisposed and unannounced.
        _made[0].Fails = true;
        Assert.Equal("tip", Assert.Throws<InvalidOperationException>(() => _manager.Dispose()).Message);
        Assert.False(_made[1].Disposed);
        _manager.Dispose();
        Assert.False(_made[1].Disposed);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void A_late_observer_hears_nothing_of_the_open_tooltip_until_it_changes()
    {
        var context = new Currency("coins");
        _manager.Show(context);
        var seen = new List<ITooltipViewModel?>();
        // Observing does not replay the open tooltip, and a second show is no change. The first
        // thing heard is the null sent after two hides and the view's answer.
        _manager.Observe(context).Subscribe(seen.Add);
        _manager.Show(context);
        Assert.Empty(seen);
        _manager.Hide(context);
        _manager.Hide(context);
        _made[0].onDestroyed.OnNext(Unit.Default);
        Assert.Equal(new ITooltipViewModel?[] { null }, seen);
    }

    [Fact]
    public void An_unregistered_context_type_is_named_and_adds_nothing()
    {
        var manager = new TooltipManager(new TooltipFactory());
        // The error reaches the caller of Show, and its message carries the short name of the
        // context's type.
        var error = Assert.Throws<ArgumentException>(() => manager.Show(new Currency("x")));
        Assert.Equal("Tooltip factory is not registered for context of type 'Currency'", error.Message);
        var seen = new List<ITooltipViewModel?>();
        manager.Observe(new Currency("x")).Subscribe(seen.Add);
        Assert.Empty(seen);
    }

    [Fact]
    public void Dispose_during_a_close_disposes_the_view_model_without_announcing()
    {
        var context = new Currency("coins");
        var seen = new List<ITooltipViewModel?>();
        _manager.Observe(context).Subscribe(seen.Add);
        _manager.Show(context);
        _manager.Hide(context);
        // The count is taken before disposal so that a null announced by Dispose would show up as
        // a difference.
        var count = seen.Count;
        _manager.Dispose();
        Assert.True(_made[0].Disposed);
        Assert.Equal(count, seen.Count);
        _manager.Show(context);
        Assert.Single(_made);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_dispose_an_observer_hears_nothing_further_whether_it_came_before_or_after(bool before)
    {
        var context = new Currency("coins");
        var seen = new List<ITooltipViewModel?>();
        var completed = false;
        // A local function lets the same subscription be made on either side of the disposal; its
        // second callback records completion.
        void Observe() => _manager.Observe(context).Subscribe(seen.Add, _ => completed = true);
        if (before)
            Observe();
        _manager.Dispose();
        if (!before)
            Observe();
        // Calls after disposal are quietly ignored: they do not throw, and no tip is made.
        _manager.Show(context);
        _manager.Hide(context);
        Assert.Empty(seen);
        Assert.Empty(_made);
        // Both end as the manager's own stream does when it is disposed.
        Assert.True(completed);
    }
}
