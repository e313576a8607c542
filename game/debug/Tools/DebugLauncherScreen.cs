/*
 * Builds the debug launcher's interface in code and ties its controls to a DebugInit, which holds
 * the chosen values. Build creates the canvas, rows, switches, buttons and overlay panel in one
 * pass; from then on the controls write to the launcher through listeners and read it back through
 * delegates. Play and Reload run as asynchronous work, while the generator profiler is an
 * enumerator that StartProfiler stores and Update advances by one step per frame. Build has to run
 * before the other members are used, because it fills the fields declared with null!.
 */
using System.Numerics;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Storage;
using Platform.Engine.UI;
using Color = Platform.Engine.Rendering.Color;
using TextAnchor = Platform.Engine.Rendering.TextAnchor;

namespace Brask.Game.Debug.Tools;

/// <summary>
/// The debug launcher's screen: one row per list with its choice between "&lt;" and "&gt;", the four switches,
/// Play, the scene reload and the generator profiler. Play hides the screen for the run and shows it again when the run ends.
/// </summary>
public sealed class DebugLauncherScreen : Behaviour
{
    /// <summary>
    /// With the gap of 6 units that the layout adds, rows sit 70 units apart.
    /// </summary>
    public const float RowHeight = 64;
    private DebugInit _launcher = null!;
    private SceneObject _stuff = null!;
    /// <summary>
    /// One entry per list, in the order of the List calls. Read works the caption out from the
    /// launcher's current index, so Report shows the launcher's state rather than the label's text.
    /// </summary>
    private readonly List<(string Name, Label Value, Func<string> Read)> _rows = new();
    private Label _status = null!;

    // The controls a designer would place, under the launcher's names.
    private Button _playButton = null!;
    private Button _generatorProfilerButton = null!;
    private Slider _generatorProfilerSlider = null!;
    private Label _generatorProfilerText = null!;
    private Dropdown _mapDropDownList = null!, _regionsDropDownList = null!, _roomIndexDropDownList = null!, _weaponsDropDownList = null!,
        _grenadesDropDownList = null!, _scenariosDropDownList = null!, _testBotDropDownList = null!, _testBotCountDropDownList = null!,
        _qualitySettingDropDownList = null!;
    private Toggle _manualSeedToggle = null!, _useOnlineConfigToggle = null!, _debugGuiToggle = null!, _tpPlayerToggle = null!;
    private DebugOverlayPanel? _debugGui;
    /// <summary>The scene reload: leaves the launcher for the game's normal start.</summary>
    public Button loadMetaButton = null!;
    private InputField _manualSeedInput = null!;
    /// <summary>
    /// The routine being run, or null when there is none; Update clears it when it ends or throws.
    /// </summary>
    private System.Collections.IEnumerator? _profiler;
    /// <summary>
    /// Set by the ShowProfiling callback. When the routine ends, Update uses it to tell whether
    /// there is a result to show.
    /// </summary>
    private bool _profiling;

    /// <summary>
    /// Indexed by the row number passed to List, so the order must match the calls in Build: row 3
    /// is Weapon. The names also become object names and, in lower case, parts of the log lines.
    /// </summary>
    public static readonly string[] ListNames = ["Map", "Region", "Room", "Weapon", "Grenade", "Scenario", "Test bot", "Bot count", "Quality"];

    /// <summary>
    /// Follows the Stuff box alone; the overlay panel lies outside that box and does not count.
    /// </summary>
    public bool Shown => _stuff.ActiveSelf;

    /// <summary>A row's centre in reference units (1920 x 1080 from the top left): its "&lt;", its value, its "&gt;".</summary>
    public static Vector2 RowButton(int row, int which) => new(380 + which * 380, 110 + row * (RowHeight + 6) + RowHeight / 2);

