/*
 * Decides how many UI units span the screen's reference side, and applies that to a root canvas.
 * CanvasScalerAdvanced calls the provider's Update each frame; the provider samples the screen,
 * looks for a preset of the same device model, otherwise interpolates between presets by physical
 * size, and calls its handlers. The scaler copies the resulting units and divides the side's
 * pixels by them to get the canvas scale. All callers share one provider instance, which loads its
 * presets on first use. Until then the numeric results are NaN, which the scaler takes as a sign
 * to write nothing.
 */
using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Widgets;

/// <summary>
/// The numbers are part of the asset format: the parser casts the integers 1 to 5 from the JSON to
/// this enum, so renumbering would change what a stored preset means.
/// </summary>
public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}

/// <summary>
/// The asset gives these by name, so renaming a member breaks existing JSON. An asset that omits
/// the field gets height, the zero value.
/// </summary>
public enum SizeReferences
{
    height = 0,
    width = 1,
    minSide = 2,
    maxSide = 3,
}

/// <summary>
/// The provider matches on deviceModel and screenOrientations, and interpolates over sizeInch.
/// screenResolution only serves ToString. safeAreaRect is in fractions of the screen, and its
/// default value means that the preset brings no safe area of its own.
/// </summary>
public sealed record Preset(
    string name,
    string deviceModel,
    (int x, int y) screenResolution,
    Vector2 sizeInch,
    float sizeUnits,
    float pixelsPerUnit,
    ScreenOrientation[] screenOrientations,
    Rect safeAreaRect)
{
    public override string ToString() =>
        string.Format("{0} ({1}:{2})", string.IsNullOrEmpty(deviceModel) ? "" : name, screenResolution.x, screenResolution.y);
}

/// <summary>The designers' scaling presets: known devices by model, generic ones by physical size.</summary>
public sealed class CanvasScalerAdvancedPresetsData : EngineObject
{
    public CanvasScalerAdvancedPresetsData() : base("CanvasScalerAdvancedPresets")
    {
    }

    public SizeReferences sizeReference;
    /// <summary>
    /// The narrowest shape for which sizeUnits is used as it stands, as a ratio such as 4:3. A
    /// value below 1 in either part turns the limit off.
    /// </summary>
    public (int x, int y) aspectRatioLimitation;
    public Preset[]? presets;

    /// <summary>
    /// The size has the same 16:9 shape as the resolution: 3.5 * 9 / 16 = 1.96875. UpdateImpl
    /// starts from these values before it looks at the presets.
    /// </summary>
    public static Preset GetFallbackPreset() =>
        new("default", "default", (16, 9), new Vector2(3.5f, 1.96875f), 1080, 100, new[] { ScreenOrientation.LandscapeLeft }, default);

    public static CanvasScalerAdvancedPresetsData GetFallbackPresetsData() =>
        new() { sizeReference = SizeReferences.height, presets = new[] { GetFallbackPreset() } };
}

/// <summary>What the provider reads of the screen each frame.</summary>
public readonly record struct ScreenSample(int width, int height, ScreenOrientation orientation, Rect safeArea, float dpi, string deviceModel, long frame);

public interface ICanvasScalerAdvancedPresetsProviderHandler
{
    void OnPresetsDataChanged();
    void OnPresetProviderReset();
}

/// <summary>
/// The process-wide source of canvas scaling and the safe area: decides the units along the reference side, the
/// pixels per unit and the safe area at most once per frame, only when the screen changed, and tells its handlers.
/// </summary>
public sealed class CanvasScalerAdvancedPresetsProvider
{
    public const string defaultSettingsAssetName = "Assets/Resources/CanvasScalerAdvancedPresets.asset";
    public const string AssetName = "CanvasScalerAdvancedPresets";
    public const string playerPrefsKey = "enforced_scaler_preset_name";
    /// <summary>
    /// Up to six decimals without trailing zeros, so 1.50 prints as 1.5.
    /// </summary>
    private const string _floatFmt = "0.######";

