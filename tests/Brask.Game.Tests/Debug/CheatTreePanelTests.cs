/*
 * Operates the cheat tree panel as a user would, by invoking the buttons found in its scene
 * objects and reading the label texts back. The constructor wires two commands into a tree, the
 * tree into a view model and the view model into the panel, with one in-memory preference store
 * under both the bookmarks and the parameter values. The helpers find rows by object name and
 * label, so the names "Rows", "Node" and "Name" and those of the buttons are part of what is
 * tested. Results are checked in the panel, the tree, the store and the recorded command runs.
 */
using Brask.Game.Debug.CheatTree;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Debug;

/// <summary>The cheat tree's panel over a tree view model: its bookmark, expand, list and filter controls and its editors.</summary>
[Collection(EngineCollection.Name)]
public sealed class CheatTreePanelTests : IDisposable
{
    private readonly World _world = new();
    private readonly MemoryCheatPrefs _prefs = new();
    private readonly CheatViewTree _tree;
    private readonly CheatTreeViewModel _model;
    private readonly CheatTreePanel _panel;
    /// <summary>
    /// Filled by the Spawn command's action, so a test can see the exact arguments with which a
    /// click on Run called it.
    /// </summary>
    private readonly List<(int level, bool hard)> _runs = new();

    public CheatTreePanelTests()
    {
        _world.MakeCurrent();
        var items = new List<ICheatItem>();
        // The value 2 sits in the middle of the options 1, 2, 3, so one click shows a plain step
        // and the next shows the wrap.
        new CheatBuilder().Configure("Spawn", "Battle").AddParam("level", 2, [1, 2, 3]).AddParam("hard", false)
            .WithUserInfo((level, hard) => $"level {level}{(hard ? ", hard" : "")}")
            .BuildCommand((level, hard) => _runs.Add((level, hard))).AddTo(items);
        new CheatBuilder().Configure("AddCoins", "Meta.Currency").AddParam("amount", 100).BuildCommand(_ => { }).AddTo(items);
        _tree = new CheatViewTree(new FixedCheatItemProvider(items), _prefs);
        var converter = new CheatTypeConverter(null);
        // Picks the editor's model by parameter type: bool gets a toggle, anything else the
        // integer field. Both parameters that are not bool here are integers.
        CheatCommandParamViewModelFactory parameters = (c, i) => c.parameters[i].type == typeof(bool)
            ? new BoolCheatParamViewModel(c, i, converter, _prefs)
            : new IntFieldCheatParamViewModel(c, i, converter, _prefs);
        // Only a command gets a command view model; a folder has no content, so the factory
        // returns null for it.
        _model = new CheatTreeViewModel(_tree, (t, id) => new CheatTreeNodeViewModel(t, id,
            item => item is ICheatCommand c ? new CheatCommandViewModel(c, parameters, _world.UpdateFrames) : null));
        var canvas = UiObjects.CreateCanvas();
        _panel = CheatTreePanel.Build(canvas.RectTransform);
        _panel.Show(_model);
    }

    public void Dispose()
    {
        // Goes against the order of construction: the panel lets go of the model before the model,
        // the tree and the world are disposed.
        _panel.Show(null);
        _model.Dispose();
        _tree.Dispose();
        _world.Dispose();
    }

    private Transform Rows => _panel.Transform.Find("Rows")!;

    /// <summary>
    /// Reads the rows in display order and skips children with another object name, so the result
    /// can be compared directly with the expected list.
    /// </summary>
    private List<string> Names() => Rows.Children.Where(c => c.SceneObject.Name == "Node")
        .Select(c => c.Find("Name")!.SceneObject.GetComponent<Label>()!.Text).ToList();

    private Transform Row(string name) => Rows.Children.First(c => c.SceneObject.Name == "Node" && c.Find("Name")!.SceneObject.GetComponent<Label>()!.Text == name);

