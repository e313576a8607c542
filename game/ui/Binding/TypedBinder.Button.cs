/*
 * Connects buttons to view-model actions and reactive commands. Click bindings go through
 * ButtonToActionBinding, which also handles press and release sounds and, for a command, the
 * interactable state. Pointer bindings go through ButtonToActionMouseBinding, which takes only
 * commands, so the Action overloads first wrap the action in a GatedCommand and then call the
 * command overload of the same name. Each binding is put into the caller's container, and
 * exceptions raised while a button event is handled go to the binder's Route.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Reactive;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Binding;

public sealed partial class TypedBinder
{
    /// <summary>
    /// The side is the action or command, passed as an object so that both kinds share the test.
    /// The button goes first because the other two messages describe it.
    /// </summary>
    private void CheckButton(Button button, object? side, string sideName, string message, ICollection<IDisposable>? container)
    {
        if (!EngineObject.IsAlive(button)) throw new ArgumentNullException(nameof(button));
        if (side is null) throw Missing(sideName, message + Text(button));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding " + Text(button));
    }

    /// <summary>
    /// Ends with a blank because CheckButton appends the button's text directly.
    /// </summary>
    private const string ActionMessage = "action applicable to view model must not be null when binding ";

    /// <summary>
    /// Null sound ids select the binder's default sounds, not silence.
    /// </summary>
    public void BindButtonToAction(Action action, Button button, ICollection<IDisposable> container) =>
        BindButtonToAction(action, button, null, null, container);

    public void BindButtonToAction(Action action, Button button, string? pressSoundId, string? releaseSoundId, ICollection<IDisposable> container)
    {
        CheckButton(button, action, nameof(action), ActionMessage, container);
        container.Add(new ButtonToActionBinding(button, action, null, this, pressSoundId, releaseSoundId));
    }

    public void BindButtonToReactiveCommand(IReactiveCommand<Unit> reactiveCommand, Button button, ICollection<IDisposable> container) =>
        BindButtonToReactiveCommand(reactiveCommand, button, null, null, container);

    public void BindButtonToReactiveCommand(IReactiveCommand<Unit> reactiveCommand, Button button, string? pressSoundId, string? releaseSoundId, ICollection<IDisposable> container)
    {
        CheckButton(button, reactiveCommand, nameof(reactiveCommand), "reactiveCommand on view model must not be null when binding ", container);
        container.Add(new ButtonToReactiveCommandBinding(button, reactiveCommand, this, pressSoundId, releaseSoundId));
    }

    /// <summary>
    /// Returns a command whose execution runs the action, with the link between them kept in the
    /// container. A null action is accepted: the handler then does nothing, and the command
    /// overload's null test sees the command, not the action.
    /// </summary>
    private GatedCommand<Unit> WrapAction(Action? action, ICollection<IDisposable> container)
    {
        var command = new GatedCommand<Unit>();
        var subscription = command.SubscribeRaising(action, static (_, a) => a?.Invoke());
        if (container is null) throw new ArgumentNullException(nameof(container));
        container.Add(subscription);
        return command;
    }

    /// <summary>
    /// Two entries end up in the container: the subscription from WrapAction, then the mouse
    /// binding. The GatedCommand argument selects the IReactiveCommand overload, so this does not
    /// call itself.
    /// </summary>
    public void BindButtonToActionMouseDown(Action action, Button button, ICollection<IDisposable> container) =>
        BindButtonToActionMouseDown(WrapAction(action, container), button, container);

    public void BindButtonToActionMouseUp(Action action, Button button, ICollection<IDisposable> container) =>
        BindButtonToActionMouseUp(WrapAction(action, container), button, container);

    public void BindButtonToActionMouseExit(Action action, Button button, ICollection<IDisposable> container) =>
        BindButtonToActionMouseExit(WrapAction(action, container), button, container);

    /// <summary>
    /// Does what WrapAction does, written out because the payload is a Vector2 rather than Unit. A
    /// drag delta of (3, -1) passes through the command's Execute and reaches the action as (3,
    /// -1).
    /// </summary>
    public void BindButtonToActionMouseMove(Action<Vector2> action, Button button, ICollection<IDisposable> container)
    {
        var command = new GatedCommand<Vector2>();
        var subscription = command.SubscribeRaising(action, static (d, a) => a?.Invoke(d));
        if (container is null) throw new ArgumentNullException(nameof(container));
        container.Add(subscription);
        BindButtonToActionMouseMove(command, button, container);
    }

    public void BindButtonToActionMouseDown(IReactiveCommand<Unit> action, Button button, ICollection<IDisposable> container)
    {
        CheckButton(button, action, nameof(action), ActionMessage, container);
        container.Add(new ButtonToActionMouseBinding(this, button, action, null, null, null));
    }

    public void BindButtonToActionMouseUp(IReactiveCommand<Unit> action, Button button, ICollection<IDisposable> container)
    {
        CheckButton(button, action, nameof(action), ActionMessage, container);
        container.Add(new ButtonToActionMouseBinding(this, button, null, action, null, null));
    }

    public void BindButtonToActionMouseExit(IReactiveCommand<Unit> action, Button button, ICollection<IDisposable> container)
    {
        CheckButton(button, action, nameof(action), ActionMessage, container);
        container.Add(new ButtonToActionMouseBinding(this, button, null, null, action, null));
    }

    /// <summary>
    /// Despite the name, this listens to drags: the binding subscribes to OnDragAsObservable, so
    /// pointer movement that raises no drag event runs nothing.
    /// </summary>
    public void BindButtonToActionMouseMove(IReactiveCommand<Vector2> action, Button button, ICollection<IDisposable> container)
    {
        CheckButton(button, action, nameof(action), ActionMessage, container);
        container.Add(new ButtonToActionMouseBinding(this, button, null, null, null, action));
    }

    /// <summary>
    /// A click plays the release sound and then runs the action or executes the command; pointer-down plays the press
    /// sound; a command's can-execute drives the button's interactable state.
    /// </summary>
    private class ButtonToActionBinding : IDisposable
    {
        private readonly Button _button;
        private readonly Action? _action;
        private readonly IReactiveCommand<Unit>? _reactiveCommand;
        private readonly TypedBinder _typedBinder;
        /// <summary>
        /// Kept so that Dispose removes the same delegate that the constructor added.
        /// </summary>
        private readonly Action _onClick;
        private readonly IDisposable? _canExecuteSubscription;
        private readonly IDisposable? _pointerDownSubs;
        private readonly IUISound? _pressSound;
        private readonly IUISound? _releaseSound;

        /// <summary>
        /// Callers give exactly one of action and command, and OnClick relies on that when it falls
        /// through to the command. Click and can-execute are wired before the sound factory is
        /// looked at, because a missing factory ends the constructor early and the button must
        /// still work without sounds.
        /// </summary>
        public ButtonToActionBinding(Button button, Action? action, IReactiveCommand<Unit>? command, TypedBinder binder, string? pressSoundId, string? releaseSoundId)
        {
            _button = button;
            _action = action;
            _reactiveCommand = command;
            _typedBinder = binder;
            _onClick = OnClick;
            button.OnClick.AddListener(_onClick);
            if (command is not null)
                _canExecuteSubscription = command.CanExecute.SubscribeRaising(this, static (can, self) =>
                {
                    try { self._button.Interactable = can; }
                    catch (Exception e) { self._typedBinder.Route(e); }
                }, errorsToSender: true);
            var factory = binder.uiSoundFactory;
            if (factory is null) return;
            // An explicit id wins, then the binder's default; with both null or empty there is no
            // press sound and no pointer-down subscription is made. The release sound below
            // follows the same order.
            var pressId = !string.IsNullOrEmpty(pressSoundId) ? pressSoundId : binder.defaultButtonPressSoundId;
            if (!string.IsNullOrEmpty(pressId)) _pressSound = factory.Create(pressId);
            if (_pressSound is not null)
                _pointerDownSubs = button.OnPointerDownAsObservable().SubscribeRaising(this, static (_, self) =>
                {
                    try { self._pressSound!.Play(); }
                    catch (Exception e) { self._typedBinder.Route(e); }
                });
            var releaseId = !string.IsNullOrEmpty(releaseSoundId) ? releaseSoundId : binder.defaultButtonReleaseSoundId;
            if (!string.IsNullOrEmpty(releaseId)) _releaseSound = factory.Create(releaseId);
        }

        private void OnClick()
        {
            // Sound and action share one try, so an exception from Play also ends the click before
            // the action runs.
            try
            {
                _releaseSound?.Play();
                if (_action is not null) _action();
                else _reactiveCommand!.Execute(Unit.Default);
            }
            catch (Exception e) { _typedBinder.Route(e); }
        }

        /// <summary>
        /// The pointer-down subscription goes before the press sound, so no press can reach a
        /// disposed sound. The button's interactable flag stays at its last value.
        /// </summary>
        public void Dispose()
        {
            _pointerDownSubs?.Dispose();
            _pressSound?.Dispose();
            _releaseSound?.Dispose();
            _button.OnClick.RemoveListener(_onClick);
            _canExecuteSubscription?.Dispose();
        }
    }

    /// <summary>The command form: its can-execute state drives the button's interactable state.</summary>
    private sealed class ButtonToReactiveCommandBinding(Button button, IReactiveCommand<Unit> command, TypedBinder binder, string? pressSoundId, string? releaseSoundId)
        : ButtonToActionBinding(button, null, command, binder, pressSoundId, releaseSoundId);

    /// <summary>
    /// The callers above each fill one of the four commands and leave the others null, so a button
    /// needing several pointer events gets one binding for each.
    /// </summary>
    private sealed class ButtonToActionMouseBinding : IDisposable
    {
        private CompositeDisposable? _disposable = new();

        public ButtonToActionMouseBinding(TypedBinder binder, Button button, IReactiveCommand<Unit>? down, IReactiveCommand<Unit>? up, IReactiveCommand<Unit>? exit, IReactiveCommand<Vector2>? move)
        {
            // Catches inside the handler, so that an exception thrown by a command goes to Route
            // instead of into the observable's own error handling.
            void Guarded(Action run)
            {
                try { run(); }
                catch (Exception e) { binder.Route(e); }
            }
            if (down is not null) _disposable.Add(button.OnPointerDownAsObservable().SubscribeRaising(_ => Guarded(() => down.Execute(Unit.Default))));
            if (up is not null) _disposable.Add(button.OnPointerUpAsObservable().SubscribeRaising(_ => Guarded(() => up.Execute(Unit.Default))));
            if (exit is not null) _disposable.Add(button.OnPointerExitAsObservable().SubscribeRaising(_ => Guarded(() => exit.Execute(Unit.Default))));
            if (move is not null) _disposable.Add(button.OnDragAsObservable().SubscribeRaising(e => Guarded(() => move.Execute(e.Delta))));
        }

        public void Dispose()
        {
            _disposable?.Dispose();
            _disposable = null;
        }
    }
}
