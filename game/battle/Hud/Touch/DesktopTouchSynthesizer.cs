using System.Numerics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Devices;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// Feeds the HUD's touch controls from the keyboard and mouse, so that the battle sees what it would see on a
/// phone: W A S D hold a finger on the joystick's ring, moved from its centre by the direction times the ring's
/// radius; with the pointer captured, mouse motion moves a finger on the right half (at an edge it is lifted and
/// another finger goes down at the half's centre, the motion meanwhile carried over, so the view turns without
/// limit and without a jump); Left Shift, Q and R tap the dash, grenade and reload buttons. While the pointer is
/// captured the mouse is no finger; under a pause, a battle dialog or the error window the pointer is given back. The touches are
/// set at the end of a frame for the next one.
/// </summary>
public sealed class DesktopTouchSynthesizer : Behaviour
{
    public const int JoystickFinger = 10, LookFinger = 11, DashFinger = 12, GrenadeFinger = 13, ReloadFinger = 14, SecondLookFinger = 15;

    public const string LookPromptText = "Click to look around";

    public HUDMain? hud;
    public SingletonEntity? unique;
    public HUDContext? hudContext;
    /// <summary>Shown while the pointer is free in a running room: a click gives the mouse the view.</summary>
    public Platform.Engine.UI.Label? lookPrompt;

    // Whether the player was looking with the mouse in the last frame of a room, for the next room of the same
    // world: a room change must not silently hand the pointer back while the next room's bots attack.
    static World? s_lookingWorld;
    static bool s_looking;

    readonly List<Touch> _touches = new();
    bool _joystickDown;
    Vector2 _joystickPosition;
    bool _lookDown;
    Vector2 _lookPosition;
    int _lookFinger = LookFinger;
    Vector2 _lookCarry;
    bool _lookLift, _lookAgain;
    bool _wasCaptured;
    bool _promptShown;
    readonly Dictionary<int, Vector2> _tapsDown = new();

    InputState Input => World.Current.Input;

    /// <summary>Under a pause, an open battle dialog or the error window over the room the player needs the pointer.</summary>
    bool DialogOpen
    {
        get
        {
            if (unique is { isEnabled: true, isPaused: true }) return true;
            if (unique is { isEnabled: true, hasGameplayOptions: true } && unique.gameplayOptions.gameplayOptions.rootViewModel is { IsAnyExceptionExists: true }) return true;
            if (hudContext is null) return false;
            foreach (var e in hudContext.GetEntities())
                if (e.isModalDialog) return true;
            return false;
        }
    }

    bool PauseDialogOpen
    {
        get
        {
            if (hudContext is null) return false;
            foreach (var e in hudContext.GetEntities())
                if (e.hasPauseDialog && !e.isToDelete) return true;
            return false;
        }
    }

    bool _pauseDialogWasOpen;

    protected override void Start()
    {
        // The room before this one ended with the mouse looking: this room goes on looking.
        if (s_looking && ReferenceEquals(s_lookingWorld, World.Current) && !DialogOpen) Input.PointerCaptured = true;
        s_looking = false;
    }

    protected override void Update()
    {
        var input = Input;
        var click = input.GetMouseButtonDown(MouseButton.Left);
        // A pause is left through the pause dialog, which the room opens over it.
        if (DialogOpen) input.PointerCaptured = false;
        else if (!input.PointerCaptured && click) input.PointerCaptured = true;
        if (!input.GetKeyDown(Key.Escape)) return;
        // Escape is the back key: it gives the pointer back; the level controller's own back key pauses the room,
        // and a room without one pauses here.
        input.PointerCaptured = false;
        // The run holds the menu's back key off, yet the pause dialog, and the question over it, take the key from
        // the root as any dialog does. Only a dialog open since the last frame: the key that paused opens it.
        if (_pauseDialogWasOpen && unique is { isEnabled: true, hasGameplayOptions: true } && unique.gameplayOptions.gameplayOptions.rootViewModel is Brask.Game.Ui.Shell.IBackButtonStack root)
        {
            EngineLog.Info("Back key: to the pause dialog");
            root.TryInvokeBackButtonHandler();
            return;
        }
        if (unique is { isEnabled: true, hasGameplayController: false, isPaused: false }) unique.isPaused = true;
    }

