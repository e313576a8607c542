/*
 * Binds a copy of the pause dialog's template to a real view model and checks that the controls
 * and the model's members drive each other. Bound creates the model, instantiates the template and
 * lets the binder connect them; tests then find parts by path, operate them and compare settings,
 * labels and visibility. The settings are shared by the model and the test, so a value set before
 * binding must appear in the controls, and a change in a control must reach the settings.
 */
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Brask.Reference;
using Platform.Engine;
using Platform.Engine.Storage;
using Platform.Engine.UI;
using Portable.Reference;
using Portable.Reference.Gameplay;
using R3;

namespace Brask.Game.Tests.Battle.Hud;

/// <summary>The pause dialog's template bound to its view model: the binds placed on it name the members.</summary>
[Collection(EngineCollection.Name)]
public sealed class PauseDialogTemplateTests : IDisposable
{
    private readonly BattleWorld _world = new();
    private readonly PersistentSettings _settings;
    private readonly BindingCollection _bindings = new();

    public PauseDialogTemplateTests()
    {
        var store = PreferencesStore.InFolder(_world.Folder);
        _settings = new PersistentSettings(new CorePersistentSettings(store), new GameConfigRef { isAimAssistanceEnabledByDefault = true }, store);
    }

    /// <summary>
    /// Bindings go first because they still refer to the settings and to objects in the world; the
    /// world goes last, as the settings store lies in its folder.
    /// </summary>
    public void Dispose()
    {
        _bindings.Dispose();
        _settings.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Settings that should show as initial values must be set before this call. The confirmation
    /// task never completes, so pressing Leave would wait forever; the tests do not press it.
    /// </summary>
    private (PauseDialogViewModel model, Transform root) Bound(params AbilityRef[] abilities)
    {
        var model = PauseDialogSetup.CreateFactory(new GameConfigRef(), _settings, (_, _, _, _) => new TaskCompletionSource<GenericDialogResultRef>().Task)(abilities);
        _bindings.Add(model);
        var shown = EngineObject.Instantiate(ResourceManager.LoadAsset<SceneObject>(DialogTemplates.PauseDialogName)!);
        var texts = new Brask.Game.Tests.Ui.Meta.Widgets.SwappableTexts(new Dictionary<string, string> { ["LID_A"] = "Ability A", ["LID_B"] = "Ability B" });
        new TypedBinder { logger = new Brask.Game.Debug.UiScenes.EngineLogMvvmLogger(), localization = texts }.Bind(model, shown, _bindings);
        return (model, shown.Transform);
    }

    /// <summary>
    /// The path is relative to the dialog's root; a wrong path fails with a null reference instead
    /// of returning null.
    /// </summary>
    private static T Part<T>(Transform root, string path) where T : Component => root.Find(path)!.SceneObject.GetComponent<T>()!;

    [Fact]
    public void The_view_itself_binds_nothing()
    {
        var model = PauseDialogSetup.CreateFactory(new GameConfigRef(), _settings, (_, _, _, _) => new TaskCompletionSource<GenericDialogResultRef>().Task)([]);
        _bindings.Add(model);
        var view = EngineObject.Instantiate(ResourceManager.LoadAsset<SceneObject>(DialogTemplates.PauseDialogName)!).GetComponent<PauseDialogView>()!;
        var container = new List<IDisposable>();
        // Calls the view directly, without the binder walking the template. An empty container
        // shows that the connections come from the binds placed on the template and not from the
        // view's code.
        view.Bind(model, new TypedBinder(), container);
        Assert.Empty(container);
    }

    [Fact]
    public void Toggles_slider_value_abilities_and_buttons_follow_the_members_they_name()
    {
        // Set before binding, so the slider has to start at 40.
        _settings.sensitivity.Value = 40;
        // The starting value is remembered, not assumed, so the checks hold for either default.
        var music = _settings.music.Value;
        var a = new AbilityRef { id = new EntityRefId("a"), name = "LID_A", image = "icon_ability_damage" };
        var b = new AbilityRef { id = new EntityRefId("b"), name = "LID_B", image = "icon_ability_armor" };
        var (model, root) = Bound(a, b);
        var closes = 0;
        using var watch = model.close.AsObservable().Subscribe(_ => closes++);
        const string panel = "Panel/";

        Part<Button>(root, panel + "Music/Switch").OnClick.Invoke();
        var slider = Part<Slider>(root, panel + "Sensitivity/Slider");
        // Read before the slider is moved, because the assertions come only after all the actions.
        var atStart = slider.Value;
        // The setting holds whole numbers, and 2.5 becomes 2. Truncation and rounding half to even
        // both give 2, so this case does not tell them apart.
        slider.Value = 2.5f;
        var abilities = root.Find(panel + "Abilities")!;
        Part<Button>(root, panel + "Close Button").OnClick.Invoke();
        model.SetLeveButtonInvisible();

        Assert.Equal(!music, _settings.music.Value);
        // Of the two images exactly one is active, and they have swapped after the single press.
        Assert.Equal((!music, music), (root.Find(panel + "Music/Switch/On")!.SceneObject.ActiveSelf, root.Find(panel + "Music/Switch/Off")!.SceneObject.ActiveSelf));
        Assert.Equal(40f, atStart);
        Assert.Equal(2, _settings.sensitivity.Value);
        Assert.Equal("2", Part<Label>(root, panel + "Sensitivity/Value").Text);
        Assert.True(abilities.SceneObject.ActiveSelf);
        // The expected names are the texts behind LID_A and LID_B, in the order the abilities were
        // passed in.
        Assert.Equal(new[] { "Ability A", "Ability B" }, abilities.Children.Select(c => c.Find("Name")!.SceneObject.GetComponent<Label>()!.Text));
        Assert.Equal(1, closes);
        Assert.False(root.Find(panel + "Leave Button")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_run_without_abilities_hides_the_list()
    {
        // Called without arguments, the params array is empty rather than null.
        var (_, root) = Bound();
        Assert.False(root.Find("Panel/Abilities")!.SceneObject.ActiveSelf);
    }
}
