using Brask.Game.Ui.Meta.Tutorial;
using System.Reflection;
using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Errors;
using Brask.Game.App.Prefs;
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Transport;
using Brask.Game.Services.Analytics;
using Brask.Game.Services.Kits;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Reference.Json;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;
using Platform.Engine;
using Platform.Engine.Storage;
using Portable.Reference;
using R3;

namespace Brask.Game.Debug.UiScenes;

/// <summary>
/// The equipment screen or the fusion dialog alone, over client models of a sample player (the game's own design
/// data, an owned set of items, a server that answers nothing).
/// </summary>
public sealed class EquipmentScene
{
    public const string Name = "equipment";
    public const string Fusion = "fusion";

    public ShellScene Shell = null!;
    public MetaModel Meta = null!;
    public PlayRules Rules = null!;
    public EquipmentScreens Screens = null!;
    public Task? Shown;

    public static EquipmentScene Build(World world) => Create(world, s => s.Shown = s.Screens.ShowEquipmentScreen(DialogsStack.common, CancellationToken.None));

    public static EquipmentScene BuildFusion(World world) =>
        Create(world, s => s.Shown = s.Screens.ShowEquipmentFusionDialog(DialogsStack.common.nextStack, CancellationToken.None));

    private static EquipmentScene Create(World world, Action<EquipmentScene> show)
    {
        var s = new EquipmentScene { Shell = ShellScene.Create(world) };
        AddGameTexts(s.Shell.Localization);
        (s.Rules, s.Meta) = SampleModels(DebugInit.GetReference(), world.UpdateFrames, 0);
        var reference = s.Rules.reference;
        var items = Items(reference, s.Meta, s.Shell.Localization);
        var funds = new FundsRegulator(s.Meta, (_, _) => Task.CompletedTask);
        s.Screens = new EquipmentScreens(s.Shell.Root, s.Meta, new MetaNavigator(), TopBars(s.Meta, items), s.Shell.Localization, items,
            (price, check, enabled) => new PriceButtonViewModel(price, s.Meta, null, items, funds, check, enabled),
            id => EngineLog.Info("Equipment scene: hint " + id.id), GameConfigRef.Single(reference));
        show(s);
        return s;
    }

    /// <summary>The item factory of screens opened outside a meta scope: currencies, experience and chests, as the hub's.</summary>
    public static ItemViewModelFactory Items(IReference reference, IMetaModel meta, Brask.Game.Services.Localization.ILocalization localization)
    {
        var items = new ItemViewModelFactory(reference);
        items.RegisterSystemType<PersistentRef>();
        items.Register<CurrencyRef>(c => new CurrencyItemViewModel(meta, c, localization));
        items.Register<MetaExperienceRef>(c => new CurrencyItemViewModel(meta, c, localization));
        items.Register<ChestRef>(c => new ChestItemViewModel(c, localization));
        return items;
    }

    /// <summary>The hub's currency bars and level widget over the given models, for screens opened outside a meta scope.</summary>
    public static EquipmentTopBars TopBars(IMetaModel meta, IItemViewModelFactory items)
    {
        var tooltips = new Brask.Game.Ui.Collections.TooltipManager(new Brask.Game.Ui.Collections.TooltipFactory());
        CurrencyBarItemViewModelFactory currency = (c, owner) => new CurrencyBarItemViewModel(c, items, tooltips, owner);
        return new EquipmentTopBars(owner => new CurrencyBarViewModel(meta, currency, owner),
            (owner, extras) => new CurrencyBarViewModel(meta, currency, owner, extras), () => new TopBarLevelInfoViewModel(meta));
    }

    /// <summary>The game's own English texts (item, rarity, stat and perk names) under the shell's sample ones.</summary>
    public static void AddGameTexts(SampleLocalization localization)
    {
        var resources = new ResourceRegistry();
        if (!Brask.Game.Services.Localization.BuiltInTexts.RegisterEmbedded(resources)) return;
        var source = new Brask.Game.Services.Localization.ResourcesLocalizationSource("LocaleMap", resources);
        foreach (var entry in source.GetEntriesForLocale(new Brask.Game.Services.Localization.Locale("en")))
            if (string.IsNullOrEmpty(entry.context) && !localization.Contains(new Brask.Game.Services.Localization.LocalizedStringId(entry.id, "")))
                localization.Add("en", entry.id, entry.value);
    }

