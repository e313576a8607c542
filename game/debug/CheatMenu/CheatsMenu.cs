using Brask.Game.Battle.Loop;
using Brask.Game.Ui.Shell;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.UI;

namespace Brask.Game.Debug.CheatMenu;

public enum TouchStates
{
    AwaitingPress = 0,
    AwaitingReleased = 1,
    AwaitingClearTime = 2,
}

/// <summary>
/// Holds the gameplay cheats dialog of a development battle: F10 opens it over the room with the battle's cheat
/// settings and closes it again. While it is open the room counts a modal dialog, so the pointer stays free.
/// </summary>
public sealed class CheatsMenu : Behaviour
{
    public const Key ToggleKey = Key.F10;
    public const int TOUCHES_COUNT_FOR_CHANGE_STATE = 4;
    public const float touchClearDelaySec = 0.5f;

    /// <summary>Whether battles carry the cheats component: development builds only.</summary>
    public static bool Available { get; set; }

    /// <summary>The settings every room of the process reads, so a flag set in one room holds in the next.</summary>
    public static CheatConfig Config { get; set; } = new();

    /// <summary>The bot debugging aids' switches, kept across rooms like <see cref="Config"/>.</summary>
    public static BotDebugCheats BotAids { get; set; } = new();

    public static CheatsMenu? instance { get; set; }

    public SceneObject? dialogTemplate;
    public GameplayCheatsDialog? dialog { get; set; }
    public TouchStates touchStates;
    public DateTime touchClearTime = DateTime.Now;
    private readonly Dictionary<object, Func<string>> _messageGetters = new();
    // Set only where a development build adds the cheats to a room.
    private SuperContext? _context = null;
    private HUDEntity? _modal;
    private Canvas? _canvas;

    /// <summary>The battle's hook: in a development build the room gets the cheats component and the menu's holder.</summary>
    public static void AddCheats(SuperContext context)
    {
#if DEBUG
        if (!Available || context.uniqueEntity.hasCheats) return;
        context.uniqueEntity.AddCheats(Config, new GameplayDebugHelpers(context));
        var holder = new SceneObject("CheatsMenu").AddComponent<CheatsMenu>();
        holder._context = context;
        Brask.Game.Battle.Bots.BotDebugAids.Add(holder.SceneObject, context, BotAids);
        instance = holder;
#endif
    }

    public bool IsOpen => dialog is { SceneObject.ActiveSelf: true };

    private Dictionary<string, object?>? _seen;

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) Toggle();
        ReportChanges();
        // The dialog's own close button only hides it.
        if (_modal is not null && !IsOpen) Release();
    }

    // Each change of a setting is logged, so a developer's log shows which cheats a run played with.
    private void ReportChanges()
    {
        var settings = new object[] { Config, BotAids };
        var members = settings.SelectMany(o => MenuMemberTables.Of(o.GetType()).members.Where(m => m.getter is not null).Select(m => (o, m))).ToList();
        if (_seen is null)
        {
            _seen = members.ToDictionary(p => p.m.name, p => p.m.getter!(p.o));
            return;
        }
        foreach (var (owner, m) in members)
        {
            var now = m.getter!(owner);
            if (Equals(now, _seen[m.name])) continue;
            _seen[m.name] = now;
            EngineLog.Info($"Cheats: {m.name} {(now is bool b ? (b ? "on" : "off") : now)}");
        }
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            dialog!.OnCloseDialog();
            Release();
            EngineLog.Info("Cheats dialog closed");
            return;
        }
        if (dialog is null) Build();
        dialog!.SceneObject.SetActive(true);
        var objects = new List<object?> { Config };
        if (_context is { uniqueEntity.hasServiceLocator: true }) objects.Add(_context.uniqueEntity.serviceLocator.config);
        objects.Add(BotAids);
        dialog.Init(objects);
        if (_context is not null && _modal is null)
        {
            _modal = _context.hudContext.CreateEntity();
            _modal.isModalDialog = true;
        }
        EngineLog.Info("Cheats dialog opened");
    }

    private void Build()
    {
        _canvas = UiObjects.CreateCanvas("Cheats Canvas", RootWindowObjects.CanvasOrder + 300);
        _canvas.SceneObject.Transform.SetParent(SceneObject.Transform, false);
        var scaler = _canvas.SceneObject.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = RootWindowObjects.ReferenceResolution;
        scaler.MatchWidthOrHeight = 1f;
        if (SceneObject.FindFirst<EventSystem>() is null) UiObjects.CreateEventSystem();
        dialog = CheatsDialogTemplates.Build(_canvas.SceneObject.GetComponent<RectTransform>()!);
    }

    private void Release()
    {
        if (_modal is { isEnabled: true }) _modal.Destroy();
        _modal = null;
    }

    protected override void OnDestroy()
    {
        Release();
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
