/*
 * Implements IRandomHelper by forwarding to GlobalRandom, so draws share one engine sequence and
 * their order affects replay.
 */
using System.Numerics;

namespace Utils;

/// <summary>Draws from the global random generator; holds no state of its own.</summary>
public class RandomHelper : IRandomHelper
{
    public virtual float GetRange(float minValue, float maxValue) => GlobalRandom.Range(minValue, maxValue);

    public virtual int GetRange(int minValue, int maxValue) => GlobalRandom.Range(minValue, maxValue);

    public virtual Vector3 GetOnUnitCircle(float radius)
    {
        var p = GlobalRandom.InsideUnitCircle();
        var length = p.Length();
        // Scaling by radius / length pushes the point out to the circle; the threshold avoids
        // dividing by a length near zero.
        if (length > 1e-5f) return new Vector3(p.X / length * radius, 0f, p.Y / length * radius);
        return Vector3.Zero;
    }

    public virtual float Value => GlobalRandom.Value;
}
