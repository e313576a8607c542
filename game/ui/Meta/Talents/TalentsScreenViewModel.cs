/*
 * Lays all talents out as one vertical list and works out where that list opens. The screen view
 * model takes the talents from progression, AssembleRows turns them into row data linked to the
 * talents that follow, and a factory wraps each row in an element view model with cells, lines and
 * level marker. The row data stay fixed once the screen is built, while line, level and progress
 * values are recomputed when the model's changed stream emits. The row to open at is chosen once,
 * at construction. A failure while building is logged and the screen keeps its defaults for
 * whatever was not reached.
 */
using Brask.Game.App.Root;
using Brask.Game.Meta.Model;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Talents;

public delegate TalentsScreenViewModel TalentsScreenViewModelFactory(DialogsStack stack);
public delegate TalentsScreenElementViewModel TalentsScreenElementViewModelFactory(TalentsScreenElementData data);

/// <summary>One row: a common talent and, on a level's last row, that level's number and premium talent.</summary>
public sealed class TalentsScreenElementData
{
    public TalentsScreenElementData(int? level, TalentRef commonTalent, TalentRef? premiumTalent)
    {
        Level = level;
        CommonTalent = commonTalent;
        PremiumTalent = premiumTalent;
    }

    /// <summary>
    /// Null on all but the last row of a level, which is what hides the marker on the other rows.
    /// </summary>
    public int? Level { get; }
    public TalentRef CommonTalent { get; }
    public TalentRef? PremiumTalent { get; }
    /// <summary>
    /// The common talent of the next row, whatever its level: with two common talents at level 2,
    /// the first row points to the second. It stays null on the last row, where the line ends.
    /// </summary>
    public TalentRef? CommonTalentOnNextLevel { get; set; }
    /// <summary>
    /// The nearest premium talent on a later row. Rows between two premium talents carry it as
    /// well, so the line can run through them. It is null before the first premium row and from the
    /// last one on.
    /// </summary>
    public TalentRef? PremiumTalentOnNextLevel { get; set; }
}

/// <summary>One row of the talents list: its cells, the lines to the next talents and the level marker.</summary>
public sealed class TalentsScreenElementViewModel : WithCompositeDisposable
{
    public enum LineState
    {
        Hidden = 0,
        Locked = 1,
        Unlocked = 2,
        Purchased = 3,
    }

    public enum LevelState
    {
        Hidden = 0,
        Locked = 1,
        Unlocked = 2,
    }

    /// <summary>
    /// Each line and the marker have one state, split into flags of which no more than one is true
    /// for a given state. The cells are owned by the row and disposed with it.
    /// </summary>
    public TalentsScreenElementViewModel(IMetaModel metaModel, IMetaUIModel? ui, TalentsScreenElementData data, TalentsListItemViewModelFactory talentsListItemViewModelFactory)
    {
        Data = data;
        commonTalent = talentsListItemViewModelFactory(data.CommonTalent);
        Add(commonTalent);
        var common = metaModel.changed.Select(_ => GetLineState(metaModel, data.CommonTalentOnNextLevel));
        commonLineLocked = common.Select(s => s == LineState.Locked);
        commonLineUnlocked = common.Select(s => s == LineState.Unlocked);
        commonLinePurchased = common.Select(s => s == LineState.Purchased);
        premiumTalentVisible = Observable.Return(data.PremiumTalent is not null);
        // Only a level's last row can have a premium talent; elsewhere premiumTalent stays null
        // and no cell is built.
        if (data.PremiumTalent is { } premium)
        {
            premiumTalent = talentsListItemViewModelFactory(premium);
            Add(premiumTalent);
        }
        var premiumLine = metaModel.changed.Select(_ => GetLineState(metaModel, data.PremiumTalentOnNextLevel));
        premiumLineLocked = premiumLine.Select(s => s == LineState.Locked);
        premiumLineUnlocked = premiumLine.Select(s => s == LineState.Unlocked);
        premiumLinePurchased = premiumLine.Select(s => s == LineState.Purchased);
        // A row without a level yields 0, but its level state is Hidden as well, so levelHidden
        // tells a view not to display the number.
        levelValue = Observable.Return(data.Level ?? 0);
        var level = metaModel.changed.Select(_ => GetLevelState(metaModel, data));
        levelHidden = level.Select(s => s == LevelState.Hidden);
        levelLocked = level.Select(s => s == LevelState.Locked);
        levelUnlocked = level.Select(s => s == LevelState.Unlocked);
    }

