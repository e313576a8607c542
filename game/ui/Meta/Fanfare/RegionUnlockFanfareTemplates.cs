/*
 * Builds the region fanfare's scene objects and binds them to its view model. The template method
 * fills the view's fields with a banner, two headed rows and one tooltip box, and Bind sets the
 * texts and creates a box per featured ability and monster. Tapping a box runs its showTooltip
 * command, and the tooltip comes back through the item's tooltip stream. All the boxes share the
 * single tooltip object, so its bindings are made for each opening and released when that tooltip
 * is destroyed.
 */
using System.Numerics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Meta.Fanfare;

/// <summary>The region fanfare's template, built in code under the name the binder derives from its view model.</summary>
public static class RegionUnlockFanfareTemplates
{
    public static readonly Color Banner = new(0.22f, 0.42f, 0.62f);
    public static readonly Color Featured = new(0.55f, 0.35f, 0.75f);

    public static void EnsureRegistered(ResourceRegistry registry)
    {
        // Registering is skipped when the name is already taken, so a template registered earlier
        // under it stays in use.
        if (!registry.Contains("RegionUnlockFanfare")) registry.Register("RegionUnlockFanfare", RegionUnlockFanfare);
    }

    private static SceneObject RegionUnlockFanfare()
    {
        var template = ShellTemplates.DialogRoot("RegionUnlockFanfare", out var root, out _);
        var view = template.AddComponent<RegionUnlockFanfareView>();
        // The backdrop has no button, unlike the level-up fanfare's, so tapping it runs no
        // command.
        ShellTemplates.Box(root, "Background", new Color(0f, 0f, 0f, 0.85f)).Rect().Stretch();
        var banner = ShellTemplates.Box(root, "Banner", Banner);
        banner.RaycastTarget = false;
        banner.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(1200, 200));
        // Title and name are children of the banner, so their offsets count from its centre: 40
        // above a banner at 300 puts the title at 340 from the middle of the root, and the name at
        // 250.
        view.title = ShellTemplates.Text(banner.Rect(), "Title", "", 64, Color.White);
        view.title.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1150, 90));
        view.title.Alignment = TextAnchor.MiddleCenter;
        view.regionName = ShellTemplates.Text(banner.Rect(), "Name", "", 44, Color.White);
        view.regionName.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(1150, 70));
        view.regionName.Alignment = TextAnchor.MiddleCenter;
        view.abilitiesTitle = ShellTemplates.Text(root, "Abilities Title", "", 40, Color.White);
        view.abilitiesTitle.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(1000, 60));
        view.abilitiesTitle.Alignment = TextAnchor.MiddleCenter;
        // The row is left empty here, since the number of boxes depends on the region.
        view.abilities = UiObjects.Create("Abilities", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1600, 140));
        view.monstersTitle = ShellTemplates.Text(root, "Monsters Title", "", 40, Color.White);
        view.monstersTitle.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(1000, 60));
        view.monstersTitle.Alignment = TextAnchor.MiddleCenter;
        view.monsters = UiObjects.Create("Monsters", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(1600, 140));
        var tooltip = ShellTemplates.Box(root, "Tooltip", new Color(0.16f, 0.18f, 0.24f));
        tooltip.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -330), new Vector2(900, 120));
        view.tooltip = tooltip.SceneObject.AddComponent<Button>();
        view.tooltipText = ShellTemplates.Caption(tooltip.Rect(), "");
        // Hidden until an item delivers a tooltip. Bind fills the text before a player can read
        // it, so the caption starts empty.
        tooltip.SceneObject.SetActive(false);
        var close = ShellTemplates.Box(root, "Continue Button", ShellTemplates.ButtonGreen);
        close.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -440), new Vector2(420, 110));
        view.continueButton = close.SceneObject.AddComponent<Button>();
        view.continueCaption = ShellTemplates.Caption(close.Rect(), "");
        return template;
    }
}

public sealed class RegionUnlockFanfareView : View<RegionUnlockFanfareViewModel>
{
    /// <summary>
    /// The title's text is bound with the region number as argument 0; the other three are bound
    /// without arguments.
    /// </summary>
    public static readonly LocalizedStringId LID_TITLE = new("LID_REGION_UNLOCKED", "");
    public static readonly LocalizedStringId LID_ABILITIES = new("LID_REGION_NEW_ABILITIES", "");
    public static readonly LocalizedStringId LID_MONSTERS = new("LID_REGION_NEW_MONSTERS", "");
    public static readonly LocalizedStringId LID_CONTINUE = new("LID_BUTTON_CONTINUE", "");

