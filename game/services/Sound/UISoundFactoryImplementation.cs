using Brask.Game.Ui.Binding;

namespace Brask.Game.Services.Sound;

public sealed class UISoundFactoryImplementation : IUISoundFactory
{
    private readonly ISoundManager _soundManager;

    public UISoundFactoryImplementation(ISoundManager soundManager) => _soundManager = soundManager;

    public IUISound Create(string soundId) => new UISoundImplementation(_soundManager.GetEffect(soundId));
}

/// <summary>An interface sound: each play spawns a new instance; only the last one can be stopped.</summary>
public sealed class UISoundImplementation : IUISound, IDisposable
{
    private readonly ISoundEffect? _soundEffect;
    private ISoundEffectInstance? _soundEffectInstance;

    public UISoundImplementation(ISoundEffect? soundEffect) => _soundEffect = soundEffect;

    public void Play()
    {
        // Disposing does not stop it: the previous sound plays out.
        _soundEffectInstance?.Dispose();
        _soundEffectInstance = null;
        if (_soundEffect is null) return;
        _soundEffectInstance = _soundEffect.SpawnInstance();
        _soundEffectInstance.Play();
    }

    public void Stop() => _soundEffectInstance?.Stop();

    public void Dispose() => _soundEffectInstance?.Dispose();
}