    /// <summary>
    /// Adds the screen to a new canvas and returns it with its controls showing the launcher's
    /// stored values. The launcher's lists must be filled beforehand, because a dropdown takes its
    /// options only once, when List creates it.
    /// </summary>
    public static DebugLauncherScreen Build(DebugInit launcher)
    {
        var canvas = UiObjects.CreateCanvas("Debug Launcher", RootWindowObjects.CanvasOrder + 50);
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = RootWindowObjects.ReferenceResolution;
        // A match of 1 scales by height alone, so the rows fit whatever the window's width. At 720
        // pixels high, against a reference of 1080, the factor is 2/3 and a 64-unit row is about
        // 43 pixels tall.
        scaler.MatchWidthOrHeight = 1f;
        // The controls need an event system to receive clicks; one that is already loaded is
        // reused, so there are not two.
        if (SceneObject.FindFirst<EventSystem>() is null) UiObjects.CreateEventSystem();
        var screen = canvas.SceneObject.AddComponent<DebugLauncherScreen>();
        screen._launcher = launcher;
        var root = canvas.SceneObject.GetComponent<RectTransform>()!;
        var stuff = ShellTemplates.Box(root, "Stuff", ShellTemplates.LoadingBackground).Rect().Stretch();
        screen._stuff = stuff.SceneObject;
        // The launcher gets the very same box, so switching it off there hides the controls here
        // and turns Shown false.
        launcher.stuff = stuff.SceneObject;
        var title = ShellTemplates.Text(stuff, "Title", "Debug launcher", 48, Color.White);
        title.Rect().Place(new Vector2(0, 1), new Vector2(40, -20), new Vector2(900, 70), new Vector2(0, 1));
        title.Alignment = TextAnchor.MiddleLeft;

        // The rows get delegates instead of values, so a count or index that changes in the
        // launcher later is seen at the next read or arrow press. A map without a display name is
        // shown by its id.
        screen._mapDropDownList = screen.List(stuff, 0, () => launcher._maps.Count, () => launcher.mapIndex, i => launcher.mapIndex = i, i => launcher._maps[i].displayName ?? launcher._maps[i].id.id!);
        screen._regionsDropDownList = screen.List(stuff, 1, () => launcher._regions.Count, () => launcher.regionIndex, i => launcher.regionIndex = i, i => launcher._regions[i].id.id!);
        // Rooms are stored from zero but shown from one: index 0 reads "1".
        screen._roomIndexDropDownList = screen.List(stuff, 2, () => launcher.roomCount, () => launcher.roomIndex, i => launcher.roomIndex = i, i => (i + 1).ToString());
        screen._weaponsDropDownList = screen.List(stuff, 3, () => launcher._weapons.Count, () => launcher.weaponIndex, i => launcher.weaponIndex = i, i => launcher._weapons[i].id.id!);
        screen._grenadesDropDownList = screen.List(stuff, 4, () => launcher._grenades.Count, () => launcher.grenadeIndex, i => launcher.grenadeIndex = i, i => launcher._grenades[i].id.id!);
        // Entry 0 is the random choice, so the list is one longer than the scenarios and each
        // scenario sits one place later: index 3 names _scenarios[2].
        screen._scenariosDropDownList = screen.List(stuff, 5, () => launcher._scenarios.Count + 1, () => launcher.scenarioIndex, i => launcher.scenarioIndex = i,
            i => i == 0 ? DebugInit.ScenarioRandomItemName : launcher._scenarios[i - 1].id.id!);
        screen._testBotDropDownList = screen.List(stuff, 6, () => launcher._testBots.Count, () => launcher.testBotIndex, i => launcher.testBotIndex = i, i => launcher._testBots[i].id.id!);
        screen._testBotCountDropDownList = screen.List(stuff, 7, () => DebugInit.TestBotCounts.Count, () => launcher.testBotCountIndex, i => launcher.testBotCountIndex = i, i => DebugInit.TestBotCounts[i]);
        screen._qualitySettingDropDownList = screen.List(stuff, 8, () => launcher.SupportedQualities.Count, () => launcher.qualityIndex, i => launcher.qualityIndex = i, i => launcher.SupportedQualities[i]);

        // The switches start below the nine rows: 110 + 9 * 70 + 20 = 760 units from the top.
        var y = 110 + 9 * (RowHeight + 6) + 20;
        // Created before its switch, because the switch's listener and the SetActive call after it
        // use the field. It sits one row step under the switch, at 760 + 70 = 830.
        screen._manualSeedInput = SeedField(stuff, new Vector2(40, y + RowHeight + 6), launcher);
        screen._manualSeedToggle = Switch(stuff, "Manual seed", new Vector2(40, y), () => launcher.manualSeed, v =>
        {
            launcher.manualSeed = v;
            screen._manualSeedInput.SceneObject.SetActive(v);
        });
        // Switch sets its starting state without notifying, so its listener has not run yet and
        // the field's visibility has to be set here. The debug panel below is handled the same
        // way.
        screen._manualSeedInput.SceneObject.SetActive(launcher.manualSeed);
        screen._useOnlineConfigToggle = Switch(stuff, "Online config", new Vector2(480, y), () => launcher.onlineConfig, launcher.SetOnlineConfig);
        // Parented to the canvas root and not to the Stuff box, so it stays on screen while the
        // launcher is hidden for a run.
        screen._debugGui = Overlay(root);
        screen._debugGuiToggle = Switch(stuff, "Debug panel", new Vector2(920, y), () => launcher.debugGui, v =>
        {
            launcher.debugGui = v;
            screen._debugGui?.SceneObject.SetActive(v);
        });
        screen._debugGui.SceneObject.SetActive(launcher.debugGui);
        screen._tpPlayerToggle = Switch(stuff, "TP player", new Vector2(1360, y), () => launcher.tpPlayer, v => launcher.tpPlayer = v);

        // The buttons are anchored to the bottom left corner, so their y counts upwards, while the
        // rows and switches hang from the top.
        screen._playButton = Button(stuff, "Play", new Vector2(40, 40), ShellTemplates.ButtonGreen, screen.Play);
        screen.loadMetaButton = Button(stuff, "Reload scenes", new Vector2(480, 40), ShellTemplates.ButtonPlain, screen.Reload);
        screen._generatorProfilerButton = Button(stuff, "Profile generator", new Vector2(920, 40), ShellTemplates.ButtonPlain, screen.StartProfiler);
        screen._generatorProfilerText = ShellTemplates.Text(stuff, "Profiler", "", 30, Color.White);
        screen._generatorProfilerText.Rect().Place(new Vector2(0, 0), new Vector2(1360, 40), new Vector2(500, 90), new Vector2(0, 0));
        screen._generatorProfilerSlider = ProgressSlider(stuff, new Vector2(1360, 65));
        // The progress bar and the result text overlap in the same spot, so both start hidden and
        // only one is shown at a time: ShowProfiling brings up the bar, Update the text.
        screen._generatorProfilerSlider.SceneObject.SetActive(false);
        screen._generatorProfilerText.SceneObject.SetActive(false);
        // Any change of map hides the last result.
        screen._mapDropDownList.OnValueChanged.AddListener(screen.HideProfilerResult);
        screen._status = ShellTemplates.Text(stuff, "Status", "", 26, Color.White);
        screen._status.Rect().Place(new Vector2(1, 1), new Vector2(-40, -20), new Vector2(800, 70), new Vector2(1, 1));
        // Comes last because it logs the rows, which the List calls above have filled.
        screen.Report();
        return screen;
    }

