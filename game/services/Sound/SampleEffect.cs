using System.Numerics;

namespace Brask.Game.Services.Sound;

/// <summary>Fires one-shot sounds of a configuration and spawns its instances.</summary>
public class SampleEffect : ISoundEffect, IAudioSourceOwner
{
    protected readonly SampleEffectConfiguration _configuration;
    private bool _disposed;

    public SampleEffect(SampleEffectConfiguration configuration)
    {
        _configuration = configuration;
        configuration.AddReference();
    }

    public void Play() => Play(Vector3.Zero);

    public virtual void Play(Vector3 position)
    {
        var source = _configuration.GetSource(this);
        if (source is null) return;
        source.position = position;
        source.Play(_configuration.timingSettings.fadeInTime, 0);
        _configuration.OnPlay();
    }

    public virtual ISoundEffectInstance SpawnInstance() => new SampleEffectInstance(_configuration);

    public virtual DuckingType duckingType => _configuration.duckingSettings.duckingEffect;

    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _configuration.ReleaseReference(null);
    }

    public virtual void OnAudioSourceRevoked()
    {
    }
}

/// <summary>An effect with a start delay: each one-shot goes through a short-lived timed instance.</summary>
public sealed class SampleEffectTimed : SampleEffect
{
    public SampleEffectTimed(SampleEffectConfiguration configuration) : base(configuration)
    {
    }

    public override void Play(Vector3 position)
    {
        var instance = new SampleEffectInstanceTimed(_configuration) { position = position };
        instance.Play();
        // The delayed start still happens: it only checks that the instance still owns its source.
        instance.Dispose();
    }

    public override ISoundEffectInstance SpawnInstance() => new SampleEffectInstanceTimed(_configuration);
}
