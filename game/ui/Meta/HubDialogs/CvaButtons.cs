/*
 * Provides the view models behind the rewarded-video buttons, both through ICvaButton so that a
 * view or an owning view model can bind to either. In the double reward button a tap runs Watch,
 * which signals startWatch, awaits the video, records a success and then signals endWatch with the
 * result. Its status combines that record with the model's answer and is worked out again after a
 * model change or a finished watch. The idle rewards button keeps the same shape with constant
 * status and text.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Ivra;
using Platform.Engine.Reactive;
using Platform.Engine.Tasks;
using R3;

namespace Brask.Game.Ui.Meta.HubDialogs;

/// <summary>What a rewarded-video button's view binds to.</summary>
public interface ICvaButton
{
    /// <summary>A <see cref="CvaButtonDoubleRewardViewModel.DoubleRewardStatus"/> as an int.</summary>
    Observable<int> cvaStatus { get; }

    Observable<string> cvaButtonText { get; }
    IReactiveCommand<Unit> cvaActivate { get; }
    IReactiveCommand<Unit> startWatch { get; }
    IReactiveCommand<CvaButtonResult> endWatch { get; }
}

public delegate CvaButtonDoubleRewardViewModel CvaButtonDoubleRewardViewModelFactoryDelegate();

/// <summary>Doubles the last run's rewards for a watched video; once doubled it stays activated.</summary>
public sealed class CvaButtonDoubleRewardViewModel : WithCompositeDisposable, ICvaButton
{
    /// <summary>
    /// The numbers are part of the contract: cvaStatus sends them as ints, and the idle rewards
    /// view compares with 1 for Available.
    /// </summary>
    public enum DoubleRewardStatus
    {
        Unavailable = 0,
        Available = 1,
        Activated = 2,
        DailyLimitReached = 3,
    }

    private readonly IMetaModel _metaModel;
    private readonly GatedCommand<Unit> _activate = new();
    private readonly GatedCommand<Unit> _startWatch = new();
    private readonly GatedCommand<CvaButtonResult> _endWatch = new();
    /// <summary>
    /// Set after a successful video and not reset, so it lasts as long as this view model.
    /// </summary>
    private bool _doubleRewardReceived;

    public CvaButtonDoubleRewardViewModel(IMetaModel metaModel, ILocalization localization)
    {
        _metaModel = metaModel;
        Add(_activate);
        Add(_startWatch);
        Add(_endWatch);
        // The end of a watch is merged in because a success changes the local flag, which the
        // model's change signal knows nothing about.
        var statusSignals = Observable.Merge(metaModel.changed, _endWatch.AsObservable().AsUnitObservable());
        cvaStatus = statusSignals.Select(_ => (int)Status());
        cvaButtonText = statusSignals.Select(_ => Status()).DistinctUntilChanged().Select(_ => "");
        // Works out the gate again after each watch: after a success the status is Activated and
        // the button closes, while after a failed one it follows the model.
        Add(_endWatch.Subscribe(_ => _activate.ChangeCanExecute(Status() == DoubleRewardStatus.Available)));
        Add(_activate.Subscribe(_ => Watch().Forget()));
    }

    public Observable<int> cvaStatus { get; }
    public Observable<string> cvaButtonText { get; }
    public IReactiveCommand<Unit> cvaActivate => _activate;
    public IReactiveCommand<Unit> startWatch => _startWatch;
    public IReactiveCommand<CvaButtonResult> endWatch => _endWatch;

    /// <summary>
    /// The local flag wins over the model, so a doubled reward reads as Activated even when the
    /// model still reports Available or a reached limit.
    /// </summary>
    public DoubleRewardStatus Status()
    {
        if (_doubleRewardReceived) return DoubleRewardStatus.Activated;
        return _metaModel.cva.GetDoubleLastMatchRewardsCvaStatus() switch
        {
            CvaStatus.Unavailable => DoubleRewardStatus.Unavailable,
            CvaStatus.Available => DoubleRewardStatus.Available,
            CvaStatus.DailyLimitReached => DoubleRewardStatus.DailyLimitReached,
            _ => throw new NotImplementedException(),
        };
    }

    /// <summary>The watch started by a tap; a failure of the video ends it before <see cref="endWatch"/>.</summary>
    public async Task Watch()
    {
        _startWatch.Execute(Unit.Default);
        var result = await _metaModel.cva.ShowDoubleLastMatchRewardsCvaAsync();
        // Has to precede endWatch, whose listeners call Status() and would otherwise still see the
        // old state.
        if (result.success) _doubleRewardReceived = true;
        _endWatch.Execute(result);
    }
}

/// <summary>The idle rewards' video button: a fixed placeholder, unavailable, whose commands do nothing themselves.</summary>
public sealed class CvaButtonDoubleAfkRewardViewModel : WithCompositeDisposable, ICvaButton
{
    private readonly GatedCommand<Unit> _activate = new();
    private readonly GatedCommand<Unit> _startWatch = new();
    private readonly GatedCommand<CvaButtonResult> _endWatch = new();

    public CvaButtonDoubleAfkRewardViewModel(IMetaModel metaModel, ILocalization localization)
    {
        Add(_activate);
        Add(_startWatch);
        Add(_endWatch);
    }

    /// <summary>
    /// 0 is DoubleRewardStatus.Unavailable, which the idle rewards view turns into a greyed button.
    /// </summary>
    public Observable<int> cvaStatus { get; } = Observable.Return(0);
    public Observable<string> cvaButtonText { get; } = Observable.Return("");
    public IReactiveCommand<Unit> cvaActivate => _activate;
    public IReactiveCommand<Unit> startWatch => _startWatch;
    public IReactiveCommand<CvaButtonResult> endWatch => _endWatch;
}
