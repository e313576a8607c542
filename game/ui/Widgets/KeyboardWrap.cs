/*
 * Asks the player for a text and hands it back as one task. KeyboardWrap holds the entry settings,
 * which stay in force from one Open to the next, and Open picks the way by the platform's
 * isSupported: the touch keyboard is polled until it goes inactive, while the overlay waits for
 * the first of its events. Both ways register the templates if needed, put their object on a
 * canvas found by name and destroy that object when the entry ends. A cancelled token ends the
 * entry with a result, not with an exception.
 */
using System.Numerics;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Widgets;

/// <summary>
/// Done needs the touch keyboard's isDone or a submit in the overlay. In the overlay the close
/// button, an end of editing without a submit and a cancelled token all give Cancel.
/// </summary>
public enum KeyboardStatus
{
    Done = 0,
    Cancel = 1,
}

/// <summary>
/// On Cancel the overlay gives an empty text, but the touch keyboard gives whatever text it held,
/// so callers must check result before they use text.
/// </summary>
public readonly record struct KeyboardResult(string text, KeyboardStatus result);

/// <summary>The platform's touch keyboard; the desktop has none.</summary>
public interface ITouchScreenKeyboardPlatform
{
    bool isSupported { get; }

    ITouchScreenKeyboard Open(string text, int type, bool autocorrection, bool multiline, bool secure, bool alert, string placeholder, int characterLimit);
}

public interface ITouchScreenKeyboard
{
    /// <summary>
    /// Polled to learn whether the entry is still going on; KeyboardWrap sets it to true to start
    /// and to false to close the keyboard early.
    /// </summary>
    bool active { get; set; }
    string text { get; }
    /// <summary>Whether the player finished with the keyboard's done key.</summary>
    bool isDone { get; }
}

/// <summary>The desktop's touch keyboard: not there.</summary>
public sealed class NoTouchScreenKeyboard : ITouchScreenKeyboardPlatform
{
    public bool isSupported => false;

    /// <summary>
    /// KeyboardWrap does not get here, because isSupported is false and its Open then takes the
    /// overlay.
    /// </summary>
    public ITouchScreenKeyboard Open(string text, int type, bool autocorrection, bool multiline, bool secure, bool alert, string placeholder, int characterLimit) =>
        throw new NotSupportedException("This device has no touch keyboard.");
}

public interface IKeyboardWrap
{
    void SetCharacterLimit(int limit);
    void SetType(int type);
    void SetText(string text);
    void SecurityMode(bool enable);
    void MultilineMode(bool enable);
    /// <summary>
    /// The settings are read before the first await, so a change made during an entry counts from
    /// the next one.
    /// </summary>
    Task<KeyboardResult> Open(CancellationToken cancellationToken);
}

/// <summary>
/// One line or block of text as one awaitable: the touch keyboard where the device has one, else an input overlay
/// of its own ("EditorInput").
/// </summary>
public sealed class KeyboardWrap : IKeyboardWrap
{
    public const string InputBlockerTemplate = "InputBlocker";
    public const string EditorInputTemplate = "EditorInput";

    private readonly ITouchScreenKeyboardPlatform _platform;

    /// <summary>
    /// Without a platform the wrapper falls back to the one that supports nothing, so Open shows
    /// the overlay.
    /// </summary>
    public KeyboardWrap(ITouchScreenKeyboardPlatform? platform = null) => _platform = platform ?? new NoTouchScreenKeyboard();

    public int _characterLimit { get; set; } = int.MaxValue;
    public bool _securityMode { get; set; }
    public bool _multilineMode { get; set; } = true;
    public string _defaultText { get; set; } = "";
    /// <summary>
    /// Handed unchanged to the touch keyboard; the overlay takes no account of it.
    /// </summary>
    public int _type { get; set; } = 1;

    /// <summary>
    /// A limit below 1 throws and leaves the earlier limit in force.
    /// </summary>
    public void SetCharacterLimit(int limit)
    {
        if (limit < 1)
            throw new ArgumentException("Character limit must be great or equal 1", nameof(limit));
        _characterLimit = limit;
    }

    public void SetType(int type) => _type = type;

    public void SetText(string text) => _defaultText = text;

    public void SecurityMode(bool enable) => _securityMode = enable;

    public void MultilineMode(bool enable) => _multilineMode = enable;

    public Task<KeyboardResult> Open(CancellationToken cancellationToken) =>
        _platform.isSupported ? SystemKeyboard(cancellationToken) : InternalKeyboard(cancellationToken);

    private async Task<KeyboardResult> SystemKeyboard(CancellationToken token)
    {
        var keyboard = _platform.Open(_defaultText, _type, false, _multilineMode, _securityMode, false, "", _characterLimit);
        var group = new CompositeDisposable();
        try
        {
            var blocker = Instantiate(InputBlockerTemplate);
            // Tied to the group, so the finally block removes the blocker even if a later step
            // throws.
            group.Add(Disposable.Create(() => EngineObject.Destroy(blocker)));
            // A tap on the blocker does not end the task itself: it closes the keyboard, and the
            // loop below notices at its next check.
            if (blocker.GetComponentsInChildren<Button>(true).FirstOrDefault() is { } button)
                group.Add(button.OnClick.AsObservable().Subscribe(_ => keyboard.active = false));
            keyboard.active = true;
            try
            {
                // The wait comes before the check, so the keyboard has 100 ms to become active
                // before it can count as closed. Unscaled time keeps the polling independent of
                // the game's time scale.
                do await Task.Delay(TimeSpan.FromMilliseconds(100), World.Current.UnscaledTimeProvider, token);
                while (keyboard.active);
            }
            catch (OperationCanceledException)
            {
                // Cancellation is swallowed here: the keyboard is closed and the result is built
                // below as for any other ending.
                keyboard.active = false;
            }
        }
        finally
        {
            group.Dispose();
        }
        return new KeyboardResult(keyboard.text, keyboard.isDone ? KeyboardStatus.Done : KeyboardStatus.Cancel);
    }

