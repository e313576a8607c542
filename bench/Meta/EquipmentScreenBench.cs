using Brask.Game.Ui.Meta.Tutorial;
using BenchmarkDotNet.Attributes;
using Brask.Game.Debug.UiScenes;
using Brask.Game.Meta.Model;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Meta.Equipment.Fusion;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Rules.RuleSet;
using Platform.Engine;
using Portable.Reference;

namespace Brask.Bench.Meta;

/// <summary>
/// The equipment screen and the fusion dialog over 300 owned items: building each view model (lists, cards, badges,
/// slots) and refreshing it on a models' change that moves nothing; beside a plain sorted copy of the same ids
/// (the baseline), the least any list of them costs.
/// </summary>
[BenchmarkCategory("equipment-screen")]
public class EquipmentScreenBench
{
    private const int Items = 300;

    private World _world = null!;
    private PlayRules _rules = null!;
    private MetaModel _meta = null!;
    private EquipmentScreens _screens = null!;
    private EquipmentScreenViewModel _screen = null!;
    private EquipmentFusionDialogViewModel _fusion = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        (_rules, _meta) = EquipmentScene.SampleModels(Brask.Game.Debug.DebugInit.GetReference(), _world.UpdateFrames, Items);
        // The screen's currency bars show their currencies through the factory, as the hub's do.
        var items = EquipmentScene.Items(_rules.reference, _meta, EquipmentScene.Nothing.Of<Brask.Game.Services.Localization.ILocalization>());
        var funds = new FundsRegulator(_meta, (_, _) => Task.CompletedTask);
        _screens = new EquipmentScreens(EquipmentScene.Nothing.Of<IRootViewModel>(), _meta, new MetaNavigator(), EquipmentScene.TopBars(_meta, items),
            EquipmentScene.Nothing.Of<Brask.Game.Services.Localization.ILocalization>(), items,
            (price, check, enabled) => new PriceButtonViewModel(price, _meta, null, items, funds, check, enabled), _ => { },
            GameConfigRef.Single(_rules.reference));
        _screen = _screens.CreateScreen(DialogsStack.common);
        _fusion = _screens.CreateFusion(DialogsStack.common.nextStack);
        var listed = _screen.items.Select(i => i.instanceId).ToList();
        if (listed.Count < Items || !listed.SequenceEqual(PlainSortedCopy()))
            throw new InvalidOperationException($"the screen lists {listed.Count} items, not the plain sort of the unequipped ones");
        if (_fusion.selectableItems.Count == 0) throw new InvalidOperationException("the fusion dialog lists no candidates");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _screen.Dispose();
        _fusion.Dispose();
        _meta.Dispose();
        _world.Dispose();
    }

    [Benchmark(Description = "build the equipment screen")]
    public int BuildScreen()
    {
        using var screen = _screens.CreateScreen(DialogsStack.common);
        return screen.items.Count;
    }

    [Benchmark(Description = "build the fusion dialog")]
    public int BuildFusion()
    {
        using var fusion = _screens.CreateFusion(DialogsStack.common.nextStack);
        return fusion.selectableItems.Count;
    }

    /// <summary>One models' change that moves nothing, with the screen and the fusion dialog open (both re-sort).</summary>
    [Benchmark(Description = "refresh the screen and the fusion dialog")]
    public int Refresh()
    {
        _meta.NotifyChanged();
        return _screen.items.Count + _fusion.selectableItems.Count;
    }

    [Benchmark(Baseline = true, Description = "plain sorted copy of the ids")]
    public int PlainSort() => PlainSortedCopy().Count;

    private List<long> PlainSortedCopy()
    {
        var equipment = _meta.equipment;
        return EquipmentSorting.OrderItemsForList(equipment.GetEquipment().Where(e => !equipment.isEquipped(e.id)), 1).ToList();
    }
}