    public Label? title;
    public Label? regionName;
    public Label? abilitiesTitle;
    public RectTransform? abilities;
    public Label? monstersTitle;
    public RectTransform? monsters;
    public Button? tooltip;
    public Label? tooltipText;
    public Button? continueButton;
    public Label? continueCaption;

    public override void Bind(RegionUnlockFanfareViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindLocalizedTextDynamicFormat(title!, Observable.Return<LocalizedStringId?>(LID_TITLE), null, container).WithArg("0", viewModel.regionNumber);
        typedBinder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(viewModel.regionNameLid), regionName!, null, container);
        typedBinder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(LID_ABILITIES), abilitiesTitle!, null, container);
        typedBinder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(LID_MONSTERS), monstersTitle!, null, container);
        typedBinder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(LID_CONTINUE), continueCaption!, null, container);
        // The button runs close directly, without the open-tooltip check that the back key goes
        // through.
        typedBinder.BindButtonToReactiveCommand(viewModel.close, continueButton!, container);
        // A heading is hidden when its list is empty. The row beneath needs no such switch, as it
        // then gets no boxes.
        abilitiesTitle!.SceneObject.SetActive(viewModel.isNewAbilitiesVisible);
        monstersTitle!.SceneObject.SetActive(viewModel.isNewMonstersVisible);
        Items(viewModel.newAbilities, abilities!, typedBinder, container);
        Items(viewModel.newMonsters, monsters!, typedBinder, container);
    }

    /// <summary>
    /// Fills one row; abilities and monsters both go through here and differ only in the list and
    /// the parent.
    /// </summary>
    private void Items(IReadOnlyList<RegionUnlockFanfareViewModel.FeaturedItemViewModel> items, RectTransform row, ITypedBinder binder, ICollection<IDisposable> container)
    {
        const float width = 220, gap = 30;
        // The whole row is centred on its parent. Two items take 2 * 220 + 30 = 470, so their
        // centres lie at -125 and 125.
        var total = items.Count * width + Math.Max(0, items.Count - 1) * gap;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var box = ShellTemplates.Box(row, "Featured " + i, RegionUnlockFanfareTemplates.Featured);
            box.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-total / 2 + width / 2 + i * (width + gap), 0), new Vector2(width, 120));
            Brask.Game.Ui.Meta.Icons.IconSprites.Show(Brask.Game.Ui.Meta.Icons.IconSprites.Place(box.Rect(), "Icon", new Vector2(0.5f, 1), new Vector2(0, -6), 70, new Vector2(0.5f, 1)), item.iconPath);
            // The tap only asks for the tooltip. The box is shown by the subscription below, once
            // the item's stream delivers one.
            binder.BindButtonToReactiveCommand(item.showTooltip, box.SceneObject.AddComponent<Button>(), container);
            container.Add(item.tooltip.Subscribe(t =>
            {
                // Null and other kinds of tooltip are ignored. Hiding does not depend on null
                // arriving here, because it is done when the tooltip's own destroy emits.
                if (t is not RegionUnlockFanfareViewModel.FeaturedItemTooltip.ViewModel vm) return;
                tooltip!.SceneObject.SetActive(true);
                // These bindings belong to one opening. If they went into the container instead,
                // earlier tooltips would stay bound to the shared text and button until the whole
                // view was released.
                var bindings = new List<IDisposable>();
                binder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(vm.descriptionLid), tooltipText!, null, bindings);
                // A tap on the tooltip hides it; the manager's close removes it and answers at once.
                binder.BindButtonToReactiveCommand(vm.hide, tooltip, bindings);
                // The box is hidden and its bindings are released before onDestroyed answers, so
                // whoever waits for that answer finds the shared box free again. The list also
                // holds this subscription, which ends with the rest.
                bindings.Add(vm.destroy.Subscribe(_ =>
                {
                    tooltip.SceneObject.SetActive(false);
                    foreach (var b in bindings.ToList()) b.Dispose();
                    vm.onDestroyed.OnNext(Unit.Default);
                }));
            }));
        }
    }
}
