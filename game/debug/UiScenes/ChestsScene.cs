/*
 * Shows the region chests panel in a shell window of its own, with the game's embedded design data
 * but made-up chest counts. Build loads the data, puts SampleChests and a proxy meta model over
 * it, registers the templates and opens a dialog that takes charge of the panel and its helpers.
 * SampleChests.ClaimChest updates the counts and then signals, and the proxy hands out that same
 * signal as the meta model's changed stream. The dialog's view adds nothing of its own and passes
 * binding on to the panel's view.
 */
using System.Reflection;
using Brask.Game.App.Root;
using Brask.Game.Meta.Model;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Chests;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Brask.Reference;
using Platform.Engine;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Debug.UiScenes;

/// <summary>
/// The region chests panel alone over the game's own chest records: the wooden chest waiting (and highlighted as the
/// tutorial would), the silver one claimed, the golden one locked; each chest filmed in 3D. Claims, tooltips and the
/// region button are logged.
/// </summary>
public sealed class ChestsScene
{
    public const string Name = "chests";

    public ShellScene Shell = null!;
    public SampleChests Chests = null!;
    public RegionChestsSceneViewModel Panel = null!;
    public ModelUICollection Models = null!;

    public static ChestsScene Build(World world)
    {
        var s = new ChestsScene { Shell = ShellScene.Create(world) };
        s.Shell.Localization
            .Add("en", "LID_REGION_NUMBER", "Region {0}")
            .Add("en", "LID_REGION_ROOMS_PROGRESS", "Rooms {0}/{1}")
            .Add("en", "LID_REGION_1", "Outskirts")
            .Add("en", "LID_CHEST_WOOD", "Wooden chest")
            .Add("en", "LID_CHEST_SILVER", "Silver chest")
            .Add("en", "LID_CHEST_GOLD", "Golden chest")
            .Add("en", "LID_CHEST_WOOD_HINT", "Common equipment and coins.")
            .Add("en", "LID_CHEST_SILVER_HINT", "A good chance of rare equipment.")
            .Add("en", "LID_CHEST_GOLD_HINT", "Guaranteed epic equipment.")
            .Add("en", "LID_CHEST_MARKER_2", "Room 2")
            .Add("en", "LID_CHEST_MARKER_4", "Room 4")
            .Add("en", "LID_CHEST_MARKER_5", "Room 5")
            .Add("en", "LID_CHEST_READY", "Open!")
            .Add("en", "LID_CHEST_OPENED", "Opened")
            .Add("en", "LID_CHEST_LOCKED", "Locked");
        // ReadBytes may yield null when no data is embedded; stopping here gives a clear message
        // instead of a failure deep in the loader.
        var reference = EmbeddedReference.Load(EmbeddedReference.ReadBytes()
            ?? throw new InvalidOperationException("The game carries no embedded reference data."));
        // SampleChests and the meta model get the same reference object, so the distributors used
        // as count keys come from the very data the panel is given.
        s.Chests = new SampleChests(reference);
        var meta = ChestsSceneMeta.Create(reference, s.Chests);
        var ui = new MetaNavigator();
        var factory = new TooltipFactory();
        factory.Register<ChestDistributorTooltip.Context>(c => new ChestDistributorTooltip.ViewModel(Array.Empty<IDisposable>(), c.distributor.rewardChest));
        var tooltips = new TooltipManager(factory);
        ChestModelTemplates.EnsureRegistered(world.Resources);
        s.Models = new ModelUICollection();
        // Has to happen before ShowDialog below, which needs a template for the dialog's view.
        RegionChestsSceneTemplates.EnsureRegistered(world.Resources);
        // The panel calls this factory for a slot, so a log line marks each slot made. The slot's
        // 3D model comes from the shared Models collection, and the distributor must have a reward
        // chest here, whereas ClaimChest copes with none.
        var panel = new RegionChestsViewModel((distributor, marker) =>
            {
                EngineLog.Info("Chests scene: slot " + distributor.id.id);
                var slot = new ChestDistributorViewModel(meta, distributor, marker, tooltips, ui);
                slot.AttachModel(s.Models.CreateChestUIModel(distributor.rewardChest!, ""));
                return slot;
            }, meta, s.Shell.Localization, null,
            () =>
            {
                EngineLog.Info("Chests scene: region list");
                return Task.CompletedTask;
            });
        s.Panel = new RegionChestsSceneViewModel(panel);
        // The highlight's handle goes to the dialog, which ties the highlight to the dialog's
        // lifetime; the navigator, tooltips and models follow for the same reason.
        s.Panel.Add(ui.HighlightElement(UIElementIdFactory.ChestDistributor(s.Chests.Wood)));
        s.Panel.Add(ui);
        s.Panel.Add(tooltips);
        s.Panel.Add(s.Models);
        // The task is dropped on purpose: Build returns while the dialog is still open, and no
        // caller waits for it to close.
        _ = s.Shell.Root.ShowDialog(s.Panel, false, CancellationToken.None);
        return s;
    }

    /// <summary>The three chest sources of the game's data with sample counts; a claim is logged and applied.</summary>
    public sealed class SampleChests : IChestDistributorsModel
    {
        /// <summary>
        /// A distributor with no entry reads as (0, 0), neither collectable nor claimed. That is
        /// how the golden chest comes out locked without being listed in the constructor.
        /// </summary>
        private readonly Dictionary<ChestDistributorRef, (int Collectable, int Claimed)> _counts = new();
        private readonly Subject<ChestClaimResult> _awarded = new();
        /// <summary>
        /// Starts with a value, so a new subscriber is notified at once and can read the initial
        /// counts before any claim.
        /// </summary>
        public readonly BehaviorSubject<Unit> Changed = new(Unit.Default);

