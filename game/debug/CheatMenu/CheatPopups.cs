/*
 * Provides the cheats dialog's two pop-ups and the disposal base they share. A pop-up is
 * instantiated, given its texts and handlers, and wired to its buttons in Start. A click runs the
 * caller's action through RunLogged and then Dispose, which runs the registered clean-ups and
 * destroys the object. Destruction that begins in the engine reaches the same clean-ups through
 * OnDestroy, and the two flags keep the paths from repeating each other.
 */
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Debug.CheatMenu;

/// <summary>
/// A component that owns clean-up actions: disposing it runs them once and destroys its object; the engine's
/// destruction of the object disposes it too.
/// </summary>
public abstract class DisposableComponent : Behaviour, IDisposable
{
    /// <summary>
    /// A set gives no promised order, so clean-ups must not depend on one another.
    /// </summary>
    protected readonly HashSet<IDisposable> disposables = new();
    private bool _isDisposed;

    public bool isDestroyed { get; private set; }
    public bool isDisposed => _isDisposed;

    /// <summary>
    /// Wraps the action in a new Disposable, so subscribing the same delegate twice makes it run
    /// twice.
    /// </summary>
    public void OnDisposeSubscribe(Action action) => disposables.Add(new Disposable(null, action));

    protected override void OnDestroy()
    {
        if (isDestroyed) return;
        // Set before Dispose, which then knows the object is already going and does not ask for
        // its destruction again.
        isDestroyed = true;
        Dispose();
    }

    public virtual void Dispose()
    {
        if (_isDisposed) return;
        // Set before the clean-ups run, so one that calls Dispose again returns at once.
        _isDisposed = true;
        // Works on a copy, so a clean-up may add to the set without breaking the loop. Whatever it
        // adds is cleared below without being run.
        foreach (var d in disposables.ToList())
        {
            try
            {
                d.Dispose();
            }
            catch (Exception e)
            {
                EngineLog.Error(e.Message);
            }
        }
        disposables.Clear();
        // Reached with isDestroyed false only when Dispose was called directly. The OnDestroy that
        // follows finds _isDisposed set and does no further work.
        if (!isDestroyed) EngineObject.Destroy(SceneObject);
    }

    /// <summary>Runs a caller's action; its failure is logged and never keeps the pop-up open.</summary>
    protected static void RunLogged(Action? action)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
        }
    }
}

/// <summary>A message box: a title, a message and one button per caption, each closing the box after its action.</summary>
public sealed class ProfileDialogGenericMsgBoxView : DisposableComponent
{
    public Label? titleLabel, msgLabel;

    /// <summary>The button every caption clones: a button control with a text element among its children.</summary>
    public SceneObject? btnInplacePrototype;

    /// <summary>
    /// Has to be filled before Start, which makes the visible buttons from it. Pairs added later
    /// get no button.
    /// </summary>
    public readonly List<(string Caption, Action? Action)> buttons = new();

    public string? title
    {
        get => titleLabel?.Text;
        set
        {
            if (titleLabel is not null) titleLabel.Text = value ?? "";
        }
    }

    public string? msg
    {
        get => msgLabel?.Text;
        set
        {
            if (msgLabel is not null) msgLabel.Text = value ?? "";
        }
    }

    public void AddButtons(IReadOnlyList<(string Caption, Action? Action)>? pairs)
    {
        if (pairs is null) return;
        // Pairs with a null or empty caption are dropped, so a list holding only such pairs leaves
        // the box without buttons and Start closes it.
        foreach (var pair in pairs)
            if (!string.IsNullOrEmpty(pair.Caption)) buttons.Add(pair);
    }

    protected override void Start()
    {
        // Without a button the user would have no way to close the box, so it logs an error and
        // disposes itself.
        if (buttons.Count < 1)
        {
            EngineLog.Error(GetType().Name + ".Start() >> buttons.Count cannot be less than 1");
            Dispose();
            return;
        }
        if (btnInplacePrototype is { } prototype)
        {
            var parent = prototype.Transform.Parent;
            foreach (var (caption, action) in buttons)
            {
                var clone = EngineObject.Instantiate(prototype, parent, worldPositionStays: false);
                // The template's prototype is inactive and its clones start that way too, so they
                // have to be switched on.
                clone.SetActive(true);
                clone.Transform.SetAsLastSibling();
                var button = clone.GetComponentInChildren<Button>(includeInactive: true);
                if (clone.GetComponentInChildren<Label>(includeInactive: true) is { } text) text.Text = caption;
                // A clone without a button control still shows its caption but reacts to no click.
                if (button is null) continue;
                button.OnClick.AddListener(() =>
                {
                    // The action runs while the box still exists. RunLogged catches its failure,
                    // so Dispose follows either way.
                    RunLogged(action);
                    Dispose();
                });
                OnDisposeSubscribe(() => button.OnClick.RemoveAllListeners());
            }
            OnDisposeSubscribe(buttons.Clear);
            // Removed only after the loop, since every clone is made from it.
            EngineObject.Destroy(prototype);
        }
    }
}

/// <summary>A text request: a title, an input field, OK (given the field's text) and Cancel; either closes it.</summary>
public sealed class StringRequestDialogView : DisposableComponent
{
    public Label? titleLabel;
    public InputField? inputField;
    public Button? cancelBtn, okBtn;
    public Action? onCancelPressed;
    public Action<string>? onOkPressed;

    public string? title
    {
        get => titleLabel?.Text;
        set
        {
            if (titleLabel is not null) titleLabel.Text = value ?? "";
        }
    }

    public string? fieldValue
    {
        get => inputField?.Text;
        set
        {
            if (inputField is not null) inputField.Text = value ?? "";
        }
    }

    protected override void Start()
    {
        // The Disposable runs its first action inside its constructor, so the listener is attached
        // here and detached by the second action on disposal.
        disposables.Add(new Disposable(() => cancelBtn?.OnClick.AddListener(OnCancelPressed), () =>
        {
            cancelBtn?.OnClick.RemoveListener(OnCancelPressed);
            onCancelPressed = null;
        }));
        disposables.Add(new Disposable(() => okBtn?.OnClick.AddListener(OnOkPressed), () =>
        {
            okBtn?.OnClick.RemoveListener(OnOkPressed);
            onOkPressed = null;
        }));
    }

    public void OnOkPressed()
    {
        // The handler and the text are read into locals before any caller code runs. A missing
        // input field gives an empty string.
        var handler = onOkPressed;
        var text = inputField?.Text ?? "";
        if (handler is not null) RunLogged(() => handler(text));
        Dispose();
    }

    public void OnCancelPressed()
    {
        // A null handler is allowed, and the dialog then just closes.
        RunLogged(onCancelPressed);
        Dispose();
    }
}
