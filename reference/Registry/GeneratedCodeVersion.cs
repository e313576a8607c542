namespace Brask.Reference;

/// <summary>The container format version, set by the generated registry and compared by the reader.</summary>
public static class GeneratedCodeVersion
{
    private static volatile bool _wasSet;
    private static long _version;

    public static long version
    {
        get
        {
            ThrowIfNotSet();
            return Interlocked.Read(ref _version);
        }
        set
        {
            Interlocked.Exchange(ref _version, value);
            _wasSet = true;
        }
    }

    public static void ThrowIfNotSet()
    {
        if (!_wasSet)
            throw new InvalidOperationException("GeneratedCodeVersion.version is not set, please call SerializationInitializer.Init() before using Reference");
    }
}
