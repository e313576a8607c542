/*
 * Holds zone sizes and placement limits as plain unchecked fields, beside the constant naming
 * their record.
 */
using Brask.Reference;

namespace Portable.Reference.Gameplay.Director;

/// <summary>The director's shared placement settings (the record "ScenarioCommonConfig").</summary>
public class ScenarioCommonConfigRef : EntityRef
{
    public float enterZoneWidth;
    public float enterZoneLength;
    public float exitZoneWidth;
    public float exitZoneLength;
    public int extensionSteps;
    public float widthLimit;
    public float lengthLimit;
    public float minRadiusLimit;
    public float maxRadiusLimit;

    /// <summary>Degrees.</summary>
    public float angleLimit;

    public float spawnDeathZoneR;

    /// <summary>
    /// Being const, it is compiled into the assemblies that use it, so changing it means rebuilding
    /// them.
    /// </summary>
    public const string Id = "ScenarioCommonConfig";
}
