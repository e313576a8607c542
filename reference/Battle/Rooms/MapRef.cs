using Brask.Reference;

namespace Portable.Reference;

/// <summary>A battle map: a fixed scene or a generated level.</summary>
public class MapRef : EntityRef
{
    public string? displayName;

    /// <summary>Loaded as the room's level when not empty.</summary>
    public string? sceneName;

    /// <summary>Loaded from "LevelGenerator/Conf/{0}" when the level is generated.</summary>
    public string? levelGeneratorConfigName;

    public MapOptions mapOptions;
}
