using System.Numerics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Meta.TopPanel;

/// <summary>
/// The top bar of the full-screen menus and dialogs: the player's level with its progress at the left, the currency
/// bar at the right (soft currency rightmost, extra currencies before it). A press on a currency shows its tooltip.
/// </summary>
public static class TopBarTemplates
{
    public static readonly Color Strip = new(0.04f, 0.05f, 0.08f, 0.92f);
    public static readonly Color Coin = new(0.98f, 0.80f, 0.22f);
    public static readonly Color Parts = new(0.55f, 0.85f, 0.95f);
    public static readonly Color LevelFill = new(0.35f, 0.65f, 0.95f);
    public static readonly Color LevelTrack = new(0.20f, 0.22f, 0.28f);
    public static readonly Color TooltipCard = new(0.95f, 0.95f, 0.9f);

    /// <summary>The strip along the top of the screen (in the 1920 by 1080 canvas), under a dialog's title and close button.</summary>
    public static readonly Vector2 StripCentre = new(0, 478), StripSize = new(1920, 124);

    public static readonly LocalizedStringId LID_LEVEL = new("LID_RESULT_LEVEL", "");

    /// <summary>
    /// Draws the strip with either part left out when the screen carries none. Drawn first, so the title and the close
    /// button lie over it.
    /// </summary>
    public static RectTransform Draw(ITypedBinder binder, RectTransform root, ICurrencyBarViewModel? currencies, ITopBarLevelInfoViewModel? level,
        ICollection<IDisposable> container)
    {
        var strip = DrawStrip(binder, root, level, container, out var currencyHost);
        if (currencies is not null) DrawCurrencies(binder, currencyHost, currencies, container);
        return strip;
    }

    /// <summary>The strip of a dialog whose currency bar changes (built anew for each item the dialog shows).</summary>
    public static RectTransform Draw(ITypedBinder binder, RectTransform root, Observable<ICurrencyBarViewModel?> currencies, ICollection<IDisposable> container)
    {
        var strip = DrawStrip(binder, root, null, container, out var host);
        var shown = new SerialDisposable();
        container.Add(shown);
        container.Add(currencies.Subscribe(bar =>
        {
            foreach (var child in host.SceneObject.Transform.Children.ToList()) EngineObject.Destroy(child.SceneObject);
            var binds = new CompositeDisposable();
            if (bar is not null) DrawCurrencies(binder, host, bar, binds);
            shown.Disposable = binds;
        }));
        return strip;
    }

    private static RectTransform DrawStrip(ITypedBinder binder, RectTransform root, ITopBarLevelInfoViewModel? level, ICollection<IDisposable> container,
        out RectTransform currencyHost)
    {
        var bar = ShellTemplates.Box(root, "Top Bar", Strip);
        bar.RaycastTarget = false;
        bar.Rect().Place(new Vector2(0.5f, 0.5f), StripCentre, StripSize);
        var strip = bar.Rect();
        if (level is not null) DrawLevel(binder, strip, level, container);
        // Clear of the close button at the right end of the strip.
        currencyHost = UiObjects.Create("Currency Bar", strip).Place(new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(760, 100), new Vector2(1, 0.5f));
        return strip;
    }