    private async Task<KeyboardResult> InternalKeyboard(CancellationToken token)
    {
        var overlay = Instantiate(EditorInputTemplate);
        // Declared outside the try so that the finally block can reach it; it is still null if the
        // lookup throws.
        InputField? field = null;
        try
        {
            field = overlay.GetComponentsInChildren<InputField>(true).FirstOrDefault()!;
            field.CharacterLimit = _characterLimit;
            field.Text = _defaultText;
            field.Line = _multilineMode ? InputField.LineType.MultiLineSubmit : InputField.LineType.SingleLine;
            field.Content = _securityMode ? InputField.ContentType.Password : InputField.ContentType.Standard;
            field.ActivateInputField();
            // The first event to complete this decides the outcome, and TrySetResult lets later
            // ones pass without an exception. A submit followed by an end of editing therefore
            // stays confirmed.
            var done = new TaskCompletionSource<bool>();
            using var subscriptions = new CompositeDisposable();
            subscriptions.Add(field.OnSubmit.AsObservable().Subscribe(_ => done.TrySetResult(true)));
            subscriptions.Add(field.OnEndEdit.AsObservable().Subscribe(_ => done.TrySetResult(false)));
            if (overlay.GetComponentsInChildren<Button>(true).FirstOrDefault() is { } close)
                subscriptions.Add(close.OnClick.AsObservable().Subscribe(_ => done.TrySetResult(false)));
            // With a token that is already cancelled the callback runs at once, and the await
            // below returns Cancel without waiting for the player.
            using var registration = token.Register(() => done.TrySetResult(false));
            var confirmed = await done.Task;
            return confirmed ? new KeyboardResult(field.Text, KeyboardStatus.Done) : new KeyboardResult("", KeyboardStatus.Cancel);
        }
        finally
        {
            // The subscriptions were disposed on leaving the try block, so an end-of-editing event
            // raised by this call changes nothing.
            field?.DeactivateInputField();
            EngineObject.Destroy(overlay);
        }
    }

    private static SceneObject Instantiate(string template)
    {
        // Has to come before the load, which finds the templates by the names registered here.
        EnsureTemplates(World.Current.Resources);
        var prototype = Resources.Load<SceneObject>(template);
        return EngineObject.Instantiate(prototype!, KeyboardCanvas().Transform);
    }

    /// <summary>
    /// Reuses the canvas of this name if there is one; a new one is ordered 300 above the root
    /// window's canvas, to lie over it.
    /// </summary>
    private static Canvas KeyboardCanvas() =>
        SceneObject.FindAll<Canvas>().FirstOrDefault(c => c.SceneObject.Name == "Keyboard Canvas")
        ?? UiObjects.CreateCanvas("Keyboard Canvas", RootWindowObjects.CanvasOrder + 300);

    /// <summary>The two overlays, built in code: a screen-wide blocker button; a text field with a close button.</summary>
    public static void EnsureTemplates(ResourceRegistry registry)
    {
        // The check makes repeated calls harmless to the registry, since each overlay that opens
        // calls this method again.
        if (!registry.Contains(InputBlockerTemplate))
            registry.Register(InputBlockerTemplate, () =>
            {
                var template = SceneObject.CreateTemplate(InputBlockerTemplate);
                var root = UiObjects.EnsureRect(template).Stretch();
                var image = template.AddComponent<Image>();
                image.Color = new Color(0, 0, 0, 0.3f);
                template.AddComponent<Button>();
                return template;
            });
        if (!registry.Contains(EditorInputTemplate))
            registry.Register(EditorInputTemplate, () =>
            {
                var template = SceneObject.CreateTemplate(EditorInputTemplate);
                var root = UiObjects.EnsureRect(template).Stretch();
                ShellTemplates.Box(root, "Dim", ShellTemplates.Dim).Rect().Stretch();
                var box = ShellTemplates.Box(root, "Field", new Color(0.2f, 0.21f, 0.26f));
                box.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 90));
                var field = box.SceneObject.AddComponent<InputField>();
                var text = ShellTemplates.Text(box.Rect(), "Text", "", 36, Color.White);
                text.Rect().Stretch(20, 0, 20, 0);
                text.Alignment = TextAnchor.MiddleLeft;
                field.TextComponent = text;
                var close = ShellTemplates.Box(root, "Close Button", ShellTemplates.ButtonRed);
                close.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(500, 0), new Vector2(70, 70));
                ShellTemplates.Caption(close.Rect(), "X");
                // InternalKeyboard takes the first Button it finds under the overlay, by type and
                // not by name, so another button placed ahead of this one would become the close
                // button.
                close.SceneObject.AddComponent<Button>();
                return template;
            });
    }
}