    protected override void OnDestroy()
    {
        var input = Input;
        input.PointerCaptured = false;
        input.SimulateTouchesWithMouse = true;
        input.SetSyntheticTouches(Array.Empty<Touch>());
    }

    protected override void LateUpdate()
    {
        var input = Input;
        var captured = input.PointerCaptured;
        if (captured != _wasCaptured)
        {
            _wasCaptured = captured;
            var degrees = hud?._touchPad?.Xsensitivity ?? 0f;
            EngineLog.Info(captured
                ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Pointer captured: the mouse looks, {degrees:0.####} degrees a pixel")
                : "Pointer released");
        }
        input.SimulateTouchesWithMouse = !captured;
        var dialog = DialogOpen;
        _pauseDialogWasOpen = PauseDialogOpen;
        s_lookingWorld = World.Current;
        s_looking = captured && !dialog;
        ShowLookPrompt(!captured && !dialog && hud is not null && !TutorialNamesTheClick(hud.hudTutorial));
        _touches.Clear();
        if (hud is not null && !dialog)
        {
            Joystick(input);
            Look(input, captured);
            Tap(input, Key.LeftShift, DashFinger, hud._actionButtons?.dashButton);
            Tap(input, Key.Q, GrenadeFinger, hud._actionButtons?.grenadeButton);
            Tap(input, Key.R, ReloadFinger, hud._actionButtons?.reloadButton);
        }
        else ReleaseAll();
        input.SetSyntheticTouches(_touches);
    }

    // The first battle's camera hint names the click; elsewhere, and in that battle's later steps, the prompt does.
    static bool TutorialNamesTheClick(HUDTutorial? tutorial) =>
        tutorial is { IsActiveAndEnabled: true } && tutorial.CurrentStep is null or TutorialStep.TUTORIAL_START or TutorialStep.TUTORIAL_CAMERA;

    void ShowLookPrompt(bool show)
    {
        if (lookPrompt is null || _promptShown == show) return;
        _promptShown = show;
        lookPrompt.SceneObject.SetActive(show);
        EngineLog.Info(show ? $"Look prompt shown: {LookPromptText}" : "Look prompt hidden");
    }

    void ReleaseAll()
    {
        if (_joystickDown) _touches.Add(new Touch(JoystickFinger, _joystickPosition, Vector2.Zero, Platform.Engine.Time.UnscaledDeltaTime, TouchPhase.Ended));
        if (_lookDown) _touches.Add(new Touch(_lookFinger, _lookPosition, Vector2.Zero, Platform.Engine.Time.UnscaledDeltaTime, TouchPhase.Ended));
        _joystickDown = _lookDown = _lookLift = _lookAgain = false;
        _lookCarry = Vector2.Zero;
        _tapsDown.Clear();
    }

    void Joystick(InputState input)
    {
        var dt = Platform.Engine.Time.UnscaledDeltaTime;
        var dir = Vector2.Zero;
        if (input.GetKey(Key.D)) dir.X += 1f;
        if (input.GetKey(Key.A)) dir.X -= 1f;
        if (input.GetKey(Key.W)) dir.Y += 1f;
        if (input.GetKey(Key.S)) dir.Y -= 1f;
        var joystick = hud!._touchJoystick;
        if (joystick is null || !joystick.IsActiveAndEnabled) return;
        if (dir == Vector2.Zero)
        {
            if (_joystickDown) _touches.Add(new Touch(JoystickFinger, _joystickPosition, Vector2.Zero, dt, TouchPhase.Ended));
            _joystickDown = false;
            return;
        }
        var centre = joystick.DefaultPosition;
        if (!_joystickDown)
        {
            // Down on the ring's centre first: a finger going down re-centres the ring under it.
            _joystickDown = true;
            _joystickPosition = centre;
            _touches.Add(new Touch(JoystickFinger, centre, Vector2.Zero, dt, TouchPhase.Began));
            EngineLog.Info("Joystick finger down");
            return;
        }
        var radius = RingRadius(joystick);
        var target = centre + Vector2.Normalize(dir) * radius;
        _touches.Add(new Touch(JoystickFinger, target, target - _joystickPosition, dt, target == _joystickPosition ? TouchPhase.Stationary : TouchPhase.Moved));
        _joystickPosition = target;
    }

    static float RingRadius(TouchJoystick joystick)
    {
        if (joystick.widthSetter is null || joystick.widthSetter.Transform.Parent is not { } parent) return 100f;
        return Vector2.Distance(HudSpace.ScreenOf(joystick.widthSetter.Transform), HudSpace.ScreenOf(parent));
    }

    void Look(InputState input, bool captured)
    {
        var dt = Platform.Engine.Time.UnscaledDeltaTime;
        var size = input.ScreenSize;
        if (!captured)
        {
            if (_lookDown) _touches.Add(new Touch(_lookFinger, _lookPosition, Vector2.Zero, dt, TouchPhase.Ended));
            _lookDown = _lookLift = _lookAgain = false;
            _lookCarry = Vector2.Zero;
            return;
        }
        if (!_lookDown)
        {
            // The first finger after the capture starts still: the capturing click's frame is no look. A finger put
            // down again after a lift keeps this frame's motion for the next frame (the pad reads none on a put-down).
            if (_lookAgain) _lookCarry += input.MouseDelta;
            _lookDown = true;
            _lookAgain = false;
            _lookPosition = LookStart(size);
            _touches.Add(new Touch(_lookFinger, _lookPosition, Vector2.Zero, dt, TouchPhase.Began));
            return;
        }
        if (_lookLift)
        {
            // Lifted where it stopped; the next finger goes down under another id, so the pad starts a new drag
            // instead of reading the jump back to the start as a drag. The motion meanwhile is carried over.
            _touches.Add(new Touch(_lookFinger, _lookPosition, Vector2.Zero, dt, TouchPhase.Ended));
            _lookCarry += input.MouseDelta;
            _lookDown = _lookLift = false;
            _lookAgain = true;
            _lookFinger = _lookFinger == LookFinger ? SecondLookFinger : LookFinger;
            return;
        }
        var wanted = _lookPosition + _lookCarry + input.MouseDelta;
        var next = Vector2.Clamp(wanted, LookAreaMin(size), LookAreaMax(size));
        // What does not fit before the area's edge waits for the next finger.
        _lookCarry = wanted - next;
        _lookLift = _lookCarry != Vector2.Zero;
        var delta = next - _lookPosition;
        _touches.Add(new Touch(_lookFinger, next, delta, dt, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        _lookPosition = next;
    }

    /// <summary>
    /// The frame's touches as the tutorial's hints feel them: the captured mouse at rest is no finger on the glass,
    /// though its look finger stays down for the pad. A hint that hides under a touch comes back once the mouse rests.
    /// </summary>
    public IReadOnlyList<Touch> FeltTouches()
    {
        _felt.Clear();
        foreach (var touch in Input.Touches)
            if (touch.Phase != TouchPhase.Stationary || touch.FingerId is not (LookFinger or SecondLookFinger)) _felt.Add(touch);
        return _felt;
    }

    readonly List<Touch> _felt = new();

    static Vector2 LookStart(Vector2 size) => new(size.X * 0.75f, size.Y * 0.5f);

    // The look finger stays inside the right half, clear of the screen's edges and of the half's border.
    static Vector2 LookAreaMin(Vector2 size) => new(size.X * 0.5f + size.Y * 0.1f, size.Y * 0.1f);

    static Vector2 LookAreaMax(Vector2 size) => new(size.X - size.Y * 0.1f, size.Y * 0.9f);

    void Tap(InputState input, Key key, int finger, ActionButton? button)
    {
        var dt = Platform.Engine.Time.UnscaledDeltaTime;
        if (_tapsDown.Remove(finger, out var at))
        {
            _touches.Add(new Touch(finger, at, Vector2.Zero, dt, TouchPhase.Ended));
            return;
        }
        if (button is null || !button.SceneObject.ActiveInHierarchy || !input.GetKeyDown(key)) return;
        var position = HudSpace.ScreenOf(button.Transform);
        _tapsDown[finger] = position;
        _touches.Add(new Touch(finger, position, Vector2.Zero, dt, TouchPhase.Began));
    }
}