    /// <summary>The on-screen debug panel with the frame counter and the level information, over the runs too.</summary>
    private static DebugOverlayPanel Overlay(RectTransform root)
    {
        // Stretched over the whole canvas, so the labels below are placed from the screen's bottom
        // left corner.
        var node = UiObjects.Create("Debug Overlay Panel", root).Stretch();
        var panel = node.SceneObject.AddComponent<DebugOverlayPanel>();
        var fps = ShellTemplates.Text(node, "Fps Counter", "", 26, Color.White);
        fps.Rect().Place(new Vector2(0, 0), new Vector2(20, 120), new Vector2(600, 40), new Vector2(0, 0));
        fps.Alignment = TextAnchor.MiddleLeft;
        fps.SupportRichText = true;
        fps.SceneObject.AddComponent<FpsCounter>().line = fps;
        panel.fpsCounter = fps.SceneObject;
        var level = ShellTemplates.Text(node, "Level Info", "", 22, Color.White);
        level.Rect().Place(new Vector2(0, 0), new Vector2(20, 170), new Vector2(600, 240), new Vector2(0, 0));
        level.Alignment = TextAnchor.LowerLeft;
        // LevelInfo writes into this label at each rewrite. The battle's static reports search the
        // loaded scenes for an active LevelInfo, so this component is what brings them onto the
        // screen.
        level.SceneObject.AddComponent<LevelInfo>()._text = level;
        panel.levelInfo = level.SceneObject;
        // The providers' extra lines (a room's drop counters, while the cheats ask for them) beside the level information.
        var extra = ShellTemplates.Text(node, "Custom Debug Info", "", 22, Color.White);
        extra.Rect().Place(new Vector2(0, 0), new Vector2(640, 120), new Vector2(600, 400), new Vector2(0, 0));
        extra.Alignment = TextAnchor.LowerLeft;
        extra.SceneObject.AddComponent<CustomDebugInfo>()._text = extra;
        var tag = ShellTemplates.Text(node, "Build Tag", "", 22, Color.White);
        tag.Rect().Place(new Vector2(0, 0), new Vector2(20, 420), new Vector2(600, 40), new Vector2(0, 0));
        tag.Alignment = TextAnchor.MiddleLeft;
        tag.SceneObject.AddComponent<BuildTag>().text = tag;
        panel.buildTag = tag.SceneObject;
        UiObjects.Create("FPS Mem", node).SceneObject.AddComponent<FPSMemInitializer>();
        panel.fanCurserIndicator = UiObjects.Create("Fan Cursor", node).SceneObject;
        panel.fanCurserEnabledText = UiObjects.Create("Fan Cursor On", node).SceneObject;
        panel.fanCurserRestartText = UiObjects.Create("Fan Cursor Restart", node).SceneObject;
        // The panel hides its overlays when it starts; the launcher's panel shows these two.
        World.Current.Tasks.Post(async () =>
        {
            // The wait lets the panel's own start run first; without it, that start would come
            // after these calls and hide both overlays again.
            await World.Current.Tasks.NextFrame();
            panel.SetFpsCounterActivity(true);
            panel.SetLevelInfoActivity(true);
        });
        return panel;
    }

