/*
 * Runs one callback after a delay by polling the update pump: Schedule stores it, OnUpdate
 * compares times on each update event, and Complete runs it and unsubscribes. One instance holds
 * one pending callback, so scheduling again replaces the earlier one.
 */
namespace Brask.Game.Services.Sound;

/// <summary>A callback due after some seconds of the pump's real game time.</summary>
public sealed class ScheduledAction
{
    private float _targetTime;
    private Action<object?[]?>? _callback;
    private object?[]? _args;
    private readonly Action _onUpdate;

    public ScheduledAction() => _onUpdate = OnUpdate;

    public void Schedule(float time, Action<object?[]?> callback, object?[]? args = null)
    {
        _callback = callback;
        _args = args;
        if (time > 0)
        {
            _targetTime = UpdatePump.Instance.realGameTime + time;
            UpdatePump.Instance.updateEvent.AddHandler(_onUpdate);
        }
        else
        {
            // A zero or negative time calls back before Schedule returns.
            Complete();
        }
    }

    public void Cancel()
    {
        // Cleared first, so Complete only unsubscribes and does not call back.
        _callback = null;
        _args = null;
        Complete();
    }

    private void OnUpdate()
    {
        if (UpdatePump.Instance.realGameTime >= _targetTime) Complete();
    }

    private void Complete()
    {
        if (_callback is not null)
        {
            _callback(_args);
            _callback = null;
            _args = null;
        }
        UpdatePump.Instance.updateEvent.RemoveHandler(_onUpdate);
    }
}
