using Platform.Engine.Devices;

namespace Platform.Engine.UI;

/// <summary>
/// Input from the mouse (pointer −1 for the left button, −2 right, −3 middle), from synthesised touches (by finger id)
/// and from the keyboard: the selected object gets an update each frame, then Return submits and Escape cancels
/// unless that update was used (a focused input field takes the keys itself).
/// </summary>
public sealed class StandaloneInputModule : PointerInputModule
{
    private static readonly int[] s_mouseIds = { PointerEventData.MouseLeftId, PointerEventData.MouseRightId, PointerEventData.MouseMiddleId };

    public bool ProcessMouse { get; set; } = true;
    public bool ProcessTouches { get; set; } = true;
    public Key SubmitKey { get; set; } = Key.Return;
    public Key CancelKey { get; set; } = Key.Escape;

    public override void Process()
    {
        var input = World.Input;
        var now = World.Time.UnscaledTime;
        var usedBySelection = SendUpdateEventToSelectedObject();
        if (ProcessTouches) ProcessTouchEvents(input, now);
        if (ProcessMouse && input.MousePresent) ProcessMouseEvents(input, now);
        if (!usedBySelection) SendKeyEvents(input);
    }

    private bool SendUpdateEventToSelectedObject()
    {
        var selected = EventSystem?.CurrentSelectedObject;
        if (selected is null) return false;
        var data = new BaseEventData(EventSystem);
        ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelected);
        return data.Used;
    }

    private void SendKeyEvents(InputState input)
    {
        var selected = EventSystem?.CurrentSelectedObject;
        if (selected is null || EventSystem is not { SendNavigationEvents: true }) return;
        var data = new BaseEventData(EventSystem);
        if (input.GetKeyDown(SubmitKey) || input.GetKeyDown(Key.KeypadEnter)) ExecuteEvents.Execute(selected, data, ExecuteEvents.Submit);
        if (input.GetKeyDown(CancelKey)) ExecuteEvents.Execute(selected, data, ExecuteEvents.Cancel);
    }

    private void ProcessMouseEvents(InputState input, float now)
    {
        var position = input.MousePosition;
        RaycastResult? shared = null;
        foreach (var id in s_mouseIds)
        {
            var data = GetPointerData(id, out var created);
            data.Button = ButtonOf(id);
            // The three buttons share one pointer position, so one raycast serves them all.
            UpdatePosition(data, position, created, shared);
            shared = data.PointerCurrentRaycast;
            var button = data.Button;
            ProcessPress(data, input.GetMouseButtonDown(button), input.GetMouseButtonUp(button), now);
            if (id == PointerEventData.MouseLeftId)
            {
                // Hover and the wheel belong to the left pointer, like the engine's.
                ProcessMove(data);
                ProcessScroll(data, input.MouseScrollDelta);
            }
            ProcessDrag(data);
        }
    }

    private void ProcessTouchEvents(InputState input, float now)
    {
        foreach (var touch in input.Touches)
        {
            // With mouse emulation on, finger 0 is the left button already handled as the mouse.
            if (input.SimulateTouchesWithMouse && touch.FingerId == 0) continue;
            var data = GetPointerData(touch.FingerId, out var created);
            UpdatePosition(data, touch.Position, created || touch.Phase == TouchPhase.Began);
            var pressed = touch.Phase == TouchPhase.Began;
            var released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            ProcessPress(data, pressed, released, now);
            if (!released)
            {
                ProcessMove(data);
                ProcessDrag(data);
            }
            else
            {
                HandlePointerExitAndEnter(data, null);
                RemovePointerData(touch.FingerId);
            }
        }
    }
}