    /// <summary>The manual seed's text field under its switch, shown exactly while the switch is on; it starts with the stored text.</summary>
    private static InputField SeedField(RectTransform parent, Vector2 at, DebugInit launcher)
    {
        var box = ShellTemplates.Box(parent, "Manual Seed Input", new Color(0.1f, 0.1f, 0.12f));
        // The caller gives y as a positive distance down from the top edge; the top left anchor
        // needs it negated. Switch does the same.
        box.Rect().Place(new Vector2(0, 1), new Vector2(at.X, -at.Y), new Vector2(420, RowHeight), new Vector2(0, 1));
        var input = box.SceneObject.AddComponent<InputField>();
        var text = ShellTemplates.Text(box.Rect(), "Text", "", 30, Color.White);
        text.Rect().Stretch(12, 0, 12, 0);
        text.Alignment = TextAnchor.MiddleLeft;
        input.TextComponent = text;
        // Set before the listener is added, so filling in the stored seed does not write it back
        // to the launcher.
        input.Text = launcher.seedText;
        input.OnValueChanged.AddListener(t => launcher.seedText = t);
        return input;
    }

    /// <summary>The manual seed's text field; shown while the manual seed is on.</summary>
    public InputField SeedInput => _manualSeedInput;

    public Slider GeneratorProfilerSlider => _generatorProfilerSlider;
    public Label GeneratorProfilerText => _generatorProfilerText;
    public Button GeneratorProfilerButton => _generatorProfilerButton;
    public Dropdown MapDropDownList => _mapDropDownList;

    private void HideProfilerResult(int _) => _generatorProfilerText.SceneObject.SetActive(false);