    private static void DrawLevel(ITypedBinder binder, RectTransform strip, ITopBarLevelInfoViewModel level, ICollection<IDisposable> container)
    {
        var label = ShellTemplates.Text(strip, "Level", "", 40, Color.White);
        label.Rect().Place(new Vector2(0, 0.5f), new Vector2(40, 16), new Vector2(320, 56), new Vector2(0, 0.5f));
        label.Alignment = TextAnchor.MiddleLeft;
        binder.BindLocalizedTextDynamicFormat(label, Observable.Return<LocalizedStringId?>(LID_LEVEL), null, container)
            .WithObservableArg("0", level.level, container);
        var track = ShellTemplates.Box(strip, "Level Progress", LevelTrack);
        track.RaycastTarget = false;
        track.Rect().Place(new Vector2(0, 0.5f), new Vector2(40, -30), new Vector2(300, 20), new Vector2(0, 0.5f));
        var fill = ShellTemplates.Box(track.Rect(), "Fill", LevelFill);
        fill.RaycastTarget = false;
        fill.Rect().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 20), new Vector2(0, 0.5f));
        container.Add(level.progress.Subscribe(p => fill.Rect().SizeDelta = new Vector2(300 * Math.Clamp(p.Y, 0f, 1f), 20)));
    }

    /// <summary>One icon and count per currency, laid from the right edge leftwards.</summary>
    private static void DrawCurrencies(ITypedBinder binder, RectTransform host, ICurrencyBarViewModel bar, ICollection<IDisposable> container)
    {
        var items = new List<(ICurrencyBarItemViewModel Item, Color Tint)>();
        if (bar.sc is { } sc) items.Add((sc, Coin));
        if (bar.hc is { } hc) items.Add((hc, Coin));
        foreach (var extra in bar.genericCurrencies) items.Add((extra, Parts));
        for (var i = 0; i < items.Count; i++)
        {
            var (entry, tint) = items[i];
            var cell = DrawCount(host, entry.item, tint, new Vector2(-i * 250, 0), new Vector2(1, 0.5f), container);
            if (entry is CurrencyBarItemViewModel currency) BindTooltip(binder, host, cell, currency, container);
        }
    }

    /// <summary>A press on the currency asks for its tooltip, which the binder shows below the count.</summary>
    private static void BindTooltip(ITypedBinder binder, RectTransform host, RectTransform cell, CurrencyBarItemViewModel currency, ICollection<IDisposable> container)
    {
        var hit = cell.SceneObject.AddComponent<Image>();
        hit.Color = new Color(0, 0, 0, 0);
        var button = cell.SceneObject.AddComponent<Button>();
        binder.BindButtonToReactiveCommand(currency.showTooltip, button, container);
        binder.BindTooltipToObservable(currency.tooltipSubview, CurrencyTooltip(host), cell, [TooltipRelativeSide.Bottom], container);
    }

    /// <summary>The currency tooltip's card: the currency's name and description; kept hidden as the binder's prototype.</summary>
    public static RectTransform CurrencyTooltip(RectTransform host)
    {
        var box = ShellTemplates.Box(host, "Currency Tooltip", TooltipCard);
        // The card only tells: a click on it reaches what lies under it (the X of a dialog below the bar).
        box.RaycastTarget = false;
        var rect = box.Rect();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(460, 150);
        var name = ShellTemplates.Text(rect, "Name", "", 32, Color.Black);
        name.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(436, 44), new Vector2(0.5f, 1));
        name.Alignment = TextAnchor.MiddleLeft;
        var description = ShellTemplates.Text(rect, "Description", "", 24, Color.Black);
        description.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(436, 86), new Vector2(0.5f, 0));
        description.Alignment = TextAnchor.UpperLeft;
        name.RaycastTarget = description.RaycastTarget = false;
        var tooltip = box.SceneObject.AddComponent<TooltipView>();
        tooltip.hideMode = TooltipView.HideMode.OnButtonUp;
        tooltip.hideIfClickedOutsideOnly = true;
        var view = box.SceneObject.AddComponent<TopBarCurrencyTooltipView>();
        view.itemName = name;
        view.description = description;
        box.SceneObject.SetActive(false);
        return rect;
    }

    /// <summary>A currency's icon and count, in a cell of 240 by 90 placed at <paramref name="at"/> from <paramref name="anchor"/>.</summary>
    public static RectTransform DrawCount(RectTransform host, IItemViewModel item, Color tint, Vector2 at, Vector2 anchor, ICollection<IDisposable> container)
    {
        var cell = UiObjects.Create("Currency " + item.itemRef.id.id, host).Place(anchor, at, new Vector2(240, 90), anchor);
        var icon = UiObjects.Create("Icon", cell).SceneObject.AddComponent<Image>();
        // The soft currency is the gold coin; the others show their own icon from the sprite set, which tells them
        // apart (a tinted disc where the set has none).
        var sprite = tint == Coin ? null : Brask.Game.Ui.Meta.Icons.IconSprites.Find(item.iconPath);
        icon.Sprite = sprite ?? BuiltinSprites.Knob;
        icon.Color = sprite is null ? tint : Color.White;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Rect().Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        var count = ShellTemplates.Text(cell, "Count", "", 40, tint);
        count.RaycastTarget = false;
        count.Rect().Place(new Vector2(0, 0.5f), new Vector2(76, 0), new Vector2(170, 80), new Vector2(0, 0.5f));
        count.Alignment = TextAnchor.MiddleLeft;
        // The plain count: the short numeric text carries rich-text tags that the bar's label does not read.
        container.Add(item.count.Subscribe(c => count.Text = c.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return cell;
    }
}

/// <summary>The currency tooltip's texts, from the currency item it is.</summary>
public sealed class TopBarCurrencyTooltipView : View<TopBarCurrencyTooltipViewModel>
{
    public Label? itemName;
    public Label? description;

    public override void Bind(TopBarCurrencyTooltipViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        typedBinder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(viewModel.lidName), itemName!, null, container);
        typedBinder.BindLocalizedTextDynamic(Observable.Return<LocalizedStringId?>(viewModel.description), description!, null, container);
    }
}
