namespace Brask.Game.Graphics.Effects;

/// <summary>Normally distributed numbers by the basic Box–Muller transform, using each pair's spare value next time.</summary>
public sealed class RngGauss
{
    public readonly record struct ValuePair(double first, double second);

    private static readonly Func<Func<double>, ValuePair> _getValueFunc = GetValuePair_BoxMuller_basic;

    private bool _isReady;
    private double _second;
    private readonly Func<double> _rng;

    public RngGauss()
    {
        var random = new Random();
        _rng = random.NextDouble;
    }

    // The tests give it their own uniform draws.
    internal RngGauss(Func<double> uniform) => _rng = uniform;

    public double Next(float mean, float deviation)
    {
        if (_isReady)
        {
            _isReady = false;
            return _second * deviation + mean;
        }
        var pair = _getValueFunc(_rng);
        _second = pair.second;
        _isReady = true;
        return pair.first * deviation + mean;
    }

    public static double GetValue(Func<double> uniform, float mean, float deviation) =>
        _getValueFunc(uniform).first * deviation + mean;

    public static ValuePair GetValuePair_BoxMuller_basic(Func<double> uniform)
    {
        var u1 = uniform();
        var u2 = uniform();
        // A uniform draw of exactly 0 would make ln(u1) infinite; the smallest positive double stands in for it.
        if (u1 <= 0) u1 = double.Epsilon;
        var r = Math.Sqrt(-2.0 * Math.Log(u1));
        var theta = 6.283185307179586 * u2;
        return new ValuePair(r * Math.Cos(theta), r * Math.Sin(theta));
    }
}