        public SampleChests(IReference reference)
        {
            Wood = reference.Get<ChestDistributorRef>(new EntityRefId("chest_distributor_wood"));
            var silver = reference.Get<ChestDistributorRef>(new EntityRefId("chest_distributor_silver"));
            _counts[Wood] = (1, 0);
            _counts[silver] = (0, 1);
        }

        public ChestDistributorRef Wood { get; }
        public int GetCollectableCount(ChestDistributorRef distributor) => _counts.GetValueOrDefault(distributor).Collectable;
        public int GetClaimedCount(ChestDistributorRef distributor) => _counts.GetValueOrDefault(distributor).Claimed;

        /// <summary>
        /// Moves all collectable chests to claimed in one go. Wood goes from (1, 0) to (0, 1); a
        /// second claim finds nothing collectable and returns with no log line and no signal, as a
        /// claim of the silver chest does from the start.
        /// </summary>
        public void ClaimChest(ChestDistributorRef distributor)
        {
            var (collectable, claimed) = _counts.GetValueOrDefault(distributor);
            if (collectable < 1) return;
            EngineLog.Info("Chests scene: claimed " + distributor.id.id);
            // Stored before the two signals, so a subscriber that reads the counts in its handler
            // sees the new ones. The award goes out ahead of the general change.
            _counts[distributor] = (0, claimed + collectable);
            // A distributor without a reward chest still reports an award, with empty contents and
            // a default id.
            _awarded.OnNext(new ChestClaimResult(distributor.rewardChest?.contents ?? new(), distributor.rewardChest?.id ?? default));
            Changed.OnNext(Unit.Default);
        }

        public void AwardDistributorCount(ChestDistributorRef distributor) => throw new NotSupportedException("The chests scene awards no chests.");
        public Observable<ChestClaimResult> onChestAwarded => _awarded;
        public void Dispose() { }
    }

    /// <summary>A meta model answering what the chests panel reads; any other member fails naming itself.</summary>
    public class ChestsSceneMeta : DispatchProxy
    {
        /// <summary>
        /// Answers keyed by runtime method name, so a property is listed as "get_" plus its name.
        /// DispatchProxy creates the object without constructor arguments, which is why Create
        /// fills the table afterwards, and the class must stay unsealed for the proxy to derive
        /// from it.
        /// </summary>
        private Dictionary<string, object?> _members = new();

        /// <summary>
        /// Makes two proxies of this one class, each with its own table; the progression proxy is
        /// itself an answer in the meta proxy's table. The casts work because a created proxy both
        /// implements the interface and derives from this class.
        /// </summary>
        internal static IMetaModel Create(IReference reference, SampleChests chests)
        {
            var meta = Create<IMetaModel, ChestsSceneMeta>();
            var progression = Create<IMetaProgressionMetaModel, ChestsSceneMeta>();
            var region = reference.Get<RegionRef>(new EntityRefId("region_1"));
            ((ChestsSceneMeta)(object)progression)._members = new Dictionary<string, object?>
            {
                ["GetSelectedRegion"] = region,
                ["GetRegionActualProgress"] = 2,
            };
            ((ChestsSceneMeta)(object)meta)._members = new Dictionary<string, object?>
            {
                ["get_changed"] = chests.Changed,
                ["get_reference"] = reference,
                ["get_configRef"] = GameConfigRef.Single(reference),
                ["get_chestDistributors"] = chests,
                ["get_progression"] = progression,
            };
            return meta;
        }

        /// <summary>
        /// Arguments are ignored, so GetRegionActualProgress gives 2 for whichever region is asked.
        /// An entry holding null counts as missing and throws like an unlisted name; a new member
        /// the panel reads needs an entry in the right table.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
            _members.TryGetValue(targetMethod!.Name, out var value) && value is not null
                ? value
                : throw new NotSupportedException("The chests scene's meta model has no " + targetMethod.Name);
    }
}

/// <summary>The panel as a dialog of its own, so the scene can show it without the hub around it.</summary>
public sealed class RegionChestsSceneViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    private readonly GatedCommand<Unit> _close = new();

    /// <summary>
    /// Hands the panel, the command and the closed subject to the dialog's own disposables, so the
    /// caller should not dispose the panel separately.
    /// </summary>
    public RegionChestsSceneViewModel(RegionChestsViewModel panel)
    {
        this.panel = panel;
        Add(panel);
        Add(_close);
        Add(closed);
        // Turns a press on the close command into the closed signal.
        Add(_close.Subscribe(_ => closed.OnNext(Unit.Default)));
    }

    public RegionChestsViewModel panel { get; }
    public DialogsStack dialogsStack => DialogsStack.common;
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
}

public static class RegionChestsSceneTemplates
{
    /// <summary>
    /// The check lets the scene be built again in the same world without registering the name
    /// twice.
    /// </summary>
    public static void EnsureRegistered(ResourceRegistry registry)
    {
        if (registry.Contains("RegionChestsScene")) return;
        registry.Register("RegionChestsScene", () =>
        {
            var template = ShellTemplates.DialogRoot("RegionChestsScene", out var root, out _);
            template.AddComponent<RegionChestsSceneView>().panel = ChestsTemplates.Build(root);
            return template;
        });
    }
}

public sealed class RegionChestsSceneView : View<RegionChestsSceneViewModel>
{
    /// <summary>
    /// Set by the template factory above; Bind relies on it being there.
    /// </summary>
    public RegionChestsView? panel;

    /// <summary>
    /// The child view is bound directly with the same binder and container, so its bindings end
    /// together with the dialog's.
    /// </summary>
    public override void Bind(RegionChestsSceneViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container) =>
        panel!.Bind(viewModel.panel, typedBinder, container);
}
