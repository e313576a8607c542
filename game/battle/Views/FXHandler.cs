using System.Numerics;
using Brask.Game.Services;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>
/// A pooled visual effect instance: plays (restarts its particle systems, or emits a fixed count into them), plays its
/// sound, and deactivates itself when its countdown in game time runs out, which returns it to its pool.
/// </summary>
public class FXHandler : Behaviour
{
    public float duration = 1f;
    /// <summary>Plays by emitting into running systems; such an instance is always free, so one serves every request.</summary>
    public bool emitted;
    public int emitCount;
    public float minSpawnInterval;
    public string soundId = "";
    /// <summary>When set, the instance never deactivates itself.</summary>
    public bool disableActivityControl;

    private float _countdown;
    private ParticleSystem? _particle;
    // Cached with the system, though nothing reads it.
    private ParticleSystem.MainModule? _data;
    private Quaternion _rotation = Quaternion.Identity;
    private FXHandler[] _handlers = [];
    private ISoundManager? _soundManager;
    private bool _needToPlaySfx;
    private bool _activityControl;
    private UVTracer? _uvTracer;
    private DecalSpawner? _decalSpawner;

    public ParticleSystem? particle => _particle;
    public bool isParticle => _particle is not null;
    public UVTracer? uvTracer => _uvTracer;
    public DecalSpawner? decalSpawner => _decalSpawner;
    public float countdown => _countdown;
    public bool activityControl => _activityControl;

    protected override void Awake()
    {
        _particle = GetComponent<ParticleSystem>();
        _data = _particle?.main;
        _rotation = Transform.LocalRotation;
        // Itself first, then the handlers below it in hierarchy order.
        var all = SceneObject.GetComponentsInChildren<FXHandler>();
        _handlers = all.Contains(this) ? all : [this, .. all];
        _uvTracer = GetComponent<UVTracer>();
        _decalSpawner = GetComponent<DecalSpawner>();
    }

    public void Init(bool takeDurationFromParticleSystem, ISoundManager? soundManager)
    {
        if (takeDurationFromParticleSystem && _particle is { } p) duration = p.duration;
        _activityControl = true;
        _soundManager = soundManager;
        _needToPlaySfx = soundManager is not null && !string.IsNullOrEmpty(soundId);
    }

    public void Play() => Play(emitted);

    public void Play(bool emit)
    {
        TryPlaySfx();
        _countdown = duration;
        SceneObject.SetActive(true);
        if (_particle is null) return;
        if (!emit) _particle.Play(withChildren: true);
        else
            foreach (var h in _handlers)
                h.Emit();
    }

    public void Emit() => _particle?.Emit(emitCount);

    /// <summary>Stops emitting; live particles finish.</summary>
    public void Stop() => _particle?.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmitting);

    public void TryPlaySfx()
    {
        if (!_needToPlaySfx) return;
        using var effect = _soundManager!.GetEffect(soundId);
        effect?.Play(Transform.Position);
    }

    public void ResetTransform()
    {
        Transform.LocalScale = Vector3.One;
        Transform.LocalRotation = _rotation;
    }

    public void AlignResetTransform(Vector3 normal)
    {
        Transform.LocalScale = Vector3.One;
        Transform.Forward = normal;
    }

    public void SetActivityControl(bool value) => _activityControl = value;

    public void SetCountdown(float value) => _countdown = value;

    protected override void Update()
    {
        if (!_activityControl || disableActivityControl) return;
        _countdown -= Time.DeltaTime;
        if (_countdown < 0f) SceneObject.SetActive(false);
    }
}
