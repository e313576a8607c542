using System.Numerics;

namespace Brask.Game.App;

/// <summary>The engine-backed random source; each battle room makes its own.</summary>
public class RandomHelper
{
    /// <summary>A random value in [0, 1].</summary>
    public float value => throw new NotImplementedException("RandomHelper.value is not built yet.");

    public Vector2 insideUnitCircle => throw new NotImplementedException("RandomHelper.insideUnitCircle is not built yet.");

    public float Range(float min, float max) => throw new NotImplementedException("RandomHelper.Range is not built yet.");

    public int Range(int min, int max) => throw new NotImplementedException("RandomHelper.Range is not built yet.");
}
