/*
 * Keeps one animator parameter changing while a state plays. Entering the state hashes the name,
 * draws a value and writes it; each update then counts a timer down, draws again once it runs out,
 * and writes in either case. A draw also records the clock and the parameter's current float, from
 * which the write eases.
 */
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views.Behaviours;

/// <summary>Draws a parameter's value at random intervals while its state plays; float writes may ease in.</summary>
public class RandomValueBehaviour : StateMachineBehaviour
{
    public enum ParameterType
    {
        Int = 0,
        Float = 1,
    }

    public ParameterType RandomType = ParameterType.Float;
    public ParameterType SetType = ParameterType.Float;
    public float MinValue;
    public float MaxValue;
    public float MinTimeRandomizer;
    public float MaxTimeRandomizer;
    public string ParameterName = "";
    public float LerpTime;
    private float _timer;
    private float _value;
    private float _startLerp;
    private float _lastValue;
    private int _parameterNameHash;

    /// <summary>The clock of the draws and the eased writes; the engine's game time unless a test sets one.</summary>
    public Func<float> Clock = () => Time.Now;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (_parameterNameHash == 0) _parameterNameHash = Animator.StringToHash(ParameterName);
        Randomize(animator);
        ApplyParameter(animator);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Tick(animator, Time.DeltaTime);

    /// <summary>One update of the state by a frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Tick(Animator animator, float deltaTime)
    {
        // The countdown uses the frame's delta while the ease uses Clock, so a caller driving Tick
        // by hand has to advance both in step.
        _timer -= deltaTime;
        if (_timer <= 0f) Randomize(animator);
        ApplyParameter(animator);
    }

    private void Randomize(Animator animator)
    {
        _timer = EngineRandom.Range(MinTimeRandomizer, MaxTimeRandomizer);
        _value = RandomType switch
        {
            ParameterType.Float => EngineRandom.Range(MinValue, MaxValue),
            ParameterType.Int => EngineRandom.Range((int)MinValue, (int)(MaxValue + 1f)),
            _ => throw new ArgumentOutOfRangeException(),
        };
        _startLerp = Clock();
        // Starting from what the parameter holds now lets a draw made in mid-ease continue from
        // there instead of jumping.
        _lastValue = animator.GetFloat(_parameterNameHash);
    }

    private void ApplyParameter(Animator animator)
    {
        switch (SetType)
        {
            case ParameterType.Float:
                var now = Clock();
                // A LerpTime of 0 passes the first test at once, before the division; with
                // LerpTime 2, going from 10 to 20 writes 15 after one second.
                var value = now >= _startLerp + LerpTime ? _value : _lastValue + (_value - _lastValue) * Math.Clamp((now - _startLerp) / LerpTime, 0f, 1f);
                animator.SetFloat(_parameterNameHash, value);
                break;
            case ParameterType.Int:
                // An integer write has no ease and drops the fraction: a draw of 2.9 is written as
                // 2.
                animator.SetInteger(_parameterNameHash, (int)_value);
                break;
            default:
                throw new ArgumentOutOfRangeException();
        }
    }
}
