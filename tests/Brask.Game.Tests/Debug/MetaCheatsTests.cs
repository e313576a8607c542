using Brask.Game.Debug;
using Brask.Game.Debug.CheatTree;
using Brask.Game.Debug.Tools;
using Platform.Engine;
using R3;

namespace Brask.Game.Tests.Debug;

[Collection(EngineCollection.Name)]
public sealed class MetaCheatsTests : IDisposable
{
    private readonly World _world = new();
    private readonly ReactiveProperty<bool> _battle = new(false);
    private readonly CheatViewTree _tree;

    public MetaCheatsTests()
    {
        _world.MakeCurrent();
        _tree = new CheatViewTree(new FixedCheatItemProvider([]), new MemoryCheatPrefs());
    }

    public void Dispose()
    {
        _tree.Dispose();
        _world.Dispose();
    }

    private MetaCheatsViewModel Model() =>
        new(_battle, _tree, t => new CheatTreeViewModel(t, (tree, id) => new CheatTreeNodeViewModel(tree, id, _ => null)));

    [Theory]
    // touches and key per frame, then whether the menu ends shown
    [InlineData(new[] { 3, 3, 3, 0 }, new[] { false, false, false, false }, true)]
    [InlineData(new[] { 3, 0, 4, 4 }, new[] { false, false, false, false }, false)]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { true, true, true, false }, true)]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { true, false, true, false }, false)]
    public void The_gesture_toggles_once_at_each_start(int[] touches, bool[] keys, bool shown)
    {
        using var model = Model();
        for (var i = 0; i < touches.Length; i++) model.Watch(touches[i], keys[i]);
        Assert.Equal(shown, model.cheatsMenuVisible.CurrentValue);
        Assert.Equal(shown, model.tree.CurrentValue is not null);
    }

    [Fact]
    public void Four_touches_held_on_the_view_toggle_once_not_once_a_frame()
    {
        using var model = Model();
        var view = new SceneObject("View").AddComponent<MetaCheatsView>();
        UiRoot(view);
        view.Bind(model, null!, new List<IDisposable>());
        for (var i = 0; i < 5; i++) view.Step(4);
        Assert.True(model.cheatsMenuVisible.CurrentValue);
        view.Step(0);
        view.Step(4);
        // The menu is shown now: the view no longer watches.
        Assert.True(model.cheatsMenuVisible.CurrentValue);
    }

    private static void UiRoot(Behaviour view) => Platform.Engine.UI.UiObjects.EnsureRect(view.SceneObject);

    [Fact]
    public void A_starting_battle_closes_the_menu_and_hides_the_button()
    {
        using var model = Model();
        Assert.True(model.cheatsButtonVisible.CurrentValue);
        model.toggle.Execute(Unit.Default);
        Assert.False(model.cheatsButtonVisible.CurrentValue);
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
        var folder = Path.Combine(Path.GetTempPath(), "brask-debugvm-" + Guid.NewGuid().ToString("N"));
        var store = Platform.Engine.Storage.PreferencesStore.InFolder(folder);
        using var settings = new Brask.Game.App.Prefs.LocalClientPersistentSettings(new Brask.Game.App.Prefs.LocalClientPrefs("p1", new Brask.Reference.Json.JSONCodec(), store));
        using var model = new DebugViewModel(settings, new Brask.Game.Tests.App.Fakes.ManualTimeProvider());
        var captions = new List<string>();
        var enabled = new List<bool>();
        using var a = model.toggleText.Subscribe(captions.Add);
        using var b = model.buttonEnabled.Subscribe(enabled.Add);
        settings.DebugDisplayEnabled.Value = true;
        settings.DebugDisplayEnabled.Value = false;
        Assert.Equal(["", "0\n0", ""], captions);
        Assert.Equal([false, true, false], enabled);
        model.toggle.Execute(Unit.Default);
    }
}
