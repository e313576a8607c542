using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>The dodger's model: a sideways dodge with a trail effect on the side it dodges to, for the dodge's length.</summary>
public class DodgerBotAnimation : PveBotAnimation, ICharacterDodgeAnimation
{
    public ParticleSystem? _dodgeRightParticleFX;
    public ParticleSystem? _dodgeLeftParticleFX;

    // The running effect routine: its effect and the game time left before it is stopped.
    ParticleSystem? _playRoutine;
    float _playLeft;

    public bool isPlayingDodgeEffect => _playRoutine is not null;

    public void PlayDodge(bool dodgeRight, float duration)
    {
        _animator.SetTrigger(AnimationControllerConsts.DodgeName);
        _animator.SetBool(AnimationControllerConsts.RightDodgeName, dodgeRight);
        _playRoutine = null;
        var fx = dodgeRight ? _dodgeRightParticleFX : _dodgeLeftParticleFX;
        if (fx is null) return;
        fx.Play(withChildren: true);
        _playRoutine = fx;
        _playLeft = duration;
    }

    protected override void Update()
    {
        base.Update();
        if (_playRoutine is null) return;
        _playLeft -= Time.DeltaTime;
        if (_playLeft > 0f) return;
        _playRoutine.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmittingAndClear);
        _playRoutine = null;
    }

    // Replaces the common enable step, so a dodger keeps move variant 0.
    protected override void OnEnable() => StopEffects();

    protected override void OnDisable() => StopEffects();

    void StopEffects()
    {
        _playRoutine = null;
        _dodgeRightParticleFX?.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmittingAndClear);
        _dodgeLeftParticleFX?.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmittingAndClear);
    }
}
