using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views.Behaviours;

/// <summary>
/// Writes a float parameter from a curve of the state's normalised time, scaled so that the curve's mean over the
/// state is 1, times the values of other float parameters.
/// </summary>
public class ValueSplineBehaviour : StateMachineBehaviour
{
    public const float DefaultPrecision = 0.1f;

    public float precision = DefaultPrecision;
    public string[] multParameters = Array.Empty<string>();
    public string parameterName = "";
    public AnimationCurve animationCurve = new();
    private int _parameterNameHash;
    private int[]? _multParametersHash;
    private float _multiplier = -1f;

    public float Multiplier => _multiplier;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        CacheNames();
        CashValues();
        var value = animationCurve.Evaluate(stateInfo.NormalizedTime) * _multiplier;
        foreach (var hash in _multParametersHash!) value *= animator.GetFloat(hash);
        animator.SetFloat(_parameterNameHash, value);
    }

    private void CacheNames()
    {
        if (_parameterNameHash == 0) _parameterNameHash = Animator.StringToHash(parameterName);
        _multParametersHash ??= multParameters.Select(Animator.StringToHash).ToArray();
    }

    /// <summary>The normalisation factor, sampled once.</summary>
    public void CashValues()
    {
        if (_multiplier > 0f) return;
        // A step of 0 or below would sample for ever.
        if (!(precision > 0f))
        {
            EngineLog.Warning($"ValueSplineBehaviour \"{parameterName}\": precision {precision} is not positive; {DefaultPrecision} is used.");
            precision = DefaultPrecision;
        }
        var samples = new List<float>();
        for (var t = 0f; t <= 1f; t += precision) samples.Add(animationCurve.Evaluate(t));
        var sum = 0f;
        for (var i = 0; i + 1 < samples.Count; i++) sum += precision * (samples[i] + samples[i + 1]) / 2f;
        // A curve whose sampled integral is 0 has no mean to scale by: it is used as it is.
        _multiplier = sum == 0f ? 1f : precision * (samples.Count - 1) / sum;
    }
}
