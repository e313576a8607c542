namespace Portable.Reference;

/// <summary>Passes by the seconds since the unit spawned (strict comparisons).</summary>
public class UnitLifetimeSearchFilter : BaseSearchFilter
{
    public bool moreThan;

    /// <summary>Seconds.</summary>
    public float lifetime;
}
