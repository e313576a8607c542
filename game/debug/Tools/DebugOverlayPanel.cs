using Platform.Engine;

namespace Brask.Game.Debug.Tools;

/// <summary>Groups the debug overlays (ping checker, frame counter, build tag, level information) and switches each.</summary>
public sealed class DebugOverlayPanel : Behaviour
{
    public SceneObject? pingChecker;
    public SceneObject? fpsCounter;
    public SceneObject? buildTag;
    public SceneObject? levelInfo;
    public SceneObject fanCurserIndicator = null!;
    public SceneObject fanCurserEnabledText = null!;
    public SceneObject fanCurserRestartText = null!;

    public bool pingCheckState => pingChecker is { ActiveSelf: true };
    public bool fpsCounterState => fpsCounter is { ActiveSelf: true };
    public bool tagState => buildTag is { ActiveSelf: true };
    public bool levelInfoState => levelInfo is { ActiveSelf: true };

    public void SetPingCheckerActivity(bool on) => pingChecker?.SetActive(on);
    public void SetFpsCounterActivity(bool on) => fpsCounter?.SetActive(on);
    public void SetTagActivity(bool on) => buildTag?.SetActive(on);
    public void SetLevelInfoActivity(bool on) => levelInfo?.SetActive(on);

    protected override void Start()
    {
        pingChecker?.SetActive(false);
        buildTag?.SetActive(false);
        levelInfo?.SetActive(false);
        fpsCounter?.SetActive(false);
        fanCurserIndicator.SetActive(false);
        fanCurserEnabledText.SetActive(false);
        fanCurserRestartText.SetActive(false);
    }
}

/// <summary>Writes the build tag into its label.</summary>
public sealed class BuildTag : Behaviour
{
    public Platform.Engine.UI.Label? text;

    protected override void Start()
    {
        if (text is not null) text.Text = Brask.Game.Services.Kits.BuildInfo.buildTag;
    }
}

/// <summary>Switches its own object off as soon as it awakes.</summary>
public sealed class FPSMemInitializer : Behaviour
{
    protected override void Awake() => SceneObject.SetActive(false);

    public void OnceJobs()
    {
    }
}

/// <summary>
/// A process-wide list of providers of extra debug lines. Any thread may add or remove one: the list is replaced by
/// compare-and-swap, retried until no other change came between.
/// </summary>
public sealed class CustomDebugInfo : Behaviour
{
    public Platform.Engine.UI.Label? _text;
    private readonly System.Text.StringBuilder _sb = new();
    private static Action<System.Text.StringBuilder> _onUpdate = _ => { };

    public static Action<System.Text.StringBuilder> Providers => Volatile.Read(ref _onUpdate);

    public static void AddCustomDebugInfoProvider(Action<System.Text.StringBuilder> provider)
    {
        Action<System.Text.StringBuilder> seen, next;
        do
        {
            seen = Volatile.Read(ref _onUpdate);
            next = seen + provider;
        } while (!ReferenceEquals(Interlocked.CompareExchange(ref _onUpdate, next, seen), seen));
    }

    public static void RemoveCustomDebugInfoProvider(Action<System.Text.StringBuilder> provider)
    {
        Action<System.Text.StringBuilder> seen, next;
        do
        {
            seen = Volatile.Read(ref _onUpdate);
            next = (seen - provider) ?? (_ => { });
        } while (!ReferenceEquals(Interlocked.CompareExchange(ref _onUpdate, next, seen), seen));
    }

    /// <summary>The providers' lines on the label; the text is replaced only when it changed, so a steady frame allocates nothing.</summary>
    protected override void Update()
    {
        if (_text is null) return;
        _sb.Clear();
        Providers(_sb);
        if (!_sb.Equals(_text.Text.AsSpan())) _text.Text = _sb.ToString();
    }
}
