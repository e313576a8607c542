/*
 * Keeps the cheat menu as a tree of labelled nodes that are found, created and removed by path.
 * The first folder added without a parent becomes the root, and AddItem and GetFolder need it;
 * AddItem then resolves its path through FindByPath, creating missing folders, and AddChild places
 * the node by priority. A folder is held both among its parent's childs and by path in _folders
 * and _folderOrder, so additions and removals must update both. InitView creates views from the
 * templates, and opening a folder leads to SetCurrentFolder, which notifies the menu's owner.
 */
using Platform.Engine;
using Platform.Engine.Storage;

namespace Brask.Game.Debug.CheatMenu;

/// <summary>A node of the cheats menu: a folder or an item, with its view template and docked flag.</summary>
public class MenuTreeItem
{
    private string _label = "";

    public MenuTreeItem()
    {
    }

    public MenuTreeItem(SceneObject? viewTemplate, string label)
    {
        this.viewTemplate = viewTemplate;
        this.label = label;
    }

    public string label
    {
        get => _label;
        set
        {
            _label = value ?? "";
            // Slashes become dashes because pathLabel serves as a single segment of a path:
            // "On/Off" gives "On-Off".
            pathLabel = _label.Replace("/", "-");
        }
    }

    public string pathLabel { get; private set; } = "";
    public FolderItem? parent { get; set; }
    public List<MenuTreeItem> childs { get; } = new();
    public int priority { get; set; }
    public SceneObject? viewTemplate { get; set; }
    public bool _isDockToggleVisibile { get; private set; }
    public MenuItemView? view { get; private set; }

    public override string ToString() => string.IsNullOrEmpty(label) ? base.ToString()! : label;

    /// <summary>The node's full path below the root's label, each label joined by "/".</summary>
    public string GetItemFullPath(string name)
    {
        var path = name;
        for (var a = parent; a is not null; a = a.parent) path = a.pathLabel + "/" + path;
        return path;
    }

    /// <summary>
    /// Depends on the node's place in the tree, so a moved or relabelled node reads another stored
    /// value. Mute in Root/Audio uses "Root/Audio/Mute_isDocked".
    /// </summary>
    public string DockKey => string.Format("{0}_{1}", GetItemFullPath(pathLabel), "isDocked");

    public bool isDocked
    {
        get => PlayerPreferences.GetInt(DockKey, 0) != 0;
        set
        {
            PlayerPreferences.SetInt(DockKey, value ? 1 : 0);
            PlayerPreferences.Save();
        }
    }

    public void SetDockToggleVisibility(bool visible)
    {
        // The flag is kept even without a view, because InitBase hands it to a view created later.
        _isDockToggleVisibile = visible;
        view?.SetDockToggleVisibility(visible);
    }

    public SceneObject? InitBase(Transform parentTransform)
    {
        if (viewTemplate is null) return null;
        var instance = EngineObject.Instantiate(viewTemplate, parentTransform, worldPositionStays: false);
        view = instance.GetComponent<MenuItemView>();
        view?.SetDockToggleVisibility(_isDockToggleVisibile);
        return instance;
    }

    public virtual void InitView(Transform parentTransform) => InitBase(parentTransform);

    /// <summary>The label rule: the annotation's label, else the owning scene object's name, else the owner's text.</summary>
    public static string GetLabel(InputProfileAttribute? annotation, object? owner)
    {
        if (!string.IsNullOrEmpty(annotation?.label)) return annotation!.label!;
        if (owner is Component { IsDestroyed: false } component) return component.SceneObject.Name;
        return owner?.ToString() ?? "";
    }
}

public sealed class FolderItem : MenuTreeItem
{
    private readonly Action<FolderItem>? _onOpen;
    private int _currentPage;

    public FolderItem(SceneObject? viewTemplate, string path, Action<FolderItem>? onOpen)
    {
        if (string.IsNullOrEmpty(path)) throw new NullReferenceException();
        this.viewTemplate = viewTemplate;
        this.path = path;
        _onOpen = onOpen;
        label = MenuTree.SplitPathWithHTMLTags(path)[^1];
    }

    public string path { get; }
    public int currentPage => _currentPage;

    public void SetPage(int page) => _currentPage = page;

    public void Open() => _onOpen?.Invoke(this);

    public void AddChild(MenuTreeItem item)
    {
        // Children with priority 1 or more stay in front in falling order, and the rest follow in
        // order of arrival. Set the priority before this call, since a later change does not move
        // the child.
        if (item.priority < 1) childs.Add(item);
        else childs.Insert(FindIndexByPriority(item.priority), item);
        item.parent = this;
    }

