/*
 * Translates the battle's move, pose and weapon calls into requests on a first-person view.
 * SetMove turns the input into Idle or Move, stores it and repeats the request to the view on each
 * call, whereas shots and throws are forwarded only when the stored state changes. The stored
 * state is shared by these paths, so a SetMove between two shots is what lets the second one
 * through. Step sounds are limited by a clock that a caller can replace.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Platform.Engine;

namespace Brask.Game.Battle.Views.FirstPerson;

/// <summary>The first-person hands' motion states.</summary>
public enum AnimationFPState
{
    None = 0,
    Idle = 1,
    Move = 2,
    Sprint = 3,
    Fire = 4,
    Reload = 5,
    ThrowGrenade = 6,
    ConsumableUse = 7,
}

/// <summary>
/// The player's move, look and weapon view in the battle: reduces the movement input, shots and throw starts to a
/// first-person motion state, forwards the changes to the first-person view and throttles the step sounds.
/// </summary>
public sealed class FirstPersonCharacterMoveView : ICharacterMoveView, ICharacterLookView, ICharacterWeaponView
{
    private readonly IFirstPersonView _view;
    private readonly object? _fxContext;
    private readonly GameConfig _gameConfig;
    private readonly Transform? _transform;
    private readonly Func<float> _clock;
    /// <summary>
    /// Starting at Idle matches a player who has not moved yet.
    /// </summary>
    private AnimationFPState _currentState = AnimationFPState.Idle;
    private CharacterPose _currentPose = CharacterPose.Stand;
    /// <summary>
    /// Clock reading at the last step sound that was let through.
    /// </summary>
    private float _lastStepTimeSec;

    public FirstPersonCharacterMoveView(IFirstPersonView view, object? fxContext, Transform? transform, GameConfig gameConfig, Func<float>? clock = null)
    {
        _view = view;
        _fxContext = fxContext;
        _transform = transform;
        _gameConfig = gameConfig;
        _clock = clock ?? (() => Time.Now);
    }

    public AnimationFPState CurrentState => _currentState;

    public void SetMove(float deltaForward, float deltaStrafe, bool sprintAllowed, bool hasDash)
    {
        AnimationFPState state;
        // The length of the input decides, not its parts: (0.08, 0.08) has length about 0.113 and
        // counts as Move, while (0.07, 0.07) has about 0.099 and counts as Idle.
        if (Math.Sqrt((double)deltaForward * deltaForward + (double)deltaStrafe * deltaStrafe) > 0.1)
        {
            state = AnimationFPState.Move;
            // A dash still moves the hands but makes no step sound.
            if (!hasDash) RequestStepSound(false);
        }
        else
        {
            state = AnimationFPState.Idle;
        }
        ApplyMotionState(state);
    }

    private void RequestStepSound(bool isSprint)
    {
        var now = _clock();
        // Refused requests do not update the time, so calling this on each move does not push the
        // next sound back. Needs a sound configuration to be present.
        if (now - _lastStepTimeSec <= _gameConfig.soundConfig!.runStepDelaySec) return;
        _view.PlayStepSFX(isSprint);
        _lastStepTimeSec = now;
    }

    private void ApplyMotionState(AnimationFPState state)
    {
        // The state is stored first; the view call below follows even if the state did not change.
        SetState(state);
        switch (state)
        {
            case AnimationFPState.Idle: _view.Idle(); break;
            case AnimationFPState.Move: _view.Move(); break;
            case AnimationFPState.Sprint: _view.Sprint(); break;
            default: throw new ArgumentOutOfRangeException(nameof(state));
        }
    }

    private void SetState(AnimationFPState state)
    {
        // A repeated Fire or ThrowGrenade is ignored until another state has come between.
        if (state == _currentState) return;
        _currentState = state;
        if (state is < AnimationFPState.Idle or > AnimationFPState.ThrowGrenade)
            throw new ArgumentOutOfRangeException(nameof(state));
        // Just these two are forwarded from here; the motion states are sent by ApplyMotionState
        // and reloads by Reload.
        if (state == AnimationFPState.Fire) _view.Fire();
        else if (state == AnimationFPState.ThrowGrenade) _view.StartThrowGrenade();
    }

    public void SetPose(CharacterPose pose)
    {
        if (pose == _currentPose) return;
        // Entering a slide plays parts 0 and 1 in that order, and leaving it plays part 2. Other
        // pose changes are only remembered.
        if (pose == CharacterPose.Slide)
        {
            _view.PlaySlideState(0);
            _view.PlaySlideState(1);
        }
        else if (_currentPose == CharacterPose.Slide)
        {
            _view.PlaySlideState(2);
        }
        _currentPose = pose;
    }

    public void SetRotation(Vector3 lookDir, bool hasTarget, bool canAim) { }
    public void SetScopeMode(bool enabled) { }

    public void StartThrowGrenade() => SetState(AnimationFPState.ThrowGrenade);
    public void SetCarryState(bool isCarry) { }
    public void Fire() => SetState(AnimationFPState.Fire);

    public void Reload(ReloadWeaponType reloadWeaponType, float multiplier)
    {
        // Set directly and not through SetState, so a reload is forwarded even when the state is
        // already Reload.
        _currentState = AnimationFPState.Reload;
        _view.Reload(reloadWeaponType, multiplier);
    }

    public void SetWeapon(string weaponId) => _view.SetWeapon(weaponId);
    public void PollMeleeHit(out bool hit) => _view.PollMeleeHit(out hit);
}