    private static readonly object s_gate = new();
    private static CanvasScalerAdvancedPresetsProvider? s_instance;

    private bool _isInitialized;
    private CanvasScalerAdvancedPresetsData? _presetsData;
    /// <summary>
    /// Keyed by handler, so a handler is called once per change however often it subscribes.
    /// </summary>
    private readonly Dictionary<ICanvasScalerAdvancedPresetsProviderHandler, IDisposable> _subscribers = new();
    /// <summary>
    /// No real screen has this size, so the first sample counts as a change.
    /// </summary>
    private (int x, int y) _screenResolution = (-1, -1);
    private ScreenOrientation _screenOrientation = ScreenOrientation.AutoRotation;
    private Rect _safeAreaInScreenCoordinates;
    /// <summary>
    /// The frame of the last sample taken; -1 lets the next UpdateImpl run even within the same
    /// frame.
    /// </summary>
    private long _frameCount = -1;
    private bool _isPresetFounded;
    private string _presetName = "";
    private string _deviceModel = "";
    private Vector2 _sizeInch = new(float.NaN, float.NaN);
    private float _sizeUnits = float.NaN;
    private float _pixelsPerUnit = float.NaN;
    private Rect _safeAreaRect;
    // Never set: enforcing a device model changes nothing, so the real model is always used.
    private string? _dbgEnforcedDeviceModel = null;
    /// <summary>
    /// Picks the reference side out of a width and height pair. Null also means that the results
    /// are out of date, and makes UpdateImpl recalculate on an unchanged screen.
    /// </summary>
    private Func<Vector2, float>? _widthOrHeightSelector;
    private Func<Vector2, float>? _widthOrHeightCrossSelector;
    private float _rawDpi;

    /// <summary>Where the screen state comes from (replaceable in tests).</summary>
    public Func<ScreenSample> screenSource = DefaultScreen;

    /// <summary>Where the presets asset comes from (replaceable in tests).</summary>
    public Func<CanvasScalerAdvancedPresetsData?> assetSource = DefaultAsset;

    /// <summary>Every presets asset of the resources, looked at when the named one is missing (replaceable in tests).</summary>
    public Func<CanvasScalerAdvancedPresetsData[]> allAssetsSource = () => Resources.LoadAll<CanvasScalerAdvancedPresetsData>("");

    /// <summary>The built-in asset from content/ui, unless the resources already hold one.</summary>
    public static CanvasScalerAdvancedPresetsData? DefaultAsset()
    {
        // Registration has to come before the load below, which looks the asset up by that name.
        CanvasScalerAdvancedPresetsAsset.EnsureRegistered(World.Current.Resources);
        return Resources.Load<CanvasScalerAdvancedPresetsData>(AssetName);
    }

    public static CanvasScalerAdvancedPresetsProvider Instance
    {
        get
        {
            // Once the instance exists the lock is skipped; the second test inside the lock keeps
            // two threads from creating one each.
            if (s_instance != null) return s_instance;
            lock (s_gate)
                return s_instance ??= new CanvasScalerAdvancedPresetsProvider();
        }
    }

    /// <summary>
    /// The orientation is derived from the shape alone: 1920 x 1080 gives LandscapeLeft, 1080 x
    /// 1920 gives Portrait, and a square counts as landscape. The other orientations do not come
    /// from this source.
    /// </summary>
    public static ScreenSample DefaultScreen()
    {
        var screen = World.Current.Screen;
        return new ScreenSample(screen.Width, screen.Height,
            screen.Width >= screen.Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait,
            BraskScreen.SafeAreaInScreenCoordinates, screen.Dpi, Platform.Engine.Devices.SystemInfo.DeviceModel, World.Current.Time.FrameCount);
    }

