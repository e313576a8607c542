/*
 * Builds the three bottom-panel tabs and turns a tap on one into a change of the selected tab. The
 * panel passes each tab its selection and highlight streams, an action and its config entry. The
 * home and quests actions write ui.selectedBottomTab, and their selection streams read it back on
 * the next ui.changed signal, so the tabs keep no selection of their own. The panel owns the tabs,
 * and disposing it disposes them.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Platform.Engine.Reactive;
using Platform.Engine.Tasks;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Landing;

public delegate BottomPanelViewModel BottomPanelViewModelFactoryDelegate();

public delegate BottomPanelTabViewModel BottomPanelTabViewModelFactoryDelegate(Observable<bool> isSelected, Observable<bool> isHighlighted,
    Action? onSelectRequest, BottomBarTabRef? tabRef);

/// <summary>The home, quests and shop tabs; registered for its factory, though no screen of this game shows it.</summary>
public sealed class BottomPanelViewModel : WithCompositeDisposable
{
    public BottomPanelViewModel(IMetaModel meta, IMetaUIModel ui, IRootViewModel root, BottomPanelTabViewModelFactoryDelegate tabFactory)
    {
        // May be null; each tab then gets a null config entry and is still built.
        var config = meta.configRef.bottomBarConfig;
        // Never highlighted in this version, though it follows both change streams.
        var noHighlight = ui.changed.Merge(root.changed).Select(_ => false).ToReadOnlyReactiveProperty(false);
        // The property holds a live subscription to both change streams, so it has to end with the
        // panel.
        Add(noHighlight);
        // Pressing home while it is already selected writes nothing; from quests, the action sets
        // Home.
        homeTab = tabFactory(ui.changed.Select(_ => ui.selectedBottomTab == MainMenuTab.Home), noHighlight,
            () => { if (ui.selectedBottomTab != MainMenuTab.Home) ui.selectedBottomTab = MainMenuTab.Home; }, config?.homeTab);
        Add(homeTab);
        questsTab = tabFactory(ui.changed.Select(_ => ui.selectedBottomTab == MainMenuTab.Quests), noHighlight,
            () => ui.selectedBottomTab = MainMenuTab.Quests, config?.questsTab);
        Add(questsTab);
        // Both streams are a constant false and the action is empty, so choosing shop leaves
        // selectedBottomTab as it was.
        shopTab = tabFactory(Observable.Return(false), Observable.Return(false), () => { }, config?.shopTab);
        Add(shopTab);
    }

    public BottomPanelTabViewModel homeTab { get; }
    public BottomPanelTabViewModel questsTab { get; }
    public BottomPanelTabViewModel shopTab { get; }
}

public sealed class BottomPanelTabViewModel : WithCompositeDisposable
{
    /// <summary>
    /// May be null; both callers use a null-conditional call, so a tab without an action ignores
    /// the request.
    /// </summary>
    private readonly Action? _onSelect;
    private readonly ShowLocalizedTextHint _showHint;
    private readonly BottomBarTabRef? _tab;
    private readonly ReadOnlyReactiveProperty<bool> _isEnabled;

    public BottomPanelTabViewModel(Observable<bool> isSelected, Observable<bool> isHighlighted, Action? onSelectRequest, BottomBarTabRef? tab,
        IMetaModel meta, ShowLocalizedTextHint showHint, IMetaUIModel ui)
    {
        this.ui = ui;
        this.isSelected = isSelected;
        this.isHighlighted = isHighlighted;
        _onSelect = onSelectRequest;
        _showHint = showHint;
        _tab = tab;
        _isEnabled = meta.changed.Select(_ => true).ToReadOnlyReactiveProperty(true);
        // Ends the subscription to meta.changed together with the tab.
        Add(_isEnabled);
        var select = new GatedCommand<Unit>(isSelected);
        Add(select);
        Add(select.Subscribe(_ => _onSelect?.Invoke()));
        selectRX = select;
    }

    public Observable<bool> isSelected { get; }
    public Observable<bool> isHighlighted { get; }
    public IReactiveCommand<Unit> selectRX { get; }

    /// <summary>The menu UI model the tab was built in; the tab itself asks nothing of it in this version.</summary>
    internal IMetaUIModel ui { get; }

    /// <summary>
    /// Calls the action directly rather than through selectRX, so the command's gate does not apply
    /// here; only _isEnabled is checked.
    /// </summary>
    public void Select()
    {
        if (!_isEnabled.CurrentValue)
        {
            _showHint(new LocalizedStringId((_tab?.lidHintText)!, ""));
            return;
        }
        _onSelect?.Invoke();
    }
}