    public TalentsScreenElementData Data { get; }
    public TalentsListItemViewModel commonTalent { get; }
    public Observable<bool> commonLineLocked { get; }
    public Observable<bool> commonLineUnlocked { get; }
    public Observable<bool> commonLinePurchased { get; }
    public Observable<bool> premiumTalentVisible { get; }
    public TalentsListItemViewModel? premiumTalent { get; }
    public Observable<bool> premiumLineLocked { get; }
    public Observable<bool> premiumLineUnlocked { get; }
    public Observable<bool> premiumLinePurchased { get; }
    public Observable<int> levelValue { get; }
    public Observable<bool> levelHidden { get; }
    public Observable<bool> levelLocked { get; }
    public Observable<bool> levelUnlocked { get; }

    /// <summary>
    /// The line takes the state of the talent it leads to, not of the one it starts from. Unlocked
    /// means only that the level is reached: with requiredLevel 5 the line is Locked at level 4 and
    /// Unlocked at 5, even while IsTalentAvailable still refuses the talent.
    /// </summary>
    public static LineState GetLineState(IMetaModel models, TalentRef? next)
    {
        if (next is null) return LineState.Hidden;
        if (models.progression.IsTalentPurchased(next)) return LineState.Purchased;
        return models.progression.GetCurrentLevel() < next.requiredLevel ? LineState.Locked : LineState.Unlocked;
    }

    /// <summary>
    /// Reaching the level exactly is enough: the marker for 5 is Locked at level 4 and Unlocked at
    /// level 5.
    /// </summary>
    public static LevelState GetLevelState(IMetaModel models, TalentsScreenElementData data)
    {
        if (data.Level is not { } level) return LevelState.Hidden;
        return models.progression.GetCurrentLevel() < level ? LevelState.Locked : LevelState.Unlocked;
    }
}