    public static void Update() => Instance.UpdateImpl();
    public static void Reset() => Instance.ResetImpl();
    public static IDisposable Subscribe(ICanvasScalerAdvancedPresetsProviderHandler handler) => Instance.SubscribeImpl(handler);
    public static void SetPresetsData(CanvasScalerAdvancedPresetsData? data) => Instance.SetPresetsDataImpl(data);
    /// <summary>
    /// The getters that go through Init load the presets if needed and then return what the last
    /// UpdateImpl stored. They do not sample the screen again, so Update must run for a new screen
    /// size to show.
    /// </summary>
    public static float GetSizeUnits() => Instance.Init().Then(i => i._sizeUnits);
    public static float GetPixelsPerUnit() => Instance.Init().Then(i => i._pixelsPerUnit);
    public static bool GetIsPresetFounded() => Instance.Init().Then(i => i._isPresetFounded);
    public static string GetDeviceModel() => Instance.Init().Then(i => i._deviceModel);
    public static Rect GetSafeAreaRect() => Instance.Init().Then(i => i._safeAreaRect);
    /// <summary>
    /// Does not initialize the provider: the result is NaN until an update has chosen the side.
    /// </summary>
    public static float SelectWidthOrHeight(float x, float y) => Instance._widthOrHeightSelector?.Invoke(new Vector2(x, y)) ?? float.NaN;
    public static string? GetEnforcedDeviceModel() => Instance._dbgEnforcedDeviceModel;

    /// <summary>Kept for the debug tools' interface: it only makes sure the provider exists, so no model is enforced.</summary>
    public static void EnforceDeviceModel(string deviceModel) => _ = Instance;

    public static void ResetEnforcedDeviceModel() => _ = Instance;

    public static float SelectX(Vector2 v) => v.X;

    public static float SelectY(Vector2 v) => v.Y;

    public float GetSideSizeInchInternal() => _widthOrHeightSelector?.Invoke(_sizeInch) ?? float.NaN;
    public static string GetInfoString() => Instance.GetInfoStringImpl();

    public float sizeUnits => Init().Then(i => i._sizeUnits);
    public float pixelsPerUnit => Init().Then(i => i._pixelsPerUnit);
    public Rect safeAreaRect => Init().Then(i => i._safeAreaRect);
    public bool isPresetFounded => Init().Then(i => i._isPresetFounded);
    public float SelectWidthOrHeightImpl(float x, float y) => _widthOrHeightSelector?.Invoke(new Vector2(x, y)) ?? float.NaN;

    /// <summary>
    /// Subscribing the same handler again returns the existing token, so a single Dispose ends the
    /// subscription for every holder of it.
    /// </summary>
    public IDisposable SubscribeImpl(ICanvasScalerAdvancedPresetsProviderHandler handler)
    {
        if (_subscribers.TryGetValue(handler, out var token))
            return token;
        token = new DisposableObject(() => _subscribers.Remove(handler));
        _subscribers[handler] = token;
        return token;
    }

    /// <summary>
    /// Data without presets is refused here, because Interpolate relies on at least one.
    /// </summary>
    public void SetPresetsDataImpl(CanvasScalerAdvancedPresetsData? data)
    {
        if (data == null)
            throw new ArgumentNullException(null, nameof(CanvasScalerAdvancedPresetsProvider) + ".SetPresetsDataImpl() >> presetsData cannot be null");
        if (data.presets is not { Length: > 0 })
            throw new ArgumentException(nameof(CanvasScalerAdvancedPresetsProvider) + ".SetPresetsDataImpl() >> presetsData.presets cannot be null or empty");
        _presetsData = data;
        // Both resets are needed to get past UpdateImpl's early returns: the first for a call
        // within the same frame, the second for a screen that has not changed.
        _frameCount = -1;
        _widthOrHeightSelector = null;
        UpdateImpl();
    }

