/*
 * Exercises the cheat menu from its bare path tree up to a built dialog, and then the drop wiring
 * of DebugInit. Tree tests fill a MenuTree directly. Dialog tests build one from templates, call
 * Init with the config objects, select a folder or state, and only then take the shown rows as
 * children of the content transform. Values are checked in both directions, from a row to its
 * holder or config field and from the holder back to the row. Menu tests start with a current
 * world and a preferences store in a new temporary folder.
 */
using System.Globalization;
using System.Numerics;
using Brask.Game.Debug;
using Brask.Game.Debug.CheatMenu;
using Platform.Engine;
using Platform.Engine.Storage;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Debug;

/// <summary>
/// The shared collection keeps xUnit from running this class in parallel with others of that
/// collection. The tests depend on that because PlayerPreferences.Store and EngineLog.Logged are
/// static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CheatMenuTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives each one its own folder
    /// and no dock flag carries over from another case.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brask-cheatmenu-" + Guid.NewGuid().ToString("N"));

    public CheatMenuTests()
    {
        _world.MakeCurrent();
        Directory.CreateDirectory(_folder);
        // The store is swapped for one on the test's folder. Tests open a second store on the same
        // folder to see whether a value was really written out and not just held in memory.
        PlayerPreferences.Store = PreferencesStore.InFolder(_folder);
    }

    public void Dispose()
    {
        _world.Dispose();
        // A non-recursive delete would throw once a test has saved preferences into the folder.
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Builds a tree whose root is "/Main", which is why the tests' paths begin with it. The
    /// priorities are folder names, highest first.
    /// </summary>
    private static MenuTree Tree(params string[] priorities)
    {
        var tree = new MenuTree(null, null, priorities);
        tree.AddFolderItem(null, "/Main");
        return tree;
    }

    /// <summary>
    /// Labels come back in child order, so comparing them also checks the sorting.
    /// </summary>
    private static List<string> Labels(FolderItem folder) => folder.childs.Select(c => c.label).ToList();

    [Theory]
    // folders in arrival order, the expected order under the root
    [InlineData("TouchPad,Crosshair,Movement", "Movement,Crosshair,TouchPad,item")]
    [InlineData("Movement,Crosshair", "Movement,Crosshair,item")]
    [InlineData("Crosshair,Movement", "Movement,Crosshair,item")]
    [InlineData("TouchPad,Other", "TouchPad,Other,item")]
    public void Listed_folders_come_first_in_falling_priority_and_others_keep_arrival_order(string arrivals, string expected)
    {
        var tree = Tree("Movement", "Crosshair");
        // Adding an item creates the missing folders on its path. The item "x" is there just to
        // bring the folder into being.
        foreach (var f in arrivals.Split(',')) tree.AddItem("/Main/" + f, new MenuTreeItem(null, "x"));
        tree.AddItem("/Main", new MenuTreeItem(null, "item"));
        Assert.Equal(expected.Split(','), Labels(tree.rootFolder!));
    }

    /// <summary>
    /// Backslashes count as slashes and empty segments vanish, so "\Main\A//B/" gives Main, A, B.
    /// The slash inside a closing tag does not split, so "&lt;b&gt;x&lt;/b&gt;" survives whole
    /// between its neighbours.
    /// </summary>
    [Theory]
    [InlineData("/Main/<color=#ff0000>Red</color>", new[] { "Main", "<color=#ff0000>Red</color>" })]
    [InlineData("\\Main\\A//B/", new[] { "Main", "A", "B" })]
    [InlineData("/Main/<b>x</b>/y", new[] { "Main", "<b>x</b>", "y" })]
    public void Paths_split_at_slashes_but_a_caption_in_a_tag_pair_stays_one_segment(string path, string[] segments) =>
        Assert.Equal(segments, MenuTree.SplitPathWithHTMLTags(path));

    [Fact]
    public void Bad_paths_fail_with_the_platforms_null_reference_error_or_an_application_error_with_their_messages()
    {
        var tree = Tree();
        // An empty path carries the platform's own null-reference text; an unparsable one the tree's application error.
        var platformText = new NullReferenceException().Message;
        // The two "\/" cases report different text: the split turns backslashes into slashes first
        // and shows '//', while RemoveByPath shows the path as it was given.
        var cases = new (string Name, Action Act, Type Type, string Message)[]
        {
            ("split empty", () => MenuTree.SplitPathWithHTMLTags(""), typeof(NullReferenceException), platformText),
            ("split null", () => MenuTree.SplitPathWithHTMLTags(null), typeof(NullReferenceException), platformText),
            ("remove empty", () => tree.RemoveByPath(""), typeof(NullReferenceException), platformText),
            ("folder empty", () => _ = new FolderItem(null, "", null), typeof(NullReferenceException), platformText),
            ("split slashes", () => MenuTree.SplitPathWithHTMLTags("\\/"), typeof(ApplicationException), "MenuTree.GetFolder() >> cannot parse folder location '//'"),
            ("join empty", () => MenuTree.GetPathFromSplit([""]), typeof(ApplicationException), "MenuTree.GetPathFromSplit() >> cannot create path from split represenation"),
            ("remove slashes", () => tree.RemoveByPath("\\/"), typeof(ApplicationException), "MenuTree.RemoveByPath() >> cannot parse folder location '\\/'"),
        };
        foreach (var (name, act, type, message) in cases)
        {
            // Recording the exception, instead of asserting a throw, lets the failure message name
            // the case. The type comparison is exact, so a derived exception would not pass.
            var e = Record.Exception(act);
            Assert.True(e?.GetType() == type && e.Message == message, $"{name}: {e?.GetType().Name} \"{e?.Message}\"");
        }
        // Empty parts are skipped and the extra argument goes last: "a", "", "b" plus "c" gives
        // "/a/b/c". A list with nothing but an empty part leaves no path, which is the "join
        // empty" error above.
        Assert.Equal("/a/b/c", MenuTree.GetPathFromSplit(["a", "", "b"], "c"));
    }

    [Fact]
    public void Removing_the_last_item_of_the_current_folder_removes_emptied_folders_up_to_the_root()
    {
        var tree = Tree();
        var item = new MenuTreeItem(null, "item");
        tree.AddItem("/Main/A/B", item);
        Assert.Equal(["/Main", "/Main/A", "/Main/A/B"], tree.FolderPaths);
        // The clean-up depends on this call. With B current, removing its item empties B, then A,
        // and the current folder moves up to the root, which stays although it is empty.
        tree.SetCurrentFolder(tree.GetFolder("/Main/A/B"));
        tree.RemoveItem(item);
        Assert.Same(tree.rootFolder, tree.currentFolder);
        Assert.Empty(tree.rootFolder!.childs);
        Assert.Equal(["/Main"], tree.FolderPaths);

        // Outside the current folder the emptied folder stays; a label with "/" is not found and stays too.
        var other = new MenuTreeItem(null, "a/b");
        tree.AddItem("/Main/C", new MenuTreeItem(null, "c"));
        tree.AddItem("/Main/C", other);
        // The path form of a label swaps "/" for "-", so "a/b" becomes "a-b" and cannot be
        // mistaken for two segments.
        Assert.Equal("a-b", other.pathLabel);
        tree.RemoveItem(tree.GetFolder("/Main/C")!.childs[0]);
        tree.RemoveItem(other);
        Assert.Equal(["a/b"], Labels(tree.GetFolder("/Main/C")!));
        // The root cannot be removed by its path; the call returns and the root is still there.
        tree.RemoveByPath("/Main");
        Assert.NotNull(tree.rootFolder);
    }

    [Fact]
    public void The_docked_flag_is_kept_under_the_full_path_of_labels()
    {
        var dialog = Dialog(500, 100);
        dialog.Init([new CheatConfig()]);
        var god = dialog.menuTree.GetFolder("/Main/CheatConfig")!.childs[0];
        // The key is the item's path without the leading slash, followed by "_isDocked". Renaming
        // a folder or label therefore loses the stored flag.
        Assert.Equal("Main/CheatConfig/godMode_isDocked", god.DockKey);
        Assert.False(god.isDocked);
        god.isDocked = true;
        Assert.Equal(1, PlayerPreferences.GetInt("Main/CheatConfig/godMode_isDocked"));
        // A second store on the same folder already has the key, so setting the flag saves it
        // straight away, with no separate save call.
        Assert.True(PreferencesStore.InFolder(_folder).HasKey("Main/CheatConfig/godMode_isDocked"));
    }

    [Fact]
    public void A_dock_toggle_clicked_on_a_shown_row_docks_its_item_and_the_docked_page_lists_it_in_a_new_dialog()
    {
        var dialog = Dialog(500, 100);
        dialog.Init([new CheatConfig()]);
        dialog.menuTree.GetFolder("/Main/CheatConfig")!.Open();
        // The first change of state leads to the page with dock toggles; the second, further down,
        // leads to the page of docked items.
        dialog.OnChangeTreeMenuState();
        Assert.Equal(TreeMenuState.SetDockStatus, dialog.menuState);
        // The second row's toggle, a copy of the template made for this page.
        var row = dialog.content.Transform.GetChild(1).SceneObject.GetComponent<ToggleItemView>()!;
        Assert.Equal("DockToggle True", row.dockToggle!.SceneObject.Name);
        // The click goes through the pointer handler with the left button set, as a user's click
        // would, and not through the toggle's value.
        row.dockToggle.OnPointerClick(new PointerEventData(null) { Button = Platform.Engine.Devices.MouseButton.Left });
        Assert.Equal(1, PreferencesStore.InFolder(_folder).GetInt("Main/CheatConfig/turboMovement_isDocked"));
        dialog.OnChangeTreeMenuState();
        Assert.Equal(["turboMovement"], dialog.PageItems.Select(i => i.label));
        // The rows of the previous page have left the content by now, without a frame being
        // stepped.
        Assert.Equal(1, dialog.content.Transform.ChildCount);

        // The new dialog reads through a newly opened store, so its docked item can have come from
        // nowhere but the folder.
        PlayerPreferences.Store = PreferencesStore.InFolder(_folder);
        var again = Dialog(500, 100);
        again.Init([new CheatConfig()]);
        again.SetMenuState(TreeMenuState.ShowDocked);
        Assert.Equal(["turboMovement"], again.PageItems.Select(i => i.label));
        // Clicked off again, the item leaves the docked page at its next build.
        again.SetMenuState(TreeMenuState.SetDockStatus);
        again.content.Transform.GetChild(0).SceneObject.GetComponent<ToggleItemView>()!.dockToggle!.OnPointerClick(new PointerEventData(null) { Button = Platform.Engine.Devices.MouseButton.Left });
        again.SetMenuState(TreeMenuState.ShowDocked);
        Assert.Empty(again.PageItems);
    }

    [Fact]
    public void A_long_item_from_the_int_template_shows_a_live_row()
    {
        var dialog = Dialog(500, 100);
        dialog.Init([]);
        // The value is boxed as a long, and the cast further down needs exactly that: unboxing an
        // int as a long would throw.
        var value = new ProfileValue { Value = 7L };
        var changes = new List<long>();
        var item = new LongItem(dialog.intItemTemplate, new ProfileValueLink { ProfileValue = value }, new InputProfileLongAttribute(0, 100, "big")) { onValueChanged = changes.Add };
        // An empty folder path puts the item directly in the root, and the page is rebuilt at
        // once, so its row can be read on the next line.
        dialog.AddItem("", item);
        var row = dialog.content.Transform.GetChild(0).SceneObject;
        var view = row.GetComponent<LongItemView>()!;
        Assert.Equal("big", view.titleText!.Text);
        Assert.Equal("0 - 100", view.minMaxText!.Text);
        Assert.Equal(("7", 7f), (view.inputField!.Text, view.slider!.Value));
        // 42.5 rounds to the even 42. The rounded value goes to the holder and back to both
        // controls, so the slider ends at 42 and not at 42.5.
        view.ReportSlider(42.5f);
        Assert.Equal((42L, "42", 42f), ((long)value.Value!, view.inputField.Text, view.slider.Value));
        value.ChangeValue(9L);
        Assert.Equal(("9", 9f), (view.inputField.Text, view.slider.Value));
        // One entry for the slider and one for the holder: refreshing the row after a change does
        // not report a second change.
        Assert.Equal([42L, 9L], changes);
    }

    [Fact]
    public void Text_that_does_not_parse_leaves_the_value_and_raises_the_platforms_own_parse_error()
    {
        var dialog = Dialog(500, 100);
        dialog.Init([]);
        var floatValue = dialog.AddFloatItem(0.5f, 0, 1, "f", "F", null);
        var intValue = dialog.AddIntItem(3, 0, 10, "i", "I", null);
        // The expected text comes from parsing the same string here, so the test does not depend
        // on the runtime's wording.
        static string ParseError(Action parse) => Assert.Throws<FormatException>(parse).Message;
        // A float field parses every edit; an int field only the end of editing.
        var cases = new (string Folder, Action<InputField> Edit, Func<object?> Value, object Kept, string Error)[]
        {
            ("/Main/F", f => f.Text = "-", () => floatValue.Value, 0.5f, ParseError(() => float.Parse("-", CultureInfo.InvariantCulture))),
            ("/Main/I", f => f.OnEndEdit.Invoke("1.5"), () => intValue.Value, 3, ParseError(() => int.Parse("1.5", CultureInfo.InvariantCulture))),
        };
        foreach (var (folder, edit, value, kept, error) in cases)
        {
            // Each item sits in its own folder, so making that folder current leaves its row as
            // the first child.
            dialog.menuTree.SetCurrentFolder(dialog.menuTree.GetFolder(folder));
            var field = dialog.content.Transform.GetChild(0).SceneObject.GetComponent<NumberItemView>()!.inputField;
            var logged = new List<Exception>();
            // The parse error does not reach the code that made the edit; it arrives as a log
            // entry carrying the exception, and is collected from there.
            void Seen(LogEntry l) { if (l.Exception is { } x) logged.Add(x); }
            EngineLog.Logged += Seen;
            try { edit(field!); }
            finally { EngineLog.Logged -= Seen; }
            Assert.Equal(kept, value());
            Assert.Equal(error, Assert.IsType<FormatException>(Assert.Single(logged)).Message);
        }
    }

    /// <summary>
    /// The page area and cell height decide how many rows fit: 500 and 100 give five. The cell size
    /// is set before the caller runs Init, so the first pages are already built with it.
    /// </summary>
    private GameplayCheatsDialog Dialog(float pageHeight, float cell)
    {
        var canvas = UiObjects.CreateCanvas("Test Canvas");
        var dialog = CheatsDialogTemplates.Build(canvas.SceneObject.GetComponent<RectTransform>()!, pageHeight);
        dialog.content.CellSize = new Vector2(CheatsDialogTemplates.RowWidth, cell);
        return dialog;
    }

    [Fact]
    public void Cheat_config_yields_twelve_items_eleven_toggles_then_the_frame_rate_slider()
    {
        var dialog = Dialog(500, 100);
        var config = new CheatConfig();
        // The null entry is skipped without an error, and the root ends up with the single
        // CheatConfig folder.
        dialog.Init([config, null]);
        var folder = dialog.menuTree.GetFolder("/Main/CheatConfig")!;
        Assert.Equal(["CheatConfig"], Labels(dialog.menuTree.rootFolder!));
        Assert.Equal(12, folder.childs.Count);
        Assert.All(folder.childs.Take(11), c => Assert.IsType<BoolItem>(c));
        var rate = Assert.IsType<IntItem>(folder.childs[11]);
        Assert.Equal((0, 120, "targetFrameRate"), (rate._attribute.min, rate._attribute.max, rate.label));
        Assert.Equal(["godMode", "turboMovement", "oneShotKill", "staticBotsAreImmortal", "showManualFireButton", "disableFire", "disableCameraHitShake",
            "enableKillWave", "enableRestartRoom", "enableDropCountersInfo", "enableAbilitiesList", "targetFrameRate"], Labels(folder));
        Assert.Equal(12, dialog.profile.values.Count);
        // The profile's values follow the order of the items, so index 11 is the frame rate in
        // both lists.
        Assert.Equal(("CheatConfig", "targetFrameRate", 30), (dialog.profile.values[11].TypeName, dialog.profile.values[11].FieldName, dialog.profile.values[11].Value));
    }

    [Fact]
    public void A_toggle_in_the_menu_writes_the_flag_of_its_owner()
    {
        var dialog = Dialog(500, 100);
        var config = new CheatConfig();
        dialog.Init([config]);
        dialog.menuTree.GetFolder("/Main/CheatConfig")!.Open();
        var view = dialog.content.Transform.GetChild(0).SceneObject.GetComponent<ToggleItemView>()!;
        // The row changes the profile value, which writes the field of the config object passed to
        // Init.
        view.toggle!.IsOn = true;
        Assert.True(config.godMode);
        // The other direction: changing the holder updates both the config field and the row on
        // screen.
        dialog.profile.values[0].ChangeValue(false);
        Assert.False(config.godMode);
        Assert.False(view.toggle.IsOn);
    }

    /// <summary>
    /// Capacity is the area divided by the cell height, rounded down: 250 / 100 gives 2, so three
    /// items fill pages of 2 and 1. Ten items at five a page make exactly two pages with no empty
    /// third, and an empty folder still has one page.
    /// </summary>
    [Theory]
    // items in the folder, page area, cell, the items each page shows
    [InlineData(12, 500, 100, new[] { 5, 5, 2 })]
    [InlineData(10, 500, 100, new[] { 5, 5 })]
    [InlineData(0, 500, 100, new[] { 0 })]
    [InlineData(3, 250, 100, new[] { 2, 1 })]
    public void Pages_hold_as_many_whole_cells_as_fit(int items, float area, float cell, int[] pages)
    {
        var dialog = Dialog(area, cell);
        dialog.Init([]);
        // Refreshing is held back while the items are added, and the single Refresh below builds
        // the pages.
        for (var i = 0; i < items; i++) dialog.AddStringItem("t" + i, "s" + i, "", refresh: false);
        dialog.Refresh();
        Assert.Equal(pages.Length - 1, dialog._maxPage);
        for (var p = 0; p < pages.Length; p++)
        {
            dialog.SetPage(p);
            Assert.Equal(pages[p], dialog.ShownCount);
            // The page shrinks to the rows it shows: the last page of twelve items has 2 rows and
            // is 200 high.
            Assert.Equal(pages[p] * cell, dialog.pageRectTransform.SizeDelta.Y);
            Assert.Equal(p > 0, dialog.pageLeftButton!.Interactable);
            Assert.Equal(p < pages.Length - 1, dialog.pageRightButton!.Interactable);
        }
    }

    [Fact]
    public void The_state_button_cycles_its_captions_and_a_second_init_keeps_state_and_docks_only()
    {
        var dialog = Dialog(500, 100);
        dialog.Init([new CheatConfig()]);
        var captions = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            dialog.OnChangeTreeMenuState();
            captions.Add(dialog.changeStateButtonText!.Text);
        }
        Assert.Equal(["Shrink", "Expand", "Toggle"], captions);
        var added = dialog.AddMethodItem("ping", "Tools", () => { }, refresh: true);
        added.Dispose();
        // A second Dispose does nothing, so callers may release an item twice.
        added.Dispose();
        // The folder was not the shown one, so it stays, emptied.
        Assert.Empty(dialog.menuTree.GetFolder("/Main/Tools")!.childs);
        dialog.AddToggleItem(true, "extra", "Tools", null);
        dialog.Init([new CheatConfig()]);
        // The second Init rebuilds the tree from its configs alone, so items added by hand are
        // gone. GetFolder answers null for an unknown path.
        Assert.Null(dialog.menuTree.GetFolder("/Main/Tools"));
    }

    /// <summary>
    /// Halves go to the even neighbour, as in Math.Round by default: 2.5 gives 2, 3.5 gives 4 and
    /// -2.5 gives -2. Both the view and the value holder must have the rounded number.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    public void An_int_slider_rounds_halves_to_the_even_neighbour(float reported, int value)
    {
        var dialog = Dialog(500, 100);
        dialog.Init([]);
        var holder = dialog.AddIntItem(0, -10, 10, "n", "", null);
        dialog.menuTree.GetFolder("/Main")!.Open();
        var view = dialog.content.Transform.GetChild(0).SceneObject.GetComponent<IntItemView>()!;
        view.ReportSlider(reported);
        Assert.Equal(value, view.CurrentValue);
        Assert.Equal(value, holder.Value);
    }

    [Fact]
    public void A_long_slider_keeps_values_beyond_thirty_two_bits()
    {
        var template = SceneObject.CreateTemplate("Long");
        template.AddComponent<LongItemView>();
        var parent = new SceneObject("Parent");
        var item = new LongItem(template, new ProfileValueLink { ProfileValue = new ProfileValue { Value = 0L } }, new InputProfileLongAttribute(0, 10_000_000_000L, "big"));
        // No dialog is needed: the item puts a copy of its template under the given parent and
        // binds it.
        item.InitView(parent.Transform);
        var view = parent.Transform.GetChild(0).SceneObject.GetComponent<LongItemView>()!;
        // Six billion is above the int limit of 2,147,483,647, so a cast through int would spoil
        // it. It is exactly representable as a float, so the equality below can be strict.
        view.ReportSlider(6_000_000_000f);
        Assert.Equal(6_000_000_000L, view.CurrentValue);
    }

    [Fact]
    public void The_battle_configuration_lands_in_its_folders_and_a_member_without_folder_in_its_own()
    {
        var dialog = Dialog(500, 100);
        var config = new Brask.Game.Battle.Loop.GameConfig { speedForward = 4f };
        dialog.Init([config]);
        Assert.Equal(["GameConfig", "Movement", "Crosshair", "TouchPad", "TouchJoystick"], Labels(dialog.menuTree.rootFolder!));
        // Members that name no folder are gathered in one named after their type.
        Assert.Equal(["enableDebugHitFX", "stickToGroundForce"], Labels(dialog.menuTree.GetFolder("/Main/GameConfig")!));
        var movement = dialog.menuTree.GetFolder("/Main/Movement")!;
        Assert.Equal(10, movement.childs.Count);
        Assert.Equal("speed", movement.childs[0].label);
        Assert.Equal(["Min Stick Dispersion", "Max Stick Dispersion", "Hit indicator show time"], Labels(dialog.menuTree.GetFolder("/Main/Crosshair")!));
        Assert.Equal(["X Sensitivity", "Y sensitivity", "dragThreshold", "touchPadSmoothingCoef", "touchSmoothTime"],
            Labels(dialog.menuTree.GetFolder("/Main/TouchPad")!));
        Assert.Equal(["Sensitivity", "SmoothTime", "SmoothSpeed", "Dead zone"], Labels(dialog.menuTree.GetFolder("/Main/TouchJoystick")!));
        var speed = (FloatItem)movement.childs[0];
        Assert.Equal((0f, 30f), (speed._attribute.min, speed._attribute.max));
    }

    [Fact]
    public void A_map_collider_helper_gives_two_toggles_named_after_its_object_and_turning_one_off_hides_the_colliders()
    {
        var dialog = Dialog(500, 100);
        var holder = new SceneObject("COL_wall");
        var helper = holder.AddComponent<Brask.Game.Battle.Level.CollidersHelper>();
        dialog.Init([helper]);
        Assert.Equal(["Enable Map Colliders", "Toggle Map Colliders"], Labels(dialog.menuTree.rootFolder!));
        // Each toggle has a folder of its own, and the item inside is labelled with the name of
        // the helper's scene object.
        Assert.Equal(["COL_wall"], Labels(dialog.menuTree.GetFolder("/Main/Enable Map Colliders")!));
        Assert.Equal(["COL_wall"], Labels(dialog.menuTree.GetFolder("/Main/Toggle Map Colliders")!));
        dialog.menuTree.SetCurrentFolder(dialog.menuTree.GetFolder("/Main/Enable Map Colliders")!);
        var toggle = dialog.content.Transform.Children.Single().SceneObject.GetComponent<ToggleItemView>()!.toggle!;
        Assert.True(holder.ActiveSelf);
        // Turning the toggle off writes the helper's flag and also deactivates its scene object,
        // with no frame step between.
        toggle.IsOn = false;
        Assert.False(helper.enableColliders);
        Assert.False(holder.ActiveSelf);
    }
}

