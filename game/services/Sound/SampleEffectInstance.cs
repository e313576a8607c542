/*
 * Controls one sound on a source borrowed from its configuration. Play takes a source through
 * TakeSource, starts it and reports the start to the configuration. The instance remembers
 * position, volume and tags itself, so they can be set before a source is held and are applied to
 * the next one. The source can pass to another owner, so access goes through the OwnsSource check.
 * The timed variant puts a scheduled delay between taking the source and starting it.
 */
using System.Numerics;

namespace Brask.Game.Services.Sound;

/// <summary>One controllable sound of a configuration, with its own position, volume and tags.</summary>
public class SampleEffectInstance : ISoundEffectInstance, IAudioSourceOwner
{
    protected readonly SampleEffectConfiguration _configuration;
    private ScheduledAction? _shedulerForDucking;
    protected IAudioSourceWrapper? _source;
    private Vector3 _position;
    private bool _volumeChanged;
    private float _volume = 1f;
    private TagSet? _tags;
    private bool _disposed;

    public SampleEffectInstance(SampleEffectConfiguration configuration)
    {
        _configuration = configuration;
        configuration.AddReference();
    }

    /// <summary>
    /// The reference stays after a source has been given to another owner, so a non-null field
    /// alone does not mean this instance may change it.
    /// </summary>
    protected bool OwnsSource => _source is not null && ReferenceEquals(_source.owner, this);

    public DuckingType duckingType => _configuration.duckingSettings.duckingEffect;

    public Vector3 position
    {
        get => _position;
        set
        {
            _position = value;
            if (OwnsSource) _source!.position = value;
        }
    }

    /// <summary>
    /// A source in its tail counts as finished, which lets Play start again before the tail ends.
    /// </summary>
    public bool isPlaying => OwnsSource && _source!.isPlaying && !_source.isPlayingTail;

    public float volume
    {
        get => OwnsSource ? _source!.volume : _volume;
        set
        {
            // Until this is set, a new source keeps the volume rolled by the configuration, and
            // the 1 in the field is not applied to it.
            _volumeChanged = true;
            _volume = value;
            if (OwnsSource) _source!.volume = value;
        }
    }

    /// <summary>
    /// The owned source's tags come first, then this instance's own set, then the configuration's.
    /// </summary>
    public IEnumerable<string> tags => OwnsSource && _source!.tags is { } t ? t : (IEnumerable<string>?)_tags ?? _configuration.tags;

    public bool loop => Platform.Engine.EngineObject.IsAlive(_configuration) && _configuration.loop;

    public void AddTag(string tag)
    {
        // The instance gets a set of its own on the first change; TakeSource puts it on later
        // sources too.
        _tags ??= new TagSet(_configuration.tags);
        _tags.Add(tag);
        ApplyTags();
    }

    public void RemoveTag(string tag)
    {
        _tags ??= new TagSet(_configuration.tags);
        _tags.Remove(tag);
        ApplyTags();
    }

    private void ApplyTags()
    {
        if (!OwnsSource) return;
        _source!.tags = _tags;
        _source.UpdateSourceVolume();
    }

    public virtual void Play() => Play(0);

    public virtual void Play(int clipIndex)
    {
        if (isPlaying) return;
        if (!TakeSource()) return;
        _source!.Play(_configuration.timingSettings.fadeInTime, clipIndex);
        // Reported only after a source was obtained and started, so a refused play does not
        // restart the minimum interval.
        _configuration.OnPlay();
    }

    /// <summary>Takes a source through the play gate and gives it this instance's position, volume, tags and ducking.</summary>
    protected bool TakeSource()
    {
        _source = _configuration.GetSource(this);
        if (_source is null) return false;
        _source.position = _position;
        if (_volumeChanged) _source.volume = _volume;
        if (_tags is not null) _source.tags = _tags;
        if (duckingType == DuckingType.Sender)
        {
            var delay = _configuration.duckingSettings.DuckingDelay;
            if (delay == 0) _source.InvokeDucking();
            else
            {
                // The local keeps the source this delay was started for. Ducking is skipped if
                // that source has a new owner or this instance has since moved to another one.
                var source = _source;
                _shedulerForDucking = new ScheduledAction();
                _shedulerForDucking.Schedule(delay, _ =>
                {
                    if (ReferenceEquals(source.owner, this) && ReferenceEquals(_source, source)) source.InvokeDucking();
                });
            }
        }
        return true;
    }

    public virtual void Stop()
    {
        // Cancelled first, so a sound stopped within its ducking delay does not turn others down
        // afterwards.
        _shedulerForDucking?.Cancel();
        if (OwnsSource) _source!.Stop(_configuration.timingSettings.fadeOutTime);
    }

    public bool IsDisposed() => _disposed;

    public void Dispose()
    {
        // A second call returns here, so the reference is given back once.
        if (_disposed) return;
        _disposed = true;
        _configuration.ReleaseReference(this);
    }

    /// <summary>The configuration's release step: pending scheduled work is dropped.</summary>
    internal virtual void Release() => _shedulerForDucking?.Cancel();
}

/// <summary>An instance whose ordinary play starts after the configuration's delay.</summary>
public sealed class SampleEffectInstanceTimed : SampleEffectInstance
{
    private readonly ScheduledAction _sheduler = new();
    private readonly Action<object?[]?> _playImplementation;

    public SampleEffectInstanceTimed(SampleEffectConfiguration configuration) : base(configuration)
    {
        _playImplementation = _ =>
        {
            // The source may have gone to another owner during the delay; then nothing starts and
            // no play is reported.
            if (!OwnsSource) return;
            _source!.Play(_configuration.timingSettings.fadeInTime, 0);
            _configuration.OnPlay();
        };
    }

    /// <summary>
    /// The source is taken at the call and held silent through the delay, so the interval and
    /// probability are checked now, not at the start. Play with a clip index is inherited and
    /// starts without the delay.
    /// </summary>
    public override void Play()
    {
        if (OwnsSource && _source!.isPlaying && !_source.isPlayingTail) return;
        if (!TakeSource()) return;
        _sheduler.Schedule(_configuration.timingSettings.delayBeforePlay, _playImplementation);
    }

    public override void Stop()
    {
        // Drops a start that is still pending; stopping the source alone would let it begin later.
        _sheduler.Cancel();
        base.Stop();
    }

    internal override void Release()
    {
        base.Release();
        _sheduler.Cancel();
    }
}