    private static Slider ProgressSlider(RectTransform parent, Vector2 at)
    {
        var box = ShellTemplates.Box(parent, "Profiler Progress", new Color(0.1f, 0.1f, 0.12f));
        box.Rect().Place(new Vector2(0, 0), at, new Vector2(500, 40), new Vector2(0, 0));
        var fill = ShellTemplates.Box(box.Rect(), "Fill", ShellTemplates.ButtonGreen).Rect().Stretch();
        var slider = box.SceneObject.AddComponent<Slider>();
        // The bar only displays progress, so the user must not be able to drag it.
        slider.Interactable = false;
        slider.FillRect = fill;
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>
    /// Creates one row and returns its dropdown. The launcher's index is the value that counts: an
    /// arrow press changes the dropdown, whose listener passes the new index to the launcher
    /// through set, so both ways of choosing share one path.
    /// </summary>
    private Dropdown List(RectTransform parent, int row, Func<int> count, Func<int> index, Action<int> set, Func<int, string> caption)
    {
        // Negative because the row hangs from the top edge: row 2 gives -(110 + 2 * 70) = -250.
        var y = -(110 + row * (RowHeight + 6));
        var name = ShellTemplates.Text(parent, ListNames[row], ListNames[row], 32, Color.White);
        name.Rect().Place(new Vector2(0, 1), new Vector2(40, y), new Vector2(260, RowHeight), new Vector2(0, 1));
        name.Alignment = TextAnchor.MiddleLeft;
        var value = ShellTemplates.Text(parent, ListNames[row] + " Value", "", 30, Color.White);
        value.Rect().Place(new Vector2(0, 1), new Vector2(460, y), new Vector2(600, RowHeight), new Vector2(0, 1));
        value.Alignment = TextAnchor.MiddleCenter;
        // An empty list reads as an empty text, and the index is clamped so that one left over
        // from a longer list cannot throw: index 7 among 5 entries shows entry 4.
        string Read() => count() == 0 ? "" : caption(Math.Clamp(index(), 0, count() - 1));
        var list = value.SceneObject.AddComponent<Dropdown>();
        list.CaptionText = value;
        list.AddOptions(Enumerable.Range(0, count()).Select(caption));
        // Set without notifying and before the listener is added, so building the screen neither
        // writes to the launcher nor logs a choice.
        list.SetValueWithoutNotify(index());
        list.OnValueChanged.AddListener(i =>
        {
            set(i);
            EngineLog.Info($"Launcher: {ListNames[row].ToLowerInvariant()} {value.Text}");
        });
        void Step(int by)
        {
            // Counted anew at each press, since the list's length may have changed; an empty list
            // has nothing to step to and would divide by zero below.
            var n = count();
            if (n == 0) return;
            // Wraps at both ends. The remainder keeps the sign of its left side in C#, hence the
            // added n: with 5 entries, stepping back from 0 gives -1, then 4. Assigning Value
            // instead of calling set keeps the dropdown and the launcher in step.
            list.Value = ((index() + by) % n + n) % n;
        }
        SmallButton(parent, "<", new Vector2(320, y), () => Step(-1));
        SmallButton(parent, ">", new Vector2(1080, y), () => Step(1));
        // Fills the label through Read, so a stored index that is out of range still shows a valid
        // entry.
        value.Text = Read();
        _rows.Add((ListNames[row], value, Read));
        return list;
    }

    /// <summary>
    /// Creates a toggle whose state and label both come from read; write receives each new state.
    /// </summary>
    private static Toggle Switch(RectTransform parent, string caption, Vector2 at, Func<bool> read, Action<bool> write)
    {
        var box = ShellTemplates.Box(parent, caption, ShellTemplates.ButtonPlain);
        box.Rect().Place(new Vector2(0, 1), new Vector2(at.X, -at.Y), new Vector2(420, RowHeight), new Vector2(0, 1));
        var label = ShellTemplates.Caption(box.Rect(), "");
        label.FontSize = 28;
        void Show() => label.Text = $"{caption}: {(read() ? "on" : "off")}";
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(read());
        toggle.OnValueChanged.AddListener(on =>
        {
            // Must come before Show and the log line, which read the value back: if write does not
            // take the new state, the text shows what the launcher really holds.
            write(on);
            Show();
            EngineLog.Info($"Launcher: {caption.ToLowerInvariant()} {(read() ? "on" : "off")}");
        });
        Show();
        return toggle;
    }

    /// <summary>
    /// An arrow button of a list row. Its y arrives already negative, unlike the one given to
    /// Switch.
    /// </summary>
    private static void SmallButton(RectTransform parent, string caption, Vector2 at, Action onClick)
    {
        var box = ShellTemplates.Box(parent, caption, ShellTemplates.ButtonPlain);
        box.Rect().Place(new Vector2(0, 1), at, new Vector2(120, RowHeight), new Vector2(0, 1));
        ShellTemplates.Caption(box.Rect(), caption);
        box.SceneObject.AddComponent<Button>().OnClick.AddListener(onClick);
    }

    /// <summary>
    /// A large button anchored to the bottom left. It is returned so that Build can keep it, and
    /// OnDestroy can later remove its listeners.
    /// </summary>
    private static Button Button(RectTransform parent, string caption, Vector2 at, Color color, Action onClick)
    {
        var box = ShellTemplates.Box(parent, caption, color);
        box.Rect().Place(new Vector2(0, 0), at, new Vector2(420, 90), new Vector2(0, 0));
        ShellTemplates.Caption(box.Rect(), caption);
        var button = box.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Every list's current choice in one log line, so a developer's log shows what the screen started with.</summary>
    public void Report() => EngineLog.Info("Launcher shown: " + string.Join(", ", _rows.Select(r => $"{r.Name.ToLowerInvariant()} {r.Read()}")));

    /// <summary>
    /// Starts a run with the launcher's current choices and returns at once; the posted task awaits
    /// the run, then clears the status and logs the choices again.
    /// </summary>
    private void Play()
    {
        // Keeps a second press from starting another run on top of the first.
        if (_launcher.PlayStarted) return;
        // Whether the field shows decides whether the typed seed is used.
        _launcher.manualSeed = _manualSeedInput.SceneObject.ActiveSelf;
        if (_launcher.manualSeed) EngineLog.Info($"Launcher: manual seed \"{_launcher.seedText}\"");
        World.Tasks.Post(async () =>
        {
            try
            {
                await _launcher.Play();
            }
            catch (Exception e)
            {
                // Left unhandled by Play: the launcher stays hidden and busy.
                EngineLog.Exception(e);
                // Skips the lines below, which report a run that ended normally.
                return;
            }
            EngineLog.Info("Launcher: the run ended");
            _status.Text = "";
            Report();
        });
    }

    /// <summary>
    /// Unloads the loaded scenes by index, each unload awaited, then loads the game's normal start as the only scene.
    /// The launcher's own scene goes with the others, and with it this screen; its root window goes as well.
    /// </summary>
    public async Task ReloadScenes()
    {
        // Kept in a local, so the loop and the final load do not have to ask this component for
        // its world once its own scene has been unloaded.
        var scenes = World.Scenes;
        _launcher.ReleaseWindow();
        EngineLog.Info("Launcher: loading the game's start");
        var count = Loaded(scenes).Count;
        for (var i = 0; i < count; i++)
        {
            // The list shrinks with each unload: an index past its end names no scene, and the engine does nothing.
            var loaded = Loaded(scenes);
            if (i >= loaded.Count || scenes.UnloadSceneAsync(loaded[i].Name) is not { } unloading) continue;
            await unloading;
        }
        scenes.LoadScene(DebugInit.MainSceneName, LoadSceneMode.Single);
    }

    // The scenes a developer's scene list shows: the one that outlives scene loads is not among them.
    private static List<Scene> Loaded(SceneManager scenes) =>
        scenes.LoadedScenes.Where(s => s.Name != SceneManager.KeepAliveSceneName).ToList();

    /// <summary>
    /// An async void method gives its caller no task to observe, so the whole call sits inside the
    /// try and a failure ends in the log.
    /// </summary>
    private async void Reload()
    {
        try
        {
            await ReloadScenes();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    // The screen changes only once the routine has a configuration to profile; a map without one leaves it as it was.
    private void StartProfiler()
    {
        // Cleared for the new routine, since only ShowProfiling sets it; a routine that ends
        // without that call then leaves the button and the last result untouched.
        _profiling = false;
        // The routine is only stored here; Update takes its steps, starting with the next call.
        _profiler = _launcher.RunGeneratorProfiler(ShowProfiling);
    }

    /// <summary>
    /// Handed to the routine as its callback. It replaces the old result with an empty bar and
    /// blocks the button, so a second press cannot swap out the routine midway.
    /// </summary>
    private void ShowProfiling()
    {
        _profiling = true;
        _generatorProfilerButton.Interactable = false;
        _generatorProfilerSlider.Value = 0;
        _generatorProfilerSlider.SceneObject.SetActive(true);
        _generatorProfilerText.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The listeners capture the launcher and this screen; removing them makes these controls let
    /// go of both.
    /// </summary>
    protected override void OnDestroy()
    {
        _playButton.OnClick.RemoveAllListeners();
        loadMetaButton.OnClick.RemoveAllListeners();
        _generatorProfilerButton.OnClick.RemoveAllListeners();
        _mapDropDownList.OnValueChanged.RemoveAllListeners();
        _debugGuiToggle.OnValueChanged.RemoveAllListeners();
    }

    /// <summary>
    /// Takes one step of the stored routine per frame, so the screen can redraw its progress
    /// between steps, and shows the result once the routine ends.
    /// </summary>
    protected override void Update()
    {
        if (_profiler is null) return;
        bool more;
        try
        {
            // A step's work runs inside this call, so a failure of the profiler surfaces here.
            more = _profiler.MoveNext();
        }
        catch (Exception e)
        {
            // As the engine ends a routine that throws: the failure is logged once and the routine is gone.
            _profiler = null;
            EngineLog.Exception(e);
            return;
        }
        if (more)
        {
            // Read after the step, so the bar includes what that step achieved.
            _generatorProfilerSlider.Value = _launcher.generatorProfilerProgress;
            return;
        }
        _profiler = null;
        // The routine ended without starting to profile, as it does for a map without a
        // configuration, so there is no new result to show.
        if (!_profiling) return;
        _profiling = false;
        _generatorProfilerButton.Interactable = true;
        _generatorProfilerSlider.SceneObject.SetActive(false);
        _generatorProfilerText.SceneObject.SetActive(true);
        _generatorProfilerText.Text = _launcher.generatorProfilerText;
    }
}