/// <summary>
/// Every talent as one list ordered by required level: a common talent per row and each level's premium talent on
/// its last row, opening scrolled to the talent that matters most now.
/// </summary>
public sealed class TalentsScreenViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    private readonly GatedCommand<Unit> _close = new();

    public TalentsScreenViewModel(IMetaModel metaModel, IMetaUIModel ui, ITooltipManager? tooltipManager, DialogsStack stack,
        TopBarLevelInfoViewModelFactory levelInfoFactory, CurrencyBarWithExtrasViewModelFactory currencyBarViewModelFactory,
        TalentsScreenElementViewModelFactory talentsScreenElementViewModelFactory)
    {
        dialogsStack = stack;
        Add(_close);
        Add(closed);
        // These defaults come before the try block so that a view has streams to subscribe to even
        // when a step inside it throws. levelInfo and currencyBar have no such default and can
        // stay null.
        items = Observable.Return<IReadOnlyList<TalentsScreenElementViewModel>>(Array.Empty<TalentsScreenElementViewModel>());
        selectedItemIndex = Observable.Return(0);
        levelsProgress = Observable.Return(0f);
        backButtonHighlighted = Observable.Return(false);
        try
        {
            Add(ui.OnElementVisible(UIElementIdFactory.TalentsScreen()));
            backButtonHighlighted = ui.changed.Select(_ => ui.IsElementHighlighted(UIElementIdFactory.TalentsScreenBackButton()));
            levelInfo = levelInfoFactory();
            currencyBar = currencyBarViewModelFactory(typeof(TalentsScreenViewModel), [metaModel.configRef.currencyTc!]);
            Add(currencyBar);
            // Copied to a list once, because the rows and each later progress calculation go
            // through the same talents.
            var talents = metaModel.progression.GetAllTalents().ToList();
            levelsProgress = metaModel.changed.Select(_ => GetLevelsProgress(metaModel, talents));
            var rows = AssembleRows(talents);
            var built = new List<TalentsScreenElementViewModel>();
            foreach (var row in rows)
            {
                var element = talentsScreenElementViewModelFactory(row);
                // Owned as soon as it is built, so the elements made before a failing row are
                // still disposed with the screen.
                Add(element);
                built.Add(element);
            }
            Rows = rows;
            items = Observable.Return<IReadOnlyList<TalentsScreenElementViewModel>>(built);
            var target = GetLookAtElementIndex(metaModel, rows);
            // Opens one row above the target, so the row before it is in view: target 4 gives 3.
            // Target 0 and the -1 of a talent without a row both give 0.
            selectedItemIndex = Observable.Return(Math.Max(0, target - 1));
        }
        catch (Exception e)
        {
            // The members the failure left unassigned stay empty; the screen still opens and closes.
            EngineLog.Error(e.ToString());
        }
    }

    public DialogsStack dialogsStack { get; }
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
    public ITopBarLevelInfoViewModel? levelInfo { get; }
    public ICurrencyBarViewModel? currencyBar { get; }
    public Observable<float> levelsProgress { get; }
    public Observable<bool> backButtonHighlighted { get; }
    public Observable<IReadOnlyList<TalentsScreenElementViewModel>> items { get; }
    public Observable<int> selectedItemIndex { get; }
    public IReadOnlyList<TalentsScreenElementData> Rows { get; } = Array.Empty<TalentsScreenElementData>();

    /// <summary>
    /// Rows by required level, common talents by sorting order; a level's last row carries its number and its premium
    /// talent. Two premium talents of one level fail the build.
    /// </summary>
    public static List<TalentsScreenElementData> AssembleRows(IEnumerable<TalentRef> all)
    {
        var talents = all.ToList();
        // One entry per level, since a level has a single last row to hold its premium talent.
        // Rows come from common talents only, so a premium talent whose level has no common one
        // appears in no row.
        var premiumByLevel = new Dictionary<int, TalentRef>();
        foreach (var premium in talents.Where(t => t.isPremium))
            if (!premiumByLevel.TryAdd(premium.requiredLevel, premium))
                throw new InvalidOperationException($"Two premium talents need level {premium.requiredLevel}: {premiumByLevel[premium.requiredLevel].id} and {premium.id}.");
        var rows = new List<TalentsScreenElementData>();
        // With common talents A and B at level 1, C at level 3 and premium P at level 3, the rows
        // are (no level, A), (1, B) and (3, C, P). A leads to B and B to C.
        foreach (var group in talents.Where(t => !t.isPremium).GroupBy(t => t.requiredLevel).OrderBy(g => g.Key))
        {
            var commons = group.OrderBy(t => t.sortingOrder).ToList();
            for (var i = 0; i < commons.Count; i++)
            {
                var last = i == commons.Count - 1;
                var row = new TalentsScreenElementData(last ? group.Key : null, commons[i], last ? premiumByLevel.GetValueOrDefault(group.Key) : null);
                if (rows.Count > 0) rows[^1].CommonTalentOnNextLevel = row.CommonTalent;
                rows.Add(row);
            }
        }
        TalentRef? nextPremium = null;
        for (var i = rows.Count - 1; i >= 0; i--)
        {
            // Assigned before nextPremium moves on, so a premium row points past itself. With
            // premium talents on rows 1 and 4 of rows 0 to 5, row 0 first gets the talent of row
            // 1, rows 1 to 3 get that of row 4, and rows 4 and 5 get null. The loop below then
            // clears row 0.
            rows[i].PremiumTalentOnNextLevel = nextPremium;
            if (rows[i].PremiumTalent is { } premium) nextPremium = premium;
        }
        // The premium line starts at the first premium talent.
        for (var i = 0; i < rows.Count && rows[i].PremiumTalent is null; i++) rows[i].PremiumTalentOnNextLevel = null;
        return rows;
    }

    /// <summary>0 with every common talent unlocked by level; else (locked + 1) / all, past 1 when none is unlocked.</summary>
    public static float GetLevelsProgress(IMetaModel models, IEnumerable<TalentRef> talents)
    {
        var level = models.progression.GetCurrentLevel();
        var commons = talents.Where(t => !t.isPremium).ToList();
        var a = commons.Count;
        var b = commons.Count(t => t.requiredLevel <= level);
        // With 10 common talents, 4 unlocked gives 7 / 10 = 0.7 and none gives 11 / 10 = 1.1. The
        // equality test also catches an empty list, which would divide by zero. The cast applies
        // to the numerator and keeps the division in floating point.
        return a == b ? 0f : (float)(a - b + 1) / a;
    }

    public static TalentRef? GetReadyToPurchaseTalent(IMetaModel models, bool premium)
    {
        var p = models.progression;
        return Ordered(p, premium).FirstOrDefault(t => !p.IsTalentPurchased(t) && p.IsTalentAvailable(t) && p.CanPurchaseTalent(t));
    }

    /// <summary>
    /// The same search without CanPurchaseTalent, so it can also find a talent that cannot be
    /// bought yet. GetLookAtElementIndex turns to it only after the stricter search finds nothing.
    /// </summary>
    public static TalentRef? GetFirstAvailableTalent(IMetaModel models, bool premium)
    {
        var p = models.progression;
        return Ordered(p, premium).FirstOrDefault(t => !p.IsTalentPurchased(t) && p.IsTalentAvailable(t));
    }

    /// <summary>
    /// Judged by level alone: a talent that needs exactly the player's level is not locked here,
    /// even when it is not available.
    /// </summary>
    public static TalentRef? GetFirstLockedCommonTalent(IMetaModel models)
    {
        var p = models.progression;
        return Ordered(p, false).FirstOrDefault(t => t.requiredLevel > p.GetCurrentLevel());
    }

    /// <summary>
    /// Sorts by sortingOrder across all levels, and equal values keep the order of GetAllTalents
    /// because OrderBy is stable. The searches above rely on this to decide which talent is first.
    /// </summary>
    private static IEnumerable<TalentRef> Ordered(IMetaProgressionMetaModel p, bool premium) =>
        p.GetAllTalents().Where(t => t.isPremium == premium).OrderBy(t => t.sortingOrder);

    /// <summary>The row of the talent that matters most now; -1 when no row shows it; the last row when nothing qualifies.</summary>
    public static int GetLookAtElementIndex(IMetaModel models, IReadOnlyList<TalentsScreenElementData> rows)
    {
        // Talents are matched by reference, so the rows must hold the same TalentRef objects that
        // progression returns.
        int Premium(TalentRef t) => rows.ToList().FindIndex(r => ReferenceEquals(r.PremiumTalent, t));
        int Common(TalentRef t) => rows.ToList().FindIndex(r => ReferenceEquals(r.CommonTalent, t));
        // A talent that can be bought now beats one that is only available, and premium beats
        // common within each pair. The first find is final: if no row shows it, the -1 is returned
        // and the later cases are not tried.
        if (GetReadyToPurchaseTalent(models, true) is { } readyPremium) return Premium(readyPremium);
        if (GetReadyToPurchaseTalent(models, false) is { } readyCommon) return Common(readyCommon);
        if (GetFirstAvailableTalent(models, true) is { } availablePremium) return Premium(availablePremium);
        if (GetFirstAvailableTalent(models, false) is { } availableCommon) return Common(availableCommon);
        if (GetFirstLockedCommonTalent(models) is { } locked) return Common(locked);
        return rows.Count - 1;
    }
}
