using Brask.Demk.Meta.Protocol;
using Brask.Game.Debug.CheatTree;
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Scope;
using Brask.Game.Meta.Startup;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Root;
using Brask.Reference;
using Brask.Rules.RuleSet;
using Ostra.DI;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Debug.Tools;

/// <summary>
/// The development build's cheat tree over the menus: its commands over the meta rules, the scopes that serve the
/// tree and its view models, and the view in the root window's cheats slot.
/// </summary>
public static class MetaCheatsSetup
{
    public const string TemplateName = "MetaCheats";

    /// <summary>The on-device command that gives items, registered once per server.</summary>
    public const string AddItemsCommand = "cheatAddItems";

    public static IReadOnlyList<ICheatItem> Commands(IPlayRules rules, IServerProtocol protocol, IMetaCallbacks callbacks)
    {
        var items = new List<ICheatItem>();
        new CheatBuilder().Configure("AddCoins", "Meta.Currency")
            .AddParam("amount", 100)
            .WithUserInfo(amount => $"+{amount} soft currency")
            .BuildCommand(amount => AddSoftCurrency(rules, protocol, callbacks, amount))
            .AddTo(items);
        return items;
    }

    /// <summary>Gives soft currency as any command does: the server's copy first, then the client's, then the change.</summary>
    public static void AddSoftCurrency(IPlayRules rules, IServerProtocol protocol, IMetaCallbacks callbacks, int amount)
    {
        if (rules.configRef.currencySc is not { } sc)
        {
            EngineLog.Warning("Cheats: AddCoins needs a soft currency in the game configuration.");
            return;
        }
        if (protocol is not OfflineServerProtocol offline)
        {
            // The online server has no such command; giving on the client alone would part the two copies.
            EngineLog.Warning("Cheats: AddCoins works on the on-device server only.");
            return;
        }
        if (!offline.commands.Contains(AddItemsCommand))
            offline.commands.Register<Dictionary<EntityRefId, long>>(AddItemsCommand, OfflineSave.AfterRule, (r, items) => r.inventory.Give(items));
        var given = new Dictionary<EntityRefId, long> { [sc.id] = amount };
        offline.RunCommand(AddItemsCommand, given).ContinueWith(t => EngineLog.Error("Cheats: AddCoins failed on the server: " + t.Exception!.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        rules.inventory.Give(given);
        callbacks.NotifyChanged();
        EngineLog.Info($"Cheats: AddCoins {amount}, soft currency {rules.currencyRules.GetQuantity(sc)}");
    }

    /// <summary>Puts the cheat tree's view model into the root window's cheats slot; the slot owns it.</summary>
    public static void Open(IScope s, IRootViewModel root)
    {
        EnsureTemplate(World.Current.Resources);
        var items = Commands(s.Resolve<IPlayRules>(), s.Resolve<IServerProtocol>(), s.Resolve<MetaModel>());
        var cheats = new CheatsScopeBuilder().Build(new FixedCheatItemProvider(items));
        var mvvm = new CheatsMvvmScopeBuilder().Build(s.Resolve<IReference>());
        var model = new MetaCheatsViewModel(s.Resolve<IOfflineGameplayStarter>(), cheats.viewTree, mvvm.treeViewModelFactory);
        model.Add(mvvm);
        model.Add(cheats);
        root.SetCheats(model);
    }

    public static void EnsureTemplate(ResourceRegistry registry)
    {
        if (registry.Contains(TemplateName)) return;
        registry.Register(TemplateName, () =>
        {
            var template = SceneObject.CreateTemplate(TemplateName);
            UiObjects.EnsureRect(template).Stretch();
            // Over every screen of the menus, whatever their own canvases sort at.
            var canvas = template.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = Brask.Game.Ui.Shell.RootWindowObjects.CanvasOrder + 400;
            template.AddComponent<GraphicRaycaster>();
            template.AddComponent<MetaCheatsView>();
            return template;
        });
    }
}
