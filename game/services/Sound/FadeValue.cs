/*
 * Steps a float toward a target from a handler on the update pump that stays attached only while a
 * fade runs. Fade stores the target, duration and callback; OnFadeUpdate then does the moving and
 * detaches itself at the end. New values pass through Set, which filters out unchanged ones before
 * calling back.
 */
namespace Brask.Game.Services.Sound;

public interface IFadeValue
{
    float value { get; }
    void Fade(float value, float timeInSecond);
    void Fade(float value, float timeInSecond, Action<float> onChangedValue);
}

/// <summary>One float moved toward a target over real game time, reporting each change.</summary>
public sealed class FadeValue : IFadeValue
{
    private Action<float> _onChangedValue = _ => { };
    private bool _isFade;
    private float _targetValue;
    private float _lastFadeTime;
    private float _remainingTime;
    private float _value;
    private readonly Action _onFadeUpdate;

    public FadeValue(float value = 0f)
    {
        _value = value;
        _onFadeUpdate = OnFadeUpdate;
    }

    public float value => _value;

    public bool isFading => _isFade;

    /// <summary>
    /// Installs an empty callback, so a listener given to an earlier fade hears nothing more.
    /// </summary>
    public void Fade(float value, float timeInSecond) => Fade(value, timeInSecond, _ => { });

    public void Fade(float value, float timeInSecond, Action<float> onChangedValue)
    {
        _targetValue = value;
        _onChangedValue = onChangedValue;
        _remainingTime = timeInSecond;
        _lastFadeTime = UpdatePump.Instance.realGameTime;
        // A fade begun during another reuses its handler and continues from the current value; a
        // second handler would step twice per update.
        if (!_isFade) UpdatePump.Instance.updateEvent.AddHandler(_onFadeUpdate);
        _isFade = true;
    }

    private void OnFadeUpdate()
    {
        var now = UpdatePump.Instance.realGameTime;
        var elapsed = now - _lastFadeTime;
        _remainingTime -= elapsed;
        if (_remainingTime > 0)
        {
            Set(_value + elapsed / _remainingTime * (_targetValue - _value));
        }
        else
        {
            // A time of zero lands here on the next update, not inside Fade.
            _remainingTime = 0;
            Set(_targetValue);
            UpdatePump.Instance.updateEvent.RemoveHandler(_onFadeUpdate);
            _isFade = false;
        }
        _lastFadeTime = now;
    }

    private void Set(float v)
    {
        if (v == _value) return;
        _value = v;
        _onChangedValue(v);
    }
}
