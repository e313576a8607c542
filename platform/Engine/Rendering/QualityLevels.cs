namespace Platform.Engine.Rendering;

/// <summary>
/// The engine's graphics quality switches: the named quality levels, the current one, and the global maximum shader
/// level of detail. The desktop renderer has one look, so these are kept and reported, not drawn differently.
/// </summary>
public static class QualityLevels
{
    /// <summary>The level names, in index order.</summary>
    public static readonly IReadOnlyList<string> Names = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    /// <summary>The index of the current level.</summary>
    public static int Current { get; private set; } = Names.Count - 1;

    /// <summary>The global maximum shader level of detail.</summary>
    public static int GlobalMaximumShaderLOD { get; set; } = int.MaxValue;

    /// <summary>Switches the level; an index outside the names is clamped to them, as the engine does.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges) => Current = Math.Clamp(index, 0, Names.Count - 1);
}
