using Brask.Simulation;
using Platform.Engine;

namespace Brask.Game.Lockstep.Gameplay;

/// <summary>
/// The shipped timings of a match's end, under the resource path the gameplay configuration's completionParams
/// names; the simulation loads it through the engine's resources like any other asset.
/// </summary>
public static class MissionCompletionAsset
{
    public const string Path = "Gameplay/MissionCompletionParams";

    public static MissionCompletionParams Build() => new()
    {
        maxItemAutoCollectionTimespanPerItem = 0.3f,
        maxAllItemsAutoCollectionTimespan = 2f,
        delayBeforeAutoCollection = 1f,
        delayAfterAutoCompletion = 0.5f,
        delayAfterFirstTransformation = 0.3f,
    };

    public static void EnsureRegistered(ResourceRegistry resources)
    {
        if (!resources.Contains(Path)) resources.Register(Path, () => new DataAsset("MissionCompletionParams", Build()));
    }

    /// <summary>The completion asset at a resource path, or none when the path holds no such asset; an empty path fails.</summary>
    public static MissionCompletionParams? Load(string path) => Brask.Ivra.ResourceManager.LoadAsset<MissionCompletionParams>(path);
}
