using Platform.Engine;

namespace Brask.Game.Services.Sound;

/// <summary>Loads assets by their project path.</summary>
public interface IResourceLoader
{
    T? Load<T>(string path) where T : EngineObject;
}

/// <summary>Turns a project asset path into the engine resource path below its "Resources" folder and loads it.</summary>
public sealed class ResourceLoader : IResourceLoader
{
    private const char _separator = '/';
    private const char _extensionSepartor = '.';
    private const string _resourcesDir = "Resources";

    public T? Load<T>(string path) where T : EngineObject
    {
        var resourcePath = GetResourcePath(path);
        return resourcePath is null ? null : Resources.Load<T>(resourcePath);
    }

    /// <summary>"Assets/Resources/Conf/SoundManager/Config.asset" gives "Conf/SoundManager/Config"; none outside a Resources folder.</summary>
    public static string? GetResourcePath(string assetPath)
    {
        var parts = assetPath.Split(_separator);
        if (parts.Length < 2) return null;
        string? result = null;
        for (var i = 0; i < parts.Length - 1; i++)
        {
            if (result is null)
            {
                if (parts[i] == _resourcesDir) result = "";
                continue;
            }
            result += parts[i] + _separator;
        }
        if (result is null) return null;
        var last = parts[^1];
        var dot = last.LastIndexOf(_extensionSepartor);
        return result + last[..dot];
    }
}