    /// <summary>
    /// Tries the named asset first, then accepts another one only if it is the sole asset of its
    /// type, since with several there is no rule for choosing.
    /// </summary>
    private CanvasScalerAdvancedPresetsProvider Init()
    {
        if (_isInitialized)
            return this;
        // Set before loading, because SetPresetsDataImpl runs UpdateImpl, which calls Init again;
        // with the flag still false that would recurse without end.
        _isInitialized = true;
        var data = assetSource();
        if (data != null)
        {
            SetPresetsDataImpl(data);
            return this;
        }
        var all = allAssetsSource();
        if (all.Length > 1)
            throw new InvalidOperationException(nameof(CanvasScalerAdvancedPresetsProvider) + ".Init() >> there is more than one " + nameof(CanvasScalerAdvancedPresetsData) + " in the Resources");
        if (all.Length == 0)
            throw new InvalidOperationException(nameof(CanvasScalerAdvancedPresetsProvider) + ".Init() >> there is no one " + nameof(CanvasScalerAdvancedPresetsData) + " in the Resources");
        SetPresetsDataImpl(all[0]);
        return this;
    }

    /// <summary>
    /// Takes one sample and, if the screen differs from the last one, recalculates every result
    /// from scratch. Handlers are called last, when all fields agree with each other.
    /// </summary>
    public void UpdateImpl()
    {
        var screen = screenSource();
        if (screen.frame == _frameCount)
            return;
        // Stored before the comparison, so further calls in this frame stop at the test above
        // whether or not the screen changed.
        _frameCount = screen.frame;
        if (screen.width == _screenResolution.x && screen.height == _screenResolution.y && screen.orientation == _screenOrientation
            && screen.safeArea == _safeAreaInScreenCoordinates && _widthOrHeightSelector != null)
            return;
        // On first use this loads the presets and runs a nested update. It must precede the reads
        // of _presetsData below.
        Init();
        _screenResolution = (screen.width, screen.height);
        var reference = _presetsData?.sizeReference ?? SizeReferences.minSide;
        Func<Vector2, float> x = SelectX, y = SelectY;
        // For 1080 x 2400, minSide picks the width and maxSide the height. On a square screen
        // minSide gives the width and maxSide the height, so the two still differ.
        _widthOrHeightSelector = reference switch
        {
            SizeReferences.height => y,
            SizeReferences.width => x,
            SizeReferences.minSide => screen.width <= screen.height ? x : y,
            SizeReferences.maxSide => screen.width <= screen.height ? y : x,
            _ => throw new NotSupportedException(),
        };
        // The selector is one of the two local delegates, so the comparison finds the other axis.
        _widthOrHeightCrossSelector = _widthOrHeightSelector == x ? y : x;
        _screenOrientation = screen.orientation;
        _safeAreaInScreenCoordinates = screen.safeArea;

        _rawDpi = screen.dpi;
        var dpi = ScreenDPIProvider.Dpi(screen.dpi);
        var resolution = new Vector2(screen.width, screen.height);
        // 2400 x 1080 pixels at 400 dpi give 6 x 2.7 inches. An infinite dpi passes through
        // ScreenDPIProvider and gives a size of zero, which Interpolate answers with the smallest
        // preset.
        _sizeInch = float.IsNaN(dpi) || float.IsInfinity(dpi) ? Vector2.Zero : resolution / dpi;
        _deviceModel = _dbgEnforcedDeviceModel ?? screen.deviceModel;
        var fallback = CanvasScalerAdvancedPresetsData.GetFallbackPreset();
        _presetName = fallback.name;
        _sizeUnits = fallback.sizeUnits;
        _pixelsPerUnit = fallback.pixelsPerUnit;
        _safeAreaRect = default;
        _isPresetFounded = false;

        var presets = _presetsData?.presets;
        if (presets is { Length: > 0 })
        {
            Preset? taken = null;
            // Takes the first preset of this model that lists the current orientation; if none
            // does, the first of this model stands. With a portrait entry before a landscape one,
            // a landscape screen replaces the former with the latter.
            foreach (var preset in presets)
            {
                if (!string.Equals(preset.deviceModel, _deviceModel, StringComparison.InvariantCultureIgnoreCase))
                    continue;
                var fits = _dbgEnforcedDeviceModel != null || preset.screenOrientations.Contains(_screenOrientation);
                if (fits || taken == null)
                {
                    taken = preset;
                    _isPresetFounded = true;
                }
                if (fits)
                    break;
            }
            if (taken != null)
            {
                _presetName = taken.name;
                _sizeUnits = taken.sizeUnits;
                _pixelsPerUnit = taken.pixelsPerUnit;
                // A safe area given by the preset replaces the one the screen reports, so the
                // method ends here instead of reaching the calculation at its end.
                if (taken.safeAreaRect != default)
                {
                    _safeAreaRect = taken.safeAreaRect;
                    Notify();
                    return;
                }
            }
            else
            {
                // Only an unknown model gets here: units of a matched preset are used unchanged,
                // without the aspect limit.
                Interpolate(presets);
                LimitAspect();
            }
        }
        _safeAreaRect = GetSafeAreaInScreenRelative();
        Notify();
    }

