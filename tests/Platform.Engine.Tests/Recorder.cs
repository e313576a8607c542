using Platform.Engine;

namespace Platform.Engine.Tests;

/// <summary>A behaviour that writes "name:Callback" for each callback, with hooks to act inside a callback.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>The log new recorders write to (set before adding them, so Awake is recorded too).</summary>
    public static List<string>? Current;

    public List<string> Log = Current ?? new();
    public Action<Recorder>? OnAwakeDo, OnStartDo, OnUpdateDo, OnLateUpdateDo, OnFixedUpdateDo;
    public string Label = "";

    private string Id => Label.Length > 0 ? Label : SceneObject.Name;

    // Clones get their own copy of the list field, so a shared log set in Current wins.
    private void Write(string what) => (Current ?? Log).Add($"{Id}:{what}");

    protected override void Awake() { Write("Awake"); OnAwakeDo?.Invoke(this); }
    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() { Write("Start"); OnStartDo?.Invoke(this); }
    protected override void FixedUpdate() { Write("FixedUpdate"); OnFixedUpdateDo?.Invoke(this); }
    protected override void Update() { Write("Update"); OnUpdateDo?.Invoke(this); }
    protected override void LateUpdate() { Write("LateUpdate"); OnLateUpdateDo?.Invoke(this); }
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
}