public sealed class LauncherDropTests
{
    private static List<long> Counters(DateTime localNow, Brask.Reference.IReference reference) =>
        DebugInit.LauncherDrop(reference, localNow).GetCounterValues().Select(p => p.Value).ToList();

    /// <summary>
    /// Only the seconds count: two runs at second 27 agree although date, hour and minute differ,
    /// while seconds 27 and 28 of the same minute give different counters.
    /// </summary>
    [Theory]
    // two local times a launcher run may start at; whether their drop counters are armed alike
    [InlineData("2026-01-01T12:00:27", "2026-01-01T12:00:27", true)]
    [InlineData("2026-01-01T12:00:27", "2026-03-09T18:41:27", true)]
    [InlineData("2026-01-01T12:00:27", "2026-01-01T12:00:28", false)]
    [InlineData("2026-01-01T12:00:00", "2026-01-01T12:00:59", false)]
    public void A_launcher_runs_drop_counters_are_armed_from_the_seconds_of_the_clock(string first, string second, bool alike)
    {
        var records = new List<Brask.Reference.EntityRef>();
        // Six counters with a range of 1 to 1000 make it very unlikely that two different seconds
        // give equal lists by chance.
        for (var i = 0; i < 6; i++)
            records.Add(new Portable.Reference.DropCounterRef { id = new Brask.Reference.EntityRefId("counter_" + i), counterMin = 1, counterMax = 1000 });
        var reference = new Brask.Demk.Meta.Protocol.RecordReference(records, "drops");
        var a = Counters(DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture), reference);
        var b = Counters(DateTime.Parse(second, System.Globalization.CultureInfo.InvariantCulture), reference);
        // Guards the comparison below, which two empty lists would also pass.
        Assert.Equal(6, a.Count);
        Assert.Equal(alike, a.SequenceEqual(b));
    }

    [Fact]
    public void The_launcher_and_the_scripted_runs_take_the_rules_drop()
    {
        var reference = new Brask.Demk.Meta.Protocol.RecordReference(new List<Brask.Reference.EntityRef>(), "drops");
        var options = new Brask.Game.Battle.Loop.GameplayOptions { seed = 3 };
        // The factory is taken from a new DebugInit with nothing assigned, so this checks its
        // default. An empty reference is enough because just the type of the result matters.
        Assert.IsType<Brask.Game.Meta.Scope.RulesGameplayDrop>(new DebugInit().dropFactory(options, reference));
    }
}
