/*
 * Builds a fixed number of AudioSourceWrapper objects under one scene object and hands them to
 * owners through GetNextAudioSource, which searches in a circle from the source after the last one
 * handed out. The pools' scene objects hang under a shared static root, made when a pool finds
 * none for the current world and removed by Destroy once it has no children. Ending a pool takes
 * two steps: Dispose only marks it, and Destroy tears down the sources. A request for a source in
 * between clears the mark.
 */
using System.Collections;
using Platform.Engine;

namespace Brask.Game.Services.Sound;

public interface IAudioSourcePool
{
    IAudioSourceWrapper? GetNextAudioSource(IAudioSourceOwner owner);
}

public interface IAudioSourcePoolConfigurable : IAudioSourcePool, IEnumerable<IAudioSourceWrapper>, IDisposable
{
}

public interface IAudioSourceList : IEnumerable<IAudioSourceWrapper>
{
    IAudioSourceWrapper this[int key] { get; }
}

/// <summary>A fixed set of sources handed out in rotation; an interruptible pool takes the oldest back when all are busy.</summary>
public sealed class AudioSourcePool : IAudioSourcePoolConfigurable, IAudioSourceList
{
    private SoundManagerImplementation? _soundManager;
    private AudioSourceWrapper[]? _sourcePool;
    private int _index = -1;
    /// <summary>
    /// When false, a request to a full pool gets null instead of a source taken from its owner.
    /// </summary>
    private readonly bool _allowRevoke;
    private static SceneObject? _topLevelObject;
    private SceneObject? _parentObject;
    public bool toDispose;

    public AudioSourcePool(int size, string name, SoundManagerImplementation soundManager, bool allowRevoke = true)
    {
        _soundManager = soundManager;
        _allowRevoke = allowRevoke;
        // A root that was destroyed or belongs to another world cannot hold this pool's sources,
        // so a new one replaces it.
        if (!EngineObject.IsAlive(_topLevelObject) || _topLevelObject!.World != World.Current)
        {
            _topLevelObject = new SceneObject("ZZZ_SoundManagerPools");
            World.Current.Scenes.KeepAlive(_topLevelObject);
        }
        _parentObject = new SceneObject(name);
        _parentObject.Transform.SetParent(_topLevelObject.Transform, false);
        _sourcePool = new AudioSourceWrapper[Math.Max(0, size)];
        for (var i = 0; i < _sourcePool.Length; i++) _sourcePool[i] = new AudioSourceWrapper(soundManager, _parentObject.Transform);
    }

    public int Count => _sourcePool?.Length ?? 0;

    public bool IsDestroyed => _sourcePool is null;

    public string Name => _parentObject?.Name ?? "";

    public IAudioSourceWrapper this[int key] => _sourcePool![key];

    public IAudioSourceWrapper? GetNextAudioSource(IAudioSourceOwner owner)
    {
        if (_sourcePool is null || _sourcePool.Length == 0) return null;
        toDispose = false;
        _index = (_index + 1) % _sourcePool.Length;
        var first = _index;
        var taken = -1;
        do
        {
            if (!_sourcePool[_index].IsInUse) { taken = _index; break; }
            _index = (_index + 1) % _sourcePool.Length;
        } while (_index != first);
        // The search came back to its start. With 3 sources, all busy, and source 1 handed out
        // last, first is 2: the one whose turn is longest ago, so that one is taken back.
        if (taken < 0)
        {
            if (!_allowRevoke) return null;
            taken = first;
            _index = first;
        }
        var w = _sourcePool[taken];
        w.Reset(owner);
        return w;
    }

    public void Dispose() => toDispose = true;

    public void Destroy()
    {
        if (_sourcePool is not null)
            foreach (var w in _sourcePool) w.Destroy();
        // Has to go before the child count below, or the root would still count this pool and
        // stay.
        EngineObject.DestroyImmediate(_parentObject);
        _parentObject = null;
        _soundManager = null;
        _sourcePool = null;
        if (EngineObject.IsAlive(_topLevelObject) && _topLevelObject!.Transform.ChildCount == 0)
        {
            EngineObject.DestroyImmediate(_topLevelObject);
            _topLevelObject = null;
        }
    }

    /// <summary>
    /// The enumerator walks the array it was given; a destroyed pool enumerates as empty.
    /// </summary>
    public IEnumerator<IAudioSourceWrapper> GetEnumerator() => new AudioSourcePoolEnumerator(_sourcePool ?? Array.Empty<AudioSourceWrapper>());

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public sealed class AudioSourcePoolEnumerator : IEnumerator<IAudioSourceWrapper>
    {
        private readonly AudioSourceWrapper[] _pool;
        private int _position = -1;

        public AudioSourcePoolEnumerator(AudioSourceWrapper[] pool) => _pool = pool;

        public IAudioSourceWrapper Current => _pool[_position];

        object IEnumerator.Current => Current;

        public bool MoveNext() => ++_position < _pool.Length;

        public void Reset() => _position = -1;

        public void Dispose()
        {
        }
    }
}