    public int FindIndexByPriority(int priority)
    {
        // Takes the place of the first child with lower priority, so equals keep their order of
        // arrival: among 3, 2, 0 a new 2 goes to index 2. Without a lower child it goes to the
        // end.
        var at = childs.FindIndex(c => c.priority < priority);
        return at < 0 ? childs.Count : at;
    }

    public override void InitView(Transform parentTransform)
    {
        var instance = InitBase(parentTransform);
        instance?.GetComponent<FolderItemView>()?.Init(this, label, () => _onOpen?.Invoke(this));
    }
}

/// <summary>
/// The cheats menu as folders and items addressed by slash-separated paths below one root folder; listed folders
/// come first in falling priority.
/// </summary>
public sealed class MenuTree
{
    private const string Name = "MenuTree";
    private FolderItem? _rootFolder;
    private readonly Dictionary<string, FolderItem> _folders = new();
    /// <summary>
    /// Paths in order of registration, which a Dictionary does not promise. It must hold the same
    /// paths as _folders, or GetAllMenuItems fails on its lookup.
    /// </summary>
    private readonly List<string> _folderOrder = new();
    private readonly Action<FolderItem>? _onCurrentFolderChanged;
    private readonly List<string> _priorityFolders;

    public MenuTree(Action<FolderItem>? onCurrentFolderChanged, SceneObject? folderTemplate, IEnumerable<string>? priorityFolders)
    {
        _onCurrentFolderChanged = onCurrentFolderChanged;
        this.folderTemplate = folderTemplate;
        _priorityFolders = priorityFolders?.ToList() ?? new List<string>();
    }

    public SceneObject? folderTemplate { get; }
    public FolderItem? rootFolder => _rootFolder;
    public FolderItem? currentFolder { get; private set; }
    public IReadOnlyCollection<string> FolderPaths => _folderOrder;

