/*
 * Checks the settings menu's view model, its sliders and switches, and the stored settings behind
 * them, without opening a window. Tests put values into a preference store first and then build
 * the settings objects or a MenuRig over it, because construction already reads the stored values
 * and writes them back. MenuRig plays the meta model's player and the device, and swaps the
 * process-wide clipboard, browser opener, device status, clock and data sale choice for its own
 * until it is disposed. Commands are then executed directly, and the results are read from the
 * store or from the rig's recorded lists.
 */
using Brask.Game.Services.Kits;
using Brask.Game.Services.Localization;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Debug.UiScenes;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.UI;
using Platform.Engine.Storage;
using R3;

namespace Brask.Game.Tests.Ui.Shell;

// The menu reaches the clipboard, the browser, the device and the reactive timer through process-wide statics.
[Collection(EngineCollection.Name)]
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The random name gives each test instance its own folder, so no stored value carries over
    /// from one case to another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly PreferencesStore _store;

    public SettingsTests()
    {
        _store = PreferencesStore.InFolder(_dir);
    }

    private MenuRig? _rig;

    /// <summary>
    /// Store values that the menu should start from must be set before this call, since building
    /// the rig builds the menu.
    /// </summary>
    private MenuRig Rig(string? nickname = "Ann", int changesLeft = 1, string privacy = "https://example.com/privacy",
        ITessikSupport? support = null, Exception? popupFailure = null, IDataSaleChoice? dataSale = null)
    {
        // The earlier rig has to go first: a rig remembers the statics it finds when constructed,
        // so a second one built on top would remember the first one's replacements and later put
        // those back.
        _rig?.Dispose();
        return _rig = new MenuRig(_store, nickname, changesLeft, privacy, support, popupFailure, dataSale);
    }

    public void Dispose()
    {
        // Disposed before the folder is deleted, so the process-wide statics are restored even if
        // the deletion throws.
        _rig?.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_settings_menus_opener_takes_a_token_and_returns_nothing()
    {
        // A delegate type carries its signature on its Invoke method.
        var invoke = typeof(ShowSettingsMenuDelegate).GetMethod("Invoke")!;
        Assert.Equal(typeof(void), invoke.ReturnType);
        Assert.Equal(new[] { typeof(CancellationToken) }, invoke.GetParameters().Select(p => p.ParameterType));
    }

    [Fact]
    public void The_menu_is_built_from_the_meta_model_the_saved_settings_the_openers_and_the_support_widget()
    {
        // Pins the order and types of the sole public constructor's parameters by reflection. The
        // names of the first six and of the last are pinned below as well.
        var constructor = Assert.Single(typeof(SettingsMenuViewModel).GetConstructors());
        var parameters = constructor.GetParameters();
        Assert.Equal(new[]
        {
            typeof(Brask.Game.Meta.Model.IMetaModel), typeof(Brask.Game.Ui.IPersistentSettings), typeof(ShowAboutPopupDialog), typeof(ShowCreditsPopupDialog),
            typeof(ShowChangeNameAsync), typeof(ShowLocalizedTextHint), typeof(ITessikSupport), typeof(ShowLicensePopup),
        }, parameters.Select(p => p.ParameterType));
        Assert.Equal(new[] { "meta", "persistentSettings", "showAbout", "showCredits", "showChangeName", "showHint" },
            parameters.Take(6).Select(p => p.Name));
        Assert.Equal("showLicensePopup", parameters[7].Name);
    }

    [Theory]
    [InlineData(false, 1, null)]
    [InlineData(true, 1, true)]
    [InlineData(true, 0, false)]
    [InlineData(true, 2, false)]
    public void The_data_sale_switch_shows_only_when_the_kit_asks_and_hands_every_value_to_it(bool asks, int current, bool? shown)
    {
        var kit = new DataSaleKit { ShouldShow = asks, CurrentChoice = current };
        var rig = Rig(dataSale: kit);
        Assert.Equal(shown, rig.Menu.ccpaToggle?.isEnabled.Value);
        if (shown is not { } on) return;
        rig.Menu.ccpaToggle!.switchState.Execute(Unit.Default);
        // The kit receives a value when the menu is built and another on the press. A current
        // choice of 2 shows as off, so it is handed 0 first and then 1.
        Assert.Equal(new[] { on ? 1 : 0, on ? 0 : 1 }, kit.Set);
    }

    private sealed class DataSaleKit : IDataSaleChoice
    {
        public readonly List<int> Set = new();
        public bool ShouldShow { get; init; }
        public int CurrentChoice { get; init; }
        public void SetChoice(int choice) => Set.Add(choice);
    }

    [Fact]
    public void FirstStartWritesEveryDefault()
    {
        // Constructing the core settings is enough to write their three defaults; the remaining
        // keys appear once the second settings object is built.
        using var core = new CorePersistentSettings(_store);
        Assert.Equal((1, 1, 60), (_store.GetInt("sound"), _store.GetInt("music"), _store.GetInt("fps")));
        using var meta = new PersistentSettings(core, new Portable.Reference.GameConfigRef { isAimAssistanceEnabledByDefault = false }, _store);
        Assert.Equal(50, _store.GetInt("sensitivity"));
        Assert.Equal(0, _store.GetInt("aimAssistance"));
        Assert.Equal(1, _store.GetInt("is_first_gameplay"));
        Assert.Equal(-1, _store.GetInt("last_saved_playtime_milestone"));
        // Both objects share one property instance, so a sound change made through either is seen
        // by both.
        Assert.Same(core.sound, meta.sound);
    }

    [Theory]
    [InlineData("music", 2, 1)]
    // Nothing is validated: a stored 0 is the engine's uncapped rate, a negative sensitivity is passed on.
    [InlineData("fps", 0, 0)]
    [InlineData("fps", -5, -5)]
    [InlineData("fps", 30, 30)]
    [InlineData("sensitivity", 150, 150)]
    [InlineData("sensitivity", -5, -5)]
    public void StoredValuesAreReadAndWrittenBack(string key, int stored, int written)
    {
        // The value has to be stored before the settings are constructed, as that is when it is
        // read and rewritten. A music value of 2 reads as true and goes back as 1.
        _store.SetInt(key, stored);
        using var core = new CorePersistentSettings(_store);
        using var meta = new PersistentSettings(core, new Portable.Reference.GameConfigRef { isAimAssistanceEnabledByDefault = true }, _store);
        Assert.Equal(written, _store.GetInt(key));
    }

    [Fact]
    public void ATextWhereANumberBelongsReadsAsTheDefault()
    {
        // The key exists but holds text, so this differs from a missing key and still ends at the
        // default of 60.
        _store.SetString("fps", "fast");
        using var core = new CorePersistentSettings(_store);
        Assert.Equal(60, core.fps.Value);
    }

    [Theory]
    [InlineData(null, true, 1)]
    [InlineData(null, false, 0)]
    [InlineData(0, true, 0)]
    [InlineData(3, false, 1)]
    public void AimAssistanceDefaultsToTheGameConfigurationUnlessStored(int? stored, bool configDefault, int written)
    {
        // With null the key stays absent and the configuration decides. A stored value wins over
        // it: 3 with a default of false reads as true and is written back as 1.
        if (stored is { } value) _store.SetInt("aimAssistance", value);
        var config = new Portable.Reference.GameConfigRef { isAimAssistanceEnabledByDefault = configDefault };
        using var meta = new PersistentSettings(new CorePersistentSettings(_store), config, _store);
        Assert.Equal((written == 1, written), (meta.aimAssistance.Value, _store.GetInt("aimAssistance")));
    }

    [Theory]
    [InlineData(45, 60, false)]
    [InlineData(30, 30, true)]
    public void TheMenuRewritesTheFrameRate(int stored, int written, bool toggleOn)
    {
        _store.SetInt("fps", stored);
        // Building the menu is what rewrites the rate: 45 becomes 60 with the toggle off, while 30
        // stays with the toggle on. The press below then swaps 60 and 30.
        var rig = Rig();
        Assert.Equal(written, _store.GetInt("fps"));
        Assert.Equal(toggleOn, rig.Menu.fpsToggle.isEnabled.Value);
        rig.Menu.fpsToggle.switchState.Execute(Unit.Default);
        Assert.Equal(toggleOn ? 60 : 30, _store.GetInt("fps"));
    }

    [Fact]
    public void SliderStepsClampsAndWraps()
    {
        using var slider = SliderViewModel.FromValues(100, 0, 100, 1, null, false);
        Assert.False(slider.next.CanExecute.CurrentValue);
        slider.SetValue(0);
        Assert.False(slider.prev.CanExecute.CurrentValue);
        using var cycling = SliderViewModel.FromValues(100, 0, 100, 1, null, true);
        // Wraps from the maximum 100 to the minimum 0, and the step back returns to 100.
        cycling.next.Execute(Unit.Default);
        Assert.Equal(0, cycling.value.CurrentValue);
        cycling.prev.Execute(Unit.Default);
        Assert.Equal(100, cycling.value.CurrentValue);
        using var flat = SliderViewModel.FromValues(5, 5, 5, 1, null, false);
        // Starts as null, so the assertion also shows that a subscriber is given the current text
        // on subscribing.
        string? text = null;
        flat.valueStr.Subscribe(t => text = t);
        Assert.Equal("", text);
    }

    [Fact]
    public void A_slider_over_an_empty_list_has_its_minimum_above_its_maximum_and_still_resolves_a_value()
    {
        // The platform's clamp refuses such bounds outright.
        Assert.Throws<ArgumentException>(() => Math.Clamp(-1, 0, -1));
        // The upper bound is the length minus one, here -1, and a selection missing from the list
        // also has index -1. The value settles at -1, the upper bound, although that lies below
        // the minimum.
        using var slider = SliderViewModel.FromArray(Array.Empty<string>(), out _, null, "none", cycle: false);
        Assert.Equal((0, -1), (slider.minValue.Value, slider.maxValue.Value));
        Assert.Equal(-1, slider.value.CurrentValue);
    }

    [Theory]
    [InlineData(100, false, false, true)]
    [InlineData(0, false, true, false)]
    [InlineData(50, false, true, true)]
    [InlineData(100, true, true, true)]
    [InlineData(0, true, true, true)]
    public void The_slider_buttons_work_while_it_wraps_or_a_step_stays_inside_the_bounds(int start, bool cycle, bool canNext, bool canPrev)
    {
        // Without wrapping, a button works if one step stays within 0 to 100: from 0, next reaches
        // 1 but prev would reach -1.
        using var slider = SliderViewModel.FromValues(start, 0, 100, 1, null, cycle);
        Assert.Equal((canNext, canPrev), (slider.next.CanExecute.CurrentValue, slider.prev.CanExecute.CurrentValue));
        // Switching the wrap-around follows at once, whichever of the two conditions changes.
        slider.cycle.Value = !cycle;
        // The flag is flipped and put back, so the buttons must return to their first state.
        slider.cycle.Value = cycle;
        Assert.Equal((canNext, canPrev), (slider.next.CanExecute.CurrentValue, slider.prev.CanExecute.CurrentValue));
        slider.cycle.Value = true;
        Assert.True(slider.next.CanExecute.CurrentValue && slider.prev.CanExecute.CurrentValue);
        // A step of 200 leaves the range from any of the starts, for example 50 + 200 = 250 and 50
        // - 200 = -150, so both buttons stop working once wrapping is off.
        slider.step.Value = 200;
        slider.cycle.Value = false;
        Assert.False(slider.next.CanExecute.CurrentValue || slider.prev.CanExecute.CurrentValue);
    }

    [Theory]
    [InlineData("medium", 1, "medium", true)]
    // Not in the list: index -1, which the bounds of a slider that does not wrap turn into the first element.
    [InlineData("ultra", 0, "low", false)]
    public void An_array_slider_starts_at_the_selected_element_and_follows_it(string selected, int index, string shown, bool cycle)
    {
        string[] qualities = ["low", "medium", "high"];
        using var slider = SliderViewModel.FromArray(qualities, out var value, q => q.ToUpperInvariant(), selected, cycle);
        string? element = null, text = null;
        // Subscribing delivers the current element at once; the same subscription then follows the
        // two steps below.
        using var a = value.Subscribe(v => element = v);
        using var b = slider.valueStr.Subscribe(t => text = t);
        Assert.Equal(index, slider.value.CurrentValue);
        Assert.Equal((shown, shown.ToUpperInvariant()), (element, text));
        Assert.Equal((0, 2, 1), (slider.minValue.Value, slider.maxValue.Value, slider.step.Value));
        slider.next.Execute(Unit.Default);
        slider.next.Execute(Unit.Default);
        // Two steps from "medium" with wrapping go 1, 2, 0 and end at "low". Without wrapping the
        // slider starts at 0 and ends at 2, "high".
        Assert.Equal(qualities[cycle ? (index + 2) % 3 : 2], element);
    }

    [Fact]
    public void The_gameplay_switch_flips_its_flag_and_leaves_it_to_its_owner()
    {
        using var music = new ReactiveProperty<bool>(true);
        var view = new GameplaySettingsSwitchViewModel(music);
        view.switchState.Execute(Unit.Default);
        Assert.False(music.Value);
        view.switchState.Execute(Unit.Default);
        Assert.True(view.enable.Value);
        view.Dispose();
        // The flag belongs to whoever gave it: still usable after the switch has gone.
        music.Value = false;
        Assert.False(music.Value);
    }

    [Fact]
    public void ClosedComesAThreeTwentiethsOfASecondAfterClose()
    {
        var rig = Rig();
        var closed = 0;
        rig.Menu.closed.Subscribe(_ => closed++);
        rig.Menu.close.Execute(Unit.Default);
        // The delay runs on the rig's manual clock, so nothing really waits. Stopping at 149 ms
        // and adding 1 ms pins the signal to exactly 150 ms.
        rig.Clock.Advance(TimeSpan.FromMilliseconds(149));
        Assert.Equal(0, closed);
        rig.Clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(1, closed);
    }

    [Fact]
    public void CopyIdPutsTheIdOnTheClipboardAndHintsOnce()
    {
        var rig = Rig();
        // The id comes from the rig's player and the hint text from its configuration, so both
        // expected values are set in MenuRig.
        rig.Menu.buttonPlayerId.Execute(Unit.Default);
        Assert.Equal("p-1", rig.Clipboard);
        Assert.Equal(new[] { "LID_COPIED" }, rig.Hints);
    }

    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("Zoë+<Ω>", "Zoë+<Ω>")]
    [InlineData("Ann \"the\" \\ best", "Ann \\\"the\\\" \\\\ best")]
    [InlineData("two\nlines\tand\u0001", "two\\nlines\\tand\\u0001")]
    // A player who has never chosen a name has none: the text says so with an empty value instead of failing.
    [InlineData(null, "")]
    public void Support_text_inserts_values_as_they_are_but_escapes_quotes_backslashes_and_control_characters(string? nickname, string written)
    {
        var rig = Rig(nickname: nickname);
        // Battery and storage values are the rig's own device readings, with free space written
        // before total space.
        Assert.Equal("{ \"PlayerId\" : \"p-1\" , \"NickName\" : \"" + written + "\" , \"BatteryLevel\" : \"0.5\" , \"BatteryStatus\" : \"Charging\" , \"DeviceStorage\" : \"10 / 20\" }",
            rig.Menu.SupportText());
    }

    [Theory]
    [InlineData("sensitivity", 150, 100)]
    [InlineData("sensitivity", -5, 0)]
    [InlineData("sensitivity", 73, 73)]
    [InlineData("fps", 45, 60)]
    [InlineData("fps", 30, 30)]
    public void Opening_the_menu_stores_the_values_its_controls_can_show(string key, int stored, int written)
    {
        _store.SetInt(key, stored);
        // Building the menu is the whole action under test. The settings objects alone keep a
        // sensitivity of 150; the menu's slider brings it to 100 and stores that.
        _ = Rig();
        Assert.Equal(written, _store.GetInt(key));
    }

    [Fact]
    public void Help_hands_the_widget_the_support_text_before_each_opening_and_shows_nothing_itself()
    {
        var support = new RecordingSupport();
        var rig = Rig(support: support);
        rig.Menu.helpdesk.Execute(Unit.Default);
        rig.Menu.helpdesk.Execute(Unit.Default);
        // The inputs do not change between presses, so one text serves for comparing both recorded
        // parameters.
        var text = rig.Menu.SupportText();
        Assert.Equal(new[] { "param " + text, "show", "param " + text, "show" }, support.Calls);
        Assert.Empty(rig.Hints);
    }

    [Theory]
    [InlineData("changeName", true)]
    [InlineData("about", false)]
    [InlineData("credits", false)]
    [InlineData("licenses", false)]
    public void Only_the_name_change_raises_its_failure_on_the_main_thread_the_information_popups_are_left_to_themselves(string command, bool raised)
    {
        // One exception instance is handed to the popups, so the check below can demand that very
        // object and not merely its type.
        var failure = new InvalidOperationException("no popup");
        var rig = Rig(popupFailure: failure);
        var menu = rig.Menu;
        var pressed = command switch
        {
            "changeName" => menu.changeName,
            "about" => menu.about,
            "credits" => menu.credits,
            _ => menu.licenses,
        };
        var context = new RaisingContext();
        var previous = SynchronizationContext.Current;
        // Must be current before the command runs, since an async failure is raised on the context
        // that was current when it started. It is put back in the finally block so that later code
        // on this thread does not inherit it.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            pressed.Execute(Unit.Default);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        if (raised) Assert.Same(failure, Assert.Single(context.Raised));
        else Assert.Empty(context.Raised);
    }

    /// <summary>
    /// Logs calls in one list, so the order of parameter and opening can be checked as well as
    /// their number. Show completes without a value.
    /// </summary>
    private sealed class RecordingSupport : ITessikSupport
    {
        public readonly List<string> Calls = new();
        public ReadOnlyReactiveProperty<bool> newTickets { get; } = new ReactiveProperty<bool>(false);
        public Observable<string> ticketsError => Observable.Never<string>();
        public void Init() { }
        public Observable<Unit> Show()
        {
            Calls.Add("show");
            return Observable.Empty<Unit>();
        }
        public void AddExtraParam(string json) => Calls.Add("param " + json);
        public void Dispose() { }
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("http://example.com/privacy", true)]
    [InlineData("steam://run/1", false)]
    public void LinksOpenOnlyWebAddresses(string url, bool opened)
    {
        var rig = Rig(privacy: url);
        // The opener is the rig's list, so an accepted address is recorded instead of starting a
        // browser; a refused one must not reach the list.
        rig.Menu.privacy.Execute(Unit.Default);
        Assert.Equal(opened, rig.Opened.Contains(url));
    }

    [Fact]
    public void NoNameChangesLeftDisablesTheFlagOnly()
    {
        var rig = Rig(changesLeft: 0);
        // Null marks that no value has arrived, and Assert.False fails on null, so the flag must
        // really publish false.
        bool? can = null;
        rig.Menu.canChangeName.Subscribe(v => can = v);
        Assert.False(can);
        Assert.Null(rig.Menu.ccpaToggle);
    }

    /// <summary>A menu over a sample player, with the platform's clipboard, browser, device and timer replaced until disposed.</summary>
    private sealed class MenuRig : IShellMetaModel, IShellPlayer, IDeviceStatus, IDisposable
    {
        public readonly ManualTimeProvider Clock = new();
        public readonly List<string> Hints = new();
        public readonly List<string> Opened = new();
        public string? Clipboard => InputField.Clipboard;
        public SettingsMenuViewModel Menu;
        private readonly string? _nickname;
        private readonly int _changes;
        /// <summary>
        /// Field initialisers run before the constructor's body, so this and the following fields
        /// hold the previous statics by the time the body replaces them.
        /// </summary>
        private readonly IClipboard? _clipboard = InputField.SystemClipboard;
        private readonly string _clipboardText = InputField.Clipboard;
        private readonly Action<string>? _opener = ExternalBrowser.Opener;
        private readonly IDeviceStatus _device = DeviceStatus.Current;
        private readonly TimeProvider _time = ObservableSystem.DefaultTimeProvider;
        private readonly IDataSaleChoice? _dataSale = DataSaleChoice.Current;

        public MenuRig(PreferencesStore store, string? nickname, int changesLeft, string privacy, ITessikSupport? support, Exception? popupFailure,
            IDataSaleChoice? dataSale)
        {
            // The statics are replaced before the menu is constructed, because building it already
            // consults some of them, such as the data sale choice.
            DataSaleChoice.Current = dataSale;
            _nickname = nickname;
            _changes = changesLeft;
            // Detached before the text is cleared, so the change is made with no system clipboard
            // attached. Dispose keeps to the same rule by restoring the text first and reattaching
            // afterwards.
            InputField.SystemClipboard = null;
            InputField.Clipboard = "";
            ExternalBrowser.Opener = Opened.Add;
            DeviceStatus.Current = this;
            ObservableSystem.DefaultTimeProvider = Clock;
            var settings = new PersistentSettings(new CorePersistentSettings(store), new Portable.Reference.GameConfigRef { isAimAssistanceEnabledByDefault = true }, store);
            var config = new Portable.Reference.GameConfigRef
            {
                communityUrl = "https://example.com/c", privacyUrl = privacy, eulaUrl = "https://example.com/t", lidPlayerIdCopied = "LID_COPIED",
            };
            // Returns a task that is already finished or already faulted, so command handlers have
            // nothing to wait for and tests can assert straight after Execute.
            Task Popup() => popupFailure is null ? Task.CompletedTask : Task.FromException(popupFailure);
            Menu = new SettingsMenuViewModel(ShellSampleMetaModel.Create(this, config), settings, _ => Popup(), _ => Popup(),
                _ => popupFailure is null ? Task.FromResult(true) : Task.FromException<bool>(popupFailure),
                id => Hints.Add(id.id), support ?? new TessikSupport_Mock(), _ => Popup());
        }

        public void Dispose()
        {
            // The menu goes first, while the replacements it was built with are still in place.
            Menu.Dispose();
            InputField.Clipboard = _clipboardText;
            InputField.SystemClipboard = _clipboard;
            ExternalBrowser.Opener = _opener;
            DeviceStatus.Current = _device;
            ObservableSystem.DefaultTimeProvider = _time;
            DataSaleChoice.Current = _dataSale;
        }

        /// <summary>
        /// Emits once to each subscriber and completes, so the player is reported on subscribing
        /// and no later change follows.
        /// </summary>
        public Observable<Unit> changed => Observable.Return(Unit.Default);
        public IShellPlayer player => this;
        public string id => "p-1";
        // The meta model's player may have no name yet; the shell's view of it says it always has one.
        public string nickname => _nickname!;
        public int nicknameChangesRemaining => _changes;
        public float BatteryLevel => 0.5f;
        public string BatteryStatus => "Charging";
        public long FreeStorage => 10;
        public long TotalStorage => 20;
    }
}
