/*
 * Shows and hides the tutorial's hint groups from two inputs: the step passed to
 * UpdateTutorialStep and the touch state that Step derives from the frame's touches. Both end in
 * UpdateView, the second through a subscription that fires when the touch state changes. Init must
 * run before the first step is given, because it fills the map of step records and subscribes.
 * Objects are found by path and cached in a dictionary.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Brask.Game.Battle.Loop;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Battle.Hud;

/// <summary>The per-step layout of the battle tutorial's hints (design data "Configs/HUDTutorialConfig").</summary>
public class HUDTutorialConfig
{
    public float showTutorialTimerSec = 1f;
    public List<TutorialStepConfig> configs = new();

    public sealed class TutorialStepConfig
    {
        /// <summary>
        /// A step written by name survives a renumbering of the enum but not a renaming of its
        /// member.
        /// </summary>
        [JsonConverter(typeof(JsonStringEnumConverter<TutorialStep>))]
        public TutorialStep step;
        /// <summary>
        /// This path and those below are relative to the tutorial object, or absolute when they
        /// start with a slash; an empty one is skipped.
        /// </summary>
        public string containerPath = "";
        public string hideOnTouchPath = "";
        public string showOnTouchPath = "";
        public string detectTouchPath = "";
        public string masterRectPath = "";
        public string slaveRectPath = "";
        public List<string> enableObjects = new();
        public List<string> disableObjects = new();

        public override string ToString() => step.ToString();
    }
}

/// <summary>
/// The battle tutorial's hints: the groups of the current step, some hidden while the player touches the area the
/// hint points at and others shown only then. The hints never change the step themselves.
/// </summary>
public class HUDTutorial : Behaviour, IHUDTutorial
{
    public HUDTutorialConfig? tutorialConfig;
    public Camera? _camera;
    readonly Dictionary<TutorialStep, HUDTutorialConfig.TutorialStepConfig> _configsMap = new();
    readonly Dictionary<string, RectTransform> _trsByNameMap = new(StringComparer.Ordinal);
    readonly ReactiveProperty<bool> _isTouchExists = new(false);
    /// <summary>
    /// Starts at the maximum so that the time before the first touch already counts as untouched.
    /// </summary>
    float _noTouchesTimer = float.MaxValue;
    bool _isViewInitialized;
    HUDTutorialConfig.TutorialStepConfig? _currentStep;
    /// <summary>
    /// The last step updated while untouched. It stays behind when the step changes under a held
    /// finger, which is how UpdateView recognises such a touch.
    /// </summary>
    TutorialStep? _prevTutorialStep;
    Vector3 _masterViewportPosition;
    RectTransform? _detectTouchRect;
    IDisposable? _subscription;

    /// <summary>The touches of the frame; the engine's unless a test sets them.</summary>
    public Func<IReadOnlyList<Touch>> touches = () => World.Current.Input.Touches;

    public bool isDbg { get; set; }
    public bool IsTouched => _isTouchExists.Value;
    public TutorialStep? CurrentStep => _currentStep?.step;

    public void Init(ILocalization? localization)
    {
        if (_isViewInitialized) return;
        SceneObject.SetActive(true);
        _isViewInitialized = true;
        _configsMap.Clear();
        // If two records name the same step, the later one wins.
        foreach (var c in tutorialConfig?.configs ?? new List<HUDTutorialConfig.TutorialStepConfig>()) _configsMap[c.step] = c;
        _trsByNameMap.Clear();
        _currentStep = null;
        // Hides the containers at the start, with force where there is an animator.
        foreach (var c in _configsMap.Values) UpdateGroupContainer(c.containerPath, false, true);
        // Subscribing delivers the current value at once; the null step set above makes that first
        // call do nothing.
        _subscription = _isTouchExists.Subscribe(v =>
        {
            if (_currentStep is null) return;
            UpdateView(_currentStep.step, v);
        });
        _camera ??= SceneObject.GetComponentInParent<Canvas>()?.WorldCamera;
        if (localization is not null && GetComponent<ReflectiveView>() is { } view)
            foreach (var bind in view.bindBases)
            {
                if (bind is not LocalizedLabelBind localized) continue;
                var label = localized switch { LocalizedRichTextBind rich => rich.richText, LocalizedTextBind plain => plain.text, _ => null };
                if (label is not null) label.Text = LocalizationExtensions.GetStringSafe(localization, new LocalizedStringId(localized.id, localized.context));
            }
    }

    public void UpdateTutorialStep(TutorialStep step) => UpdateView(step, _isTouchExists.Value);

    public void SetMasterPosition(Vector3 position) => _masterViewportPosition = position;

    bool TryGetTrsByName(string path, out RectTransform rect)
    {
        rect = null!;
        if (string.IsNullOrEmpty(path)) return false;
        if (_trsByNameMap.TryGetValue(path, out rect!)) return true;
        var full = path.StartsWith('/') ? path : SceneObject.GetFullName() + "/" + path;
        if (Platform.Engine.SceneObject.Find(full) is not { } found || found.GetComponent<RectTransform>() is not { } r) return false;
        // Only successes are cached, so an object missing now is searched for again at the next
        // call.
        _trsByNameMap[path] = rect = r;
        return true;
    }

    void SetObjectActivityByName(string path, bool on)
    {
        if (!TryGetTrsByName(path, out var rect)) return;
        if (rect.SceneObject.GetComponent<CanvasGroupSimpleAnimator>() is { } animator) animator.isViewEnabled = on;
        else rect.SceneObject.SetActive(on);
    }

    void UpdateGroupContainer(string path, bool enabled, bool forced)
    {
        if (!TryGetTrsByName(path, out var rect)) return;
        if (rect.SceneObject.GetComponent<CanvasGroupSimpleAnimator>() is not { } animator) rect.SceneObject.SetActive(enabled);
        else if (forced) animator.ForceIsViewEnabled(enabled);
        else animator.isViewEnabled = enabled;
    }

    void UpdateView(TutorialStep step, bool touched)
    {
        // A step without a record leaves this null: no record then counts as current, and the
        // groups of all records are switched off.
        _configsMap.TryGetValue(step, out var record);
        if (!touched) _prevTutorialStep = step;
        var old = _currentStep;
        _currentStep = record;
        if (record is not null)
        {
            foreach (var path in record.enableObjects) SetObjectActivityByName(path, true);
            // Runs after the enabling loop, so a path in both lists ends up off; the groups
            // updated further down override both lists.
            foreach (var path in record.disableObjects) SetObjectActivityByName(path, false);
            // A touch carried over from another step does not count in the call that changes the
            // record, so the new hint first appears in its untouched form.
            touched = touched && ReferenceEquals(record, old);
            _detectTouchRect = TryGetTrsByName(record.detectTouchPath, out var detect) ? detect : null;
        }
        foreach (var c in _configsMap.Values)
        {
            var current = ReferenceEquals(c, _currentStep);
            // Despite its name, true shows the hideOnTouch group. Untouched on A, then touched on
            // A: the group goes off. If the step becomes B with the finger still down, the group
            // of B stays on, even on repeated calls, until a touch begins after B was seen
            // untouched.
            bool hide;
            if (_prevTutorialStep is null) hide = current && !touched;
            else if (current && touched) hide = _prevTutorialStep != _currentStep!.step;
            else hide = current;
            UpdateGroupContainer(c.containerPath, current, false);
            UpdateGroupContainer(c.hideOnTouchPath, hide, false);
            UpdateGroupContainer(c.showOnTouchPath, current && touched, false);
        }
        // The slave is aligned only when this method runs, so it does not follow a master that
        // moves between calls.
        if (_currentStep is not null && TryGetTrsByName(_currentStep.slaveRectPath, out var slave) && TryGetTrsByName(_currentStep.masterRectPath, out var master))
            slave.Transform.Position = master.Transform.Position;
    }

    protected override void Update() => Step(Platform.Engine.Time.DeltaTime);

    public void Step(float dt)
    {
        var list = touches();
        if (list.Count > 0)
        {
            foreach (var touch in list)
            {
                // Without a detection area any touch counts; with one, touches outside it are
                // passed over.
                if (_detectTouchRect is not null && !RectTransformUtility.RectangleContainsScreenPoint(_detectTouchRect, touch.Position, HudSpace.EventCamera(_detectTouchRect.Transform)))
                    continue;
                _noTouchesTimer = 0f;
                // Setting true again while it is already true notifies nobody, so a held finger
                // runs UpdateView once, inside this assignment.
                _isTouchExists.Value = true;
                return;
            }
            // Touches that all miss the area change nothing: the state stays as it was and the
            // timer does not advance.
            return;
        }
        // The hints count as untouched one timer length after the last touch.
        if (_noTouchesTimer < (tutorialConfig?.showTutorialTimerSec ?? 1f)) _noTouchesTimer += dt;
        else _isTouchExists.Value = false;
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _isTouchExists.Dispose();
    }
}
