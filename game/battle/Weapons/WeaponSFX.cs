using System.Numerics;
using Brask.Game.Services;
using Brask.Game.Services.Sound;
using Platform.Engine;

namespace Brask.Game.Battle.Weapons;

/// <summary>The sounds a weapon view plays: shots, reloads and melee pushes.</summary>
public interface IWeaponSFX
{
    void PlayShotSFX();
    void StopShotSFX();
    void PlayReloadSFX();
    void StopReloadSFX();
    void PlayMeleePush();
}

/// <summary>
/// The shot, reload and pistol sounds of a weapon's visual, held at the weapon. A looping shot sound stays alive
/// while shots follow each other within <see cref="waitLoopTimeCoef"/> shot intervals.
/// </summary>
public sealed class WeaponSFX : HolderSFX, IWeaponSFX
{
    public const float waitLoopTimeCoef = 1.8f;
    static readonly Vector3 Offset = new(0f, 0.5f, 0f);

    bool _isShotShutdowned;
    ISoundEffectInstance? _shotSFX;
    string? _shotStrId;
    bool _shotSfxIsLooped;
    float _loopedShotCountdown;
    float _shotIntervalSeconds;
    ISoundEffectInstance? _pistolSFX;
    readonly Dictionary<int, SoundEffectInstancePool> _reloadSFX = new();
    ISoundEffectInstance? _currentReloadSfx;

    public string? ShotId => _shotStrId;
    public bool IsShotLooped => _shotSfxIsLooped;
    public ISoundEffectInstance? ShotInstance => _shotSFX;
    public ISoundEffectInstance? PistolInstance => _pistolSFX;
    public ISoundEffectInstance? CurrentReloadInstance => _currentReloadSfx;
    public IReadOnlyDictionary<int, SoundEffectInstancePool> ReloadPools => _reloadSFX;

    public void Init(WeaponConfiguration? c, WeaponConfiguration? pistol, IGameEventsHandler? handler, bool firstPerson)
    {
        if (c is null || !InitSoundSystem(2)) return;
        _shotStrId = firstPerson ? c.soundFireFPFX : c.soundFireFX;
        _shotSFX = string.IsNullOrEmpty(_shotStrId) ? null : GetInstance(_shotStrId, Offset);
        // The first-person shot is always a one-shot; only a third-person set-up honours the asset's loop.
        _shotSfxIsLooped = !firstPerson && (_shotSFX?.loop ?? false);
        _shotIntervalSeconds = c.shotIntervalSeconds;
        var reloads = firstPerson ? c.soundReloadFPFX : c.soundReloadFX;
        if (reloads is not null)
            foreach (var (phase, id) in reloads)
                if (!string.IsNullOrEmpty(id))
                    _reloadSFX[phase] = new SoundEffectInstancePool(() => GetInstance(id, Offset));
        if (pistol is not null && (firstPerson ? pistol.soundFireFPFX : pistol.soundFireFX) is { Length: > 0 } pistolId)
            _pistolSFX = GetInstance(pistolId, Offset);
        evtHandler = handler;
    }

    public void PlayShotSFX()
    {
        if (_isShotShutdowned || _shotSFX is null) return;
        if (!_shotSfxIsLooped)
        {
            Play(_shotSFX, 0, true);
            return;
        }
        _loopedShotCountdown = _shotIntervalSeconds * waitLoopTimeCoef;
        Play(_shotSFX, 0, false);
    }

    public void StopShotSFX() => Stop(_shotSFX);

    public void ShutdownShotSFX()
    {
        Stop(_shotSFX);
        _isShotShutdowned = true;
    }

    public void PlayReloadSFX()
    {
        if (_currentReloadSfx is not null)
        {
            Stop(_currentReloadSfx);
            _currentReloadSfx = null;
        }
        PlayReloadPhaseSFX(0);
    }

    /// <summary>Plays the reload sound with the phase as its clip index; only the pool of phase 0 is played.</summary>
    public void PlayReloadPhaseSFX(int phase)
    {
        if (!_reloadSFX.TryGetValue(0, out var pool)) return;
        _currentReloadSfx = pool.GetFreeSoundEffectInstance();
        Play(_currentReloadSfx, phase, true);
    }

    public void StopReloadSFX()
    {
        Stop(_currentReloadSfx);
        _currentReloadSfx = null;
    }

    public void PlayMeleePush() { }

    /// <summary>Moves the held sounds and lets a looping shot sound run out.</summary>
    public void Tick(float dt)
    {
        HandleUpdate();
        if (!_shotSfxIsLooped || _loopedShotCountdown <= 0f) return;
        _loopedShotCountdown -= dt;
        if (_loopedShotCountdown <= 0f) Stop(_shotSFX);
    }

    protected override void Update() => Tick(Time.DeltaTime);

    protected override void OnDisable() => StopLoopedShot();

    protected override void OnDestroy()
    {
        StopLoopedShot();
        HandleDestroy();
    }

    void StopLoopedShot()
    {
        if (_shotSfxIsLooped && _shotSFX is { } shot && !shot.IsDisposed()) shot.Stop();
    }

    /// <summary>Hands out the first instance that is not playing, making a new one only when all are.</summary>
    public sealed class SoundEffectInstancePool
    {
        readonly Func<ISoundEffectInstance?> _factory;
        readonly List<ISoundEffectInstance> _instances = new();

        public SoundEffectInstancePool(Func<ISoundEffectInstance?> factory)
        {
            _factory = factory;
            Make();
        }

        public int Count => _instances.Count;

        public ISoundEffectInstance? GetFreeSoundEffectInstance()
        {
            foreach (var i in _instances)
                if (!i.isPlaying) return i;
            return Make();
        }

        ISoundEffectInstance? Make()
        {
            var i = _factory();
            if (i is not null) _instances.Add(i);
            return i;
        }
    }
}