    /// <summary>
    /// Finds the two presets whose reference sides enclose the screen's, and blends their values.
    /// Screens smaller than the smallest preset or larger than the largest take that preset's
    /// values, with no extrapolation.
    /// </summary>
    private void Interpolate(Preset[] presets)
    {
        var t = _widthOrHeightSelector!(_sizeInch);
        // Presets of equal size keep their asset order: a screen of exactly that size uses the
        // later one, and a smaller screen meets the earlier one first.
        var sorted = presets.Select((p, i) => (p, i)).OrderBy(e => _widthOrHeightSelector(e.p.sizeInch)).ThenBy(e => e.i).Select(e => e.p).ToList();
        Preset? previous = null;
        foreach (var preset in sorted)
        {
            var k = _widthOrHeightSelector(preset.sizeInch);
            // The comparison is strict, so a preset of exactly the screen's size becomes the lower
            // end and its values come out unchanged.
            if (k > t)
            {
                if (previous == null)
                {
                    (_sizeUnits, _pixelsPerUnit) = (preset.sizeUnits, preset.pixelsPerUnit);
                }
                else
                {
                    var k0 = _widthOrHeightSelector(previous.sizeInch);
                    _sizeUnits = Lerp(previous.sizeUnits, preset.sizeUnits, k0, k, t);
                    _pixelsPerUnit = Lerp(previous.pixelsPerUnit, preset.pixelsPerUnit, k0, k, t);
                }
                return;
            }
            previous = preset;
        }
        (_sizeUnits, _pixelsPerUnit) = (previous!.sizeUnits, previous.pixelsPerUnit);
    }

    /// <summary>
    /// With sizes 4 and 8 inches, units 1000 and 1400 and a screen of 5 inches: 1000 + (5 - 4) *
    /// (400 / 4) = 1100. Equal sizes return the first value rather than divide by zero.
    /// </summary>
    private static float Lerp(float v0, float v1, float k0, float k1, float t) =>
        k1 - k0 == 0 ? v0 : v0 + (t - k0) * ((v1 - v0) / (k1 - k0));

    /// <summary>
    /// Raises the units when the cross side would span fewer than the limiting shape gives it. By
    /// height with limit 4:3, 900 units and a 1000 x 1000 screen, the width spans 900 but needs 4 *
    /// 900 / 3 = 1200, so the units become 1200 and content shrinks to fit.
    /// </summary>
    private void LimitAspect()
    {
        var limit = _presetsData!.aspectRatioLimitation;
        if (limit.x < 1 || limit.y < 1)
            return;
        var resolution = new Vector2(_screenResolution.x, _screenResolution.y);
        var limitation = new Vector2(limit.x, limit.y);
        var s = _widthOrHeightSelector!(resolution);
        var c = _widthOrHeightCrossSelector!(resolution);
        var ls = _widthOrHeightSelector(limitation);
        var lc = _widthOrHeightCrossSelector(limitation);
        var u = _sizeUnits;
        if (c * (u / s) < lc * (u / ls))
            _sizeUnits = s * (lc * (u / ls) / c);
    }

    /// <summary>
    /// Converts pixels to fractions of the screen: a left inset of 100 on a width of 2000 becomes
    /// 0.05.
    /// </summary>
    private Rect GetSafeAreaInScreenRelative()
    {
        var (w, h) = _screenResolution;
        var a = _safeAreaInScreenCoordinates;
        return new Rect(a.X / w, a.Y / h, a.Width / w, a.Height / h);
    }

