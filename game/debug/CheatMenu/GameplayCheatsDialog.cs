/*
 * Builds a paged menu from annotated members and shows one folder at a time. Init creates a new
 * MenuTree and profile, GetProfileValues turns the annotations of each object into items, and
 * SetMenuState then brings up the first view. OnMenuTreeFolderChanged rebuilds the rows for the
 * current folder or the docked set, and SetPage slides the content to the wanted page. Refresh
 * repeats that rebuild after a change. Items can also be added and removed at run time, but Init
 * must have run first, and a later Init discards them.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Debug.CheatMenu;

/// <summary>
/// OnChangeTreeMenuState steps through these in turn and then starts again at ShowAll.
/// </summary>
public enum TreeMenuState
{
    ShowAll = 0,
    /// <summary>
    /// Shows the same rows as ShowAll, with the dock toggles visible.
    /// </summary>
    SetDockStatus = 1,
    ShowDocked = 2,
}

/// <summary>
/// The in-game developer window: the annotated members of the given objects as a paged menu of folders, toggles,
/// sliders, text lines and buttons, with docking into one combined page and run-time item operations.
/// </summary>
public sealed class GameplayCheatsDialog : Behaviour
{
    public const string ROOT_FOLDER_NAME = "/Main";

    public GridLayoutGroup content = null!;
    public SceneObject? folderItemTemplate, floatItemTemplate, intItemTemplate, toggleItemTemplate, stringItemTemplate, methodItemTemplate;
    public SceneObject? stringRequestDialogTemplate, genericMsgBoxTemplate;
    public Label? menuTitleText;
    /// <summary>
    /// The fixed space for rows, used to count how many fit. pageRectTransform is the visible
    /// window, which SetPage resizes to the rows in view.
    /// </summary>
    public RectTransform pageRectMaxRegionTransform = null!;
    public RectTransform pageRectTransform = null!;
    public RectTransform contentRectTransform = null!;
    public Button? pageLeftButton, pageRightButton, backButton;
    public Label? changeStateButtonText;
    public Transform? dialogsContainer;
    public Label? message;
    public Platform.Engine.Rendering.Color disabledCheatsColor = new(1f, 0f, 0f);
    public Image? disabledIndicatorImage;
    public List<string> priorityFolders = new();

    private InputProfile _profile = new();
    /// <summary>
    /// Replaced by each Init, so a reference kept from before points to a tree that is no longer
    /// shown.
    /// </summary>
    public MenuTree menuTree { get; private set; } = new(null, null, null);
    /// <summary>
    /// Rows that fit on one page. It is 0 until Init has measured the region, and also when the
    /// cell height is not positive.
    /// </summary>
    public int _maxCellCount { get; private set; }
    private int _minPage;
    public int _maxPage { get; private set; }
    public int _curPage { get; private set; }
    private TreeMenuState _menuState = TreeMenuState.ShowAll;
    private IReadOnlyList<object?> _objects = [];
    private FolderItem? _currentFolder;
    /// <summary>
    /// Hooks gathered while the tree is built and run at the end of Init, at most one per owner
    /// object.
    /// </summary>
    private readonly Dictionary<object, Action<object>> onInitMethods = new();

    public InputProfile profile => _profile;
    public TreeMenuState menuState => _menuState;
    public FolderItem? currentFolder => _currentFolder;

    /// <summary>The items the current page shows, in order.</summary>
    public IReadOnlyList<MenuTreeItem> PageItems { get; private set; } = [];

    public float GetItemSize() => content.CellSize.Y;

    /// <summary>
    /// Runs each time the cheats menu opens the dialog, so the items are made afresh from the
    /// current values of the objects.
    /// </summary>
    public void Init(IReadOnlyList<object?> objects)
    {
        _objects = objects;
        var cell = GetItemSize();
        // Rounds down so that no row is cut off: 490 / 70 gives 7, and 520 / 70 gives 7 as well.
        _maxCellCount = cell > 0 ? (int)MathF.Floor(pageRectMaxRegionTransform.Rect.Height / cell) : 0;
        _minPage = 0;
        _maxPage = 0;
        _curPage = 0;
        menuTree = new MenuTree(OnMenuTreeFolderChanged, folderItemTemplate, priorityFolders);
        InitMenuTree();
        // Reapplies the state the dialog was last in, so closing and reopening keeps it.
        SetMenuState(_menuState);
        // Comes last, so the hooks find the menu already built.
        foreach (var (owner, method) in onInitMethods) method(owner);
    }

    private void InitMenuTree()
    {
        // The root folder has to exist first, since item paths begin with its name and it is made
        // the current folder below.
        menuTree.AddFolderItem(null, ROOT_FOLDER_NAME);
        _profile = new InputProfile();
        onInitMethods.Clear();
        foreach (var o in _objects)
            if (o is not null) GetProfileValues(o);
        menuTree.SetCurrentFolder(menuTree.rootFolder);
    }

    /// <summary>
    /// The annotation's own folder wins, and the owner's type name fills in when it is null or
    /// empty. A CheatConfig member without a folder goes to "/Main/CheatConfig".
    /// </summary>
    public static string GetFolderId(InputProfileAttribute record, string defaultName) =>
        ROOT_FOLDER_NAME + "/" + (string.IsNullOrEmpty(record.folder) ? defaultName : record.folder);

    /// <summary>
    /// Goes through the annotations of each member of one object. The three checks before the
    /// switch are independent of it, so one annotation can both run an init method and add an item.
    /// An annotation whose member has the wrong kind or type adds no item and gives no message.
    /// </summary>
    private void GetProfileValues(object owner)
    {
        var type = owner.GetType();
        var name = type.Name;
        var table = MenuMemberTables.Of(type);
        foreach (var member in table.members)
        {
            foreach (var record in member.annotations)
            {
                if (record is OnDialogShowMethodAttribute && member.invoker is { } showHook)
                    onInitMethods.Add(owner, o => showHook(o, []));
                // Has to come before the switch, where Link reads the member's value, so that a
                // value set by the init method is the one the item starts with.
                if (record is InputProfileAttribute { initMethodName: { Length: > 0 } init })
                    table.FindPublicMethod(init)?.Invoke(owner);
                // The method receives this dialog and can add its own items while the tree is
                // still being built.
                if (record is CustomPopulateAttribute && member.invoker is { } populate)
                    populate(owner, [this]);
                switch (record)
                {
                    case InputProfileMethodAttribute m when member.kind == MenuMemberKind.Method && member.invoker is { } invoke:
                        menuTree.AddItem(GetFolderId(m, name), new MethodItem(methodItemTemplate, m, () => invoke(owner, []), owner));
                        break;
                    // The pattern takes in both kinds before the type test applies, so a float may
                    // be a field or a property. The int, long and bool cases accept fields only.
                    case InputProfileFloatAttribute f when member.kind is MenuMemberKind.Field or MenuMemberKind.Property && member.valueType == typeof(float):
                        menuTree.AddItem(GetFolderId(f, name), new FloatItem(floatItemTemplate, Link(owner, name, member), f));
                        break;
                    case InputProfileIntAttribute i when member.kind == MenuMemberKind.Field && member.valueType == typeof(int):
                        menuTree.AddItem(GetFolderId(i, name), new IntItem(intItemTemplate, Link(owner, name, member), i));
                        break;
                    case InputProfileLongAttribute l when member.kind == MenuMemberKind.Field && member.valueType == typeof(long):
                        // Uses the int template on purpose, since the template builder puts a
                        // LongItemView on it as well.
                        menuTree.AddItem(GetFolderId(l, name), new LongItem(intItemTemplate, Link(owner, name, member), l));
                        break;
                    case InputProfileBoolAttribute b when member.kind == MenuMemberKind.Field && member.valueType == typeof(bool):
                        menuTree.AddItem(GetFolderId(b, name), new BoolItem(toggleItemTemplate, Link(owner, name, member), b, owner));
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Records the member's present value in the profile and ties it to its owner. Just one of
    /// FieldInfo and PropertyInfo is set, according to the member's kind.
    /// </summary>
    private ProfileValueLink Link(object owner, string typeName, MenuMember member)
    {
        var value = new ProfileValue { TypeName = typeName, FieldName = member.name, Value = member.getter?.Invoke(owner) };
        _profile.values.Add(value);
        return new ProfileValueLink
        {
            ProfileValue = value,
            FieldInfo = member.kind == MenuMemberKind.Field ? member : null,
            PropertyInfo = member.kind == MenuMemberKind.Property ? member : null,
            FieldOwnerObject = owner,
        };
    }

    /// <summary>
    /// Rebuilds the rows from nothing: the old ones are removed, the items chosen and their views
    /// made, and then the page count and page are set. In the docked state the rows come from the
    /// whole tree, whatever the folder.
    /// </summary>
    private void OnMenuTreeFolderChanged(FolderItem folder)
    {
        var parent = content.Transform;
        // Destruction must be immediate because ChildCount is read further down, and rows still
        // waiting to go would add to the page count. The copy is needed because destroying a child
        // changes the list.
        foreach (var child in parent.Children.ToList()) EngineObject.DestroyImmediate(child.SceneObject);
        var items = _menuState == TreeMenuState.ShowDocked
            ? menuTree.GetAllMenuItems().Where(i => i.isDocked).ToList()
            : (menuTree.currentFolder ?? folder).childs.ToList();
        foreach (var item in items) item.InitView(parent);
        PageItems = items;
        if (menuTitleText is not null) menuTitleText.Text = folder.label;
        EngineLog.Info($"Cheats menu shows {folder.label}");
        EngineLog.Info("Cheats menu page: " + string.Join(", ", items.Select(i => i.label)));
        var n = parent.ChildCount;
        // Gives the index of the last page. With 7 rows a page, 14 items give 1 and 15 give 2,
        // while an empty folder would give -1 and is held at 0.
        _maxPage = _maxCellCount < 1 ? 0 : Math.Max((int)Math.Ceiling(n / (double)_maxCellCount) - 1, 0);
        // Must be set before SetPage, which stores the page on the current folder and would
        // otherwise write to the one just left.
        _currentFolder = folder;
        // Returns to the page this folder was last on.
        SetPage(folder.currentPage);
        // The root has no parent to go back to.
        if (backButton is not null) backButton.Interactable = folder.parent is not null;
    }

    public int ShownCount { get; private set; }

    public void SetPage(int page)
    {
        // Holds the page between the first and the last, so a step beyond either end stays where
        // it is.
        _curPage = Math.Clamp(page, _minPage, _maxPage);
        var n = content.Transform.ChildCount;
        // Rows left for this page. With 15 items and 7 a page, page 2 shows 15 - 14 = 1, and the
        // outer Max stops the count from falling below zero.
        var k = Math.Max(Math.Min(n - _curPage * _maxCellCount, _maxCellCount), 0);
        ShownCount = k;
        var cell = GetItemSize();
        pageRectTransform.SizeDelta = new Vector2(pageRectTransform.SizeDelta.X, k * cell);
        var p = contentRectTransform.Transform.LocalPosition;
        // Moves the content up by the height of the pages before this one: on page 2 that is 7 * 2
        // * 70 = 980 units.
        contentRectTransform.Transform.LocalPosition = new Vector3(p.X, _maxCellCount * _curPage * cell, 0);
        if (pageLeftButton is not null) pageLeftButton.Interactable = _curPage > _minPage;
        if (pageRightButton is not null) pageRightButton.Interactable = _curPage < _maxPage;
        _currentFolder?.SetPage(page);
    }

    public void OnPageChange(int direction) => SetPage(_curPage + direction);

    public void Refresh(bool pageMemReset = false)
    {
        // Read before the rebuild, which sets the page from the folder's own memory. With
        // pageMemReset false the page on screen is put back afterwards, limited to the new last
        // page.
        var remembered = _curPage;
        if (menuTree.currentFolder is { } folder) OnMenuTreeFolderChanged(folder);
        if (!pageMemReset) SetPage(remembered);
    }

    public void SetMenuState(TreeMenuState state)
    {
        // Must be set before Refresh, because the rebuild reads it to choose between the docked
        // items and the folder's.
        _menuState = state;
        EngineLog.Info($"Cheats menu state {state}");
        switch (state)
        {
            // The button's caption tells what the next press does: "Expand" leads back to the full
            // menu, and "Shrink" leads to the docked page.
            case TreeMenuState.ShowDocked:
                menuTree.SetDockToggleVisibility(false);
                Caption("Expand");
                Refresh(true);
                break;
            // No rebuild is needed, as only the visibility of the toggles changes.
            case TreeMenuState.SetDockStatus:
                menuTree.SetDockToggleVisibility(true);
                Caption("Shrink");
                break;
            case TreeMenuState.ShowAll:
                Refresh(true);
                menuTree.SetDockToggleVisibility(false);
                Caption("Toggle");
                break;
        }
    }

    private void Caption(string text)
    {
        if (changeStateButtonText is not null) changeStateButtonText.Text = text;
    }

    public void OnChangeTreeMenuState() => SetMenuState(_menuState switch
    {
        TreeMenuState.ShowAll => TreeMenuState.SetDockStatus,
        TreeMenuState.SetDockStatus => TreeMenuState.ShowDocked,
        _ => TreeMenuState.ShowAll,
    });

    public void GoToMenuRoot() => menuTree.SetCurrentFolder(menuTree.rootFolder);

    public void OnBack() => menuTree.SetParentFolderAsCurrent();

    /// <summary>
    /// Only hides the dialog, so the tree and its values stay. CheatsMenu notices the hidden object
    /// in its Update and releases the modal state.
    /// </summary>
    public void OnCloseDialog() => SceneObject.SetActive(false);

    public void ChangeLogVisibility()
    {
        // Does nothing when the scene has no on-screen log.
        if (SceneObject.FindFirst<Brask.Game.Services.Logging.OnScreenLog>() is { } log) log.Visible = !log.Visible;
    }

    public void SetCheatsDisabled()
    {
        if (disabledIndicatorImage is not null) disabledIndicatorImage.Color = disabledCheatsColor;
    }

    /// <summary>
    /// Callers give a folder relative to the root, so "Bots" becomes "/Main/Bots".
    /// </summary>
    private static string FolderPath(string folderId) => ROOT_FOLDER_NAME + "/" + folderId;

    /// <summary>
    /// Pass false for refresh when adding several items in a row, and refresh once at the end,
    /// since a refresh rebuilds all rows of the current folder.
    /// </summary>
    public void AddItem(string folderId, MenuTreeItem item, bool refresh = true)
    {
        menuTree.AddItem(FolderPath(folderId), item);
        if (refresh) Refresh(false);
    }

    /// <summary>
    /// Does not refresh unless asked, unlike the other add methods, so the new row may wait for the
    /// next rebuild. Disposing the result removes the item and does refresh, and a second disposal
    /// has no effect.
    /// </summary>
    public IDisposable AddMethodItem(string label, string folderId, Action action, bool refresh = false, object? owner = null)
    {
        var item = new MethodItem(methodItemTemplate, new InputProfileMethodAttribute(label), action, owner);
        AddItem(folderId, item, refresh);
        return new Disposable(null, () => RemoveItem(item, true));
    }

    public StringItem AddStringItem(string text, string label, string folderId, bool refresh = true)
    {
        // Items added at run time have a value with no owner or member behind it, so it lives in
        // this object and is not listed in the profile.
        var value = new ProfileValue { Value = text };
        var item = new StringItem(stringItemTemplate, new ProfileValueLink { ProfileValue = value }, new InputProfileStringAttribute(label, text), null);
        AddItem(folderId, item, refresh);
        return item;
    }

    public BoolItem AddToggleItem(bool value, string label, string folderId, Action<bool>? onChange, bool refresh = true)
    {
        var item = new BoolItem(toggleItemTemplate, new ProfileValueLink { ProfileValue = new ProfileValue { Value = value } }, new InputProfileBoolAttribute(label), null)
        {
            // Set before the item joins the menu, so the callback is in place once its row can be
            // used.
            onValueChanged = onChange,
        };
        AddItem(folderId, item, refresh);
        return item;
    }

    /// <summary>
    /// Returns the value object instead of the item, so the caller can read the number but has no
    /// item to pass to RemoveItem. It refreshes the menu at once.
    /// </summary>
    public ProfileValue AddFloatItem(float value, float min, float max, string label, string folderId, Action<float>? onChange)
    {
        var profileValue = new ProfileValue { Value = value };
        AddItem(folderId, new FloatItem(floatItemTemplate, new ProfileValueLink { ProfileValue = profileValue }, new InputProfileFloatAttribute(min, max, label)) { onValueChanged = onChange });
        return profileValue;
    }

    public ProfileValue AddIntItem(int value, int min, int max, string label, string folderId, Action<int>? onChange)
    {
        var profileValue = new ProfileValue { Value = value };
        AddItem(folderId, new IntItem(intItemTemplate, new ProfileValueLink { ProfileValue = profileValue }, new InputProfileIntAttribute(min, max, label)) { onValueChanged = onChange });
        return profileValue;
    }

    /// <summary>Opens a text request over the page; OK gets the field's text. Disposing the result closes it.</summary>
    public IDisposable? ShowStringRequestDialog(string title, string initialValue, Action<string>? onOk, Action? onCancel)
    {
        // Returns null when there is no template or the copy lacks its view, so callers must allow
        // for a dialog that did not open.
        if (stringRequestDialogTemplate is null) return null;
        var view = Open<StringRequestDialogView>(stringRequestDialogTemplate);
        if (view is null) return null;
        view.title = title;
        view.fieldValue = initialValue;
        view.onCancelPressed = onCancel;
        view.onOkPressed = onOk;
        return view;
    }

    /// <summary>Opens a message box over the page with one button per caption. Disposing the result closes it.</summary>
    public IDisposable? ShowGenericMsgBoxDialog(string title, string message, IReadOnlyList<(string Caption, Action? Action)> buttons)
    {
        if (genericMsgBoxTemplate is null) return null;
        var view = Open<ProfileDialogGenericMsgBoxView>(genericMsgBoxTemplate);
        if (view is null) return null;
        view.title = title;
        view.msg = message;
        // Must happen before the view's Start, which creates the buttons from this list and closes
        // the box if it is empty.
        view.AddButtons(buttons);
        return view;
    }

    /// <summary>
    /// Copies a template under the dialogs container, or under this dialog when none is set. The
    /// copy is made active and moved last, which puts it in front of its siblings.
    /// </summary>
    private T? Open<T>(SceneObject template) where T : DisposableComponent
    {
        var instance = EngineObject.Instantiate(template, dialogsContainer ?? Transform, worldPositionStays: false);
        instance.SetActive(true);
        instance.Transform.SetAsLastSibling();
        return instance.GetComponent<T>();
    }

    public void RemoveItem(MenuTreeItem item, bool refresh = true)
    {
        // Removing an item can change the current folder. The page on screen is then not carried
        // over, as it belonged to the former folder, and the new folder's own page is used.
        var before = menuTree.currentFolder;
        menuTree.RemoveItem(item);
        if (refresh) Refresh(!ReferenceEquals(before, menuTree.currentFolder));
    }
}
