using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views;

/// <summary>The summoner's model: summons and dies through its animator and turns its head bone towards a point after the animation.</summary>
public class SummonerAnimation : Behaviour, ISummonerAnimation
{
    public Animator _animator = null!;
    public Transform? _headBone;
    public float _headBoneAngleOffset = -170f;

    float _headAngle;

    public bool isStunned { get; set; }

    public float headAngle => _headAngle;

    protected override void Update() => _animator.SetBool(AnimationControllerConsts.StunName, isStunned);

    // After the animator has posed the head this frame.
    protected override void LateUpdate()
    {
        if (_headBone is not null) _headBone.LocalRotation = QuaternionMath.AngleAxis(_headAngle, Vector3.UnitX);
    }

    public void PlaySpawnBot() => _animator.SetTrigger(AnimationControllerConsts.AttackName);

    public void PlayDeath() => _animator.SetTrigger(AnimationControllerConsts.DeathName);

    public void RotateHeadTowards(Vector3 pos)
    {
        var parent = _headBone!.Parent;
        var l = parent is null ? pos : parent.InverseTransformPoint(pos);
        _headAngle = MathF.Atan2(l.Z, l.Y) * EngineMath.Rad2Deg + _headBoneAngleOffset;
    }
}