    /// <summary>
    /// An empty child name means the button on the row itself, which is how Open enters a folder. A
    /// missing child or button ends in a NullReferenceException and so fails the test.
    /// </summary>
    private static void Click(Transform at, string child) => (child.Length == 0 ? at : at.Find(child)!).SceneObject.GetComponent<Button>()!.OnClick.Invoke();

    private static string Caption(Transform at, string child) => at.Find(child)!.SceneObject.GetComponentInChildren<Label>()!.Text;

    private void Open(string name) => Click(Row(name), "");

    [Fact]
    public void A_bookmark_lights_the_command_and_its_folders_and_the_filter_and_list_mode_show_only_what_they_should()
    {
        Assert.Equal(["Battle", "Meta"], Names());
        Open("Meta");
        Open("Currency");
        // Currency is the selected folder at this point and AddCoins its only child, which is why
        // Single finds the bookmarked command.
        Click(Row("AddCoins"), "Bookmark");
        Assert.True(_tree.IsBookmarked(_tree.GetChildren(_tree.selectedNodeId).Single()));
        Assert.Single(_prefs.Values, p => p.Key == "bookmarkedIds");
        _model.navigateHome.Execute(Unit.Default);
        // The folder above the bookmarked command shows as bookmarked; a folder cannot be bookmarked itself.
        Click(Row("Meta"), "Bookmark");
        Assert.True(_tree.IsBookmarked(_tree.GetChildren(_tree.rootNodeId).Last()));
        // Battle has no bookmark beneath it and disappears. Meta stays because it leads to
        // AddCoins.
        Click(_panel.Transform, "Bookmarked");
        Assert.Equal("Bookmarked: on", Caption(_panel.Transform, "Bookmarked"));
        Assert.Equal(["Meta"], Names());
        // List mode replaces the folders with the commands themselves. With the filter on that
        // leaves AddCoins; switching the filter off below brings Spawn back, in the order the
        // items were added.
        Click(_panel.Transform, "List");
        Assert.Equal("List: on", Caption(_panel.Transform, "List"));
        Assert.Equal(["AddCoins"], Names());
        Click(_panel.Transform, "Bookmarked");
        Assert.Equal(["Spawn", "AddCoins"], Names());
    }

    [Fact]
    public void Expanding_a_command_shows_its_description_and_its_bool_and_option_editors_change_what_it_runs_with()
    {
        Open("Battle");
        var row = Row("Spawn");
        // The details object is the next sibling of its command's row, so it is found by index and
        // not by name.
        var details = Rows.GetChild(row.SiblingIndex + 1);
        Assert.False(details.SceneObject.ActiveSelf);
        Click(row, "Expand");
        Assert.True(details.SceneObject.ActiveSelf);
        Assert.Equal("-", Caption(row, "Expand"));
        Assert.Equal("level 2", details.Find("Description")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.Equal("2", Caption(row, "Parameter level"));
        Assert.Equal("False", Caption(row, "Parameter hard"));
        Click(row, "Parameter level");
        Click(row, "Parameter hard");
        Assert.Equal("3", Caption(row, "Parameter level"));
        Assert.Equal("True", Caption(row, "Parameter hard"));
        // The description is read after a frame has run, since the command view model is given the
        // world's update frames. The captions above are checked without one.
        _world.Step(1, 1f / 60);
        Assert.Equal("level 3, hard", details.Find("Description")!.SceneObject.GetComponent<Label>()!.Text);
        // The last option wraps to the first.
        Click(row, "Parameter level");
        Assert.Equal("1", Caption(row, "Parameter level"));
        Click(row, "Run");
        Assert.Equal([(1, true)], _runs);
        // Parameter values are stored as text under path, command name and parameter name joined
        // by dots; the bool is written as "True".
        Assert.Equal("1", _prefs.Values["Battle.Spawn.level"]);
        Assert.Equal("True", _prefs.Values["Battle.Spawn.hard"]);
        Click(row, "Expand");
        Assert.False(details.SceneObject.ActiveSelf);
    }
}
