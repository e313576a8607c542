using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Services.Sound;

namespace Brask.Game.Battle.Views;

/// <summary>The player's own step, grenade-throw, death and low-health sounds.</summary>
public interface ICharacterSFX
{
    void PlayStepSFX(bool isSprint);
    void PlayThrowGrenadeSFX();
    void PlayDeathSFX();
    void PlayLowHealthSFX(bool isPlaying);
}

/// <summary>The sound holder the first-person view carries for the player's steps, throws and death.</summary>
public class CharacterSFX : HolderSFX, ICharacterSFX
{
    const int Capacity = 8;
    static readonly Vector3 FirstPersonStepOffset = new(0f, -1.5f, 0f);

    Brask.Game.Services.ISoundEffectInstance? _runStepSFX;
    Brask.Game.Services.ISoundEffectInstance? _throwGrenadeSFX;
    Brask.Game.Services.ISoundEffectInstance? _deathSFX;

    public void Init(SoundConfig? configuration, bool isFirstPerson, IGameEventsHandler? handler)
    {
        if (configuration is null || !InitSoundSystem(Capacity)) return;
        _runStepSFX = GetInstance(configuration.runStepOwnSFX, isFirstPerson ? FirstPersonStepOffset : Vector3.Zero);
        _throwGrenadeSFX = GetInstance(configuration.grenadeThrowSFX);
        _deathSFX = GetInstance(configuration.deathSFX);
        evtHandler = handler;
    }

    // The sprint flag makes no difference: one step sound serves both.
    public virtual void PlayStepSFX(bool isSprint) => Play(_runStepSFX, 0, true);

    public virtual void PlayThrowGrenadeSFX() => Play(_throwGrenadeSFX, 0, true);

    public virtual void PlayDeathSFX() => Play(_deathSFX, 0, true);

    public virtual void PlayLowHealthSFX(bool isPlaying) { }

    // Tools make no sound of their own here.
    public void PlayToolInteraction(int toolType) { }
}
