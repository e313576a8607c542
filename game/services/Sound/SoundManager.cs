namespace Brask.Game.Services.Sound;

/// <summary>The process's sound manager; the root creates it once, while none exists.</summary>
public static class SoundManager
{
    private static SoundManagerImplementation? _instance;

    public static ISoundManager? Instance => _instance;

    public static bool IsActive => _instance is not null;

    public static void Init() => Init(SoundManagerConfiguration.DATA_ASSET_PATH, new ResourceLoader());

    public static void Init(string configPath) => Init(configPath, new ResourceLoader());

    public static void Init(IResourceLoader resourceLoader) => Init(SoundManagerConfiguration.DATA_ASSET_PATH, resourceLoader);

    public static void Init(string configPath, IResourceLoader resourceLoader)
    {
        var configuration = new SoundManagerConfiguration(configPath, resourceLoader);
        _instance = new SoundManagerImplementation(configuration, resourceLoader);
    }

    /// <summary>Sets a ready-made manager (tests, the debug launcher).</summary>
    public static void Init(SoundManagerImplementation instance) => _instance = instance;

    /// <summary>Forgets the instance without shutting it down (its owner does that).</summary>
    internal static void Forget() => _instance = null;

    public static void Shutdown()
    {
        _instance!.Shutdown();
        _instance = null;
    }
}
