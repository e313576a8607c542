/*
 * Builds the shared widgets' dialogs in code and fills them from their view models. A table pairs
 * each resource path with a builder, and registering it lets the resource registry hand the
 * templates out by path. The message dialogs share one panel: its builder stores the labels and
 * buttons in the fields of the view it attaches, and that view's Bind later connects commands and
 * writes texts through those fields. The reward dialog starts almost bare, because its row of
 * cards depends on the view model, so its view creates them while binding.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Meta.Widgets;

/// <summary>The shared widgets' dialog templates, built in code under the names the binder derives from their view models.</summary>
public static class WidgetTemplates
{
    /// <summary>
    /// Fill of a reward card once it has started, and the colour of the reward dialog's caption.
    /// </summary>
    public static readonly Color Card = new(0.95f, 0.78f, 0.25f);
    /// <summary>
    /// Fill of a reward card until its start signal arrives.
    /// </summary>
    public static readonly Color Hidden = new(0.25f, 0.27f, 0.33f);

    /// <summary>
    /// In each row the path and the name given to the builder are the same text; keep them equal
    /// when adding one. The builders are delegates, so filling the table creates no scene objects.
    /// </summary>
    public static readonly (string Path, Func<SceneObject> Build)[] Templates =
    {
        ("GenericReward", () => Dialog<GenericRewardView>("GenericReward")),
        ("BankItemPendingPurchase", () => Message<PurchaseStateDialogView>("BankItemPendingPurchase", "Purchasing…", false)),
        ("BankBuyFailed", () => Message<PurchaseStateDialogView>("BankBuyFailed", "The purchase failed.", true)),
        ("BankBuyCancelled", () => Message<PurchaseStateDialogView>("BankBuyCancelled", "The purchase was cancelled.", true)),
        ("BankBuyTimeout", () => Message<PurchaseStateDialogView>("BankBuyTimeout", "The store did not answer in time.", true)),
        ("BankInactive", () => Message<PurchaseStateDialogView>("BankInactive", "The shop is not available now.", true)),
        ("CantPayCurrencyDialog", () => Message<CantPayCurrencyDialogView>("CantPayCurrencyDialog", "Not enough:", true)),
        ("ExchangeCurrencyDialog", () => Message<ExchangeCurrencyDialogView>("ExchangeCurrencyDialog", "Cover the missing part:", true)),
        ("PurchaseLivesDialog", () => Message<PurchaseLivesDialogView>("PurchaseLivesDialog", "Buy a life", true)),
    };

    /// <summary>
    /// Skips paths the registry already holds, so a repeated call adds nothing and a builder
    /// registered earlier under the same path stays in force.
    /// </summary>
    public static void EnsureRegistered(ResourceRegistry registry)
    {
        foreach (var (path, build) in Templates)
            if (!registry.Contains(path))
                registry.Register(path, build);
    }

    /// <summary>
    /// Makes only the root, a full-size dark box and the view; all other content must come from the
    /// view's Bind. GenericRewardView takes the first Image it finds as its tap target, so an image
    /// added ahead of this box could take its place.
    /// </summary>
    private static SceneObject Dialog<TView>(string name) where TView : Component, new()
    {
        var template = ShellTemplates.DialogRoot(name, out var root, out _);
        ShellTemplates.Box(root, "Dim", new Color(0, 0, 0, 0.8f)).Rect().Stretch();
        template.AddComponent<TView>();
        return template;
    }

    /// <summary>
    /// Sets every field that the message views dereference without a null check, so a field added
    /// to MessageView must be assigned here too.
    /// </summary>
    private static SceneObject Message<TView>(string name, string text, bool closable) where TView : MessageView, new()
    {
        var template = ShellTemplates.DialogRoot(name, out var root, out _);
        ShellTemplates.Box(root, "Dim", ShellTemplates.Dim).Rect().Stretch();
        var panel = ShellTemplates.Box(root, "Panel", ShellTemplates.Panel);
        panel.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 500));
        var view = template.AddComponent<TView>();
        view.message = ShellTemplates.Text(panel.Rect(), "Message", text, 44, Color.White);
        view.message.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(860, 80));
        view.message.Alignment = TextAnchor.MiddleCenter;
        view.body = ShellTemplates.Text(panel.Rect(), "Body", "", 36, Color.White);
        view.body.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(860, 120));
        view.body.Alignment = TextAnchor.MiddleCenter;
        // The two buttons sit at x -170 and 170 and are 300 wide, which leaves a gap of 340 - 300
        // = 40 between them.
        var action = ShellTemplates.Box(panel.Rect(), "Action Button", ShellTemplates.ButtonGreen);
        action.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-170, -160), new Vector2(300, 90));
        // Left empty because the caption belongs to the view: some write a fixed word in Bind, and
        // the exchange dialog changes it while open.
        view.actionCaption = ShellTemplates.Caption(action.Rect(), "");
        view.action = action.SceneObject.AddComponent<Button>();
        var close = ShellTemplates.Box(panel.Rect(), "Close Button", ShellTemplates.ButtonRed);
        close.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(170, -160), new Vector2(300, 90));
        ShellTemplates.Caption(close.Rect(), "Close");
        view.close = close.SceneObject.AddComponent<Button>();
        // Hidden rather than left out, since the view still binds its close command to this
        // button.
        if (!closable) close.SceneObject.SetActive(false);
        return template;
    }
}

public abstract class MessageView : ViewBase
{
    public Label? message;
    public Label? body;
    public Button? action;
    public Label? actionCaption;
    public Button? close;

    /// <summary>
    /// Reads each count once, so the text doesn't follow later changes. Ids "gold" and "gem" with
    /// counts 5 and 2 give "gold 5   gem 2"; an empty list gives an empty body.
    /// </summary>
    protected void Items(IEnumerable<IItemViewModel> items, ICollection<IDisposable> container) =>
        body!.Text = string.Join("   ", items.Select(i => i.itemRef.id.id + " " + i.count.CurrentValue));
}

/// <summary>
/// Serves the purchase dialogs that only state something: the message set when the template was
/// built stands, and just the close command is bound.
/// </summary>
public sealed class PurchaseStateDialogView : MessageView
{
    public void Bind(PurchaseStateDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindButtonToReactiveCommand(viewModel.close, close!, container);
        action!.SceneObject.SetActive(false);
    }
}

public sealed class CantPayCurrencyDialogView : MessageView
{
    public void Bind(CantPayCurrencyDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindButtonToReactiveCommand(viewModel.close, close!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.redirect, action!, container);
        actionCaption!.Text = "Shop";
        Items(viewModel.missingItems, container);
    }
}

public sealed class ExchangeCurrencyDialogView : MessageView
{
    public void Bind(ExchangeCurrencyDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindButtonToReactiveCommand(viewModel.close, close!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.exchange, action!, container);
        // Only the caption follows this flag. The button runs the exchange command in both cases,
        // so what a press does is up to the view model.
        container.Add(viewModel.labelToBank.Subscribe(bank => actionCaption!.Text = bank ? "Shop" : "Exchange"));
        Items(viewModel.adjustedPrice, container);
    }
}

public sealed class PurchaseLivesDialogView : MessageView
{
    public void Bind(PurchaseLivesDialogViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindButtonToReactiveCommand(viewModel.close, close!, container);
        typedBinder.BindButtonToReactiveCommand(viewModel.purchaseButton.pay, action!, container);
        actionCaption!.Text = "Buy";
        // With any other kind of purchase button the body keeps the empty text from the template.
        if (viewModel.purchaseButton is PriceButtonViewModel price) Items(price.items, container);
    }
}

public sealed class GenericRewardView : View<GenericRewardViewModel>
{
    /// <summary>
    /// Creates the caption and the cards, then signals that the dialog has appeared. That signal
    /// comes after the loop, so a card started in response to it already has its subscription.
    /// </summary>
    public override void Bind(GenericRewardViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var root = SceneObject.GetComponent<RectTransform>()!;
        // Looked up before the caption and cards are created, so only an image from the template
        // can be found.
        var tap = root.SceneObject.GetComponentsInChildren<Image>().First();
        typedBinder.BindButtonToReactiveCommand(viewModel.backgroundTap, tap.SceneObject.AddComponent<Button>(), container);
        var caption = ShellTemplates.Text(root, "Caption", "", 64, WidgetTemplates.Card);
        caption.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(1400, 100));
        caption.Alignment = TextAnchor.MiddleCenter;
        typedBinder.BindLocalizedTextDynamic(Observable.Return<Brask.Game.Services.Localization.LocalizedStringId?>(viewModel.caption), caption, null, container);
        const float width = 220, gap = 30;
        var cards = viewModel.itemCards;
        // For three cards, 3 * 220 + 2 * 30 = 720. Math.Max keeps the gap count from going
        // negative when there are no cards.
        var total = cards.Count * width + Math.Max(0, cards.Count - 1) * gap;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            var box = ShellTemplates.Box(root, "Card " + i, WidgetTemplates.Hidden);
            // Lets a tap on a card reach the full-size image behind it, which carries the tap
            // button.
            box.RaycastTarget = false;
            // Centres the row: with three cards the x offsets are -360 + 110 = -250, then 0 and
            // 250; a single card lands on 0.
            box.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-total / 2 + width / 2 + i * (width + gap), 0), new Vector2(width, 220));
            var text = RewardCardText.NameLabel(box.Rect(), width);
            var icon = RewardCardText.IconPlace(box.Rect());
            var amount = RewardCardText.CountLabel(box.Rect(), width);
            // Subscribed after the labels and icon exist because the handler writes to them, even
            // if the signal fires during the subscription itself.
            container.Add(card.startAnimation.Subscribe(_ =>
            {
                box.Color = WidgetTemplates.Card;
                text.Color = Color.Black;
                // An item shows its own name, in the player's language, and its count; equipment its item's name.
                object? shown = (object?)card.inventiryItem ?? card.equipmentItem;
                // A card with neither an item nor equipment still changes colour and reports
                // itself collected, but its labels stay empty and its icon hidden.
                if (shown is not null)
                {
                    // The name and count subscriptions join the dialog's own container, so they
                    // end together with the dialog's binding.
                    RewardCardText.Bind(RewardCardText.Of(shown), text, amount, typedBinder.localization, "×", container);
                    Brask.Game.Ui.Meta.Icons.IconSprites.Show(icon, RewardCardText.IconOf(shown));
                }
                // No clip plays here: the card has played as soon as it shows.
                card.onEventCollected.OnNext(Unit.Default);
            }));
        }
        // Bound means shown: the dialog's own appearance is over.
        viewModel.onEventCollected.OnNext(Unit.Default);
    }
}
