using System.Numerics;

namespace Utils;

/// <summary>The battle's random source.</summary>
public interface IRandomHelper
{
    /// <summary>Uniform in [minValue, maxValue], both ends included.</summary>
    float GetRange(float minValue, float maxValue);

    /// <summary>Uniform in [minValue, maxValue), the maximum excluded.</summary>
    int GetRange(int minValue, int maxValue);

    /// <summary>A point on the ground-plane circle of that radius (the origin when the draw hits the centre).</summary>
    Vector3 GetOnUnitCircle(float radius);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    float Value { get; }
}
