/*
 * Assembles the cheats dialog in code. Build creates the panel, the page area and the button bar,
 * stores the controls on GameplayCheatsDialog, and then fills its template fields. The row
 * builders share Row, Title and Dock, while the pop-up builders share Popup, PopupText and
 * PopupButton. The dialog must get its templates before its Init runs, because Init hands them to
 * the menu items it creates. Sizes are plain units worked out from RowWidth and RowHeight, so
 * changing either means checking the fixed offsets of the controls too.
 */
using System.Numerics;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.UI;
using TextAnchor = Platform.Engine.Rendering.TextAnchor;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Debug.CheatMenu;

/// <summary>The cheats dialog and its item templates, built in code: a left-hand panel of rows 70 units high.</summary>
public static class CheatsDialogTemplates
{
    /// <summary>
    /// Becomes the grid's cell height, from which the dialog works out how many rows fit on a page
    /// and how far to scroll.
    /// </summary>
    public const float RowHeight = 70;
    public const float RowWidth = 560;
    private static readonly Color RowColor = new(0.18f, 0.2f, 0.26f, 0.95f);
    private static readonly Color On = new(0.3f, 0.8f, 0.4f);
    private static readonly Color Off = new(0.35f, 0.36f, 0.4f);

    /// <summary>Builds the dialog under a parent (a canvas), with a page area that holds <paramref name="pageHeight"/> units of rows.</summary>
    public static GameplayCheatsDialog Build(RectTransform parent, float pageHeight = 7 * RowHeight)
    {
        // The default page height is 7 * 70 = 490, which makes the panel 600 by 710. From the top
        // that is 70 for the title, 490 of rows, a gap of 10, 120 of buttons and a margin of 20.
        var panel = ShellTemplates.Box(parent, "Gameplay Cheats Dialog", ShellTemplates.Panel).Rect()
            .Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(RowWidth + 40, pageHeight + 220), new Vector2(0, 1));
        var dialog = panel.SceneObject.AddComponent<GameplayCheatsDialog>();
        var title = ShellTemplates.Text(panel, "Title", "", 34, Color.White);
        title.Rect().Place(new Vector2(0, 1), new Vector2(20, -10), new Vector2(RowWidth, 50), new Vector2(0, 1));
        dialog.menuTitleText = title;