    private void Notify()
    {
        // Works on a copy, because a handler may subscribe or dispose its token during the call,
        // which would break enumeration of the live dictionary.
        foreach (var handler in _subscribers.Keys.ToArray())
            handler.OnPresetsDataChanged();
    }

    public void ResetImpl()
    {
        // Copied before the clear below, so the former subscribers can still be told once loading
        // is done. They are no longer subscribed by then and must subscribe again for later
        // changes.
        var handlers = _subscribers.Keys.ToArray();
        _presetsData = null;
        _isPresetFounded = false;
        _screenResolution = (-1, -1);
        _screenOrientation = ScreenOrientation.AutoRotation;
        _safeAreaInScreenCoordinates = default;
        _sizeInch = new Vector2(float.NaN, float.NaN);
        _sizeUnits = _pixelsPerUnit = float.NaN;
        _safeAreaRect = default;
        _widthOrHeightSelector = _widthOrHeightCrossSelector = null;
        _subscribers.Clear();
        _isInitialized = false;
        // Reloads and recalculates while there are no subscribers, so the old handlers hear of the
        // reset alone and find finished values.
        Init();
        foreach (var handler in handlers)
            handler.OnPresetProviderReset();
    }

    public string GetInfoStringImpl()
    {
        Init();
        string F(float v) => v.ToString(_floatFmt, CultureInfo.InvariantCulture);
        string R(Rect r) => "(" + F(r.X) + ", " + F(r.Y) + ", " + F(r.Width) + ", " + F(r.Height) + ")";
        // A missing or unusable dpi shows as a size of zero here, while the used size further down
        // rests on the substituted dpi.
        var rawInch = _rawDpi == 0 || float.IsNaN(_rawDpi) || float.IsInfinity(_rawDpi)
            ? Vector2.Zero
            : new Vector2(_screenResolution.x, _screenResolution.y) / _rawDpi;
        var lines = new[]
        {
            "Device model: " + _deviceModel,
            string.Format(CultureInfo.InvariantCulture, "Screen size: {0} x {1}", _screenResolution.x, _screenResolution.y),
            string.Format("Sceen orientation: {0}", _screenOrientation),
            "Screen dpi: " + F(_rawDpi),
            "Screen size inch: " + F(rawInch.X) + " x " + F(rawInch.Y),
            "Used screen dpi: " + F(ScreenDPIProvider.Dpi(_rawDpi)),
            "Used screen size inch: " + F(_sizeInch.X) + " x " + F(_sizeInch.Y),
            "Taken size inch: " + F(_widthOrHeightSelector?.Invoke(_sizeInch) ?? float.NaN),
            "Used size units: " + F(_sizeUnits),
            "Device safe area abs: " + R(_safeAreaInScreenCoordinates),
            "Device safe area rel: " + R(GetSafeAreaInScreenRelative()),
            "Used safe area rel: " + R(_safeAreaRect),
            "Is forced preset: " + (_isPresetFounded ? "True (" + _presetName + ")" : "False"),
            "Used PPU: " + F(_pixelsPerUnit),
        };
        return string.Join(Environment.NewLine, lines);
    }

    private sealed class DisposableObject : IDisposable
    {
        private bool _isDisposed;
        private readonly Action _onDispose;

        public DisposableObject(Action onDispose) => _onDispose = onDispose;

        public void Dispose()
        {
            // A second Dispose does nothing, so a spent token cannot remove a newer subscription
            // of the same handler.
            if (_isDisposed) return;
            _isDisposed = true;
            _onDispose();
        }
    }
}

public static class ScreenDPIProvider
{
    public static float dpi => Dpi(Screen.Dpi);

    /// <summary>
    /// Zero, negative and NaN readings all fail the comparison and become 300.
    /// </summary>
    public static float Dpi(float raw) => raw > 0 ? raw : 300;
}

