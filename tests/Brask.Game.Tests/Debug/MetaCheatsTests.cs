/*
 * Checks when the cheat menu and its button are shown in the menus and how gestures, clicks and a
 * running battle affect them. The model combines the battle flag of a minimal starter with its own
 * toggle; the view adds a button and a touch rule of its own. Tests feed touch counts and key
 * states frame by frame, so no real input is needed. The last test covers the separate debug
 * overlay, whose button and caption follow a stored setting.
 */
using Brask.Game.Debug;
using Brask.Game.Debug.CheatTree;
using Brask.Game.Debug.Tools;
using Brask.Game.Meta.Startup;
using Common;
using Portable.Reference;
using Platform.Engine;
using R3;

namespace Brask.Game.Tests.Debug;

[Collection(EngineCollection.Name)]
public sealed class MetaCheatsTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// The battle flag seen by the model through Starter; setting it imitates a battle that starts
    /// or ends.
    /// </summary>
    private readonly ReactiveProperty<bool> _battle = new(false);
    private readonly CheatViewTree _tree;

    public MetaCheatsTests()
    {
        _world.MakeCurrent();
        // The tree has no items, because these tests care whether a tree is shown and not what it
        // contains.
        _tree = new CheatViewTree(new FixedCheatItemProvider([]), new MemoryCheatPrefs());
    }

    public void Dispose()
    {
        _tree.Dispose();
        _world.Dispose();
    }

    /// <summary>The menus' battle starter: only its run flag matters here.</summary>
    private sealed class Starter(ReadOnlyReactiveProperty<bool> started) : IOfflineGameplayStarter
    {
        public void Start(GameplayState.Part part, RegionRef region, GameplayState? saved, MapRef? map, string? weaponId, string? scenarioId) { }
        public ReadOnlyReactiveProperty<bool> gameStarted => started;
    }

    /// <summary>
    /// Makes a new model for each call; the test owns and disposes it. The node factory returns
    /// null because there are no commands to show.
    /// </summary>
    private MetaCheatsViewModel Model() =>
        new(new Starter(_battle), _tree, t => new CheatTreeViewModel(t, (tree, id) => new CheatTreeNodeViewModel(tree, id, _ => null)));

    [Theory]
    // touches and key per frame, then whether the menu ends shown
    [InlineData(new[] { 3, 3, 3, 0 }, new[] { false, false, false, false }, true)]
    [InlineData(new[] { 3, 0, 4, 4 }, new[] { false, false, false, false }, false)]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { true, true, true, false }, true)]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { true, false, true, false }, false)]
    public void The_gesture_toggles_once_at_each_start(int[] touches, bool[] keys, bool shown)
    {
        using var model = Model();
        // A held gesture counts once, at its start, and must be released before it counts again.
        // In 3, 0, 4, 4 the first start opens the menu and the second closes it, while the last
        // frame is merely held.
        for (var i = 0; i < touches.Length; i++) model.Watch(touches[i], keys[i]);
        Assert.Equal(shown, model.cheatsMenuVisible.CurrentValue);
        // The tree view model exists exactly while the menu is shown.
        Assert.Equal(shown, model.tree.CurrentValue is not null);
    }

    [Theory]
    // Touches per frame, each frame the view's update and then the model's end of frame; whether the menu ends open.
    [InlineData(new[] { 4, 4, 4 }, true)] // the view opens, the model's start closes, the view opens again
    [InlineData(new[] { 4 }, false)]
    [InlineData(new[] { 3, 3, 3, 0 }, true)]
    [InlineData(new[] { 4, 4, 0, 3, 3 }, false)]
    [InlineData(new[] { 4, 4, 0, 4, 4 }, true)]
    public void Four_touches_held_act_on_both_rules_and_leave_the_menu_open(int[] touches, bool open)
    {
        using var model = Model();
        var view = new SceneObject("View").AddComponent<MetaCheatsView>();
        // The view is bound as a UI element, so its object gets a rect before Bind.
        UiRoot(view);
        view.Bind(model, null!, new List<IDisposable>());
        foreach (var count in touches)
        {
            // The order matters. With a single frame of 4 the view opens the menu and the model's
            // start then closes it; the other way round it would end open. With 4, 4, 0, 3, 3 the
            // three touches are a new start for the model but do nothing in the view, so the menu
            // ends closed.
            view.Step(count);
            model.Watch(count, keyHeld: false);
        }
        Assert.Equal(open, model.cheatsMenuVisible.CurrentValue);
        // The view's cheats button shows exactly while the menu is hidden and no battle runs.
        Assert.Equal(!open, view.cheatsButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_cheats_button_opens_the_menu_and_hides_while_a_battle_runs()
    {
        using var model = Model();
        var view = new SceneObject("View").AddComponent<MetaCheatsView>();
        UiRoot(view);
        view.Bind(model, null!, new List<IDisposable>());
        view.cheatsButton!.OnClick.Invoke();
        Assert.True(model.cheatsMenuVisible.CurrentValue);
        Assert.False(view.cheatsButton.SceneObject.ActiveSelf);
        // Closing through the model and not through the view shows that the button follows the
        // model's state, not its own clicks.
        model.toggle.Execute(Unit.Default);
        Assert.True(view.cheatsButton.SceneObject.ActiveSelf);
        _battle.Value = true;
        Assert.False(view.cheatsButton.SceneObject.ActiveSelf);
    }

    private static void UiRoot(Behaviour view) => Platform.Engine.UI.UiObjects.EnsureRect(view.SceneObject);

    [Fact]
    public void A_starting_battle_closes_the_menu_and_hides_the_button()
    {
        using var model = Model();
        Assert.True(model.cheatsButtonVisible.CurrentValue);
        model.toggle.Execute(Unit.Default);
        Assert.False(model.cheatsButtonVisible.CurrentValue);
        // One change must do three things: close the menu, drop its tree and keep the button
        // hidden, although a closed menu would otherwise bring the button back.
        _battle.Value = true;
        Assert.False(model.cheatsMenuVisible.CurrentValue);
        Assert.Null(model.tree.CurrentValue);
        Assert.False(model.cheatsButtonVisible.CurrentValue);
        _battle.Value = false;
        Assert.True(model.cheatsButtonVisible.CurrentValue);
    }

    [Fact]
    public void The_debug_button_follows_its_setting_and_its_caption_shows_at_once()
    {
        // A folder of its own keeps stored settings from other runs out of this test, which relies
        // on the display being off at first.
        var folder = Path.Combine(Path.GetTempPath(), "brask-debugvm-" + Guid.NewGuid().ToString("N"));
        var store = Platform.Engine.Storage.PreferencesStore.InFolder(folder);
        using var settings = new Brask.Game.App.Prefs.LocalClientPersistentSettings(new Brask.Game.App.Prefs.LocalClientPrefs("p1", new Brask.Reference.Json.JSONCodec(), store));
        // The clock is moved by hand, and this test does not move it, so no timed caption update
        // can slip in between the expected ones.
        using var model = new DebugViewModel(settings, new Brask.Game.Tests.App.Fakes.ManualTimeProvider());
        var captions = new List<string>();
        var enabled = new List<bool>();
        using var a = model.toggleText.Subscribe(captions.Add);
        using var b = model.buttonEnabled.Subscribe(enabled.Add);
        settings.DebugDisplayEnabled.Value = true;
        settings.DebugDisplayEnabled.Value = false;
        // The first caption and the first flag come on subscribing, before the setting changes.
        // Switching on gives the two-line caption and switching off empties it again.
        Assert.Equal(["", "0\n0", ""], captions);
        Assert.Equal([false, true, false], enabled);
        // Nothing is checked after this; it is enough that the command runs without throwing.
        model.toggle.Execute(Unit.Default);
    }
}
