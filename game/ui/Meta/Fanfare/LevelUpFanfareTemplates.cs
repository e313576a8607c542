/*
 * Builds the level-up fanfare's scene objects in code and binds them to the view model. The
 * template method creates the labels, the tap area and an empty row and stores them in the view's
 * fields, which Bind relies on being filled. Bind then creates one box per reward card, because
 * their number is known only from the view model. Each box stays blank until its card emits
 * startAnimation, and then gets its colour, name, count and icon.
 */
using System.Numerics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Meta.Fanfare;

/// <summary>The fanfare's templates, built in code under the names the binder derives from their view models.</summary>
public static class LevelUpFanfareTemplates
{
    /// <summary>
    /// The title uses this colour as well as each box once it is revealed; Hidden is the colour of
    /// a box before that.
    /// </summary>
    public static readonly Color Card = new(0.95f, 0.78f, 0.25f);
    public static readonly Color Hidden = new(0.25f, 0.27f, 0.33f);

    public static void EnsureRegistered(ResourceRegistry registry)
    {
        // The check lets this be called repeatedly. What is registered is the building method, so
        // no scene object is created here.
        if (!registry.Contains("LevelUpFanfare")) registry.Register("LevelUpFanfare", LevelUpFanfare);
    }

    private static SceneObject LevelUpFanfare()
    {
        var template = Brask.Game.Ui.Shell.ShellTemplates.DialogRoot("LevelUpFanfare", out var root, out var dialog);
        var view = template.AddComponent<LevelUpFanfareView>();
        // Stretched over the root, so that a tap outside the labels and cards also reaches the
        // button.
        var dim = ShellTemplates.Box(root, "Background Tap", new Color(0f, 0f, 0f, 0.8f));
        dim.Rect().Stretch();
        view.backgroundButton = dim.SceneObject.AddComponent<Button>();
        view.title = ShellTemplates.Text(root, "Level", "", 80, Card);
        view.title.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(1200, 120));
        view.title.Alignment = TextAnchor.MiddleCenter;
        // The level left behind sits above the new one, so the two read in the order they came.
        view.previous = ShellTemplates.Text(root, "Previous", "", 40, Color.White);
        view.previous.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 410), new Vector2(1200, 60));
        view.previous.Alignment = TextAnchor.MiddleCenter;
        view.cards = UiObjects.Create("Cards", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(1600, 220));
        return template;
    }
}

public sealed class LevelUpFanfareView : View<LevelUpFanfareViewModel>
{
    public Button? backgroundButton;
    public Label? title;
    public Label? previous;
    public RectTransform? cards;

    public override void Bind(LevelUpFanfareViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // Both labels share one format string and differ in the number put in for argument 0.
        var level = Observable.Return<LocalizedStringId?>(new LocalizedStringId("LID_RESULT_LEVEL", ""));
        typedBinder.BindLocalizedTextDynamicFormat(title!, level, null, container).WithArg("0", viewModel.levelAchieved);
        typedBinder.BindLocalizedTextDynamicFormat(previous!, level, null, container).WithArg("0", viewModel.levelPrevious);
        typedBinder.BindButtonToReactiveCommand(viewModel.backgroundTap, backgroundButton!, container);
        const float width = 220, gap = 30;
        var count = viewModel.itemCards.Count;
        // The row is centred on its parent. Three cards take 3 * 220 + 2 * 30 = 720, which puts
        // their centres at -250, 0 and 250.
        var total = count * width + Math.Max(0, count - 1) * gap;
        for (var i = 0; i < count; i++)
        {
            var card = viewModel.itemCards[i];
            var box = ShellTemplates.Box(cards!, "Card " + i, LevelUpFanfareTemplates.Hidden);
            // Lets a tap on a card through to the background button, which hurries or closes the
            // fanfare.
            box.RaycastTarget = false;
            box.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-total / 2 + width / 2 + i * (width + gap), 0), new Vector2(width, 200));
            var caption = RewardCardText.NameLabel(box.Rect(), width);
            var icon = RewardCardText.IconPlace(box.Rect());
            var amount = RewardCardText.CountLabel(box.Rect(), width);
            // startAnimation is a plain subject and does not replay, so this subscription must
            // exist before the reveal begins. The text and icon are filled in here and not
            // earlier, so the reward stays unknown until its turn.
            container.Add(card.startAnimation.Subscribe(_ =>
            {
                box.Color = LevelUpFanfareTemplates.Card;
                caption.Color = Color.Black;
                // An item shows its own name, in the player's language, and its count; equipment its item's name.
                object? shown = card.isInventoryItem ? card.inventiryItem : card.equipmentItem;
                // A card that is neither an inventory item nor equipment still changes colour but
                // stays without text and icon.
                if (shown is not null)
                {
                    RewardCardText.Bind(RewardCardText.Of(shown), caption, amount, typedBinder.localization, "×", container);
                    Brask.Game.Ui.Meta.Icons.IconSprites.Show(icon, RewardCardText.IconOf(shown));
                }
            }));
        }
        // The root window's dialog view reports when the fanfare is shown and when a higher layer hides it.
    }
}
