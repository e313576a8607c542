using System.Numerics;
using Brask.Game.Battle.Hud;
using Brask.Game.Battle.Weapons;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views.ThirdPerson;

/// <summary>
/// The view component of a character seen from outside: its root and transform, the named points where its shots,
/// tracers, shells and beams start and its hands hold the weapon, its aim segments, chain-lightning node and mesh.
/// Movement and action calls do nothing: the character's animation parts play those.
/// </summary>
public class ThirdPersonView : Behaviour, ICharacterView, IThirdPersonView, IWeaponDummiesProvider
{
    public BotCharacterFX? botCharacterSfx;
    public Transform? _muzzleTransform, _tracerTransform, _shellExtractorTransform, beamTransform;
    public Transform? lhMuzzleTransform, lhTracerTransform, lhShellExtractorTransform;
    public Transform? ikLeftHandPosition, ikRightHandPosition, ikLeftHandPositionUI, ikRightHandPositionUI;
    public TargetEntityId _entityId = null!;
    public TargetSegment[] _targetSegments = Array.Empty<TargetSegment>();
    public Transform? chainLightningNode;
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    Transform? _transform;

    protected override void Awake()
    {
        _transform = Transform;
        // A copy of a template gets the template's segment objects, which point at the template's transforms:
        // each copy takes segments of its own, on the same-named transforms of its own hierarchy.
        for (var i = 0; i < _targetSegments.Length; i++)
            if (_targetSegments[i] is { } s && (!Owns(s.a) || !Owns(s.b)))
                _targetSegments[i] = new TargetSegment { a = Own(s.a), b = Own(s.b) };
    }

    bool Owns(Transform? t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (ReferenceEquals(p, Transform)) return true;
        return false;
    }

    Transform Own(Transform t)
    {
        if (Owns(t)) return t;
        var names = new List<string>();
        for (var p = t; p is not null && p.Parent is not null; p = p.Parent) names.Insert(0, p.SceneObject.Name);
        return Transform.Find(string.Join("/", names)) ?? t;
    }

    Transform Cached => _transform ??= Transform;

    // ----- third-person view -----

    public virtual uint targetEntityId
    {
        get => _entityId.entityId;
        set => _entityId.entityId = value;
    }

    public virtual TargetSegment[] targetSegments => _targetSegments;
    public virtual Transform? ChainLightningNode => chainLightningNode;
    public virtual SkinnedMeshRenderer? SkinnedMeshRenderer => skinnedMeshRenderer;

    // ----- character view -----

    public virtual Vector3 position
    {
        get => Cached.Position;
        set => Cached.Position = value;
    }

    public virtual Quaternion rotation
    {
        get => Cached.Rotation;
        set => Cached.Rotation = value;
    }

    public virtual SceneObject rootObject => SceneObject;
    public virtual Transform rootTransform => Cached;
    public virtual Transform thisTransform => Cached;
    public virtual BotCharacterFX? BotCharacterSFX => botCharacterSfx;
    public virtual IWeaponDummiesProvider dummiesProvider => this;

    public virtual void Init(SceneObject? weaponObject, Brask.Game.Battle.Loop.GameConfig? gameConfiguration, WeaponConfiguration? weaponConfiguration)
    {
    }

    public void Fire() { }
    public void Idle() { }
    public void Move() { }
    public void Sprint() { }
    public void SetMove(float deltaForward, float deltaStrafe, bool sprintAllowed, bool hasDash) { }
    public void Reload(ReloadWeaponType reloadWeaponType, float multiplier) { }
    public void AllowReloadCompletion() { }
    public void StartThrowGrenade() { }

    // ----- weapon attachment points (the view itself where a point is not set) -----

    Transform T(Transform? t) => t ?? Cached;

    public virtual Transform MuzzleTransform => T(_muzzleTransform);
    public virtual Transform TracerTransform => T(_tracerTransform);
    public virtual Transform ShellExtractorTransform => T(_shellExtractorTransform);
    public virtual Transform BeamTransform => T(beamTransform);
    public virtual Transform LH_MuzzleTransform => T(lhMuzzleTransform);
    public virtual Transform LH_TracerTransform => T(lhTracerTransform);
    public virtual Transform LH_ShellExtractorTransform => T(lhShellExtractorTransform);
    public virtual Transform IKLeftHandPosition => T(ikLeftHandPosition);
    public virtual Transform IKRightHandPosition => T(ikRightHandPosition);
    public virtual Transform IKLeftHandPositionUI => T(ikLeftHandPositionUI);
    public virtual Transform IKRightHandPositionUI => T(ikRightHandPositionUI);
}
