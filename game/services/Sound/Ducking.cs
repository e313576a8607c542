/*
 * Keeps one volume ratio that sender sounds push down and that rises again in their absence.
 * AddSender registers a source and starts the cycle; from then on a handler on the update pump
 * drops sources no longer in use and counts down the hold time. Both directions run through one
 * FadeValue, whose callback stores the ratio and raises the change event.
 */
namespace Brask.Game.Services.Sound;

public interface IDuckingVolumeEffect
{
    float volumeEffectRatio { get; }
    event Action OnVolumeEffectRatioChanged;
    void AddSender(AudioSourceWrapper sourse);
}

/// <summary>
/// Turns every ducked source down to the configured ratio while sender sounds are in use, and back up once the
/// last sender has ended and the hold time has passed.
/// </summary>
public sealed class DuckingVolumeEffectImplementation : IDuckingVolumeEffect
{
    private readonly GlobalDuckingSettings _config;
    private bool _isActive;
    private readonly List<AudioSourceWrapper> _sourseList = new();
    private float _volumeEffectRatio = 1f;
    private IFadeValue? _fadeValue;
    private float _fadeOutDelay;
    private float _lastUpdateTime;
    private readonly Action _duckingUpdate;

    public DuckingVolumeEffectImplementation(GlobalDuckingSettings config)
    {
        _config = config;
        _duckingUpdate = DuckingUpdate;
    }

    public float volumeEffectRatio => _volumeEffectRatio;

    public bool isActive => _isActive;

    public event Action? OnVolumeEffectRatioChanged;

    event Action IDuckingVolumeEffect.OnVolumeEffectRatioChanged
    {
        add => OnVolumeEffectRatioChanged += value;
        remove => OnVolumeEffectRatioChanged -= value;
    }

    public void AddSender(AudioSourceWrapper sourse)
    {
        if (!_config.enabled) return;
        _sourseList.Add(sourse);
        StartDucking();
    }

    private void StartDucking()
    {
        // Refreshed before the active check, so each accepted sender restarts the hold time even
        // when ducking is already under way.
        _fadeOutDelay = _config.fadeOutDelay;
        if (_isActive) return;
        _isActive = true;
        _lastUpdateTime = UpdatePump.Instance.realGameTime;
        // The fade time shrinks with the distance left: with a configured ratio of 0.2 and a
        // current value of 0.6, Share gives 0.4 / 0.8, so half of fadeInTime is used.
        Fade(_config.volumeRatio, _config.fadeInTime * Share(_volumeEffectRatio - _config.volumeRatio));
        UpdatePump.Instance.updateEvent.AddHandler(_duckingUpdate);
    }

    // A ratio of 1 means ducking changes nothing: its fades take no time instead of dividing by zero.
    private float Share(float distance)
    {
        var span = 1f - _config.volumeRatio;
        return span == 0f ? 0f : distance / span;
    }

    private void DuckingUpdate()
    {
        var now = UpdatePump.Instance.realGameTime;
        _sourseList.RemoveAll(s => !s.IsInUse);
        if (_sourseList.Count == 0)
        {
            // The hold runs down only while the list is empty; a hold of 0.5 ends on the first
            // update that brings the summed time above 0.5.
            _fadeOutDelay -= now - _lastUpdateTime;
            if (_fadeOutDelay < 0)
            {
                Fade(1f, _config.fadeOutTime * Share(1f - _volumeEffectRatio));
                UpdatePump.Instance.updateEvent.RemoveHandler(_duckingUpdate);
                // Cleared while the rise is still running, so a new sender begins a fresh fade
                // from the ratio reached so far.
                _isActive = false;
            }
        }
        _lastUpdateTime = now;
    }

    private void Fade(float target, float time)
    {
        _fadeValue ??= new FadeValue(_volumeEffectRatio);
        _fadeValue.Fade(target, time, SetRatio);
    }

    private void SetRatio(float value)
    {
        if (value == _volumeEffectRatio) return;
        _volumeEffectRatio = value;
        OnVolumeEffectRatioChanged?.Invoke();
    }
}
