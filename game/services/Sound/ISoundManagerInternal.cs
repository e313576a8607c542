/*
 * Ties effect configurations to the sound manager: a configuration asks it for pools and the
 * resource loader, builds a source provider over them and hands out effects.
 */
namespace Brask.Game.Services.Sound;

/// <summary>The face of the sound manager that effect configurations use.</summary>
public interface ISoundManagerInternal
{
    IAudioSourcePool GetSharedAudioSourcePool(string id);
    IAudioSourcePoolConfigurable GetUniqueAudioSourcePool(int size, bool allowInterruption, string displayedName);
    IAudioSourceList GetAudioSourceList(int size, IAudioSourceOwner owner, string displayedName);
    IResourceLoader resourceLoader { get; }
    /// <summary>
    /// SampleEffectConfiguration calls this when its reference count drops to zero; its clips and
    /// provider stay until FreeUnusedResources.
    /// </summary>
    void OnAllConfigurationInstancesDisposed(ISoundEffectConfiguration config);
}

public interface ISoundEffectConfiguration
{
    ISoundEffect GetEffect(ISoundManagerInternal soundManager);
    IEnumerable<IAudioClipWrapper> GetUsedClipWrappers();
    void FreeUnusedResources();
}

public interface IAudioSourceProvider : IDisposable
{
    IAudioSourceWrapper? GetSource(IAudioSourceOwner owner);
}
