/*
 * Runs the suspend and resume handler against a minimal canvas and a server stub, recording what
 * reaches it. The scene is itself the exception processor: the handler reports to it, and it adds
 * to Processed and logs instead of restarting. The stub shares the scene object so that it can
 * count validations there. The text field gives the keyboard a place to be focused, which is the
 * case where the X key must be ignored.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Errors;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.UI;
using Portable.Datapackets;

namespace Brask.Game.Debug.UiScenes;

/// <summary>
/// The main menu's suspend handler alone: minimising and restoring the window, or the X key (not while a text field
/// has the keyboard), reach a processor that logs what it would do.
/// </summary>
public sealed class SuspendScene : IRootExceptionProcessor
{
    public const string Name = "suspend";

    public MainMenuSuspendResumeHandler Handler = null!;
    public InputField Field = null!;
    /// <summary>
    /// Kept in the order of arrival, with the flag that tells an error window (true) from a soft
    /// restart (false).
    /// </summary>
    public readonly List<(Exception Error, bool ShowWindow)> Processed = new();
    /// <summary>
    /// Counts the calls to the server stub's validation, whether or not an exception was processed.
    /// </summary>
    public int Validations;

    public static SuspendScene Build(World world)
    {
        world.MakeCurrent();
        var s = new SuspendScene();
        var canvas = UiObjects.CreateCanvas("Suspend Canvas", RootWindowObjects.CanvasOrder + 200);
        // Input needs an event system, but the boot may already have made one, so another is
        // created only when none is found.
        if (SceneObject.FindFirst<EventSystem>() is null)
            UiObjects.CreateEventSystem();
        var root = canvas.SceneObject.GetComponent<RectTransform>()!;
        var box = ShellTemplates.Box(root, "Field", new Platform.Engine.Rendering.Color(0.2f, 0.21f, 0.26f));
        box.Rect().Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(600, 80));
        s.Field = box.SceneObject.AddComponent<InputField>();
        var text = ShellTemplates.Text(box.Rect(), "Text", "", 32, Platform.Engine.Rendering.Color.White);
        text.Rect().Stretch(16, 0, 16, 0);
        // The field shows its text through this label, a child of the same box, so it has to be
        // linked by hand when built in code.
        s.Field.TextComponent = text;
        // The scene is passed twice: to the stub, for counting, and as the processor that receives
        // the outcome.
        s.Handler = new MainMenuSuspendResumeHandler(new Protocol(s), 60, s, SuspendResumeSources.Of(world));
        return s;
    }

    public void ProcessException(Exception exception, bool showWindow)
    {
        // Stored before logging, and nothing is rethrown, so the scene goes on and can take
        // further suspends.
        Processed.Add((exception, showWindow));
        EngineLog.Info($"Processed {exception.GetType().Name} ({(showWindow ? "error window" : "soft restart")})");
    }

    public void SetIgnoreExceptionsPattern(string? pattern)
    {
    }

    /// <summary>A server that validates at once; nothing else of it is reached here.</summary>
    private sealed class Protocol(SuspendScene scene) : IServerProtocol
    {
        public string playerId => "p-0001";
        public string quolmBuildTag => "";
        public string referenceVersion => "";

        public Task ValidateTimeAndConfigsVersion()
        {
            // Completes synchronously, so the handler sees a successful validation with no
            // waiting.
            scene.Validations++;
            EngineLog.Info("Validated the server time and content version");
            return Task.CompletedTask;
        }

        /// <summary>
        /// Throws instead of returning made-up data, so a handler that starts using more of the
        /// protocol shows up at once. The members with nothing to return do nothing.
        /// </summary>
        public Task<IReadOnlyDictionary<string, string>> ABTestingResolve() => throw new NotSupportedException();
        public Task<StartSessionResponsePayload> StartSession() => throw new NotSupportedException();
        public void EnableNotifications() { }
        public void DisableNotifications() { }
        public void RestartNotifications() { }
        public IObservable<T> ObserveServerNotification<T>() => throw new NotSupportedException();
        public Task<CheckIdNotificationsResponsePayload> CheckIdNotifications() => throw new NotSupportedException();
        public Task ConsumeInAppNotification(IapNotification notification) => throw new NotSupportedException();
        public Task Authenticate() => Task.CompletedTask;
        public void Dispose() { }
    }
}