    /// <summary>
    /// Client models over a fresh player of the game's own design data and a server that answers nothing, with the
    /// sample items and, when asked, that many more copies of the game's items at varied levels.
    /// </summary>
    public static (PlayRules rules, MetaModel meta) SampleModels(IReference reference, FrameProvider frames, int extraItems)
    {
        var clock = new TrustDeviceTimeContext(new TimeOperations(SystemDeviceClock.Instance), SystemDeviceClock.Instance, new EveryReadingNewFrame());
        var state = GameStateInitializer.CreateInitial(new GameState(), reference, clock, new TimeOperations(), "1.0.0");
        var analytics = Nothing.Of<IGameAnalytics>();
        var rules = new PlayRules(state, reference, clock, analytics, new TimeOperations());
        Sample(rules, reference);
        var all = reference.GetAll<EquipmentItemRef>().Where(i => i.fusionSteps is { Length: > 0 }).ToList();
        for (var i = 0; i < extraItems && all.Count > 0; i++)
        {
            var item = all[i % all.Count];
            rules.equipmentRules.CreateInstance(item, i / all.Count % item.fusionSteps!.Length, i % 4);
        }
        var prefs = new LocalClientPrefs("sample", JsonConfigurations.Meta(reference, new JsonTypeRegistry()),
            PreferencesStore.InFolder(Directory.CreateTempSubdirectory("brask-equipment-scene-").FullName));
        var meta = new MetaModel(rules, Nothing.Of<ISceneProtocol>(), Nothing.Of<IRootExceptionProcessor>(), analytics, new SocialSdkWrapper_Mock(), prefs,
            _ => new CvaVideoPresenterMock(), new ServerInfo("", "", null), GameConfigRef.Single(reference), LocalStore.ServerDataReceiver, () => new GenericDialogsMetaModel((_, _, _, _) => Task.FromResult(new GenericDialogResultRef())),
            frames: frames);
        return (rules, meta);
    }

    /// <summary>Three common copies of each of two items (fusable), a rare one, coins; the first copy of each worn.</summary>
    private static void Sample(PlayRules rules, IReference reference)
    {
        var equipment = rules.equipmentRules;
        foreach (var id in new[] { "item_weapon_rifle", "item_weapon_pistol" })
        {
            var item = reference.Find<EquipmentItemRef>(new EntityRefId(id));
            if (item is null) continue;
            for (var i = 0; i < 3; i++) equipment.CreateInstance(item, 0, i);
            equipment.CreateInstance(item, 1, 2);
        }
        rules.inventory.Give(new EntityRefId("sc"), 5000);
        foreach (var (id, _) in equipment.GetEquipment().Take(1)) equipment.TryEquipItem(id);
    }

    /// <summary>The server protocols the client models talk to.</summary>
    public interface ISceneProtocol : IServerProtocol, IMetaProtocol, IMatchmakerProtocol
    {
    }

    /// <summary>A do-nothing implementation of any interface: finished tasks, default values.</summary>
    public class Nothing : DispatchProxy
    {
        public static T Of<T>() where T : class => Create<T, Nothing>();

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            var type = method?.ReturnType;
            if (type is null || type == typeof(void)) return null;
            if (type == typeof(Task)) return Task.CompletedTask;
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Task<>))
            {
                var inner = type.GetGenericArguments()[0];
                var value = inner.IsValueType ? Activator.CreateInstance(inner) : inner == typeof(string) ? "" : null;
                return typeof(Task).GetMethod(nameof(Task.FromResult))!.MakeGenericMethod(inner).Invoke(null, new[] { value });
            }
            if (type == typeof(string)) return "";
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
    }
}