        // Keeps its full height, since Init divides it by the row height: 490 / 70 gives 7 rows a
        // page. The page inside it is the part that shrinks.
        var region = UiObjects.Create("Page Region", panel).Place(new Vector2(0, 1), new Vector2(20, -70), new Vector2(RowWidth, pageHeight), new Vector2(0, 1));
        dialog.pageRectMaxRegionTransform = region;
        // SetPage sets this height to the rows in view, and the mask hides the rest of the content
        // as it slides behind.
        var page = UiObjects.Create("Page", region).Place(new Vector2(0, 1), Vector2.Zero, new Vector2(RowWidth, pageHeight), new Vector2(0, 1));
        page.SceneObject.AddComponent<Mask>();
        page.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.01f);
        dialog.pageRectTransform = page;
        // Starts with no height. The fitter below sizes it to the rows the grid holds.
        var contentRect = UiObjects.Create("Content", page).Place(new Vector2(0, 1), Vector2.Zero, new Vector2(RowWidth, 0), new Vector2(0, 1));
        var grid = contentRect.SceneObject.AddComponent<GridLayoutGroup>();
        // The cell is as wide as the content, so the grid forms a single column.
        grid.CellSize = new Vector2(RowWidth, RowHeight);
        // Must stay zero while the dialog scrolls by row count times cell height. A gap of 10
        // would put the second page of seven rows 70 units off.
        grid.Spacing = Vector2.Zero;
        contentRect.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        dialog.content = grid;
        dialog.contentRectTransform = contentRect;

        var bar = UiObjects.Create("Buttons", panel).Place(new Vector2(0, 0), new Vector2(20, 20), new Vector2(RowWidth, 120), new Vector2(0, 0));
        // Makes one button of the bar. Buttons are 130 by 54 and sit in columns 143 apart, so the
        // fourth starts at 429 and ends at 559, just inside the 560 of the bar. The upper line
        // starts at 62 and ends at 116 of 120.
        Button Small(string name, string caption, Vector2 at, Action onClick)
        {
            var box = ShellTemplates.Box(bar, name, ShellTemplates.ButtonPlain);
            box.Rect().Place(new Vector2(0, 0), at, new Vector2(130, 54), new Vector2(0, 0));
            var button = box.SceneObject.AddComponent<Button>();
            ShellTemplates.Caption(box.Rect(), caption).FontSize = 24;
            button.OnClick.AddListener(onClick);
            return button;
        }
        // The paging and back buttons are kept on the dialog because it enables and disables them
        // as the page or folder changes.
        dialog.pageLeftButton = Small("Page Left", "<", new Vector2(0, 62), () => dialog.OnPageChange(-1));
        dialog.pageRightButton = Small("Page Right", ">", new Vector2(143, 62), () => dialog.OnPageChange(1));
        dialog.backButton = Small("Back", "Back", new Vector2(286, 62), dialog.OnBack);
        Small("Root", "Root", new Vector2(429, 62), dialog.GoToMenuRoot);
        var state = Small("State", "Toggle", new Vector2(0, 0), dialog.OnChangeTreeMenuState);
        // Only the label is kept, since SetMenuState rewrites the caption with each change of
        // state.
        dialog.changeStateButtonText = state.SceneObject.GetComponentInChildren<Label>();
        Small("Log", "Log", new Vector2(143, 0), dialog.ChangeLogVisibility);
        Small("Close", "Close", new Vector2(429, 0), dialog.OnCloseDialog);
        // Pop-ups are opened as children of the panel, in front of its other children.
        dialog.dialogsContainer = panel.Transform;

        // From here on the templates are made. None of them is a row of the page yet, as rows
        // appear when the dialog shows a folder.
        dialog.folderItemTemplate = Folder();
        dialog.toggleItemTemplate = ToggleRow();
        dialog.intItemTemplate = NumberRow<IntItemView>("Int Item");
        // The int template also serves 64-bit items, which take its second view over the same controls.
        var longView = dialog.intItemTemplate.AddComponent<LongItemView>();
        // Both views must refer to the same five controls. A control added to NumberRow and used
        // by the views has to be copied here too, or the 64-bit view would lack it.
        var intView = dialog.intItemTemplate.GetComponent<IntItemView>()!;
        (longView.dockToggle, longView.titleText, longView.slider, longView.minMaxText, longView.inputField) =
            (intView.dockToggle, intView.titleText, intView.slider, intView.minMaxText, intView.inputField);
        dialog.floatItemTemplate = NumberRow<FloatItemView>("Float Item");
        dialog.stringItemTemplate = StringRow();
        dialog.methodItemTemplate = MethodRow();
        dialog.stringRequestDialogTemplate = StringRequestPopup();
        dialog.genericMsgBoxTemplate = MessageBoxPopup();
        return dialog;
    }

    /// <summary>
    /// Comes to 520, which leaves 40 units on either side within the 600-unit panel.
    /// </summary>
    private const float PopupWidth = RowWidth - 40;

    /// <summary>
    /// Makes the common frame of a pop-up, 520 by 300 and centred, and returns its rectangle and
    /// view so that the caller can add controls and store them on the view.
    /// </summary>
    private static SceneObject Popup<T>(string name, out RectTransform root, out T view) where T : DisposableComponent, new()
    {
        var template = SceneObject.CreateTemplate(name);
        root = UiObjects.EnsureRect(template);
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PopupWidth, 300), new Vector2(0.5f, 0.5f));
        ShellTemplates.Background(template, ShellTemplates.Panel);
        view = template.AddComponent<T>();
        return template;
    }

    /// <summary>
    /// The y value is measured from the top edge and is negative downwards. The width leaves a
    /// margin of 16 on both sides.
    /// </summary>
    private static Label PopupText(RectTransform root, string name, float y, float height, int size)
    {
        var label = ShellTemplates.Text(root, name, "", size, Color.White);
        label.Rect().Place(new Vector2(0, 1), new Vector2(16, y), new Vector2(PopupWidth - 32, height), new Vector2(0, 1));
        label.Alignment = TextAnchor.MiddleLeft;
        return label;
    }

    /// <summary>
    /// Adds no click listener. The pop-up views attach theirs in Start, because the template is
    /// only a pattern to be cloned.
    /// </summary>
    private static Button PopupButton(RectTransform parent, string caption, Vector2 at)
    {
        var box = ShellTemplates.Box(parent, caption, ShellTemplates.ButtonPlain);
        box.Rect().Place(new Vector2(0, 0), at, new Vector2(150, 56), new Vector2(0, 0));
        ShellTemplates.Caption(box.Rect(), caption).FontSize = 24;
        return box.SceneObject.AddComponent<Button>();
    }

    private static SceneObject StringRequestPopup()
    {
        var template = Popup<StringRequestDialogView>("String Request Dialog", out var root, out var view);
        // Counted from the top of the 300 units, the title takes 12 to 62, the field 90 to 150 and
        // the buttons 228 to 284.
        view.titleLabel = PopupText(root, "Title", -12, 50, 28);
        var field = ShellTemplates.Box(root, "Field", new Color(0.1f, 0.1f, 0.12f));
        field.Rect().Place(new Vector2(0, 1), new Vector2(16, -90), new Vector2(PopupWidth - 32, 60), new Vector2(0, 1));
        view.inputField = field.SceneObject.AddComponent<InputField>();
        var text = ShellTemplates.Text(field.Rect(), "Text", "", 26, Color.White);
        text.Rect().Stretch(8, 0, 8, 0);
        text.Alignment = TextAnchor.MiddleLeft;
        // The input field needs its own text element to show what is typed.
        view.inputField.TextComponent = text;
        view.okBtn = PopupButton(root, "OK", new Vector2(16, 16));
        // The 166 is the button's width of 150 plus a margin of 16, so Cancel ends 16 units short
        // of the right edge.
        view.cancelBtn = PopupButton(root, "Cancel", new Vector2(PopupWidth - 166, 16));
        return template;
    }

    private static SceneObject MessageBoxPopup()
    {
        var template = Popup<ProfileDialogGenericMsgBoxView>("Generic Msg Box", out var root, out var view);
        view.titleLabel = PopupText(root, "Title", -12, 50, 28);
        view.msgLabel = PopupText(root, "Message", -66, 130, 24);
        // Replaces the middle alignment set by PopupText, so a message of several lines starts at
        // the top of its 130 units.
        view.msgLabel.Alignment = TextAnchor.UpperLeft;
        // The captions' buttons line up left to right after the prototype, which the box removes once it has cloned it.
        var row = UiObjects.Create("Buttons", root).Place(new Vector2(0, 0), new Vector2(16, 16), new Vector2(PopupWidth - 32, 56), new Vector2(0, 0));
        // Places the clones side by side without changing their width. Three buttons need 3 * 150
        // + 2 * 12 = 474 of the 488 units, while a fourth would run past the edge.
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildForceExpandWidth = false;
        layout.ChildControlWidth = false;
        var prototype = PopupButton(row, "Button", Vector2.Zero);
        view.btnInplacePrototype = prototype.SceneObject;
        // Inactive, so the bare prototype is not seen before Start has made the real buttons. The
        // clones are switched on there.
        prototype.SceneObject.SetActive(false);
        return template;
    }

    /// <summary>
    /// The common base of the item templates: one grid cell in size, with a background. The
    /// rectangle is returned as the parent for the row's controls.
    /// </summary>
    private static SceneObject Row(string name, out RectTransform root)
    {
        var template = SceneObject.CreateTemplate(name);
        root = UiObjects.EnsureRect(template);
        root.SizeDelta = new Vector2(RowWidth, RowHeight);
        ShellTemplates.Background(template, RowColor);
        return template;
    }

    /// <summary>
    /// Starts at 56 to clear the dock toggle, which takes 8 to 48. The caller picks a width that
    /// stops before its controls on the right.
    /// </summary>
    private static Label Title(RectTransform root, float width)
    {
        var label = ShellTemplates.Text(root, "Title", "", 26, Color.White);
        label.Rect().Place(new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(width, RowHeight - 10), new Vector2(0, 0.5f));
        label.Alignment = TextAnchor.MiddleLeft;
        return label;
    }

    /// <summary>
    /// Makes the check box that marks an item for the docked page. It is inactive at first, as the
    /// dialog asks for dock toggles only in the SetDockStatus state.
    /// </summary>
    private static Toggle Dock(RectTransform root)
    {
        var box = ShellTemplates.Box(root, "DockToggle False", Off);
        box.Rect().Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(40, 40), new Vector2(0, 0.5f));
        var mark = ShellTemplates.Box(box.Rect(), "Mark", On);
        mark.Rect().Stretch(8, 8, 8, 8);
        // The mark lies over the box, so it must let clicks through to the toggle beneath.
        mark.RaycastTarget = false;
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = mark;
        box.SceneObject.SetActive(false);
        return toggle;
    }

    private static SceneObject Folder()
    {
        var template = Row("Folder Item", out var root);
        var view = template.AddComponent<FolderItemView>();
        view.titleText = Title(root, RowWidth - 70);
        view.titleText.Text = "";
        // The button sits on the row object itself, so the whole row can be clicked. Folder rows
        // get no dock toggle.
        view.button = template.AddComponent<Button>();
        return template;
    }

    private static SceneObject ToggleRow()
    {
        var template = Row("Toggle Item", out var root);
        var view = template.AddComponent<ToggleItemView>();
        view.dockToggle = Dock(root);
        // Comes to 400 units and so ends at 456, ahead of the toggle, which takes 468 to 548.
        view.titleText = Title(root, RowWidth - 160);
        var box = ShellTemplates.Box(root, "Toggle", Off);
        box.Rect().Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(80, 46), new Vector2(1, 0.5f));
        var mark = ShellTemplates.Box(box.Rect(), "Check", On);
        mark.Rect().Stretch(6, 6, 6, 6);
        mark.RaycastTarget = false;
        view.toggle = box.SceneObject.AddComponent<Toggle>();
        view.toggle.Graphic = mark;
        return template;
    }

    /// <summary>
    /// Builds the row shared by the number items, with T choosing the view. From left to right the
    /// title takes 56 to 256, the slider 260 to 430 and the input field 438 to 548, so widening one
    /// means moving its neighbour.
    /// </summary>
    private static SceneObject NumberRow<T>(string name) where T : NumberItemView, new()
    {
        var template = Row(name, out var root);
        var view = template.AddComponent<T>();
        view.dockToggle = Dock(root);
        view.titleText = Title(root, 200);
        var track = ShellTemplates.Box(root, "Slider", Off);
        // Raised by 8 so that the range text fits underneath it.
        track.Rect().Place(new Vector2(0, 0.5f), new Vector2(260, 8), new Vector2(170, 22), new Vector2(0, 0.5f));
        var fill = ShellTemplates.Box(track.Rect(), "Fill", On);
        fill.RaycastTarget = false;
        fill.Rect().Stretch();
        view.slider = track.SceneObject.AddComponent<Slider>();
        // The slider shows its value through this rectangle, which begins stretched over the whole
        // track.
        view.slider.FillRect = fill.Rect();
        view.minMaxText = ShellTemplates.Text(root, "Range", "", 16, Color.White);
        view.minMaxText.Rect().Place(new Vector2(0, 0.5f), new Vector2(260, -20), new Vector2(170, 20), new Vector2(0, 0.5f));
        var field = ShellTemplates.Box(root, "Field", new Color(0.1f, 0.1f, 0.12f));
        field.Rect().Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(110, 46), new Vector2(1, 0.5f));
        view.inputField = field.SceneObject.AddComponent<InputField>();
        var text = ShellTemplates.Text(field.Rect(), "Text", "", 24, Color.White);
        text.Rect().Stretch(8, 0, 8, 0);
        view.inputField.TextComponent = text;
        return template;
    }

    /// <summary>
    /// Shows text only, so the row has neither a button nor a dock toggle.
    /// </summary>
    private static SceneObject StringRow()
    {
        var template = Row("String Item", out var root);
        var view = template.AddComponent<StringItemView>();
        view.text = Title(root, RowWidth - 70);
        return template;
    }

    private static SceneObject MethodRow()
    {
        var template = Row("Method Item", out var root);
        var view = template.AddComponent<MethodItemView>();
        view.titleText = Title(root, RowWidth - 70);
        // As with folders, a click anywhere on the row counts.
        view.button = template.AddComponent<Button>();
        return template;
    }
}