internal static class ProviderThen
{
    public static T Then<T>(this CanvasScalerAdvancedPresetsProvider provider, Func<CanvasScalerAdvancedPresetsProvider, T> read) => read(provider);
}

/// <summary>The root canvas's scale: the reference side spans the provider's units.</summary>
public sealed class CanvasScalerAdvanced : CanvasScalerAdvancedPresetsProviderHandlerBase
{
    public float _referenceSideSizeUnits = 720;
    public float _referencePixelsPerUnit = 100;
    private Canvas? _canvas;
    /// <summary>
    /// The last values written, not read back from the canvas; Write compares against them to skip
    /// needless assignments.
    /// </summary>
    private float _prevScaleFactor = 1;
    private float _prevReferencePixelsPerUnit = 100;

    protected override bool monitorParentChanges => false;

    protected override void OnEnable()
    {
        base.OnEnable();
        _canvas = GetComponent<Canvas>();
        Handle();
    }

    protected override void Update() => PerFrame();

    // A pause, a resume or a change of focus may come with a new screen size: the frame's work runs at once.
    protected override void OnApplicationPause(bool paused) => PerFrame();

    protected override void OnApplicationFocus(bool hasFocus) => PerFrame();

    /// <summary>
    /// The provider goes before Handle so that units changed by this frame's screen size can enter
    /// the scale in the same frame.
    /// </summary>
    private void PerFrame()
    {
        TryUpdate();
        CanvasScalerAdvancedPresetsProvider.Update();
        Handle();
    }

    protected override void OnDisable()
    {
        // Returns the canvas to an unscaled state and the remembered values with it, so enabling
        // again writes the real scale.
        Write(1, 100);
        base.OnDisable();
    }

    public override void OnPresetsDataChanged() => ReadProvider();

    protected override void OnRectDataChanged() => ReadProvider();

    /// <summary>
    /// Only copies the values; the canvas gets them at the next Handle.
    /// </summary>
    private void ReadProvider()
    {
        _referenceSideSizeUnits = CanvasScalerAdvancedPresetsProvider.GetSizeUnits();
        _referencePixelsPerUnit = CanvasScalerAdvancedPresetsProvider.GetPixelsPerUnit();
    }

    public override void OnPresetProviderReset()
    {
        base.OnPresetProviderReset();
        Handle();
    }

    /// <summary>
    /// Nested canvases are left alone; only a root canvas is scaled.
    /// </summary>
    private void Handle()
    {
        if (_canvas == null || !_canvas.IsRootCanvas)
            return;
        HandleScaleWithScreenSize();
    }

    /// <summary>
    /// The scale is the reference side in pixels divided by its units: 1080 pixels over 720 units
    /// give 1.5.
    /// </summary>
    private void HandleScaleWithScreenSize()
    {
        var (width, height) = (Screen.Width, Screen.Height);
        var displays = World.Current.Screen.Displays;
        var target = _canvas!.TargetDisplay;
        // A canvas on a secondary display is measured by that display; index 0 or one out of range
        // keeps the main screen's size.
        if (target >= 1 && target < displays.Count)
            (width, height) = (displays[target].RenderingWidth, displays[target].RenderingHeight);
        var side = CanvasScalerAdvancedPresetsProvider.SelectWidthOrHeight(width, height);
        var scale = side / _referenceSideSizeUnits;
        // NaN means that no side or units have been decided yet, so the canvas keeps its present
        // scale.
        if (float.IsNaN(scale))
            return;
        Write(scale, _referencePixelsPerUnit);
    }

    private void Write(float scale, float pixelsPerUnit)
    {
        if (_canvas == null)
            return;
        if (scale != _prevScaleFactor)
        {
            _canvas.ScaleFactor = scale;
            _prevScaleFactor = scale;
        }
        if (pixelsPerUnit != _prevReferencePixelsPerUnit)
        {
            _canvas.ReferencePixelsPerUnit = pixelsPerUnit;
            _prevReferencePixelsPerUnit = pixelsPerUnit;
        }
    }
}
