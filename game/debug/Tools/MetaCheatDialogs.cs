/*
 * Provides the view models of two debug tools: a pick-one list of text options, and a list of
 * notifications pushed by the server. In the options dialog, an option's select command is
 * subscribed when the option enters the collection; choosing it stores the index and then runs the
 * close command. For notifications, a container subscribes to the protocol and appends what
 * arrives to a reactive collection, which the list view model turns into rows of time and type
 * name.
 */
using System.Globalization;
using Brask.Demk.Meta.Protocol;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Portable.Datapackets;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Debug.Tools;

/// <summary>A titled list of text options; choosing one records its index and closes the dialog.</summary>
public sealed class CheatOptionsDialogViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    private readonly GatedCommand<Unit> _close = new();
    /// <summary>
    /// Holds the select subscription of each watched option, so removing one option ends just its
    /// own. Watch fills it and Forget empties it.
    /// </summary>
    private readonly Dictionary<CheatOptionViewModel, IDisposable> _selections = new();

    public CheatOptionsDialogViewModel(string title, IEnumerable<string> options)
    {
        this.title = title;
        Add(_close);
        Add(closed);
        this.options = new SelectionCollectionModel<CheatOptionViewModel>();
        Add(this.options);
        // Attached before the loop at the end of the constructor, so the initial options reach
        // Watch by the same route as later additions.
        this.options.ObserveAdd().Subscribe(e => Watch(e.Value)).AddTo(this);
        this.options.ObserveRemove().Subscribe(e => Forget(e.Value)).AddTo(this);
        this.options.ObserveReset().Subscribe(_ =>
        {
            // The keys are copied first because Forget removes entries from the dictionary being
            // walked.
            foreach (var option in _selections.Keys.ToList()) Forget(option);
        }).AddTo(this);
        Add(Disposable.Create(() =>
        {
            foreach (var option in _selections.Keys.ToList())
            {
                Forget(option);
                option.Dispose();
            }
        }));
        foreach (var name in options) this.options.Add(new CheatOptionViewModel(name));
    }

    public DialogsStack dialogsStack => DialogsStack.common;
    public string title { get; }
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
    public SelectionCollectionModel<CheatOptionViewModel> options { get; }
    public int selectedIndex { get; private set; }

    private void Watch(CheatOptionViewModel option)
    {
        // The same instance added twice keeps its one subscription, so a choice closes the dialog
        // once.
        if (_selections.ContainsKey(option)) return;
        _selections[option] = option.select.Subscribe(_ =>
        {
            // The index is looked up at the moment of choice, not stored at adding: with A, B, C
            // and A removed, choosing C gives 1. It is set before closing so that whoever reacts
            // to the close reads the new value.
            selectedIndex = options.IndexOf(option);
            _close.Execute(Unit.Default);
        });
    }

    private void Forget(CheatOptionViewModel option)
    {
        if (_selections.Remove(option, out var subscription)) subscription.Dispose();
    }
}

/// <summary>One option of <see cref="CheatOptionsDialogViewModel"/>.</summary>
public sealed class CheatOptionViewModel : WithCompositeDisposable
{
    public CheatOptionViewModel(string name)
    {
        this.name = name;
        select = new GatedCommand<Unit>().AddTo(this);
    }

    public string name { get; }
    public GatedCommand<Unit> select { get; }
}

/// <summary>Every notification the server pushes, of any type, in arrival order.</summary>
public sealed class CheatNotificationContainer : WithCompositeDisposable
{
    public CheatNotificationContainer(IServerProtocol protocol)
    {
        Add(notifications);
        Add(protocol.ObserveServerNotification<IServerNotification>().Subscribe(new Appender(notifications)));
    }

    public ReactiveCollection<IServerNotification> notifications { get; } = new();

    private sealed class Appender(ReactiveCollection<IServerNotification> target) : IObserver<IServerNotification>
    {
        public void OnNext(IServerNotification value) => target.Add(value);
        public void OnError(Exception error) => Platform.Engine.EngineLog.Exception(error);
        public void OnCompleted() { }
    }
}

/// <summary>One pushed notification as the list shows it: when it came (UTC, sortable) and its type.</summary>
public sealed class CheatNetworkNotificationViewModel : WithCompositeDisposable
{
    public CheatNetworkNotificationViewModel(IServerNotification notification, DateTime? nowUtc = null)
    {
        // Without a given time, this is the moment the row is made. The "s" format has whole
        // seconds and no zone mark.
        requestTime = (nowUtc ?? DateTime.UtcNow).ToString("s", CultureInfo.InvariantCulture);
        // FullName can be null for some generic types, hence the short name. Notifications of one
        // type share this value, so it does not identify a row.
        requestId = notification.GetType().FullName ?? notification.GetType().Name;
    }

    public string requestTime { get; }
    public string requestId { get; }
}

/// <summary>The list of pushed notifications, one row made per notification as it arrives.</summary>
public sealed class ServerNotificationCheatsViewModel : WithCompositeDisposable
{
    public ServerNotificationCheatsViewModel(CheatNotificationContainer container)
    {
        // Only the rows are owned here; the container is not added, so closing the list leaves its
        // recording running.
        commands = container.notifications.ToDisposableSelectionCollection(n => new CheatNetworkNotificationViewModel(n));
        Add(commands);
    }

    public IDisposableSelectionCollectionModel<CheatNetworkNotificationViewModel> commands { get; }
}
