using System.Diagnostics.CodeAnalysis;
using Brask.Game.Services.Localization;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Widgets;

/// <summary>No texts: every lookup misses.</summary>
internal sealed class NoTexts : ILocalization
{
    public Locale locale => default;
    /// <summary>
    /// The accessors do nothing because the event is never raised, so there are no subscribers to
    /// keep.
    /// </summary>
    public event Action stringsChanged { add { } remove { } }
    public bool TryGetString(LocalizedStringId id, [MaybeNullWhen(false)] out string text) { text = null; return false; }
    public bool Contains(LocalizedStringId id) => false;
    public string GetString(LocalizedStringId id) => throw new LocalizationEntryNotFoundException(id.id);
}

/// <summary>A root window that keeps the dialogs it was asked to show until they publish closed or are cancelled.</summary>
internal sealed class ListRoot : IRootViewModel
{
    /// <summary>
    /// Dialogs leave this list when they close or are cancelled. The list of shown ones only grows,
    /// and the blur flags are added in step with it, so equal indexes there belong to the same
    /// call.
    /// </summary>
    public readonly List<object> open = new();
    public readonly List<object> shown = new();
    public readonly List<bool> blurs = new();

    public Task ShowDialog(Brask.Game.Ui.Shell.IRootDialogViewModel dialogViewModel, bool blurBackground, CancellationToken cancellationToken)
    {
        var done = new TaskCompletionSource();
        blurs.Add(blurBackground);
        open.Add(dialogViewModel);
        shown.Add(dialogViewModel);
        // A token that is already cancelled runs this callback at once, inside Register. The
        // dialog has to be in the open list by then, or it would be added afterwards and stay
        // there. Both endings use the Try form, because a close can follow a cancellation and the
        // second one must do nothing.
        cancellationToken.Register(() => { open.Remove(dialogViewModel); done.TrySetCanceled(cancellationToken); });
        ((ICloseableViewModel)dialogViewModel).closed.Subscribe(_ => { open.Remove(dialogViewModel); done.TrySetResult(); });
        return done.Task;
    }

    public void SetExceptions(IDisposable? viewModel) { }
    public bool IsAnyExceptionExists => false;
    public Observable<Unit> changed => Observable.Empty<Unit>();
    public void SetBackground(IDisposable? viewModel) { }
}

/// <summary>The meta scope's item factory over a real client model.</summary>
internal static class WidgetRig
{
    public static ItemViewModelFactory Items(MetaRig rig)
    {
        // The view models get a localization without texts, yet a card can still show "Coins": the
        // name is looked up in the localization given to the card's binder.
        var localization = new NoTexts();
        var factory = new ItemViewModelFactory(MetaRig.Reference);
        factory.RegisterSystemType<PersistentRef>();
        factory.Register<CurrencyRef>(c => new CurrencyItemViewModel(rig.Meta, c, localization));
        factory.Register<MetaExperienceRef>(c => new CurrencyItemViewModel(rig.Meta, c, localization));
        factory.Register<ChestRef>(c => new ChestItemViewModel(c, localization));
        return factory;
    }

    /// <summary>Top bars that show no currency (nothing to bind) and the real level widget.</summary>
    public static Brask.Game.Ui.Meta.Equipment.EquipmentTopBars EmptyBars(Brask.Game.Meta.Model.IMetaModel meta) =>
        new(_ => new EmptyBar(), (_, _) => new EmptyBar(), () => new Brask.Game.Ui.Meta.TopPanel.TopBarLevelInfoViewModel(meta));

    private sealed class EmptyBar : Brask.Game.Ui.Meta.TopPanel.ICurrencyBarViewModel
    {
        public Brask.Game.Ui.Meta.TopPanel.ICurrencyBarItemViewModel? sc => null;
        public Brask.Game.Ui.Meta.TopPanel.ICurrencyBarItemViewModel? hc => null;
        public IReadOnlyList<Brask.Game.Ui.Meta.TopPanel.ICurrencyBarItemViewModel> genericCurrencies => Array.Empty<Brask.Game.Ui.Meta.TopPanel.ICurrencyBarItemViewModel>();
        public void Dispose() { }
    }

    /// <summary>
    /// Each call builds a new item factory over the rig. Equipment does not go through that
    /// factory's registrations but gets its view model from the last argument.
    /// </summary>
    public static ItemsToViewModelCollection Rewards(MetaRig rig) =>
        RewardOpeners.ItemsToViewModels(MetaRig.Reference, Items(rig), d => new EquipmentItemViewModel(d));

    /// <summary>
    /// Reads what an observable emits during Subscribe and lets go at once. It suits sources that
    /// replay a current value, such as a reactive property. If nothing arrives synchronously the
    /// result is default, which is null for a reference type in spite of the signature.
    /// </summary>
    public static T Latest<T>(Observable<T> value)
    {
        T latest = default!;
        using (value.Subscribe(v => latest = v)) { }
        return latest;
    }

    public static readonly EntityRefId Coins = new("sc");
}