    /// <summary>Cuts at "/" (a "\" counts as one) but never inside "&lt;/", so a caption in a tag pair stays one segment.</summary>
    public static List<string> SplitPathWithHTMLTags(string? path)
    {
        if (string.IsNullOrEmpty(path)) throw new NullReferenceException();
        var text = path.Replace('\\', '/');
        var segments = new List<string>();
        var current = new System.Text.StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            // A slash right after an opening angle bracket belongs to a closing tag and stays in
            // the text. Empty segments are dropped, so "/Root//Audio\Mix" gives "Root", "Audio"
            // and "Mix".
            if (text[i] == '/' && !(i > 0 && text[i - 1] == '<'))
            {
                if (current.Length > 0) segments.Add(current.ToString());
                current.Clear();
            }
            else current.Append(text[i]);
        }
        if (current.Length > 0) segments.Add(current.ToString());
        if (segments.Count == 0) throw new ApplicationException(string.Format("{0}.GetFolder() >> cannot parse folder location '{1}'", Name, text));
        return segments;
    }

    public static string GetPathFromSplit(IEnumerable<string> segments, string? last = null)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var s in segments)
            if (!string.IsNullOrEmpty(s)) sb.Append('/').Append(s);
        if (!string.IsNullOrEmpty(last)) sb.Append('/').Append(last);
        if (sb.Length == 0) throw new ApplicationException(Name + ".GetPathFromSplit() >> cannot create path from split represenation");
        return sb.ToString();
    }

    public int GetPriority(string title)
    {
        var at = _priorityFolders.IndexOf(title);
        // With three listed titles the first gets 3 and the last 1, which leaves 0 for unlisted
        // ones that AddChild appends.
        return at < 0 ? 0 : _priorityFolders.Count - at;
    }

    /// <summary>
    /// Returns null and leaves the tree unchanged when the path is already registered or a second
    /// root is asked for. The path becomes the key exactly as given.
    /// </summary>
    public FolderItem? AddFolderItem(FolderItem? parent, string path)
    {
        if (_folders.ContainsKey(path)) return null;
        var folder = new FolderItem(folderTemplate, path, SetCurrentFolder);
        folder.priority = GetPriority(folder.label);
        if (parent is not null) parent.AddChild(folder);
        else if (_rootFolder is null) _rootFolder = folder;
        else return null;
        _folders[path] = folder;
        _folderOrder.Add(path);
        return folder;
    }

    /// <summary>
    /// The path must start with the root's own label, otherwise the result is null even with
    /// autoCreate, and AddItem then drops its item without an error.
    /// </summary>
    public FolderItem? GetFolder(string path, bool autoCreate = false) =>
        _rootFolder is null ? null : FindByPath<FolderItem>(SplitPathWithHTMLTags(path), 0, _rootFolder, autoCreate);

    public void AddItem(string folderId, MenuTreeItem item) => GetFolder(folderId, true)?.AddChild(item);

    public T? FindByPath<T>(IReadOnlyList<string> segments, int index, MenuTreeItem node, bool autoCreateFolder = false) where T : MenuTreeItem
    {
        var canCreate = autoCreateFolder && typeof(T) == typeof(FolderItem) && node is FolderItem;
        if (node.label != segments[index]) return null;
        // An end node of another type gives null, so a search for a folder passes over an item
        // with the same label and goes on with its siblings.
        if (index == segments.Count - 1) return node as T;
        if (node is not FolderItem folder) return null;
        foreach (var child in folder.childs)
            if (FindByPath<T>(segments, index + 1, child, autoCreateFolder) is { } found) return found;
        if (!canCreate) return null;
        // Creation waits until the loop is done, because it adds to the list being enumerated.
        // Each call makes one level: with just Root present, "Root/Audio/Mix" makes "Root/Audio"
        // here and "Root/Audio/Mix" in the recursive call.
        var made = AddFolderItem(folder, folder.path + "/" + segments[index + 1]);
        return made is null ? null : FindByPath<T>(segments, index + 1, made, autoCreateFolder);
    }

    public void RemoveItem(MenuTreeItem item)
    {
        MenuTreeItem top = item;
        while (top.parent is not null) top = top.parent;
        if (!ReferenceEquals(top, _rootFolder) || ReferenceEquals(item, _rootFolder) || item.parent is null) return;
        RemoveByPath(item.parent.path + "/" + item.pathLabel);
    }

    public void RemoveByPath(string? path)
    {
        while (true)
        {
            if (string.IsNullOrEmpty(path)) throw new NullReferenceException();
            var segments = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (segments.Length == 0) throw new ApplicationException(string.Format("{0}.RemoveByPath() >> cannot parse folder location '{1}'", Name, path));
            if (_rootFolder is null) return;
            var node = FindByPath<MenuTreeItem>(segments, 0, _rootFolder);
            // The root has no parent, so it is never removed; an unknown path ends here too.
            if (node?.parent is not { } parent) return;
            // A folder takes its whole subtree out of the lookup. The added slash keeps
            // "Root/Audio2" when "Root/Audio" goes, and ToList finishes the search before keys are
            // removed.
            if (node is FolderItem folder)
                foreach (var p in _folders.Keys.Where(k => k == folder.path || k.StartsWith(folder.path + "/", StringComparison.Ordinal)).ToList())
                {
                    _folders.Remove(p);
                    _folderOrder.Remove(p);
                }
            parent.childs.Remove(node);
            node.parent = null;
            // An emptied current folder goes too, and the folder above it becomes current, up to the root.
            if (!ReferenceEquals(parent, currentFolder) || parent.parent is null || parent.childs.Count > 0) return;
            // Assigned directly, so _onCurrentFolderChanged is not raised. If Root/Audio/Mix is
            // current and loses its last item, Mix is removed, then Audio if that leaves it empty,
            // and the loop stops at Root.
            currentFolder = parent.parent;
            path = parent.path;
        }
    }

    public void SetCurrentFolder(FolderItem? folder)
    {
        if (folder is null) return;
        currentFolder = folder;
        _onCurrentFolderChanged?.Invoke(folder);
    }

    public void SetParentFolderAsCurrent()
    {
        if (currentFolder is null) return;
        // The folder being left goes back to page 0. At the root only the page is reset and no
        // callback follows.
        currentFolder.SetPage(0);
        if (currentFolder.parent is { } parent) SetCurrentFolder(parent);
    }

    public void SetDockToggleVisibility(bool visible)
    {
        if (_rootFolder is not null) Walk(_rootFolder, visible);
    }

    private static void Walk(FolderItem folder, bool visible)
    {
        foreach (var child in folder.childs)
        {
            if (child is FolderItem f) Walk(f, visible);
            else child.SetDockToggleVisibility(visible);
        }
    }

    public List<MenuTreeItem> GetAllMenuItems()
    {
        var all = new List<MenuTreeItem>();
        // Collects direct children folder by folder, in order of registration, so subfolders are
        // in the list but the root is not.
        foreach (var path in _folderOrder) all.AddRange(_folders[path].childs);
        return all;
    }
}
