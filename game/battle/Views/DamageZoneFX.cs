using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Services;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>
/// The look and sound of a damage zone: a ground decal and a mesh piece scaled to the radius, particle pieces dropped
/// onto the ground over the area, and a looping sound; after its duration it hides, lets its particles die out and
/// destroys itself. Its start and removal are routines stepped in its own update.
/// </summary>
public class DamageZoneFX : Behaviour
{
    public enum Type
    {
        Napalm = 0,
        Acid = 1,
    }

    public static readonly IReadOnlyDictionary<Type, string> PrefabPaths = new Dictionary<Type, string>
    {
        [Type.Napalm] = "VFXs/DamageZoneFx_Napalm",
        [Type.Acid] = "VFXs/DamageZoneFx_Acid",
    };

    public const string CollisionsLayer = "MoveShootCollider";
    public const int CollisionsCount = 2;

    public DecalProjector? _decalProjector;
    public Transform? _geometry;
    public AnimationCurve? _particleSystemsSpawnCountFromRadius;
    public SceneObject? _particleSystemsToSpawn;
    public float _raycastHeight = 2f;
    public float _raycastDistance = 4f;

    int _collisionMask;
    float _radius;
    float _duration;
    List<ParticleSystem> _particleSystems = new();
    bool _destroying;
    static ISoundManager? _soundManager;
    ISoundEffectInstance? _soundEffectInstance;
    // The game time at which the start routine's wait ends.
    float _waitEnd;
    bool _waiting;

    public float radius => _radius;
    public float duration => _duration;
    public bool isDestroying => _destroying;
    public IReadOnlyList<ParticleSystem> particleSystems => _particleSystems;

    protected override void Awake() => _collisionMask = LayerMask.GetMask(CollisionsLayer);

    /// <summary>Makes the zone's effect at <paramref name="position"/>.</summary>
    public static DamageZoneFX Create(Vector3 position, float radius, float duration, Type type, ISoundManager? soundManager, string? soundId)
    {
        _soundManager = soundManager;
        var template = Resources.Load<SceneObject>(PrefabPaths[type])!;
        var fx = EngineObject.Instantiate(template, position, Quaternion.Identity).GetComponent<DamageZoneFX>()!;
        fx._radius = radius;
        fx._duration = duration;
        if (!string.IsNullOrEmpty(soundId)) fx._soundEffectInstance = soundManager?.GetEffectInstance(soundId);
        return fx;
    }

    protected override void Start()
    {
        if (_decalProjector is { } projector) projector.Transform.LocalScale = new Vector3(2f * _radius, 2f * _radius, 1f);
        if (_geometry is { } geometry) geometry.LocalScale *= 2f * _radius;
        PlaceParticlePieces();
        StartSfx();
        _waitEnd = Time.Now + _duration;
        _waiting = true;
    }

    void PlaceParticlePieces()
    {
        _particleSystems = new List<ParticleSystem>();
        // Halves go to the even integer, as MathF.Round does by default.
        var count = (int)MathF.Round(_particleSystemsSpawnCountFromRadius?.Evaluate(_radius) ?? 0f);
        if (count < 1 || _particleSystemsToSpawn is null) return;
        var origin = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var p = EngineRandom.InsideUnitCircle() * _radius;
            var start = new Vector3(origin.X + p.X, origin.Y + _raycastHeight, origin.Z + p.Y);
            var hits = Physics.RaycastAll(start, -Vector3.UnitY, _raycastDistance, _collisionMask);
            Array.Sort(hits, (a, b) => a.Distance.CompareTo(b.Distance));
            for (var h = 0; h < Math.Min(hits.Length, CollisionsCount); h++)
            {
                var piece = EngineObject.Instantiate(_particleSystemsToSpawn, hits[h].Point, Quaternion.Identity, Transform);
                _particleSystems.AddRange(piece.GetComponentsInChildren<ParticleSystem>(includeInactive: true));
            }
        }
    }

    protected override void Update()
    {
        if (_waiting)
        {
            if (Time.Now >= _waitEnd)
            {
                _waiting = false;
                Destroy();
            }
        }
        if (!_destroying) return;
        foreach (var ps in _particleSystems)
            if (EngineObject.IsAlive(ps) && ps.particleCount > 0) return;
        EngineObject.Destroy(SceneObject);
    }

    /// <summary>Begins the graceful removal: hides the zone, stops its sound and emission; the object goes once its particles are gone.</summary>
    public void Destroy()
    {
        if (_destroying) return;
        _destroying = true;
        if (_decalProjector is { } projector) projector.SceneObject.SetActive(false);
        if (_geometry is { } geometry) geometry.SceneObject.SetActive(false);
        StopSfx();
        foreach (var ps in _particleSystems)
            if (EngineObject.IsAlive(ps)) ps.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmitting);
    }

    public static void DestroyAll()
    {
        foreach (var fx in SceneObject.FindAll<DamageZoneFX>()) fx.Destroy();
    }

    public void StartSfx()
    {
        if (_soundEffectInstance is not { } sound) return;
        sound.position = Transform.Position;
        sound.Play();
    }

    public void StopSfx() => _soundEffectInstance?.Stop();

    protected override void OnDestroy() => StopSfx();
}
